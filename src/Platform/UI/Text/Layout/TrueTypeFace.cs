namespace Platform;

/// <summary>A face backed by a TrueType font; font units are divided by units per em.</summary>
internal sealed class TrueTypeFace : FontFace
{
    private readonly TrueTypeFont _font;
    private readonly float _perUnit;

    public TrueTypeFace(TrueTypeFont font)
    {
        _font = font;
        _perUnit = 1f / font.UnitsPerEm;
        Name = font.SourcePath != null ? Path.GetFileNameWithoutExtension(font.SourcePath) : "TrueType";
    }

    public TrueTypeFont Font => _font;

    public override string Name { get; }
    public override string? SourcePath => _font.SourcePath;
    public override float Ascender => _font.Ascender * _perUnit;
    public override float Descender => _font.Descender * _perUnit;
    public override float LineGap => _font.LineGap * _perUnit;

    public override int GlyphIndex(int codepoint) => _font.GlyphIndex(codepoint);
    public override float Advance(int glyph) => _font.AdvanceWidth(glyph) * _perUnit;
    public override GlyphBounds Bounds(int glyph) => _font.GlyphBox(glyph).Scaled(_perUnit);
    public override float Kerning(int left, int right) => _font.Kerning(left, right) * _perUnit;
}
