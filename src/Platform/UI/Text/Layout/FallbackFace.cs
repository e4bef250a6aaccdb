namespace Platform.UI.Text;

/// <summary>
/// A fixed-pitch stand-in for machines without fonts: every codepoint is its own glyph, advances 0.6 em,
/// and draws a box 0.5 em wide and 0.7 em tall centred in its advance.
/// </summary>
internal sealed class FallbackFace : FontFace
{
    public const float AdvanceEm = 0.6f;
    private static readonly GlyphBounds Box = new(0.05f, 0f, 0.55f, 0.7f);

    public override string Name => "Fallback";
    public override string? SourcePath => null;
    public override float Ascender => 0.8f;
    public override float Descender => -0.2f;
    public override float LineGap => 0f;

    public override int GlyphIndex(int codepoint) => codepoint;
    public override float Advance(int glyph) => AdvanceEm;

    public override GlyphBounds Bounds(int glyph) =>
        glyph <= 0x20 || System.Text.Rune.IsValid(glyph) && System.Text.Rune.IsWhiteSpace(new System.Text.Rune(glyph))
            ? GlyphBounds.Empty
            : Box;
}
