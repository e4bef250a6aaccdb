namespace Platform.UI.Text;

/// <summary>A typeface as the layout sees it: metrics in ems (1 = the font size), so any size is a multiplication away.</summary>
public abstract class FontFace
{
    /// <summary>The built-in face used when no font file is available.</summary>
    public static FontFace Fallback { get; } = new FallbackFace();

    /// <summary>Display name of the face.</summary>
    public abstract string Name { get; }

    /// <summary>The font file behind the face, so a renderer can build its atlas from it; null for the fallback.</summary>
    public abstract string? SourcePath { get; }

    /// <summary>Top of the line above the baseline, in ems.</summary>
    public abstract float Ascender { get; }

    /// <summary>Bottom of the line below the baseline, negative, in ems.</summary>
    public abstract float Descender { get; }

    /// <summary>Extra space between lines, in ems.</summary>
    public abstract float LineGap { get; }

    /// <summary>Distance between the baselines of two lines at line spacing 1, in ems.</summary>
    public float LineHeight => Ascender - Descender + LineGap;

    /// <summary>Glyph of a codepoint in this face.</summary>
    public abstract int GlyphIndex(int codepoint);

    /// <summary>Horizontal advance of a glyph, in ems.</summary>
    public abstract float Advance(int glyph);

    /// <summary>Box of a glyph relative to its pen position on the baseline, y up, in ems.</summary>
    public abstract GlyphBounds Bounds(int glyph);

    /// <summary>Kerning between two neighbouring glyphs, in ems.</summary>
    public virtual float Kerning(int left, int right) => 0f;

    /// <summary>Line metrics at a font size, in the same units as the size.</summary>
    public FontMetrics MetricsAt(float size) => new(Ascender * size, Descender * size, LineGap * size);

    /// <summary>A face over a loaded TrueType font.</summary>
    public static FontFace FromFont(TrueTypeFont font) => new TrueTypeFace(font);

    /// <summary>The face of a font file, or null when the file cannot be read.</summary>
    public static FontFace? FromFile(string path)
    {
        var font = TrueTypeFont.Load(path);
        return font == null ? null : new TrueTypeFace(font);
    }

    /// <summary>The system's sans font (bold or regular), or <see cref="Fallback"/> when there is none.</summary>
    public static FontFace LoadSystemSans(bool bold = false)
    {
        string? path = bold ? FontLocator.FindSansBoldFont() : FontLocator.FindSansFont();
        return (path == null ? null : FromFile(path)) ?? Fallback;
    }
}
