using System.Text.RegularExpressions;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TextTweenTests
{
    private static readonly Regex Tag = new("<[^<>]*>");

    [Fact]
    public void Rich_text_is_typed_in_without_ever_cutting_a_tag()
    {
        const string end = "<color=#ff0000>Red</color> and <size=40><b>big</b></size>!";
        const string visible = "Red and big!";
        var s = Probe.NewService();
        var p = new Probe { Text = "old text" };
        s.ToText(v => p.Text = v, end, 1f);

        int last = -1;
        for (int frame = 1; frame <= 60; frame++)
        {
            s.Update(Probe.Dt, Probe.Dt);
            Assert.StartsWith(p.Text, end);
            string stripped = Tag.Replace(p.Text, "");
            Assert.DoesNotContain('<', stripped);
            Assert.DoesNotContain('>', stripped);
            Assert.StartsWith(stripped, visible);
            Assert.True(stripped.Length >= last, "characters only ever appear");
            Assert.True(Math.Abs(stripped.Length - frame / 60f * visible.Length) <= 0.5f + 1e-3f, $"frame {frame}: {p.Text}");
            last = stripped.Length;
        }
        Assert.Equal(end, p.Text);
    }

    [Theory]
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

        Assert.Equal("a < ", text);
    }
}
