namespace Platform.UI.Text;

/// <summary>One character of the text after tags are read, with its style and place on its line.</summary>
internal struct LayoutItem
{
    public FontFace face;
    public int codepoint;
    public int glyph;
    public float size;
    public float advance;
    /// <summary>Pen position relative to the start of its line.</summary>
    public float x;
    public Color32 color;
    public UIVertexFlags flags;
    public LayoutItemKind kind;
}

internal enum LayoutItemKind : byte
{
    /// <summary>Draws a quad.</summary>
    Glyph,
    /// <summary>Advances without drawing; a line may break here.</summary>
    Space,
    /// <summary>Advances without drawing; no break (no-break spaces).</summary>
    FixedSpace,
    /// <summary>Ends the line.</summary>
    LineBreak,
}
