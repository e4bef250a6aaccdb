/*
 * Adapts a parsed TrueType font to the FontFace interface by multiplying each metric by one
 * factor, so that callers get em fractions instead of font units. Glyph indices pass through
 * unscaled.
 */
namespace Platform.UI.Text;

/// <summary>A face backed by a TrueType font; font units are divided by units per em.</summary>
internal sealed class TrueTypeFace : FontFace
{
    private readonly TrueTypeFont font;
    /// <summary>
    /// Reciprocal of units per em, computed once: with 2048 units per em, an advance of 1024 comes
    /// out as 0.5.
    /// </summary>
    private readonly float perUnit;

    public TrueTypeFace(TrueTypeFont font)
    {
        this.font = font;
        perUnit = 1f / font.UnitsPerEm;
        Name = font.SourcePath != null ? Path.GetFileNameWithoutExtension(font.SourcePath) : "TrueType";
    }

    public TrueTypeFont Font => this.font;

    public override string Name { get; }
    public override string? SourcePath => this.font.SourcePath;
    public override float Ascender => this.font.Ascender * perUnit;
    public override float Descender => this.font.Descender * perUnit;
    public override float LineGap => this.font.LineGap * perUnit;

    public override int GlyphIndex(int codepoint) => this.font.GlyphIndex(codepoint);
    public override float Advance(int glyph) => this.font.AdvanceWidth(glyph) * perUnit;
    public override GlyphBounds Bounds(int glyph) => this.font.GlyphBox(glyph).Scaled(perUnit);
    public override float Kerning(int left, int right) => this.font.Kerning(left, right) * perUnit;
}
