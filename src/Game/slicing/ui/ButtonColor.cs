using Platform.Tweening;

namespace Corvel.UI;

/// <summary>A button whose target turns grey while pressed.</summary>
public class ButtonColor : BaseButton
{
    public Platform.Color pressedColor = new(0.78431374f, 0.78431374f, 0.78431374f, 1f);
    /// <summary>The target's colour at creation, restored on release.</summary>
    public Platform.Color normalColor;

    protected override void OnCreate()
    {
        base.OnCreate();
        normalColor = target!.Color;
    }

    public override void AnimatePress()
    {
        KillSequences(false);
        Sequence(target!.TweenColor(pressedColor, 0.2f));
    }

    public override void AnimateUnpress()
    {
        KillSequences(false);
        Sequence(target!.TweenColor(normalColor, 0.2f));
    }
}
