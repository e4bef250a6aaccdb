/*
 * Checks routines, iterator methods the engine runs in slices: when they start and resume, how
 * their waits follow game or real time, and what ends them. Tests start one of the three iterators
 * below on host, advance frames with world.Step and compare what the body left behind: frame
 * numbers in frames, names in a list, or a captured variable. The handle from StartRoutine tells
 * whether the routine still runs.
 */
using System.Collections;
using Platform.Tests.Support;

namespace Platform.Tests.Time;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because each TestWorld
/// makes its engine the current one.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Probe host;
    private readonly List<int> frames = new();
    private Clock Clock => world.Engine.Clock;

    public RoutineTests()
    {
        host = world.Spawn("host");
        world.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Started in frame 10 with a count of 3, this records 10, 11, 12 and then -13: the minus marks
    /// the frame in which the body ended.
    /// </summary>
    private IEnumerator EveryFrame(int count)
    {
        for (int i = 0; i < count; i++)
        {
            frames.Add(Clock.FrameCount);
            yield return null;
        }
        frames.Add(-Clock.FrameCount);
    }

    private IEnumerator WaitThen(object wait, List<string> done, string name)
    {
        yield return wait;
        done.Add(name);
    }

    /// <summary>The delayed-action pattern of the animated behaviours: wait while the remaining time is not negative.</summary>
    private static IEnumerator DelayedAction(float delay, Action action, bool timeIndependent)
    {
        float remaining = delay;
        // The time step comes off before the wait, so a delay of 0 turns negative at once and ends
        // after one frame, while a negative delay skips the loop and never yields. With a time
        // step of 0 the value does not fall and the loop goes on.
        while (remaining >= 0f)
        {
            // Platform.Time is written out because plain Time would mean the namespace
            // Platform.Tests.Time here.
            remaining -= timeIndependent ? Platform.Time.UnscaledDeltaTime : Platform.Time.DeltaTime;
            yield return null;
        }
        action();
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_once_per_frame()
    {
        int start = Clock.FrameCount;

        var r = host.StartRoutine(EveryFrame(3));

        Assert.Equal(new[] { start }, frames);
        world.Step(3);
        Assert.Equal(new[] { start, start + 1, start + 2, -(start + 3) }, frames);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_started_during_an_update_resumes_on_the_next_frame()
    {
        // The hook clears itself so that only one routine starts; a resume in the same frame would
        // leave -started in the list.
        host.onUpdate = p => { p.StartRoutine(EveryFrame(1)); p.onUpdate = null; };
        world.Step();
        int started = Clock.FrameCount;
        world.Step();

        Assert.Equal(new[] { started, -(started + 1) }, frames);
    }

    [Fact]
    public void Under_time_scale_zero_game_waits_halt_and_real_waits_go_on()
    {
        var done = new List<string>();
        Clock.TimeScale = 0f;
        host.StartRoutine(WaitThen(new WaitSeconds(0.1f), done, "game"));
        host.StartRoutine(WaitThen(new WaitRealSeconds(0.1f), done, "real"));

        world.Step(30);
        Assert.Equal(new[] { "real" }, done);

        // The 30 halted frames must not count towards the game wait: five running frames give
        // 0.083 s, too little, and eight give 0.133 s, enough.
        Clock.TimeScale = 1f;
        world.Step(5);
        Assert.Equal(new[] { "real" }, done);
        world.Step(3);
        Assert.Equal(new[] { "real", "game" }, done);
    }

    [Fact]
    public void Deactivation_ends_a_routine_for_good()
    {
        // A count of 100 keeps the body from ending by itself, so an unchanged number of entries
        // after reactivation means it was ended, not paused.
        var r = host.StartRoutine(EveryFrame(100));
        world.Step(2);
        int seen = frames.Count;

        host.SceneObject.SetActive(false);
        world.Step(2);
        host.SceneObject.SetActive(true);
        world.Step(3);

        Assert.False(r.IsRunning);
        Assert.Equal(seen, frames.Count);
    }

    [Fact]
    public void Deactivating_the_object_of_a_disabled_behaviour_still_ends_its_routines()
    {
        var r = host.StartRoutine(EveryFrame(100));
        host.Enabled = false;
        world.Step(2);
        // Disabling alone leaves the routine running, so its end below must come from the object's
        // deactivation.
        Assert.True(r.IsRunning);
        int seen = frames.Count;

        host.SceneObject.SetActive(false);
        world.Step(2);

        Assert.False(r.IsRunning);
        Assert.Equal(seen, frames.Count);
    }

    [Fact]
    public void Destruction_ends_a_routine()
    {
        var r = host.StartRoutine(EveryFrame(100));
        world.Step();
        int seen = frames.Count;

        host.SceneObject.DestroyNow();
        world.Step(3);

        Assert.False(r.IsRunning);
        Assert.Equal(seen, frames.Count);
    }

    [Fact]
    public void Stopping_by_handle_ends_only_that_routine()
    {
        var done = new List<string>();
        var stopped = host.StartRoutine(WaitThen(new WaitSeconds(0.05f), done, "stopped"));
        var kept = host.StartRoutine(WaitThen(new WaitSeconds(0.05f), done, "kept"));

        host.StopRoutine(stopped);
        world.Step(10);

        // Both handles are finished by now, one stopped and one run to its end; only the names in
        // done tell them apart.
        Assert.False(stopped.IsRunning);
        Assert.False(kept.IsRunning);
        Assert.Equal(new[] { "kept" }, done);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var done = new List<string>();
        var inner = host.StartRoutine(WaitThen(new WaitSeconds(0.1f), done, "inner"));
        host.StartRoutine(WaitThen(inner, done, "outer"));

        world.Step(10);

        Assert.Equal(new[] { "inner", "outer" }, done);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused()
    {
        host.SceneObject.SetActive(false);

        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(EveryFrame(1)));
    }

    [Fact]
    public void Delayed_action_with_zero_delay_runs_on_the_next_frame()
    {
        int calledAt = -1;
        int at = Clock.FrameCount;

        host.StartRoutine(DelayedAction(0f, () => calledAt = Clock.FrameCount, false));
        Assert.Equal(-1, calledAt);
        world.Step(3);

        Assert.Equal(at + 1, calledAt);
    }

    [Fact]
    public void Delayed_action_with_negative_delay_runs_inside_the_call()
    {
        int calls = 0;

        var r = host.StartRoutine(DelayedAction(-1f, () => calls++, false));

        Assert.Equal(1, calls);
        Assert.False(r.IsRunning);
        world.Step(2);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Delayed_action_under_time_scale_zero_runs_only_when_time_independent(bool timeIndependent, bool expectCall)
    {
        bool called = false;
        Clock.TimeScale = 0f;

        host.StartRoutine(DelayedAction(0.2f, () => called = true, timeIndependent));
        world.Step(60);

        Assert.Equal(expectCall, called);
    }

    [Fact]
    public void Delayed_action_of_a_deactivated_object_never_runs()
    {
        bool called = false;
        host.StartRoutine(DelayedAction(0.1f, () => called = true, false));
        world.Step(2);

        // About 0.05 s of the delay are left here, which the 20 frames after reactivation would
        // use up if the routine had survived.
        host.SceneObject.SetActive(false);
        world.Step(20);
        host.SceneObject.SetActive(true);
        world.Step(20);

        Assert.False(called);
    }
}
