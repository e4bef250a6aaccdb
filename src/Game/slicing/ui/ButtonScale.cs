using Platform.Tweening;

namespace Corvel.UI;

/// <summary>A button whose target shrinks a little while pressed.</summary>
public class ButtonScale : BaseButton
{
    public override void AnimatePress()
    {
        KillSequences(false);
        Sequence(target!.Transform.TweenLocalScale(0.8f, 0.1f));
    }

    public override void AnimateUnpress()
    {
        KillSequences(false);
        Sequence(target!.Transform.TweenLocalScale(1f, 0.1f));
    }
}
