using System.Runtime.CompilerServices;
using App.Profiling;
using Platform.Scene;

namespace App.Tests.Allocation;

/// <summary>The verbose list of slow frames: which frames it names, what it says of them, and the p99 per minute.</summary>
[Collection(EngineCollection.Name)]
public sealed class SlowFramesTests
{
    [Fact]
    public void Only_frames_over_the_threshold_are_listed_with_their_stages_collections_and_a_load_and_each_full_minute_gets_a_p99()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent();
        engine.Scenes.Register(0, "empty", static _ => { });
        engine.Boot(0);
        var slow = new SlowFrames(engine, defaultThresholdMs: 30, knownFrames: 3600, "player", "game");
        for (int frame = 1; frame <= 3600; frame++)
        {
            slow.Begin();
            if (frame == 10) Thread.Sleep(45);
            slow.Mark();
            if (frame == 20)
            {
                engine.Scenes.Load(0);
                GC.Collect();
                Thread.Sleep(40);
            }
            // A frame that owes a tenth of a second of game time catches up in five fixed steps.
            engine.Frame(frame == 20 ? 0.1f : 1f / 60f);
            slow.End(frame);
        }
        var output = new StringWriter();

        slow.WriteTo(output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var listed = Array.FindAll(lines, l => l.StartsWith("slow frame", StringComparison.Ordinal));
        Assert.Equal(2, listed.Length);
        Assert.StartsWith("slow frame 10:", listed[0]);
        Assert.Matches(@"player (4[5-9]|[5-9]\d)\.\d\d game", listed[0]);
        Assert.DoesNotContain("[level load]", listed[0]);
        Assert.StartsWith("slow frame 20:", listed[1]);
        Assert.Contains("[level load]", listed[1]);
        Assert.Contains("engine: ", listed[1]);
        Assert.Matches(@"gc [1-9]\d*/[1-9]\d*/[1-9]\d*, 5 physics steps,", listed[1]);
        Assert.Matches(@", [01] physics steps,", listed[0]);
        Assert.Contains(lines, l => l.StartsWith("frames 1-3600: p99 ", StringComparison.Ordinal));
        Assert.Contains("2 frames over 30 ms", lines);
    }

    // Methods first called in a frame, each over a type of its own so that nothing else has compiled it before.
    private struct OnWorker;
    private struct OnMain;
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FirstCall<T>(int n) where T : struct => n + Unsafe.SizeOf<T>() + default(T).GetHashCode();

    [Fact]
    public void A_slow_frame_says_how_many_methods_its_own_thread_compiled_beside_those_of_every_thread()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 }).MakeCurrent();
        engine.Scenes.Register(0, "empty", static _ => { });
        engine.Boot(0);
        var slow = new SlowFrames(engine, defaultThresholdMs: 30, knownFrames: 0, "game");
        // A thread started and joined once before, so that starting one in the measured frame compiles nothing here.
        var warm = new Thread(static () => { });
        warm.Start();
        warm.Join();
        // The first frames compile the engine's own paths (such as the first physics step) on this thread.
        for (int frame = 1; frame <= 10; frame++)
        {
            slow.Begin();
            if (frame == 8)
            {
                var worker = new Thread(static () => FirstCall<OnWorker>(1));
                worker.Start();
                worker.Join();
                Thread.Sleep(40);
            }
            if (frame == 9)
            {
                FirstCall<OnMain>(1);
                Thread.Sleep(40);
            }
            slow.Mark();
            engine.Frame(1f / 60f);
            slow.End(frame);
        }
        var output = new StringWriter();

        slow.WriteTo(output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var worked = Array.Find(lines, l => l.StartsWith("slow frame 8:", StringComparison.Ordinal));
        var compiled = Array.Find(lines, l => l.StartsWith("slow frame 9:", StringComparison.Ordinal));
        Assert.NotNull(worked);
        Assert.NotNull(compiled);
        // The figure is added after the all-threads one, which stays as it was.
        Assert.Matches(@"jit [1-9]\d* methods \d+\.\d\d ms, \d+ B, jit on the main thread 0 methods 0\.00 ms$", worked);
        Assert.Matches(@"jit [1-9]\d* methods \d+\.\d\d ms, \d+ B, jit on the main thread [1-9]\d* methods \d+\.\d\d ms$", compiled);
    }
}
