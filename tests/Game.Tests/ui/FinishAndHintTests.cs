/*
 * Drives the finish screen and the drag hint through the process-wide events and a stepped clock,
 * then reads fades, label texts, the finger's position and the active flags. Each test builds its
 * screen in its own ScreenWorld, raises the event that opens it, steps time to a chosen point
 * inside or past a phase, and asserts. The events outlive a test, so the class sits in the
 * process-wide collection, and disposing the world takes the screens off them.
 */
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Tessaro.UI;

namespace Game.Tests.ui;

[Collection(ProcessWideCollection.Name)]
public sealed class FinishAndHintTests
{
    /// <summary>
    /// Counts the two requests the finish screen sends out. It has to be disposed, or the
    /// process-wide events would go on calling it during later tests.
    /// </summary>
    private sealed class Counter : IDisposable
    {
        public int splashes, fills;
        /// <summary>
        /// Kept in fields so that Dispose removes the very delegates the constructor added; the
        /// same lambda written out again there would be another delegate and remove nothing.
        /// </summary>
        private readonly Action onSplash, onFill;

        public Counter()
        {
            onSplash = () => splashes++;
            onFill = () => fills++;
            Events.RequestSplash = Events.RequestSplash + onSplash;
            Events.RequestHpFill = Events.RequestHpFill + onFill;
        }

        public void Dispose()
        {
            Events.RequestSplash = Events.RequestSplash - onSplash;
            Events.RequestHpFill = Events.RequestHpFill - onFill;
        }
    }

    /// <summary>
    /// Showing and hiding take 0.2 s each, so a step of 0.3 s carries a test past either one.
    /// </summary>
    private static Finish BuildFinish(ScreenWorld w) => w.Screen<Finish>((s, t) =>
    {
        s.showTime = 0.2f;
        s.hideTime = 0.2f;
        s.background = w.Graphic("background", t);
        s.passedText = w.Graphic("passed", t);
        s.hpText = w.Label("xp", t);
        s.tapToReplay = w.Graphic("tap", t);
    });

    [Fact]
    public void Only_the_first_tap_after_the_fill_asks_for_the_splash()
    {
        using var w = new ScreenWorld();
        using var count = new Counter();
        var f = BuildFinish(w);
        w.Engine.Prefs.SetInt(HPManager.XpKey, 120);

        Events.GameFinish.Call();
        // Three taps come too early: this one during the showing, one at 0.3 s and one at 0.6 s.
        // All precede HpFilled, so none may ask for the splash, and they must not repeat the fill
        // request either.
        Events.PointerUp.Call();
        w.StepSeconds(0.3f);
        Events.PointerUp.Call();
        w.StepSeconds(0.3f);
        Assert.Equal(1, count.fills);
        // The background stops at 0.4 and leaves the scene visible behind it, while both texts go
        // to full.
        Assert.Equal(0.4f, f.background!.GetFade(), 3);
        Assert.Equal(1f, f.passedText!.GetFade(), 3);
        Assert.Equal(1f, f.hpText!.GetFade(), 3);
        Assert.Equal("XP: 120", f.hpText!.GetTextComponent().Text);
        Events.PointerUp.Call();
        Assert.Equal(0, count.splashes);

        // HpFilled arms the tap. The first tap afterwards uses it up, so the second leaves the
        // count at 1.
        Events.HpFilled.Call();
        Events.PointerUp.Call();
        Assert.Equal(1, count.splashes);
        Events.PointerUp.Call();
        Assert.Equal(1, count.splashes);
    }

    [Fact]
    public void The_xp_line_follows_the_count_up_while_shown_and_no_longer_once_the_screen_is_gone()
    {
        using var w = new ScreenWorld();
        var f = BuildFinish(w);
        w.Engine.Prefs.SetInt(HPManager.XpKey, 100);
        Events.GameFinish.Call();
        w.StepSeconds(0.3f);
        Assert.Equal("XP: 100", f.hpText!.GetTextComponent().Text);

        // No time is stepped here: the label must change within the SetHP call itself.
        HPManager.SetHP(130);
        Assert.Equal("XP: 130", f.hpText.GetTextComponent().Text);

        // The screens go with the scene: their manager takes their handlers off the events.
        w.Engine.DestroyNow(f.Transform.Parent!.SceneObject);
        // A handler left on the event would write "XP: 150" into the label, which the test can
        // still read after the destruction.
        HPManager.SetHP(150);
        Assert.Equal("XP: 130", f.hpText.GetTextComponent().Text);
    }

