namespace Platform.UI.Text;

/// <summary>One laid-out line, in the same coordinates as the vertices.</summary>
public struct TextLine
{
    /// <summary>Pen position where the line starts.</summary>
    public float X { get; internal set; }

    /// <summary>Sum of the line's advances and kerning, trailing spaces of a wrapped line excluded.</summary>
    public float Width { get; internal set; }

    /// <summary>Top of the line's band.</summary>
    public float Top { get; internal set; }

    /// <summary>The baseline the glyphs stand on.</summary>
    public float Baseline { get; internal set; }

    /// <summary>Height of the line's band: the tallest line height on it times the line spacing.</summary>
    public float Height { get; internal set; }

    /// <summary>Largest ascender on the line.</summary>
    public float Ascent { get; internal set; }

    internal int FirstItem { get; set; }
    internal int ItemCount { get; set; }
}
