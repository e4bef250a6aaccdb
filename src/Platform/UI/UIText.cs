using System.Numerics;
using Platform.Scene;
using Platform.UI.Text;

namespace Platform.UI;

/// <summary>
/// A text label laid out in its rectangle: six vertices per visible glyph, positioned around the pivot, carrying
/// the glyph's codepoint and size so the renderer finds it in its font atlas.
/// </summary>
public sealed class UIText : UIGraphic
{
    [Authored] private string text = "";
    [Authored] private float fontSize = 56f;
    [Authored] private TextAnchor alignment = TextAnchor.MiddleCenter;
    [Authored] private bool richText = true;
    [Authored] private bool bold;
    [Authored] private float lineSpacing = 1f;
    [Authored] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Overflow;

    private readonly TextSettings settings = new();
    // Characters set through SetText(span): the string is made from them only when someone reads Text.
    private char[]? chars;
    private int charCount;
    private bool charsNewer;

    /// <summary>The text, rich-text tags included.</summary>
    public string Text
    {
        get
        {
            if (charsNewer)
            {
                text = new string(chars!, 0, charCount);
                charsNewer = false;
            }
            return text;
        }
        set
        {
            value ??= "";
            if (!charsNewer && text == value) return;
            text = value;
            charsNewer = false;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string, so a label rewritten every frame (a count-up)
    /// allocates nothing; the same characters again change nothing.
    /// </summary>
    /// <remarks>A copy made from this label as a template takes the last text set as a string.</remarks>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Characters.SequenceEqual(value)) return;
        if (chars == null || chars.Length < value.Length) chars = new char[Math.Max(32, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        charsNewer = true;
        SetVerticesDirty();
    }

    /// <summary>The text as it stands, without making a string of it.</summary>
    internal ReadOnlySpan<char> Characters => charsNewer ? chars.AsSpan(0, charCount) : text.AsSpan();
    /// <summary>Em size in reference units.</summary>
    public float FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = value; SetVerticesDirty(); } }
    /// <summary>Where the block of lines sits in the rectangle.</summary>
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; SetVerticesDirty(); } }
    /// <summary>Reads &lt;b&gt;, &lt;color=#..&gt; and &lt;size=N&gt; tags; off, they are drawn as written.</summary>
    public bool RichText { get => richText; set { if (richText == value) return; richText = value; SetVerticesDirty(); } }
    /// <summary>Sets the whole label in the bold face.</summary>
    public bool Bold { get => bold; set { if (bold == value) return; bold = value; SetVerticesDirty(); } }
    /// <summary>Multiplier of the distance between baselines.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; SetVerticesDirty(); } }
    /// <summary>Whether lines wider than the rectangle wrap or run past it.</summary>
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow == value) return; horizontalOverflow = value; SetVerticesDirty(); } }

    /// <summary>Width the text needs on one line per line break, in reference units.</summary>
    public float PreferredWidth => Engine.UI.MeasurePreferredWidth(this);
    /// <summary>Height of the text's lines as laid out in its rectangle, in reference units.</summary>
    public float PreferredHeight => Engine.UI.MeasurePreferredHeight(this);

    /// <summary>The layout settings of this label for a rectangle of <paramref name="size"/> around <paramref name="pivot"/>.</summary>
    internal TextSettings Settings(UISystem ui, Vector2 size, Vector2 pivot)
    {
        settings.font = bold ? ui.BoldFont : ui.Font;
        settings.boldFont = ui.BoldFont;
        settings.fontSize = fontSize;
        settings.color = Color;
        settings.rectSize = size;
        settings.pivot = pivot;
        settings.alignment = alignment;
        settings.lineSpacing = lineSpacing;
        settings.horizontalOverflow = horizontalOverflow;
        settings.richText = richText;
        return settings;
    }

    protected override void OnPopulateMesh(VertexHelper vh, Vector2 size, Vector2 pivot)
    {
        var ui = Engine.UI;
        var stream = ui.textStream;
        ui.generator.Populate(Characters, Settings(ui, size, pivot), stream);
        if (bold)
        {
            // The generator flags only tagged bold; a bold label draws every glyph from the bold atlas.
            for (int i = 0; i < stream.Count; i++)
            {
                var v = stream[i];
                v.flags |= UIVertexFlags.Bold;
                stream[i] = v;
            }
        }
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }
}
