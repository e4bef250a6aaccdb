/*
 * Pins down the show and hide phases of a canvas element and the way its manager looks after it. A
 * ProbeElement records the hooks called on it, and the tests compare that list, in order, with
 * what DoShow, DoHide and their instant forms should cause. A phase calls its start hook at once
 * and its finish hook when its time has passed, and a newer call cancels the unfinished phase. The
 * last test covers the manager, which hides and subscribes its elements on creation and
 * unsubscribes them when destroyed.
 */
using Corvel.UI;
using Game.Tests.Core;

namespace Game.Tests.ui;

[Collection(ProcessWideCollection.Name)]
public sealed class CanvasElementTests
{
    /// <summary>
    /// Hides the probe through its scene object and not through DoHide, so no hook is recorded and
    /// the test starts with an empty list.
    /// </summary>
    private static ProbeElement Hidden(ScreenWorld w, float showTime, float hideTime)
    {
        var p = w.Ui("probe").AddComponent<ProbeElement>();
        p.showTime = showTime;
        p.hideTime = hideTime;
        p.SceneObject.SetActive(false);
        return p;
    }

    [Fact]
    public void Show_with_zero_time_starts_at_once_and_finishes_on_the_next_frame()
    {
        using var w = new ScreenWorld();
        var p = Hidden(w, 0f, 0f);
        w.Step();

        // Even a time of zero does not finish inside the call; the finish hook waits for the next
        // frame. DoInstantShow is the way to get both hooks at once.
        p.DoShow();
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "StartShowing" }, p.calls);

        w.Step();
        Assert.Equal(new[] { "StartShowing", "FinishShowing" }, p.calls);
    }

    // With a long hide the showing phase's end falls inside the hiding: it must not run there either.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void Hide_during_the_showing_phase_cuts_it_off(float hideTime)
    {
        using var w = new ScreenWorld();
        var p = Hidden(w, 0.5f, hideTime);
        p.DoShow();
        w.StepSeconds(0.2f);

        // The showing would end at 0.5 s. Hidden at 0.2 s, the element is gone at 0.5 s with the
        // short time, but at 0.8 s with the long one, so the old end then falls in the middle of
        // the hiding.
        p.DoHide();
        Assert.Equal(new[] { "StartShowing", "StartHiding" }, p.calls);
        Assert.True(p.SceneObject.ActiveSelf);

        w.StepSeconds(1f);
        Assert.Equal(new[] { "StartShowing", "StartHiding", "FinishHiding" }, p.calls);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Showing_during_the_hiding_phase_keeps_the_element(bool instant)
    {
        using var w = new ScreenWorld();
        var p = Hidden(w, 0.1f, 0.5f);
        p.DoShow();
        w.StepSeconds(0.2f);
        p.DoHide();
        w.StepSeconds(0.2f);

        // The hiding began at 0.2 s and would end at 0.7 s. Showing at 0.4 s must cancel that end,
        // or the element would be switched off while it is shown.
        if (instant) p.DoInstantShow(); else p.DoShow();
        w.StepSeconds(1f);

        Assert.Equal(new[] { "StartShowing", "FinishShowing", "StartHiding", "StartShowing", "FinishShowing" }, p.calls);
        Assert.True(p.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hiding_a_hidden_element_calls_no_hook(bool instant)
    {
        using var w = new ScreenWorld();
        var p = Hidden(w, 0.1f, 0.1f);

        // The exit phase needs an active element, so both forms must leave an inactive one
        // untouched, with no start or finish hook.
        if (instant) p.DoInstantHide(); else p.DoHide();
        w.StepSeconds(0.5f);

        Assert.Empty(p.calls);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Show_on_a_shown_element_starts_again_and_restarts_the_timer()
    {
        using var w = new ScreenWorld();
        var p = Hidden(w, 0.5f, 0.1f);
        p.DoShow();
        w.StepSeconds(0.6f);
        Assert.Equal(1, p.Count("FinishShowing"));

        // The second show starts a full 0.5 s of its own: after 0.4 s the finish count is still 1,
        // and at 0.6 s it is 2.
        p.DoShow();
        Assert.Equal(2, p.Count("StartShowing"));
        w.StepSeconds(0.4f);
        Assert.Equal(1, p.Count("FinishShowing"));
        w.StepSeconds(0.2f);
        Assert.Equal(2, p.Count("FinishShowing"));
    }

    [Fact]
    public void The_phases_count_real_time_when_game_time_stands_still()
    {
        using var w = new ScreenWorld();
        var p = Hidden(w, 0.5f, 0.5f);
        // With the time scale at zero, game time does not advance, so a phase measured by it would
        // never end.
        w.Engine.Clock.TimeScale = 0f;

        p.DoShow();
        w.StepSeconds(0.6f);
        Assert.Equal(1, p.Count("FinishShowing"));

        p.DoHide();
        w.StepSeconds(0.6f);
        Assert.Equal(1, p.Count("FinishHiding"));
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Instant_calls_run_both_hooks_in_the_same_call()
    {
        using var w = new ScreenWorld();
        var p = Hidden(w, 5f, 5f);

        // No frame is stepped and both times are 5 s, so the finish hooks can only have come from
        // the calls themselves.
        p.DoInstantShow();
        Assert.Equal(new[] { "StartShowing", "FinishShowing" }, p.calls);
        Assert.True(p.SceneObject.ActiveSelf);

        p.DoInstantHide();
        Assert.Equal(new[] { "StartShowing", "FinishShowing", "StartHiding", "FinishHiding" }, p.calls);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Deactivating_during_a_phase_means_its_final_hook_never_runs()
    {
        using var w = new ScreenWorld();
        var p = Hidden(w, 0.3f, 0.3f);
        p.DoShow();
        // Switching the object off drops the pending end of the phase, and switching it on again
        // does not bring it back, even after well over 0.3 s.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        w.StepSeconds(1f);

        Assert.Equal(new[] { "StartShowing" }, p.calls);
    }

    [Fact]
    public void The_manager_hides_and_subscribes_every_element_in_hierarchy_order_and_unsubscribes_once()
    {
        using var w = new ScreenWorld();
        var order = new List<string>();
        CanvasManager manager = null!;
        ProbeElement a = null!, b = null!, c = null!;
        w.World.Build(() =>
        {
            var root = w.Ui("Screens");
            manager = root.AddComponent<CanvasManager>();
            a = w.Ui("a", root.Transform).AddComponent<ProbeElement>();
            // The three probes cover an active element, one below an inactive group and one that
            // is inactive itself. The nested b sits between a and c, so the expected order follows
            // the tree and not the depth.
            var group = w.Ui("group", root.Transform);
            group.SetActive(false);
            b = w.Ui("b", group.Transform).AddComponent<ProbeElement>();
            c = w.Ui("c", root.Transform).AddComponent<ProbeElement>();
            c.SceneObject.SetActive(false);
        });

        Assert.Equal(new CanvasElement[] { a, b, c }, manager.canvasElements);
        foreach (var p in new[] { a, b, c })
        {
            Assert.False(p.SceneObject.ActiveSelf);
            // Subscribe is the sole entry, so the manager's first hiding must not run the hiding
            // hooks.
            Assert.Equal(new[] { "Subscribe" }, p.calls);
        }

        w.Engine.DestroyNow(manager.SceneObject);
        foreach (var p in new[] { a, b, c }) Assert.Equal(new[] { "Subscribe", "Unsubscribe" }, p.calls);
    }
}
