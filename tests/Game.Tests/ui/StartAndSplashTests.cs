/*
 * Covers the start screen's info row, logo and prompt, and the splash's part in a reset. The row's
 * arithmetic is checked alone through InfoRowCentres and again on real labels; the other tests
 * raise events, step time and read positions and fades. PreReset opens the start screen and
 * GameStart closes it. RequestSplash opens the splash, which asks for the reset when its showing
 * ends and leaves on PostReset.
 */
using Corvel;
using Corvel.Core;
using Game.Tests.Core;
using Tessaro.UI;

namespace Game.Tests.ui;

[Collection(ProcessWideCollection.Name)]
public sealed class StartAndSplashTests
{
    /// <summary>
    /// Widths of 100, 20 and 80 make a row of 200 that runs from -100 to 100, so the centres fall
    /// at -50, 10 and 60. In the last row a knob without width sits right on the seam at 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, 80f, -50f, 10f, 60f)]
    [InlineData(60f, 40f, 200f, -120f, -70f, 50f)]
    [InlineData(80f, 0f, 80f, -40f, 0f, 40f)]
    public void The_info_row_is_centred_without_gaps(float h, float k, float l, float hp, float knob, float level)
    {
        var (x0, x1, x2) = Start.InfoRowCentres(h, k, l);
        Assert.Equal(hp, x0, 3);
        Assert.Equal(knob, x1, 3);
        Assert.Equal(level, x2, 3);
    }

    private static Start BuildStart(ScreenWorld w)
    {
        return w.Screen<Start>((s, t) =>
        {
            s.showTime = 0.1f;
            s.hideTime = 0.3f;
            s.knobWidth = 30f;
            s.logoHolder = w.Graphic("logo", t);
            s.tapToStart = w.Graphic("tap", t);
            s.knob = w.Graphic("knob", t);
            s.hpText = w.Label("xp", t);
            s.levelText = w.Label("level", t);
        });
    }

    [Fact]
    public void A_new_player_sees_xp_0_and_level_1_in_a_row_that_meets_in_the_middle()
    {
        using var w = new ScreenWorld();
        // With no stored value the label has to fall back to 0.
        w.Engine.Prefs.DeleteKey("xp");
        var s = BuildStart(w);

        Events.PreReset.Call();

        var hp = s.hpText!.GetTextComponent();
        var level = s.levelText!.GetTextComponent();
        Assert.Equal("xp: 0", hp.Text);
        Assert.Equal("level: 1", level.Text);
        // Measured only after PreReset has set the texts, since the row is laid out from their
        // widths.
        float h = hp.PreferredWidth, l = level.PreferredWidth;
        // The four checks walk the row from left to right: its left edge, the two seams beside the
        // knob, and its right edge. The knob is 30 wide, so its edges lie 15 from its centre.
        Assert.Equal(-(h + 30f + l) / 2f, s.hpText.GetPositionX() - h / 2f, 3);
        Assert.Equal(s.hpText.GetPositionX() + h / 2f, s.knob!.GetPositionX() - 15f, 3);
        Assert.Equal(s.knob.GetPositionX() + 15f, s.levelText.GetPositionX() - l / 2f, 3);
        Assert.Equal((h + 30f + l) / 2f, s.levelText.GetPositionX() + l / 2f, 3);
    }

    [Fact]
    public void The_logo_slides_in_the_prompt_blinks_and_hiding_takes_both_away()
    {
        using var w = new ScreenWorld();
        var s = BuildStart(w);
        Events.PreReset.Call();
        // The logo waits above at 500 and comes down to -354, while the prompt starts at full
        // instead of fading in.
        Assert.Equal(500f, s.logoHolder!.GetPositionY());
        Assert.Equal(1f, s.tapToStart!.GetFade());

        w.StepSeconds(0.6f);
        Assert.Equal(-354f, s.logoHolder.GetPositionY(), 2);
        // On its way down from full to its floor.
        Assert.InRange(s.tapToStart.GetFade(), Start.PromptLowAlpha + 0.1f, 0.9f);
        w.StepSeconds(0.4f);
        // At its faintest, after 1 s, the prompt still reads.
        Assert.Equal(Start.PromptLowAlpha, s.tapToStart.GetFade(), 0.05f);
        w.StepSeconds(0.22f);
        Assert.True(s.tapToStart.GetFade() > 0.95f, "and back in 0.2 s later");

        Events.GameStart.Call();
        w.StepSeconds(0.5f);
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.Empty(s.tapToStart.sequences);
        // Hiding sends the logo back up towards the 500 it came from.
        Assert.True(s.logoHolder.GetPositionY() > 450f);
    }

    [Fact]
    public void The_splash_fades_in_asks_for_the_reset_once_and_fades_out_on_PostReset()
    {
        using var w = new ScreenWorld();
        var splash = w.Screen<Splash>((s, t) =>
        {
            // The checks at 0.3 s and 0.6 s fall on either side of this showing time, so the reset
            // must be asked for in between.
            s.showTime = 0.5f;
            s.hideTime = 0.4f;
            s.background = w.Graphic("background", t);
        });
        int resets = 0;
        Action onReset = () => resets++;
        Events.RequestReset = Events.RequestReset + onReset;
        // A failed assertion must not leave onReset on the process-wide event, hence the removal
        // in finally.
        try
        {
            // With no splash up, PostReset must not bring one out.
            Events.PostReset.Call();
            Assert.False(splash.SceneObject.ActiveSelf);

            Events.RequestSplash.Call();
            Assert.Equal(0f, splash.background!.GetFade());
            w.StepSeconds(0.3f);
            Assert.Equal(0, resets);
            w.StepSeconds(0.3f);
            Assert.Equal(1, resets);
            Assert.Equal(1f, splash.background.GetFade());

            Events.PostReset.Call();
            // Halfway through the 0.4 s hiding the background is partly faded; at 0.5 s the splash
            // is inactive, and leaving has not asked for a second reset.
            w.StepSeconds(0.2f);
            Assert.InRange(splash.background.GetFade(), 0.1f, 0.95f);
            w.StepSeconds(0.3f);
            Assert.False(splash.SceneObject.ActiveSelf);
            Assert.Equal(1, resets);
        }
        finally
        {
            Events.RequestReset = Events.RequestReset - onReset;
        }
    }
}
