using Corvel;
using Corvel.Core;
using Corvel.UI;
using Platform.Tweening;

namespace Tessaro.UI;

/// <summary>The full-screen cover between two plays: fades in, asks for the reset, fades out once it happened.</summary>
public class Splash : CanvasElement
{
    /// <summary>The graphic that covers the game.</summary>
    public Base? background;

    private static readonly Action RequestReset = static () => Events.RequestReset.Call();

    public override void Subscribe()
    {
        subscriptions.On(Events.RequestSplash, Show);
        subscriptions.On(Events.PostReset, Hide);
    }

    protected override void OnStartShowing()
    {
        var b = background!;
        b.SetFade(0f);
        b.Sequence(b.Fade(1f, 0.5f).SetEase(Ease.InSine), b.OnFinish(RequestReset));
    }

    protected override void OnStartHiding()
    {
        var b = background!;
        b.KillSequences(false);
        b.Sequence(b.Fade(0f, 0.4f).SetEase(Ease.InSine));
    }
}
