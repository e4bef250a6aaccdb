/*
 * Checks the profiler from the arithmetic up: percentiles over fixed arrays, then reports on
 * frames whose allocation, sleep or load is known, then the text of a real headless run. The
 * hand-made frames are bracketed by Begin and End, with BeginGame between them where the player's
 * turn must be told from the game's. The headless run boots a whole engine, so it also has to
 * clear static game state and its own data folder afterwards.
 */
using System.Globalization;
using App.Profiling;
using Platform.Scene;

namespace App.Tests.Allocation;

/// <summary>What <c>--profile</c> prints: the figures scripts read, in a fixed order and format.</summary>
[Collection(EngineCollection.Name)]
public sealed class ProfileOutputTests
{
    /// <summary>
    /// Position matters: the run's line i must carry the name at i, and the later checks pick
    /// values by the same index, such as 5 for the live objects.
    /// </summary>
    private static readonly string[] Names =
    [
        "frame_p50_ms", "frame_p99_ms", "frame_max_ms", "alloc_bytes_per_frame_p50", "alloc_bytes_per_frame_max", "live_objects",
        "alloc_bytes_per_frame_max_outside_loads", "gc_collections_outside_loads",
    ];

    /// <summary>
    /// The rank is the share times the count, rounded up and counted from one. With ten values, 0.9
    /// gives rank 9, still a 0, while 0.99 gives 9.9, so rank 10 and the 900. An empty array gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 7 }, 0.5, 7)]
    [InlineData(new long[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new long[] { 1, 2, 3, 4, 5 }, 0.5, 3)]
    [InlineData(new long[] { 1, 2, 3, 4, 5 }, 0.99, 5)]
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 900 }, 0.5, 0)]
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 900 }, 0.9, 0)]
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 900 }, 0.99, 900)]
    [InlineData(new long[] { }, 0.5, 0)]
    public void Percentiles_take_the_nearest_rank(long[] sorted, double share, long expected) =>
        Assert.Equal(expected, FrameProfiler.Percentile(sorted, share));

    [Fact]
    public void Figures_are_the_sorted_frames_own_time_and_allocation()
    {
        // Four frames are run on a profiler made for 3, and the report counts 3. The first and
        // last do nothing, so the figures rest on the two between them.
        var profiler = new FrameProfiler(3);
        profiler.Begin();
        profiler.End();
        profiler.Begin();
        GC.KeepAlive(new byte[4000]);
        profiler.End();
        profiler.Begin();
        Thread.Sleep(20);
        profiler.End();
        profiler.Begin();
        profiler.End();

        var report = profiler.Report(liveObjects: 12);

        Assert.Equal(3, report.Frames);
        // Only one counted frame allocates, so the middle of the three sorted values is 0.
        Assert.Equal(0, report.AllocBytesP50);
        // The upper bound leaves room for the array's header on top of its 4000 bytes.
        Assert.InRange(report.AllocBytesMax, 4000, 4200);
        Assert.True(report.FrameMaxMs >= 19.0, $"the slept frame took {report.FrameMaxMs} ms");
        Assert.True(report.FrameP50Ms < report.FrameMaxMs);
        Assert.Equal(12, report.LiveObjects);
    }

    [Fact]
    public void The_figure_outside_loads_leaves_out_level_loads_and_the_players_turn_but_not_the_games_own_frames()
    {
        // Each frame has one trait: 9000 bytes before BeginGame, 50000 in a load, 3000 in the
        // game's part, then a forced collection.
        var profiler = new FrameProfiler(4);
        profiler.Begin();
        GC.KeepAlive(new byte[9000]);
        profiler.BeginGame();
        profiler.End();
        profiler.Begin();
        profiler.BeginGame();
        GC.KeepAlive(new byte[50000]);
        profiler.End(levelLoad: true);
        profiler.Begin();
        profiler.BeginGame();
        GC.KeepAlive(new byte[3000]);
        profiler.End();
        profiler.Begin();
        profiler.BeginGame();
        GC.Collect(0);
        profiler.End();

        var report = profiler.Report(liveObjects: 0);

        Assert.InRange(report.AllocBytesMax, 50000, 50200);
        // Counting the player's 9000 bytes or the load's 50000 would break the upper bound.
        Assert.InRange(report.AllocBytesMaxOutsideLoads, 3000, 3200);
        // Other threads of the test run may collect too: at least the forced one is counted.
        Assert.True(report.CollectionsOutsideLoads >= 1, $"{report.CollectionsOutsideLoads} collections counted");
    }

    [Fact]
    public void A_profiled_headless_run_prints_one_line_per_figure_and_counts_the_live_objects_at_exit()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trimslice-profile-" + Guid.NewGuid().ToString("N"));
        var options = new AppOptions { Scene = Content.SceneCatalog.Slice, Headless = true, Autoplay = true, Frames = 90, Profile = true, DataDirectory = folder, Seed = 2 };
        var output = new StringWriter();
        int liveAtExit;
        using (var engine = GameHost.CreateEngine(options))
        {
            engine.Boot(options.Scene);
            Assert.Equal(0, HeadlessRunner.Run(engine, options, output));
            // Read before the roots are destroyed, since the printed figure is compared with the
            // count at the end of the run.
            liveAtExit = engine.ObjectCount;
            foreach (var root in new List<SceneObject>(engine.Roots)) engine.DestroyNow(root);
            Tessaro.GameManager.isGameStarted = false;
        }
        try { Directory.Delete(folder, true); }
        catch (IOException) { }

        // Trimming also drops the carriage return where the platform's line ending has one.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(Names.Length, lines.Length);
        var values = new double[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            var parts = lines[i].Split('=');
            Assert.Equal(2, parts.Length);
            Assert.Equal(Names[i], parts[0]);
            Assert.True(double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]), lines[i]);
            Assert.True(values[i] >= 0, lines[i]);
        }
        Assert.True(values[0] <= values[1] && values[1] <= values[2], "p50, p99 and max should not decrease");
        Assert.True(values[3] <= values[4], "the median allocation cannot exceed the largest");
        Assert.True(values[2] > 0, "the run should have taken some time");
        Assert.True(values[4] > 0, "booting the level allocates, so the largest frame allocation is above zero");
        Assert.Equal(liveAtExit, (int)values[5]);
        // Keeps the equality above from passing on a nearly empty scene.
        Assert.True(liveAtExit > 10);
    }
}
