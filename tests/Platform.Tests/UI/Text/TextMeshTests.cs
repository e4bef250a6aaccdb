/*
 * Checks the vertices the text generator emits: which characters get a quad, how its corners are
 * ordered, and how rich text tags change colour, size and weight. Tests build a stream through the
 * fixture and pick quad q at index 6 * q. Tags that are understood leave no quads and alter the
 * glyphs they enclose; the rest are drawn letter by letter. The last test repeats layout on one
 * generator and one output list to hold it to zero allocations.
 */
using Platform.Tests.Support;
using static Platform.Tests.UI.Text.LayoutFixture;
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

public class TextMeshTests
{
    /// <summary>
    /// Null behaves like empty text. The no-break and ideographic spaces count as whitespace too,
    /// and the emoji, two UTF-16 units long, is one glyph with one quad.
    /// </summary>
    [Theory]
    [InlineData("abc", 3)]
    [InlineData("a b  c", 3)]
    [InlineData("   ", 0)]
    [InlineData("\t\n\t", 0)]
    [InlineData("a\nb", 2)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("a\u00A0b\u3000c", 3)]
    [InlineData("<b>x</b>", 1)]
    [InlineData("<color=#FF0000>ab</color>", 2)]
    [InlineData("\U0001F600", 1)]
    public void Each_visible_glyph_gives_six_vertices_and_whitespace_none(string? text, int glyphs)
    {
        var generator = new TextGenerator();
        var output = new List<UIVertex>();

        generator.Populate(text, Settings(), output);

        Assert.Equal(6 * glyphs, output.Count);
        Assert.Equal(glyphs, generator.VisibleGlyphCount);
    }

    [DejaVuFact]
    public void A_space_of_a_real_font_draws_nothing_but_moves_the_pen()
    {
        var settings = Settings(TestFonts.DejaVuFace, size: 2048f, width: 10000f);

        var stream = Build("A A", settings);

        Assert.Equal(12, stream.Count);
        // Both quads belong to the same letter, so its left bearing cancels out and the distance
        // is the advance of A plus that of the space, 1401 + 651 = 2052.
        Assert.Equal(1401f + 651f, MinX(stream, 1) - MinX(stream, 0), 2);
    }

