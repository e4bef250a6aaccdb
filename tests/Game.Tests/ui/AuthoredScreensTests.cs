/*
 * Plays the game's real screens through a whole round by raising the static events by hand, with
 * no game manager or cutter present. BuildScreens creates them and returns their manager, and
 * Screen picks one out by type. The tests then step time and check which screens are active and
 * how opaque they are. The order of the raised events matters: reset, start, slice, finish,
 * filled, pointer up. Handlers added to RequestReset are removed in a finally block, because that
 * event outlives the test.
 */
using Content;
using Corvel.Core;
using Corvel.UI;
using Game.Tests.Core;
using Tessaro.UI;
using Vorn.UI;
using Platform.UI;

namespace Game.Tests.ui;

[Collection(ProcessWideCollection.Name)]
public sealed class AuthoredScreensTests
{
    private static CanvasManager BuildScreens(ScreenWorld w)
    {
        w.World.Build(() => SliceScreens.Build(w.Engine));
        return w.Engine.FindObjectOfType<CanvasManager>()!;
    }

    /// <summary>
    /// Single throws when a type is missing or present twice, so a lookup also checks that the
    /// screen exists exactly once.
    /// </summary>
    private static T Screen<T>(CanvasManager m) where T : CanvasElement => m.canvasElements.OfType<T>().Single();

