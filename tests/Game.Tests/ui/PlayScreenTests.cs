/*
 * Checks the rating shown after a cut and the in-game display with its level header and progress
 * bar. The rating tests raise SuccessfulSlice or call GetImpression directly, then read the word,
 * the shares and the fade. The display tests raise GameStart and GameFinish or set progress
 * through HPManager, then read texts, fill and positions. HPManager and LevelsManager hold static
 * values that ScreenWorld's constructor zeroes, so a test sets them only after building its world.
 */
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Tessaro.UI;
using GameScreen = Tessaro.UI.Game;
using Platform.UI;

namespace Game.Tests.ui;

[Collection(ProcessWideCollection.Name)]
public sealed class PlayScreenTests
{
    private static SlicePercantage BuildRating(ScreenWorld w) => w.Screen<SlicePercantage>((s, t) =>
    {
        s.showTime = 0.1f;
        s.hideTime = 0.2f;
        s.text = w.Label("rating", t, 96f);
    });

    /// <summary>
    /// The list goes by the difference between the shares: 48/52 differs by 4 and is still awesome,
    /// 45/55 by 10 and 43/57 by 14 are notBad, and 42/58 by 16 is bad.
    /// </summary>
    [Theory]
    [InlineData(50, 50, "awesome")]
    [InlineData(48, 52, "awesome")]
    [InlineData(45, 55, "notBad")]
    [InlineData(43, 57, "notBad")]
    [InlineData(42, 58, "bad")]
    [InlineData(40, 60, "bad")]
    public void A_cut_shows_a_word_of_its_list_above_the_shares(int left, int right, string list)
    {
        using var w = new ScreenWorld();
        var s = BuildRating(w);
        Events.GameStart.Call();
        // The expected words come from the screen itself, and the word is drawn at random, so the
        // test can only ask that the first line is one of them.
        var words = list switch { "awesome" => s.awesome, "notBad" => s.notBad, _ => s.bad };

        Events.SuccessfulSlice.Call(left, right);

        var lines = s.text!.GetTextComponent().Text.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines[0], words);
        Assert.Equal($"{left}/{right}", lines[1]);
    }

    [Fact]
    public void A_word_longer_than_the_line_buffer_still_shows_whole()
    {
        using var w = new ScreenWorld();
        var s = BuildRating(w);
        // The words are content: nothing stops one from being long.
        s.awesome = [new string('W', 80)];
        Events.GameStart.Call();

        Events.SuccessfulSlice.Call(50, 50);

        // All 86 characters must arrive: 80 letters, the line break and the five of "50/50".
        Assert.Equal(new string('W', 80) + "\n50/50", s.text!.GetTextComponent().Text);
    }

    /// <summary>
    /// The rows sit on both sides of each border, 4 and 5, then 14 and 15. Words are compared
    /// exactly, so the space at the end of "LIKE " counts.
    /// </summary>
    [Theory]
    [InlineData(0, "AWESOME|BEAUTIFUL|STUNNING|CRAZY")]
    [InlineData(4, "AWESOME|BEAUTIFUL|STUNNING|CRAZY")]
    [InlineData(5, "NOT BAD|GOOD|LIKE ")]
    [InlineData(14, "NOT BAD|GOOD|LIKE ")]
    [InlineData(15, "TRY MORE|NOT GOOD|UPS..")]
    [InlineData(100, "TRY MORE|NOT GOOD|UPS..")]
    public void Each_band_of_cuts_gets_every_word_of_its_own_list(int delta, string words)
    {
        using var w = new ScreenWorld();
        var s = BuildRating(w);
        var seen = new HashSet<string>();

        // If the draws are even, 200 of them miss a given word of four with a chance of 0.75 to
        // the power 200, which is practically nil. The world's fixed seed also makes each run draw
        // alike.
        for (int i = 0; i < 200; i++) seen.Add(s.GetImpression(delta));

        // Both sides are sorted because a set keeps no order. Comparing whole lists also catches a
        // word that belongs to another band.
        Assert.Equal(words.Split('|').OrderBy(x => x, StringComparer.Ordinal), seen.OrderBy(x => x, StringComparer.Ordinal));
    }

    [Fact]
    public void The_word_is_drawn_from_the_engines_random_source()
    {
        using var w = new ScreenWorld();
        var s = BuildRating(w);
        var expected = new List<string>();
        // A second generator with the same seed foretells the words. This holds only while
        // GetImpression makes exactly one Range call over the list's length for each word.
        var same = new Rng(7);
        for (int i = 0; i < 12; i++) expected.Add(s.awesome[same.Range(0, s.awesome.Length)]);

        // Reseeded after the screen is built, so that draws made during the building cannot shift
        // the sequence.
        w.Engine.Random.Reseed(7);
        var got = new List<string>();
        for (int i = 0; i < 12; i++) got.Add(s.GetImpression(0));

        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_rating_fades_in_holds_and_fades_out()
    {
        using var w = new ScreenWorld();
        var s = BuildRating(w);
        Events.GameStart.Call();
        Assert.Equal(0f, s.text!.GetFade());

        Events.SuccessfulSlice.Call(50, 50);
        // Counted from the cut, the word is full at 0.25 s, still full at 1.15 s and gone by 1.65
        // s.
        w.StepSeconds(0.25f);
        Assert.Equal(1f, s.text.GetFade());
        w.StepSeconds(0.9f);
        Assert.Equal(1f, s.text.GetFade());
        w.StepSeconds(0.5f);
        Assert.Equal(0f, s.text.GetFade());
    }

    /// <summary>
    /// The level label hangs under the header and the count and bar under the progress panel, so
    /// each moves with its own parent. The image is set to Filled because FillAmount only affects
    /// drawing in that mode.
    /// </summary>
    private static GameScreen BuildGame(ScreenWorld w) => w.Screen<GameScreen>((s, t) =>
    {
        s.showTime = 0.1f;
        s.hideTime = 0.2f;
        s.holder = w.Graphic("header", t);
        s.progress = w.Graphic("progress", t);
        s.levelText = w.Label("level", s.holder.Transform);
        s.progressText = w.Label("count", s.progress.Transform);
        s.progressImage = w.Ui("bar", s.progress.Transform).AddComponent<UIImage>();
        s.progressImage.Type = ImageType.Filled;
    });

    [Fact]
    public void The_header_drops_in_only_after_the_showing_phase()
    {
        using var w = new ScreenWorld();
        var g = BuildGame(w);
        // The index counts from zero, so 2 is shown as "Level: 3".
        LevelsManager.currentLevelIndex = 2;
        // A new level's target is set without an event: the showing reads the progress afresh.
        HPManager.currentProgress = 0;
        HPManager.maxProgress = 200;

        Events.GameStart.Call();
        Assert.Equal("Level: 3", g.levelText!.GetTextComponent().Text);
        Assert.Equal("0/200", g.progressText!.GetTextComponent().Text);
        Assert.Equal(0f, g.progressImage!.FillAmount);
        Assert.Equal(-400f, g.progress!.GetPositionY());
        // Half of the 0.1 s showing has passed and the header still waits at 500; by 0.65 s it has
        // dropped to 0. The progress panel, by contrast, is at -400 as soon as GameStart returns.
        w.StepSeconds(0.05f);
        Assert.Equal(500f, g.holder!.GetPositionY());
        w.StepSeconds(0.6f);
        Assert.Equal(0f, g.holder.GetPositionY(), 2);

        Events.GameFinish.Call();
        w.StepSeconds(0.5f);
        // Hiding sends the progress panel further down, from -400 to -900.
        Assert.Equal(-900f, g.progress.GetPositionY(), 2);
    }

    [Fact]
    public void Progress_changes_reach_the_bar_even_while_the_display_is_hidden()
    {
        using var w = new ScreenWorld();
        var g = BuildGame(w);
        HPManager.maxProgress = 200;
        Assert.False(g.SceneObject.ActiveSelf);

        // No GameStart has been raised, so the screen must be listening from the time it was
        // built. 50 of 200 fills a quarter of the bar.
        HPManager.SetProgress(50);

        Assert.Equal(0.25f, g.progressImage!.FillAmount);
        Assert.Equal("50/200", g.progressText!.GetTextComponent().Text);
    }
}
