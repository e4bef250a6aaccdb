using System.Numerics;

namespace Platform.UI.Text;

/// <summary>Everything besides the string that decides a text layout; a label keeps one and changes it in place.</summary>
public sealed class TextSettings
{
    /// <summary>Face of regular text.</summary>
    public FontFace font = FontFace.Fallback;

    /// <summary>Face of text inside &lt;b&gt; tags; when null bold text keeps the regular face and only carries the flag.</summary>
    public FontFace? boldFont;

    /// <summary>Em size in canvas reference units.</summary>
    public float fontSize = 40f;

    /// <summary>Colour of text outside colour tags; its alpha also fades tagged text.</summary>
    public Color color = Color.White;

    /// <summary>Width and height of the rectangle the text is laid out in.</summary>
    public Vector2 rectSize = new(200f, 50f);

    /// <summary>The rectangle's pivot as a fraction of its size from the lower left; vertex positions are relative to it.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Multiplier of the distance between baselines.</summary>
    public float lineSpacing = 1f;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    /// <summary>When true, colour, size and bold tags are read; otherwise they are drawn as written.</summary>
    public bool richText = true;

    /// <summary>When true, the font's kerning pairs adjust neighbouring glyphs of the same face and size.</summary>
    public bool kerning = true;
}
