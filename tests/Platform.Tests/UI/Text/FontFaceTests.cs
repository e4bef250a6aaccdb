/*
 * Checks the two kinds of font face through the same calls: a glyph index is looked up first, then
 * passed to the advance, bounds or kerning query. The built-in fallback needs no font file, while
 * the TrueType test is skipped where DejaVu Sans is missing.
 */
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

public class FontFaceTests
{
    [Fact]
    public void Fallback_is_fixed_pitch_with_fixed_line_metrics()
    {
        var face = FontFace.Fallback;
        var metrics = face.MetricsAt(50f);

        Assert.Equal(0.6f, face.Advance(face.GlyphIndex('W')));
        Assert.Equal(0.6f, face.Advance(face.GlyphIndex('i')));
        // Metrics scale with the size: 0.8 * 50 is 40 above the baseline and 0.2 * 50 is 10 below,
        // which together make the line height of 50.
        Assert.Equal(40f, metrics.Ascender, 4);
        Assert.Equal(-10f, metrics.Descender, 4);
        Assert.Equal(50f, metrics.LineHeight, 4);
        Assert.False(face.Bounds(face.GlyphIndex('x')).IsEmpty);
        Assert.True(face.Bounds(face.GlyphIndex(' ')).IsEmpty);
        Assert.True(face.Bounds(face.GlyphIndex(0x3000)).IsEmpty);
    }

    [DejaVuFact]
    public void TrueType_face_scales_font_units_to_ems()
    {
        var face = TestFonts.DejaVuFace;
        int a = face.GlyphIndex('A');

        // The font has 2048 units per em, so 1401 units become about 0.684 em.
        Assert.Equal(1401f / 2048f, face.Advance(a), 6);
        Assert.Equal(1493f / 2048f, face.Bounds(a).YMax, 6);
        Assert.Equal(-131f / 2048f, face.Kerning(a, face.GlyphIndex('V')), 6);
        Assert.Equal((1901f + 483f) / 2048f * 30f, face.MetricsAt(30f).LineHeight, 4);
        Assert.Equal(TestFonts.DejaVuPath, face.SourcePath);
    }
}
