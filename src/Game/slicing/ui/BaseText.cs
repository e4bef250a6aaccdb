using System.Globalization;
using Platform.Tweening;
using Platform.UI;
using Platform.Scene;

namespace Corvel.UI;

/// <summary>A text label the screens write and tween; the returned tweens are not recorded.</summary>
public class BaseText : Base
{
    /// <summary>The text element on this object, looked up at creation.</summary>
    [NotAuthored] public UIText? textComponent;

    protected override void OnCreate() => textComponent = GetComponent<UIText>();

    public virtual UIText GetTextComponent() => textComponent!;

    public virtual void SetText(string text) => textComponent!.Text = text;

    public virtual void SetText(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    /// <summary>Writes the characters without making a string: a label that changes every frame allocates nothing.</summary>
    public virtual void SetText(ReadOnlySpan<char> text) => textComponent!.SetText(text);

    public virtual Tweener TweenColor(Platform.Color color, float duration) => textComponent!.TweenColor(color, duration);

    public virtual Tweener TweenFade(float alpha, float duration) => textComponent!.TweenAlpha(alpha, duration);

    /// <summary>Writes <paramref name="text"/> in over the duration, rich-text tags kept whole.</summary>
    public virtual Tweener TweenText(string text, float duration) => textComponent!.TweenText(text, duration);
}
