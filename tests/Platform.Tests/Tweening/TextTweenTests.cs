/*
 * These tests cover typing a text in character by character while rich-text tags stay whole.
 * RichTextTyping.Measure is checked directly: it returns the number of visible characters and
 * fills an array with the prefix length to show for each count. The other tests run ToText on a
 * service, step it to a chosen time and compare the string handed to the setter.
 */
using System.Text.RegularExpressions;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TextTweenTests
{
    /// <summary>
    /// Strips tags independently of the tested code. It also matches forms such as &lt;1&gt;, which
    /// Measure counts as visible characters, so it suits only texts with ordinary tags.
    /// </summary>
    private static readonly Regex Tag = new("<[^<>]*>");

    [Fact]
    public void Rich_text_is_typed_in_without_ever_cutting_a_tag()
    {
        const string end = "<color=#ff0000>Red</color> and <size=40><b>big</b></size>!";
        const string visible = "Red and big!";
        var s = Probe.NewService();
        var p = new Probe { Text = "old text" };
        int writes = 0;
        s.ToText(v => { p.Text = v; writes++; }, end, 1f);

        int last = -1;
        for (int frame = 1; frame <= 60; frame++)
        {
            s.Update(Probe.Dt, Probe.Dt);
            Assert.StartsWith(p.Text, end);
            string stripped = Tag.Replace(p.Text, "");
            // A tag cut in the middle has no closing bracket, so the pattern would leave its
            // opening bracket behind.
            Assert.DoesNotContain('<', stripped);
            Assert.DoesNotContain('>', stripped);
            Assert.StartsWith(stripped, visible);
            Assert.True(stripped.Length >= last, "characters only ever appear");
            // The count is the nearest whole number to the characters due: at frame 13, 2.6 are
            // due and 3 must show.
            Assert.True(Math.Abs(stripped.Length - frame / 60f * visible.Length) <= 0.5f + 1e-3f, $"frame {frame}: {p.Text}");
            last = stripped.Length;
        }
        Assert.Equal(end, p.Text);
        // The text is written only when one more character shows, not every frame.
        Assert.Equal(visible.Length + 1, writes);
    }

    // Cuts: the prefix length that shows n visible characters (the tags that follow them included).
    [Theory]
    [InlineData("ab", "0 1 2")]
    [InlineData("a\\uD83D\\uDE00b", "0 1 3 4")]
    [InlineData("a\\uD83D", "0 1 2")]
    [InlineData("a<", "0 1 2")]
    [InlineData("a</", "0 1 2 3")]
    [InlineData("<b", "0 1 2")]
    [InlineData("<#f>x", "4 5")]
    [InlineData("<1>", "0 1 2 3")]
    [InlineData("<b\\n>x", "0 1 2 3 4 5")]
    [InlineData("<a<b>c", "0 1 5 6")]
    [InlineData("<b>x</b>", "3 8")]
    public void Each_visible_character_has_a_cut_that_keeps_tags_whole(string escaped, string expectedCuts)
    {
        // Unescaping here lets the test data spell a lone surrogate or a line break as plain text.
        string text = Regex.Unescape(escaped);
        int[] cuts = Array.Empty<int>();

        int visible = RichTextTyping.Measure(text, ref cuts);

        int[] expected = expectedCuts.Split(' ').Select(int.Parse).ToArray();
        Assert.Equal(expected.Length - 1, visible);
        // There is one cut more than there are visible characters. In <b>x</b>, cut 0 is 3, past
        // the opening tag, and cut 1 is 8, past x and the closing tag.
        Assert.Equal(expected, cuts.Take(visible + 1));
    }

    [Fact]
    public void A_text_tween_later_in_a_restarted_sequence_is_blank_again_until_reached()
    {
        var s = Probe.NewService();
        var target = new Probe();
        s.CreateSequence()
            .AppendInterval(0.5f)
            .Append(s.ToText(target, static (o, v) => ((Probe)o).Text = v, "abcd", 0.5f))
            .SetLoops(2);

        s.Update(1f, 1f);
        Assert.Equal("abcd", target.Text);
        // One loop lasts a second, so this lands 0.25 seconds into the second loop's interval,
        // before the text tween is reached.
        s.Update(0.25f, 0.25f);
        Assert.Equal("", target.Text);
        s.Update(0.75f, 0.75f);
        Assert.Equal("abcd", target.Text);
    }

    [Fact]
    public void No_text_types_in_an_empty_text()
    {
        var s = Probe.NewService();
        string? text = null;
        s.ToText(v => text = v, null!, 1f);

        s.Update(1f, 1f);

        Assert.Equal("", text);
    }

    /// <summary>
    /// Of the 12 visible characters, 0.34 * 12 = 4.08 gives four, and the bold closing tag comes
    /// with the fourth.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "<b>A")]
    [InlineData(0.25f, "<b>Abc")]
    [InlineData(0.34f, "<b>Abcd</b>")]
    [InlineData(0.5f, "<b>Abcd</b>ef")]
    [InlineData(0.75f, "<b>Abcd</b>efgh<i>i")]
    public void A_closing_tag_is_written_as_soon_as_the_characters_before_it_are(float at, string expected)
    {
        var s = Probe.NewService();
        string text = "";
        s.ToText(v => text = v, "<b>Abcd</b>efgh<i>ijkl</i>", 1f);

        s.Update(at, at);

        Assert.Equal(expected, text);
    }

    [Fact]
    public void A_lone_angle_bracket_is_an_ordinary_character()
    {
        var s = Probe.NewService();
        string text = "";
        s.ToText(v => text = v, "a < b <3", 1f);

        s.Update(0.5f, 0.5f);

        // All 8 characters count as visible because no bracket is ever closed, so half the time
        // shows four.
        Assert.Equal("a < ", text);
    }
}
