/*
 * Checks where the text generator puts lines and how wide and high it reports text to be. Populate
 * lays the text out and leaves the lines readable through LineCount and GetLine, while the
 * preferred size methods are called on a new generator with no Populate before them. Y grows
 * upwards, so later lines have smaller values, and positions are relative to the pivot of the
 * rectangle. Most numbers follow from the fallback face at size 10; the DejaVu cases use that
 * font's own units and are skipped without it.
 */
using static Platform.Tests.UI.Text.LayoutFixture;
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

public class TextLayoutTests
{
    // The fallback face at size 10: advance 6, ascender 8, line height 10, box 0.5..5.5 x 0..7 in each advance.

    [DejaVuTheory]
    [InlineData("ab", true, 1255 + 1300)]
    [InlineData("AV", true, 1401 + 1401 - 131)]
    [InlineData("AV", false, 1401 + 1401)]
    [InlineData("To", true, 1251 + 1253 - 348)]
    public void Preferred_width_is_the_sum_of_advances_and_kerning_at_the_size(string text, bool kerning, int fontUnits)
    {
        var settings = Settings(TestFonts.DejaVuFace, size: 50f);
        settings.kerning = kerning;

        // Font units become canvas units through size / 2048: \"ab\" is 2555 units, or about 62.38
        // at size 50. The kerning of -131 between A and V counts only when kerning is on.
        Assert.Equal(fontUnits / 2048f * 50f, new TextGenerator().GetPreferredWidth(text, settings), 3);
    }

    [Theory]
    [InlineData("ab\nabcd", 24f)]
    [InlineData("abcd\nab", 24f)]
    [InlineData("<size=20>a</size>b", 18f)]
    [InlineData("<color=#FF0000>ab</color>", 12f)]
    [InlineData("a b", 18f)]
    [InlineData("", 0f)]
    public void Preferred_width_is_the_longest_line_without_wrapping_or_tags(string text, float width)
    {
        // The rectangle is narrower than a single advance of 6, so a width that took wrapping into
        // account would fail these cases.
        var settings = Settings(width: 5f);

        Assert.Equal(width, new TextGenerator().GetPreferredWidth(text, settings), 4);
    }

    /// <summary>
    /// The rectangle spans -100 to 100 across and -50 to 50 up, and \"ab\" is 12 wide and 10 high.
    /// Centred, it starts at x = -6 with its top at 5; at the lower right it starts at 100 - 12 =
    /// 88 with its top at -50 + 10 = -40.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.UpperCenter, -6f, 50f)]
    [InlineData(TextAnchor.UpperRight, 88f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, -100f, 5f)]
    [InlineData(TextAnchor.MiddleCenter, -6f, 5f)]
    [InlineData(TextAnchor.MiddleRight, 88f, 5f)]
    [InlineData(TextAnchor.LowerLeft, -100f, -40f)]
    [InlineData(TextAnchor.LowerCenter, -6f, -40f)]
    [InlineData(TextAnchor.LowerRight, 88f, -40f)]
    public void Alignment_places_the_line_in_a_rectangle_centred_on_the_origin(TextAnchor anchor, float x, float top)
    {
        var generator = new TextGenerator();
        var output = new List<UIVertex>();

        generator.Populate("ab", Settings(alignment: anchor), output);

        var line = generator.GetLine(0);
        Assert.Equal(x, line.X, 4);
        Assert.Equal(top, line.Top, 4);
        Assert.Equal(top - 8f, line.Baseline, 4);
        // The glyph box starts 0.5 inside the advance and stands on the baseline, so the drawn
        // edge differs from the line's X.
        Assert.Equal(x + 0.5f, MinX(output, 0), 4);
        Assert.Equal(top - 8f, MinY(output, 0), 4);
    }

    /// <summary>
    /// Pivot (0, 0) puts the origin at the lower left corner, so the top edge lies at 100. With
    /// pivot (0, 1) the rectangle spans 0 to 200 across and -100 to 0 up, so the centred line
    /// starts at 100 - 6 = 94 and its top is -50 + 5 = -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(1f, 1f, TextAnchor.LowerRight, -12f, -90f)]
    [InlineData(0f, 1f, TextAnchor.MiddleCenter, 94f, -45f)]
    public void Positions_are_relative_to_the_pivot(float pivotX, float pivotY, TextAnchor anchor, float x, float top)
    {
        var settings = Settings(alignment: anchor);
        settings.pivot = new Vector2(pivotX, pivotY);
        var generator = new TextGenerator();

        generator.Populate("ab", settings, new List<UIVertex>());

        Assert.Equal(x, generator.GetLine(0).X, 4);
        Assert.Equal(top, generator.GetLine(0).Top, 4);
    }

    [DejaVuTheory]
    [InlineData("Hello")]
    [InlineData("AVATAR")]
    [InlineData("<size=70>X</size>y")]
    public void Centre_alignment_puts_the_centre_of_the_line_at_x_zero(string text)
    {
        var face = TestFonts.DejaVuFace;
        var settings = Settings(face, size: 40f, width: 600f, alignment: TextAnchor.MiddleCenter);
        var generator = new TextGenerator();
        var output = new List<UIVertex>();

        generator.Populate(text, settings, output);

        var line = generator.GetLine(0);
        // The centre is taken from the advance width of the line, not from the outlines of its
        // glyphs.
        Assert.Equal(0f, line.X + line.Width / 2f, 3);
        Assert.Equal(generator.GetPreferredWidth(text, settings), line.Width, 3);
    }

