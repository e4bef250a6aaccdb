/*
 * Reads one style tag out of a text span, so that the layout changes style instead of drawing
 * those characters. TryRead finds the closing bracket, matches the body exactly, case included,
 * and checks the value of a colour or size. No state is kept and opening tags are not paired with
 * closing ones: TextGenerator does that on its stacks and goes on reading at end.
 */
using System.Globalization;

namespace Platform.UI.Text;

/// <summary>A style tag read from text: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt; and their closing forms.</summary>
internal readonly struct RichTextTag
{
    public enum Kind : byte { Bold, EndBold, Color, EndColor, Size, EndSize }

    public readonly Kind kind;
    public readonly Color color;
    public readonly float size;
    /// <summary>Index just past the closing '&gt;'.</summary>
    public readonly int end;

    private RichTextTag(Kind kind, Color color, float size, int end)
    {
        this.kind = kind;
        this.color = color;
        this.size = size;
        this.end = end;
    }

    /// <summary>Reads a tag starting at the '&lt;' at <paramref name="at"/>; false when it is not one we know (it is then text).</summary>
    public static bool TryRead(ReadOnlySpan<char> text, int at, out RichTextTag tag)
    {
        // A default tag looks like Bold, the zero Kind, so only a true result makes it usable.
        tag = default;
        int close = -1;
        for (int i = at + 1; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '>') { close = i; break; }
            // Stopping at a second opening bracket leaves that one to be tried as a tag on its own
            // turn.
            if (c == '<' || c == '\n') return false;
        }
        if (close < 0) return false;

        var body = text.Slice(at + 1, close - at - 1);
        int end = close + 1;
        if (body.SequenceEqual("b")) { tag = new RichTextTag(Kind.Bold, default, 0f, end); return true; }
        if (body.SequenceEqual("/b")) { tag = new RichTextTag(Kind.EndBold, default, 0f, end); return true; }
        if (body.SequenceEqual("/color")) { tag = new RichTextTag(Kind.EndColor, default, 0f, end); return true; }
        if (body.SequenceEqual("/size")) { tag = new RichTextTag(Kind.EndSize, default, 0f, end); return true; }

        if (body.StartsWith("color="))
        {
            var value = Unquote(body[6..]);
            if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out var color)) return false;
            tag = new RichTextTag(Kind.Color, color, 0f, end);
            return true;
        }
        if (body.StartsWith("size="))
        {
            var value = Unquote(body[5..]);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)) return false;
            // Written as a negation so that NaN, which TryParse accepts, is refused along with
            // zero and negatives.
            if (!(size > 0f) || float.IsInfinity(size)) return false;
            tag = new RichTextTag(Kind.Size, default, size, end);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The length test keeps a lone quote mark from being sliced to a negative length.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;
}