    [Fact]
    public void Every_screen_starts_hidden_and_no_screen_graphic_takes_touches()
    {
        using var w = new ScreenWorld();
        var manager = BuildScreens(w);

        Assert.Equal(6, manager.canvasElements.Length);
        Assert.All(manager.canvasElements, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.All(manager.canvasElements, e => Assert.True(e.showTime > 0f && e.hideTime > 0f, e.Name));
        // The screens are inactive by now, so a search without includeInactive would miss their
        // graphics. Assert.All passes on an empty list, hence the NotEmpty check.
        var graphics = manager.SceneObject.GetComponentsInChildren<UIGraphic>(includeInactive: true);
        Assert.NotEmpty(graphics);
        Assert.All(graphics, g => Assert.False(g.RaycastTarget, g.Name));
        var outlined = manager.SceneObject.GetComponentsInChildren<OutLineVorn>(includeInactive: true);
        Assert.Contains(outlined, o => o.Name == "Title");
        Assert.Contains(outlined, o => o.Name == "Rating");
        Assert.Contains(outlined, o => o.Name == "Passed");
    }

    [Fact]
    public void The_screens_follow_one_play_from_reset_to_splash()
    {
        using var w = new ScreenWorld();
        var m = BuildScreens(w);
        int resets = 0;
        Action onReset = () => resets++;
        // Nothing answers the request in this test; the handler just counts it, so the play stops
        // at the splash.
        Events.RequestReset = Events.RequestReset + onReset;
        try
        {
            // This pair of events brings up the start screen, and 0.6 s leaves time for it to
            // appear.
            Events.PreReset.Call();
            Events.PostReset.Call();
            w.StepSeconds(0.6f);
            Assert.True(Screen<Start>(m).SceneObject.ActiveSelf);
            Assert.False(Screen<Splash>(m).SceneObject.ActiveSelf);

            Events.GameStart.Call();
            w.StepSeconds(1f);
            Assert.False(Screen<Start>(m).SceneObject.ActiveSelf);
            Assert.True(Screen<Tessaro.UI.Game>(m).SceneObject.ActiveSelf);
            Assert.True(Screen<SlicePercantage>(m).SceneObject.ActiveSelf);
            Assert.True(Screen<DragToControl>(m).holder!.SceneObject.ActiveSelf);

            Events.SuccessfulSlice.Call(48, 52);
            // The rating's text has several lines, and the two shares stand on the second one, at
            // index 1.
            Assert.Equal("48/52", Screen<SlicePercantage>(m).text!.GetTextComponent().Text.Split('\n')[1]);
            Events.PointerDown.Call();
            Events.GameFinish.Call();
            w.StepSeconds(0.7f);
            Assert.False(Screen<DragToControl>(m).SceneObject.ActiveSelf);
            Assert.False(Screen<SlicePercantage>(m).SceneObject.ActiveSelf);
            Assert.Equal(0.4f, Screen<Finish>(m).background!.GetFade(), 3);

            // The splash follows once the fill is reported done and the finger is lifted. By the
            // end it must have asked for a reset exactly once.
            Events.HpFilled.Call();
            Events.PointerUp.Call();
            w.StepSeconds(0.6f);
            Assert.True(Screen<Splash>(m).SceneObject.ActiveSelf);
            Assert.Equal(1, resets);
        }
        finally
        {
            Events.RequestReset = Events.RequestReset - onReset;
        }
    }

    [Fact]
    public void Screens_leave_without_popping_the_last_rating_fades_out_and_the_play_screens_go_under_the_cover()
    {
        using var w = new ScreenWorld();
        var m = BuildScreens(w);
        // The game manager's answer to the splash's request.
        Action onReset = static () => { Events.PreReset.Call(); Events.PostReset.Call(); };
        // The handler raises both reset events inside the splash's own request, so the screens
        // change over before that call returns.
        Events.RequestReset = Events.RequestReset + onReset;
        try
        {
            Events.PreReset.Call();
            Events.PostReset.Call();
            w.StepSeconds(0.6f);
            Events.GameStart.Call();
            w.StepSeconds(1f);

            // The last cut; the cutter asks for the finish about 0.9 s later, while the rating still holds.
            var rating = Screen<SlicePercantage>(m);
            Events.SuccessfulSlice.Call(48, 52);
            w.StepSeconds(0.9f);
            Events.GameFinish.Call();
            float lastShown = rating.text!.GetFade();
            // The alpha is read before each step, so when the loop ends lastShown holds the value
            // from just before the rating was switched off. A value near zero means it faded out
            // and did not pop. The limit of 120 frames turns a rating that never leaves into a
            // failed assertion instead of an endless loop.
            for (int frame = 0; frame < 120 && rating.SceneObject.ActiveSelf; frame++)
            {
                lastShown = rating.text.GetFade();
                w.World.Step(1);
            }
            Assert.False(rating.SceneObject.ActiveSelf);
            Assert.True(lastShown < 0.05f, $"the rating went at alpha {lastShown}");

            // Continue: the cover fades in, the reset happens under it, and it fades out over the start screen.
            Events.HpFilled.Call();
            Events.PointerUp.Call();
            var splash = Screen<Splash>(m);
            var cover = splash.background!;
            bool covered = false;
            float splashLast = 1f;
            // The loop has two stages. Until the cover has closed, nothing is checked. After that,
            // splashLast follows its alpha while the splash is active, and once the cover drops
            // below 0.9 the play and finish screens must already be off, because they could be
            // seen through it.
            for (int frame = 0; frame < 240 && (!covered || splash.SceneObject.ActiveSelf); frame++)
            {
                w.World.Step(1);
                if (cover.GetFade() > 0.999f) covered = true;
                if (!covered) continue;
                if (splash.SceneObject.ActiveSelf) splashLast = cover.GetFade();
                if (cover.GetFade() >= 0.9f) continue;
                Assert.False(Screen<Tessaro.UI.Game>(m).SceneObject.ActiveSelf, "the play display showed through the lifting cover");
                Assert.False(Screen<Finish>(m).SceneObject.ActiveSelf, "the finish screen showed through the lifting cover");
            }
            Assert.True(covered, "the cover never closed");
            Assert.False(splash.SceneObject.ActiveSelf);
            // splashLast starts at 1, so this also fails if the splash was never seen active after
            // the cover closed.
            Assert.True(splashLast < 0.02f, $"the cover went at alpha {splashLast}");
            Assert.True(Screen<Start>(m).SceneObject.ActiveSelf);
        }
        finally
        {
            Events.RequestReset = Events.RequestReset - onReset;
        }
    }
}
