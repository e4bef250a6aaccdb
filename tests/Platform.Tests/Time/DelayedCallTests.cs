/*
 * Checks calls scheduled by method name on a behaviour: when they fire, repeat, are cancelled or
 * dropped, and how little they allocate. xUnit builds a new instance for each test, so each gets
 * its own world and a caller that is already one frame old. Most tests schedule on that caller,
 * move game time on with world.Step, and read the lists its methods filled. The two allocation
 * tests destroy it and measure objects of their own.
 */
using Platform.Tests.Support;
using Platform.Logging;
using Platform.Scene;

namespace Platform.Tests.Time;

[Collection(EngineCollection.Name)]
public sealed class DelayedCallTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Caller caller;

    public DelayedCallTests()
    {
        caller = world.Spawn<Caller>("caller");
        world.Step();
    }

    /// <summary>
    /// Closing the world throws if game code faulted, as ExpectedFaults stays 0 here, so an
    /// exception inside a called method fails the test even when its asserts pass.
    /// </summary>
    public void Dispose() => world.Dispose();

    public class CallerBase : Probe
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// Reflection on a derived type does not return the private methods of its base, so a
        /// lookup by name must also go through the base types to find this one.
        /// </summary>
        private void Inherited() => heard.Add("Inherited");
    }

    public sealed class Caller : CallerBase
    {
        public readonly List<double> pings = new();
        public void Ping() => pings.Add(Engine.Clock.Time);
        private void Secret() => heard.Add("Secret");
        public void Pong() => heard.Add("Pong");
    }

    /// <summary>Counts its calls and the steps of its routine, allocating nothing itself.</summary>
    public sealed class Timed : Behaviour
    {
        public int tallies;
        public void Tally() => tallies++;
    }

    /// <summary>A routine body that waits a frame and ends, rewound for each start.</summary>
    private sealed class OneFrame : System.Collections.IEnumerator
    {
        private int step;
        public object? Current => null;
        /// <summary>
        /// The first call answers true, which is the one wait, and the second answers false, which
        /// ends the routine; a body used again needs Reset first.
        /// </summary>
        public bool MoveNext() => step++ < 1;
        public void Reset() => step = 0;
    }

    [Fact]
    public void Objects_made_after_others_are_gone_schedule_calls_and_run_routines_without_allocating()
    {
        // The journaling probe of the other tests would allocate its notes.
        world.Engine.DestroyNow(caller.SceneObject);
        // The first object of a type finds the method once; a level's objects leave their timers' storage behind.
        var first = new SceneObject("first").AddComponent<Timed>();
        first.CallLater(nameof(Timed.Tally), 0f);
        first.StartRoutine(new OneFrame());
        world.Step(3);
        world.Engine.DestroyNow(first.SceneObject);
        var later = new List<Timed>();
        var bodies = new List<OneFrame>();
        var handles = new List<Routine>();
        for (int i = 0; i < 16; i++)
        {
            later.Add(new SceneObject("later " + i).AddComponent<Timed>());
            bodies.Add(new OneFrame());
            handles.Add(new Routine());
        }
        // The new objects get through a frame here, and their bodies and handles already exist, so
        // the count below covers only scheduling, starting and stepping.
        world.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < later.Count; i++)
        {
            later[i].CallLater(nameof(Timed.Tally), 0.05f);
            later[i].StartRoutine(bodies[i], handles[i]);
        }
        world.Step(6);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(later, t => Assert.Equal(1, t.tallies));
        Assert.All(handles, h => Assert.False(h.IsRunning));
        // A little room for another thread's part-used buffer booked here; a record and two lists each cost some 5 KB in all.
        Assert.True(allocated < 1024, $"{allocated} B");
    }

    /// <summary>A type whose method is looked up by this test alone.</summary>
    public sealed class Prepared : Behaviour
    {
        public int rings;
        public void Ring() => rings++;
    }

    [Fact]
    public void A_call_prepared_ahead_is_first_made_in_play_without_allocating()
    {
        world.Engine.DestroyNow(caller.SceneObject);
        var bell = new SceneObject("bell").AddComponent<Prepared>();
        // Must come before the count begins. If another test used this type, its method might
        // already have been looked up, and the test could pass without the preparation.
        bell.PrepareCall(nameof(Prepared.Ring));
        world.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        bell.CallLater(nameof(Prepared.Ring), 0.05f);
        world.Step(6);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, bell.rings);
        // Finding the method and making its delegate in play cost well over a kilobyte.
        Assert.True(allocated < 512, $"{allocated} B");
    }

    [Fact]
    public void A_call_fires_once_after_its_delay_in_game_time()
    {
        caller.CallLater(nameof(Caller.Ping), 0.1f);
        Assert.True(caller.IsCallPending(nameof(Caller.Ping)));

        // 0.1 s is six frames: after five, 0.083 s have passed and nothing may fire; after seven,
        // 0.117 s, it must have. The 30 further frames would show a second firing.
        world.Step(5);
        Assert.Empty(caller.pings);
        world.Step(2);
        world.Step(30);

        var t = Assert.Single(caller.pings);
        Assert.InRange(t, 0.1, 0.1 + TestWorld.Dt + 1e-6);
        Assert.False(caller.IsCallPending(nameof(Caller.Ping)));
    }

    [Fact]
    public void A_repeating_call_fires_at_its_rate_until_cancelled()
    {
        double start = world.Engine.Clock.Time;
        caller.CallRepeating(nameof(Caller.Ping), 0.1f, 0.25f);

        world.Step(60);
        caller.CancelCalls(nameof(Caller.Ping));
        world.Step(60);

        // Due times are 0.1, 0.35, 0.6 and 0.85 s after the start; the next, 1.1 s, lies past the
        // 60 frames. The allowed lateness stays one frame for every i, so it must not add up from
        // call to call.
        Assert.Equal(4, caller.pings.Count);
        for (int i = 0; i < caller.pings.Count; i++)
            Assert.InRange(caller.pings[i] - start, 0.1 + 0.25 * i - 1e-6, 0.1 + 0.25 * i + TestWorld.Dt + 1e-6);
        Assert.Equal(0, world.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_names_pending()
    {
        caller.CallLater(nameof(Caller.Ping), 0.05f);
        caller.CallLater(nameof(Caller.Pong), 0.05f);

        caller.CancelCalls(nameof(Caller.Ping));
        world.Step(10);

        Assert.Empty(caller.pings);
        Assert.Equal(new[] { "Pong" }, caller.heard);
    }

    [Fact]
    public void Calls_are_dropped_with_their_object()
    {
        caller.CallLater(nameof(Caller.Pong), 0.05f);
        caller.CallRepeating(nameof(Caller.Ping), 0f, 0.02f);

        caller.SceneObject.DestroyNow();
        world.Step(10);

        // Both calls would have come due within the ten frames; the pending count of 0 shows they
        // were removed and not merely skipped.
        Assert.Empty(caller.heard);
        Assert.Empty(caller.pings);
        Assert.Equal(0, world.Engine.DelayedCalls.PendingCount);
    }

    /// <summary>
    /// The names are literals because nameof cannot reach these private methods from here, so a
    /// rename shows only when the test runs.
    /// </summary>
    [Theory]
    [InlineData("Secret")]
    [InlineData("Inherited")]
    public void Non_public_methods_are_found_by_name(string method)
    {
        caller.CallLater(method, 0f);

        world.Step();

        Assert.Equal(new[] { method }, caller.heard);
    }

    [Fact]
    public void A_missing_method_is_reported_and_nothing_is_scheduled()
    {
        caller.CallLater("Nowhere", 0f);
        world.Step();

        Assert.False(caller.IsCallPending("Nowhere"));
        Assert.Contains(world.Logged, r => r.Level == LogLevel.Warning && r.Message.Contains("Nowhere"));
    }
}