    [DejaVuFact]
    public void A_glyph_quad_spans_the_glyph_box_as_two_triangles()
    {
        // At 2048 units per em and size 2048 one font unit is one canvas unit.
        var settings = Settings(TestFonts.DejaVuFace, size: 2048f, width: 1000f, height: 3000f);
        // The line starts at the left edge of the 1000 wide rectangle, and its baseline lies one
        // ascender, 1901, below the top at 1500. The A advances 1401, wider than the rectangle,
        // but a single glyph still stays on the first line.
        float left = -500f, baseline = 1500f - 1901f;

        var stream = Build("A", settings);

        var tl = new Vector3(left + 16, baseline + 1493, 0);
        var tr = new Vector3(left + 1384, baseline + 1493, 0);
        var br = new Vector3(left + 1384, baseline, 0);
        var bl = new Vector3(left + 16, baseline, 0);
        // The two triangles share the diagonal from top left to bottom right, so those corners
        // appear twice, and the corner numbers 0 to 3 run clockwise from the top left.
        Assert.Equal(new[] { tl, tr, br, br, bl, tl }, stream.Select(v => v.position));
        Assert.Equal(new byte[] { 0, 1, 2, 2, 3, 0 }, stream.Select(v => v.corner));
        // Texture coordinates run from 0 at the bottom to 1 at the top, in the same direction as
        // Y.
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1) },
            stream.Select(v => v.uv0));
        Assert.All(stream, v => Assert.Equal('A', v.codepoint));
        Assert.All(stream, v => Assert.Equal(2048f, v.fontSize));
    }

    [Fact]
    public void Colour_tags_are_not_drawn_and_colour_their_glyphs_under_the_label_alpha()
    {
        var settings = Settings();
        settings.color = new Color(0f, 1f, 0f, 0.5f);

        var stream = Build("<color=#FF0000>ab</color>c<color=#0000FF80>d</color>", settings);

        Assert.Equal("abcd", Drawn(stream));
        // A tag replaces the label's colour but is multiplied by its alpha. Without alpha digits
        // the tag counts as opaque, giving 128; with 80 hex it gives 128 * 128 / 255, which is 64.
        var red = new Color32(255, 0, 0, 128);
        var label = new Color32(0, 255, 0, 128);
        var halfBlue = new Color32(0, 0, 255, 64);
        Assert.Equal(new[] { red, red, label, halfBlue }, Enumerable.Range(0, 4).Select(q => stream[6 * q].color));
        Assert.All(stream.Chunk(6), quad => Assert.All(quad, v => Assert.Equal(quad[0].color, v.color)));
    }

    [Fact]
    public void Nested_colour_tags_restore_the_outer_colour()
    {
        var stream = Build("<color=#00FF00>a<color=#0000FF>b</color>c</color>d", Settings());

        var green = new Color32(0, 255, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        // The c must turn green again when the inner tag closes, so the colours have to be
        // stacked; after the last close the label's white returns.
        Assert.Equal(new[] { green, blue, green, Color32.White }, Enumerable.Range(0, 4).Select(q => stream[6 * q].color));
    }

    [Fact]
    public void Size_tags_scale_their_glyphs_advance_and_line()
    {
        var settings = Settings(size: 20f);
        float left = -100f, top = 50f;

        var stream = Build("<size=80>a</size>b", settings);

        Assert.Equal(80f, stream[0].fontSize);
        Assert.Equal(20f, stream[6].fontSize);
        // The fallback box is 0.7 em high, so the quads are 56 and 14 high.
        Assert.Equal(0.7f * 80f, MaxY(stream, 0) - MinY(stream, 0), 3);
        Assert.Equal(0.7f * 20f, MaxY(stream, 1) - MinY(stream, 1), 3);
        // The first glyph advances 48 and the second box starts 1 inside its own advance, so it
        // begins at -100 + 49 = -51.
        Assert.Equal(left + 0.6f * 80f + 0.05f * 20f, MinX(stream, 1), 3);
        // Both glyphs stand on a baseline set by the larger size's ascender.
        Assert.Equal(top - 0.8f * 80f, MinY(stream, 0), 3);
        Assert.Equal(top - 0.8f * 80f, MinY(stream, 1), 3);
    }

    [Fact]
    public void Bold_tags_flag_their_vertices()
    {
        var stream = Build("<b>a<b>b</b>c</b>d", Settings());

        Assert.Equal("abcd", Drawn(stream));
        // The inner close must end only the inner tag: c is still bold, and d is the first plain
        // glyph.
        Assert.Equal(new[] { UIVertexFlags.Bold, UIVertexFlags.Bold, UIVertexFlags.Bold, UIVertexFlags.None },
            Enumerable.Range(0, 4).Select(q => stream[6 * q].flags));
    }

    [DejaVuFact]
    public void Bold_text_takes_the_bold_face_metrics_when_one_is_given()
    {
        var bold = FontFace.FromFile(TestFonts.DejaVuBoldPath);
        Assert.NotNull(bold);
        var settings = Settings(TestFonts.DejaVuFace, size: 50f);
        var generator = new TextGenerator();

        // With no bold face set, bold text is measured with the regular one, so this width equals
        // that of a plain W.
        float plain = generator.GetPreferredWidth("<b>W</b>", settings);
        settings.boldFont = bold;
        float heavy = generator.GetPreferredWidth("<b>W</b>", settings);

        Assert.Equal(TestFonts.DejaVuFace.Advance(TestFonts.DejaVuFace.GlyphIndex('W')) * 50f, plain, 3);
        Assert.Equal(bold!.Advance(bold.GlyphIndex('W')) * 50f, heavy, 3);
        Assert.NotEqual(plain, heavy);
    }

    /// <summary>
    /// A bad colour, a zero or non-numeric size, a closing tag with nothing open and an unfinished
    /// bracket all stay as text. In the case with two closing tags, the first ends the bold run and
    /// only the second is drawn.
    /// </summary>
    [Theory]
    [InlineData("<i>a</i>", true, "<i>a</i>")]
    [InlineData("</color>a", true, "</color>a")]
    [InlineData("<color=#GG0000>a</color>", true, "<color=#GG0000>a</color>")]
    [InlineData("<color=FF0000>a", true, "<color=FF0000>a")]
    [InlineData("<size=0>a", true, "<size=0>a")]
    [InlineData("<size=big>a", true, "<size=big>a")]
    [InlineData("a<b", true, "a<b")]
    [InlineData("<b>a</b></b>", true, "a</b>")]
    [InlineData("<size=12.5>a</size>", true, "a")]
    [InlineData("<b>a</b>", false, "<b>a</b>")]
    public void Unknown_or_unmatched_tags_and_tags_without_rich_text_are_drawn_as_written(string text, bool rich, string drawn)
    {
        var settings = Settings();
        settings.richText = rich;

        // Comparing drawn characters works because none of these texts holds a space, which would
        // have no quad and drop out of the result.
        Assert.Equal(drawn, Drawn(Build(text, settings)));
    }

    [DejaVuFact]
    public void Laying_out_again_allocates_nothing()
    {
        var settings = Settings(TestFonts.DejaVuFace, size: 40f, width: 300f, alignment: TextAnchor.MiddleCenter);
        const string text = "<color=#FFCC00>Level</color> <size=60><b>12</b></size>\nAVATAR To wrap this line it must be long";
        var generator = new TextGenerator();
        var output = new List<UIVertex>();
        // The first run, outside the measurement, lets the generator and the output list grow to
        // the size this text needs; otherwise that growth could count as allocation.
        generator.Populate(text, settings, output);
        generator.GetPreferredWidth(text, settings);

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                generator.Populate(text, settings, output);
                generator.GetPreferredWidth(text, settings);
                generator.GetPreferredHeight(text, settings);
            }
        });

        Assert.Equal(0, allocated);
        // The line break alone gives two lines, so a third proves that wrapping was part of the
        // measured work.
        Assert.True(generator.LineCount >= 3);
    }
}
