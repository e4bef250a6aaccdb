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
    /// <summary>This screen's tweens and sequences, one slot per call site, replayed at every showing instead of made anew.</summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(5);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static Splash() { }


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
        b.Sequence(Kept[0], b.Reusing(Kept[1]).Fade(1f, 0.5f).SetEase(Ease.InSine), b.OnFinish(Kept[2], RequestReset));
    }

    protected override void OnStartHiding()
    {
        var b = background!;
        b.KillSequences(false);
        b.Sequence(Kept[3], b.Reusing(Kept[4]).Fade(0f, 0.4f).SetEase(Ease.InSine));
    }
}
