namespace Platform.UI.Text;

/// <summary>Metrics of a TrueType font: line metrics, advances, glyph boxes and kerning, all in font units.</summary>
public sealed class TrueTypeFont
{
    private readonly ushort[] advances;
    private readonly short[] bearings;
    private readonly short[] boxes;
    private readonly CharacterMap map;
    private readonly Dictionary<uint, short>? kerning;

    internal TrueTypeFont(string? sourcePath, int unitsPerEm, int ascender, int descender, int lineGap,
        ushort[] advances, short[] bearings, short[] boxes, CharacterMap map, Dictionary<uint, short>? kerning)
    {
        SourcePath = sourcePath;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advances = advances;
        this.bearings = bearings;
        this.boxes = boxes;
        this.map = map;
        this.kerning = kerning;
    }

    /// <summary>The file the font was loaded from, or null when it came from bytes.</summary>
    public string? SourcePath { get; }

    /// <summary>Font units per em (the design grid).</summary>
    public int UnitsPerEm { get; }

    /// <summary>Distance from the baseline up to the top of the line, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Distance from the baseline down to the bottom of the line, negative, in font units.</summary>
    public int Descender { get; }

    /// <summary>Extra space between lines, in font units.</summary>
    public int LineGap { get; }

    /// <summary>Number of glyphs in the font.</summary>
    public int GlyphCount => this.advances.Length;

    /// <summary>True when the font carries horizontal kerning pairs.</summary>
    public bool HasKerning => this.kerning != null;

    /// <summary>Reads a font file; null when it cannot be read or is not a usable TrueType font.</summary>
    public static TrueTypeFont? Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        return Parse(data, path);
    }

    /// <summary>Reads a font from the bytes of a file; null when they are not a usable TrueType font.</summary>
    public static TrueTypeFont? FromBytes(byte[] data) => Parse(data, null);

    private static TrueTypeFont? Parse(byte[]? data, string? path)
    {
        if (data == null) return null;
        try
        {
            return TrueTypeParser.Parse(data, path);
        }
        catch (FontFormatException)
        {
            return null;
        }
    }

    /// <summary>Glyph of a Unicode codepoint; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint) => this.map.Lookup(codepoint);

    /// <summary>Horizontal advance of a glyph in font units; 0 for an index outside the font.</summary>
    public int AdvanceWidth(int glyph) => (uint)glyph < (uint)this.advances.Length ? this.advances[glyph] : 0;

    /// <summary>Left side bearing of a glyph in font units.</summary>
    public int LeftSideBearing(int glyph) => (uint)glyph < (uint)this.bearings.Length ? this.bearings[glyph] : 0;

    /// <summary>Bounding box of a glyph's outline in font units; empty for glyphs without one.</summary>
    public GlyphBounds GlyphBox(int glyph)
    {
        if ((uint)glyph >= (uint)this.advances.Length) return GlyphBounds.Empty;
        int i = 4 * glyph;
        return new GlyphBounds(this.boxes[i], this.boxes[i + 1], this.boxes[i + 2], this.boxes[i + 3]);
    }

    /// <summary>Kerning adjustment between two neighbouring glyphs in font units (negative pulls them together).</summary>
    public int Kerning(int left, int right)
    {
        if (this.kerning == null || (uint)left > 0xFFFF || (uint)right > 0xFFFF) return 0;
        return this.kerning.TryGetValue(((uint)left << 16) | (uint)right, out short value) ? value : 0;
    }
}
