using Corvel;
using Corvel.Core;
using Corvel.UI;
using Platform.Tweening;

namespace Tessaro.UI;

/// <summary>The hint at the start of a level: a finger swinging left and right, gone at the next press.</summary>
public class DragToControl : CanvasElement
{
    /// <summary>Carries the hint's graphics; kept inactive during the showing phase.</summary>
    public Base? holder;
    /// <summary>The finger, moved along its anchored x.</summary>
    public Base? finger;

    public override void Subscribe()
    {
        subscriptions.On(Events.GameStart, Show);
        subscriptions.On(Events.PointerDown, OnPointerUp);
    }

    protected override void OnStartShowing() => holder!.Deactivate();

    protected override void OnFinishShowing()
    {
        holder!.Activate();
        var f = finger!;
        f.SetPositionX(-153f);
        f.Sequence(f.MoveX(213f, 1.2f).SetEase(Ease.InOutQuart), f.MoveX(-153f, 1.2f).SetEase(Ease.InOutQuart)).SetLoops(-1, LoopType.Restart);
    }

    // Bound to the press, not the release: the hint goes away as soon as the finger touches the pad.
    private void OnPointerUp() => Hide();
}
