using Platform.Assets;

namespace Corvel.UI;

/// <summary>A button whose target swaps to another sprite while pressed, without any tween.</summary>
public class ButtonImage : BaseButton
{
    public Sprite? normalImage;
    public Sprite? pressedImage;

    protected override void OnCreate()
    {
        base.OnCreate();
        target!.Sprite = normalImage;
    }

    public override void AnimatePress() => target!.Sprite = pressedImage;

    public override void AnimateUnpress() => target!.Sprite = normalImage;
}