    [Fact]
    public void The_replay_prompt_fades_in_first_and_its_blink_ends_with_the_screen()
    {
        using var w = new ScreenWorld();
        var f = BuildFinish(w);
        Events.GameFinish.Call();
        w.StepSeconds(0.5f);
        Events.HpFilled.Call();
        // The prompt has to start from nothing when HpFilled arrives; a blink begun at once would
        // start from full.
        Assert.Equal(0f, f.tapToReplay!.GetFade());

        w.StepSeconds(0.25f);
        Assert.True(f.tapToReplay.GetFade() > 0.95f);
        // Now 0.85 s after HpFilled, the blink is under way and the fade lies between its ends.
        w.StepSeconds(0.6f);
        Assert.InRange(f.tapToReplay.GetFade(), 0.05f, 0.95f);

        Events.PreReset.Call();
        w.StepSeconds(0.3f);
        Assert.False(f.SceneObject.ActiveSelf);
        // The empty list shows that the blink was taken off the prompt, not merely hidden along
        // with its screen.
        Assert.Empty(f.tapToReplay.sequences);
    }

    /// <summary>
    /// The finger sits under the holder, so the holder's active flag decides whether the hint can
    /// be seen. The long showTime of 0.6 s leaves room for a press in the middle of the showing.
    /// </summary>
    private static DragToControl BuildHint(ScreenWorld w) => w.Screen<DragToControl>((s, t) =>
    {
        s.showTime = 0.6f;
        s.hideTime = 0.2f;
        var holder = w.Ui("holder", t);
        s.holder = holder.AddComponent<Corvel.Base>();
        s.finger = w.Graphic("finger", holder.Transform);
    });

    [Fact]
    public void A_press_during_the_showing_phase_hides_the_hint_before_it_is_ever_seen()
    {
        using var w = new ScreenWorld();
        var d = BuildHint(w);
        Events.GameStart.Call();
        Assert.True(d.SceneObject.ActiveSelf);
        Assert.False(d.holder!.SceneObject.ActiveSelf);
        w.StepSeconds(0.3f);

        Events.PointerDown.Call();
        // Looked at after every frame, because a check at the end alone would miss a hint that
        // flashed up and went away again.
        bool everVisible = false;
        for (int i = 0; i < 90; i++)
        {
            w.Step();
            everVisible |= d.holder.SceneObject.ActiveSelf;
        }

        Assert.False(everVisible);
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.Empty(d.finger!.sequences);
    }

    [Fact]
    public void The_finger_swings_and_starts_again_from_minus_153()
    {
        using var w = new ScreenWorld();
        var d = BuildHint(w);
        var finger = d.finger!;
        Events.GameStart.Call();
        // The swing starts when the showing ends at 0.6 s, so at 0.7 s the finger has barely left
        // -153.
        w.StepSeconds(0.7f);
        Assert.True(d.holder!.SceneObject.ActiveSelf);
        Assert.InRange(finger.GetPositionX(), -153f, -140f);
        w.StepSeconds(1.2f);
        Assert.InRange(finger.GetPositionX(), 200f, 213f);

        Events.PointerDown.Call();
        w.StepSeconds(0.3f);
        Assert.False(d.SceneObject.ActiveSelf);
        Events.PointerDown.Call();
        Assert.False(d.SceneObject.ActiveSelf);

        Events.GameStart.Call();
        // 0.5 s is still inside the 0.6 s showing, so the swing has not restarted; the next 0.2 s
        // passes that point and puts the finger back near -153.
        w.StepSeconds(0.5f);
        Assert.True(finger.GetPositionX() > 150f, "the killed swing leaves the finger where it was");
        w.StepSeconds(0.2f);
        Assert.InRange(finger.GetPositionX(), -153f, -140f);
    }
}