    [DejaVuTheory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_line_break_starts_a_second_line_one_line_height_lower(float spacing)
    {
        var settings = Settings(TestFonts.DejaVuFace, size: 40f);
        settings.lineSpacing = spacing;
        var generator = new TextGenerator();
        var output = new List<UIVertex>();

        generator.Populate("A\nA", settings, output);

        // Ascender and descender add up to 2384 units, which is 46.5625 at size 40; a spacing of
        // 1.5 stretches the step to about 69.84.
        float lineHeight = (1901f + 483f) / 2048f * 40f * spacing;
        Assert.Equal(2, generator.LineCount);
        Assert.Equal(12, output.Count);
        for (int i = 0; i < 6; i++)
        {
            // Both lines hold the same letter, so vertex i of the first quad pairs with vertex i
            // of the second and only Y may differ.
            Assert.Equal(output[i].position.X, output[i + 6].position.X, 4);
            Assert.Equal(lineHeight, output[i].position.Y - output[i + 6].position.Y, 3);
        }
        Assert.Equal(lineHeight, generator.GetLine(0).Baseline - generator.GetLine(1).Baseline, 3);
    }

    /// <summary>
    /// Each character advances 6, so \"aaa bbb\" needs 42: it fits exactly at 42 and breaks at the
    /// space at 40. Ten letters at 40 split after six, at 36. At width 5 not even one letter fits,
    /// yet each line still takes one. A no-break space offers no break, so that text splits inside
    /// the word, and an empty line or a trailing line break still counts as a line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb", 40f, HorizontalWrapMode.Wrap, 2, 18f)]
    [InlineData("aaa bbb", 42f, HorizontalWrapMode.Wrap, 1, 42f)]
    [InlineData("aaa bbb", 40f, HorizontalWrapMode.Overflow, 1, 42f)]
    [InlineData("aaaaaaaaaa", 40f, HorizontalWrapMode.Wrap, 2, 36f)]
    [InlineData("aaaaaaaaaa", 5f, HorizontalWrapMode.Wrap, 10, 6f)]
    [InlineData("aaa    bbb", 40f, HorizontalWrapMode.Wrap, 2, 18f)]
    [InlineData("aaa\u00A0bbb", 40f, HorizontalWrapMode.Wrap, 2, 36f)]
    [InlineData("a\n\nb", 100f, HorizontalWrapMode.Wrap, 3, 6f)]
    [InlineData("a\n", 100f, HorizontalWrapMode.Wrap, 2, 6f)]
    public void Lines_wrap_at_spaces_or_inside_words_too_wide_for_the_rectangle(string text, float width, HorizontalWrapMode mode,
        int lines, float firstWidth)
    {
        var settings = Settings(width: width);
        settings.horizontalOverflow = mode;
        var generator = new TextGenerator();

        generator.Populate(text, settings, new List<UIVertex>());

        Assert.Equal(lines, generator.LineCount);
        Assert.Equal(firstWidth, generator.GetLine(0).Width, 4);
    }

    /// <summary>
    /// The rectangle runs from -20 to 20 and each line is 18 wide, so right alignment starts both
    /// at 2. Spaces left at the end of the first line or the start of the second would move them.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -20f, -20f)]
    [InlineData(TextAnchor.UpperRight, 2f, 2f)]
    public void A_wrapped_line_drops_the_spaces_at_the_break(TextAnchor anchor, float firstX, float secondX)
    {
        var generator = new TextGenerator();
        var output = new List<UIVertex>();

        generator.Populate("aaa   bbb", Settings(width: 40f, alignment: anchor), output);

        Assert.Equal(2, generator.LineCount);
        Assert.Equal(18f, generator.GetLine(0).Width, 4);
        Assert.Equal(18f, generator.GetLine(1).Width, 4);
        Assert.Equal(firstX, generator.GetLine(0).X, 4);
        Assert.Equal(secondX, generator.GetLine(1).X, 4);
        // Spaces have no quad, so quad 3 is the first b.
        Assert.Equal(secondX + 0.5f, MinX(output, 3), 4);
    }

    /// <summary>
    /// Each line takes its height from its largest size, times the spacing: a 30 and a 10 line give
    /// 40, and three lines of 10 at double spacing give 60. Wrapping at width 40 adds a line, while
    /// empty text has no height.
    /// </summary>
    [Theory]
    [InlineData("a\nb\nc", 1f, 200f, 30f)]
    [InlineData("a\nb\nc", 2f, 200f, 60f)]
    [InlineData("aaa bbb", 1f, 40f, 20f)]
    [InlineData("a<size=30>b</size>\nc", 1f, 200f, 40f)]
    [InlineData("", 1f, 200f, 0f)]
    public void Preferred_height_covers_every_line_as_laid_out(string text, float spacing, float width, float height)
    {
        var settings = Settings(width: width);
        settings.lineSpacing = spacing;

        Assert.Equal(height, new TextGenerator().GetPreferredHeight(text, settings), 4);
    }

    [Fact]
    public void Middle_alignment_centres_the_whole_block()
    {
        var generator = new TextGenerator();

        generator.Populate("a\nb\nc", Settings(alignment: TextAnchor.MiddleLeft), new List<UIVertex>());

        // Three lines of 10 make a block of 30, which reaches from 15 down to -15 around the
        // origin.
        Assert.Equal(15f, generator.GetLine(0).Top, 4);
        Assert.Equal(-15f, generator.GetLine(2).Top - generator.GetLine(2).Height, 4);
    }
}
