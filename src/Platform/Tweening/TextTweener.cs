namespace Platform.Tweening;

/// <summary>Types a new text in, left to right, keeping rich-text tags whole.</summary>
/// <remarks>A new string is made each time one more character shows; the complete text is the given string itself.</remarks>
internal sealed class TextTweener : Tweener
{
    internal ValueAccess<string> access;
    internal string endText = "";
    private int[] cuts = Array.Empty<int>();
    private int visible;
    private int shown;

    internal void Setup(ValueAccess<string> valueAccess, string text, float seconds)
    {
        access = valueAccess;
        endText = text ?? "";
        visible = RichTextTyping.Measure(endText, ref cuts);
        shown = -1;
        duration = Math.Max(0f, seconds);
    }

    internal override void Begin() => shown = -1;

    internal override void ApplyEased(float eased, int cycle)
    {
        int n = (int)(eased * visible + 0.5f);
        if (n < 0) n = 0;
        else if (n > visible) n = visible;
        if (n == shown) return;
        shown = n;
        access.Write(n == visible ? endText : endText.Substring(0, cuts[n]));
    }

    internal override void RewindToStart()
    {
        shown = -1;
        base.RewindToStart();
    }

    internal override void Clear()
    {
        base.Clear();
        access = default;
        endText = "";
    }
}
