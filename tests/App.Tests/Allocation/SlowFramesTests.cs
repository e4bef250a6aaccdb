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
}
