/*
 * Pushes the session log and the analytics journal past 4 MB in a temporary folder, then measures
 * the files left behind. The two behave differently at the cap: the log stops growing and is
 * renamed when a later LogService opens the same path, while the journal is moved aside in mid-run
 * and carries on in a new file. Both tests work through the real writers and judge them by file
 * sizes and contents on disk.
 */
using System.Text.Json;
using Platform.Logging;
using Platform.Outside;
using Platform.Scene;

namespace App.Tests.Reliability;

/// <summary>The files a long session keeps writing stay within their 4 MB caps.</summary>
[Collection(EngineCollection.Name)]
public sealed class BoundedFilesTests : IDisposable
{
    /// <summary>
    /// 4,194,304 bytes. The journal test checks this number against MaxFileBytes; the log test
    /// checks it only through the size it measures.
    /// </summary>
    private const long Cap = 4 * 1024 * 1024;
    private readonly Platform.Tests.Support.TempFolder temp = new();
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_log_stops_at_its_cap_and_is_set_aside_at_the_next_start()
    {
        string file = Path.Combine(folder, "log.txt");
        // As UTF-8 this is 222 bytes, since each of the two Chinese characters takes three. 30,000
        // of them come to about 6.6 MB, so the loop passes the cap even before anything the log
        // adds to a line.
        string line = "a line of play " + new string('x', 200) + " 游戏";
        using (var log = new LogService())
        {
            log.OpenFile(file);
            for (int i = 0; i < 30_000; i++) log.Info(line);
        }
        long size = new FileInfo(file).Length;
        // The range allows for a last line that did not fit below the cap and for the closing
        // notice above it.
        Assert.InRange(size, Cap - 1024, Cap + 256);
        Assert.EndsWith("... log capped: further lines are not written to this file.", File.ReadAllText(file).TrimEnd());

        using (var log = new LogService())
        {
            log.OpenFile(file);
            log.Info("the next session");
        }
        string rotated = Path.Combine(folder, "log.1.txt");
        // An equal size shows that the full log was moved whole, neither cut nor appended to.
        Assert.Equal(size, new FileInfo(rotated).Length);
        Assert.EndsWith("the next session", File.ReadAllText(file).TrimEnd());
        Assert.True(new FileInfo(file).Length < 1024);
    }

    [Fact]
    public void The_analytics_journal_moves_aside_at_its_cap_and_keeps_whole_lines()
    {
        using var engine = new Engine(new EngineOptions { DataDirectory = folder }).MakeCurrent();
        new SceneObject("GameAnalytics").AddComponent<GameAnalyticsClient>();
        GameAnalyticsClient.Initialize();
        var journal = AnalyticsJournal.For(engine);
        Assert.Equal(Cap, journal.MaxFileBytes);

        string current = Path.Combine(folder, AnalyticsJournal.FileName);
        string rotated = Path.Combine(folder, AnalyticsJournal.RotatedFileName);
        // The name takes the count before the increment and the value takes it after, so the first
        // event is level_0_design with value 1. The limit of 200,000 ends the loop if no rotation
        // happens.
        int events = 0;
        // Up to the first move aside and a little beyond, well short of a second one.
        while (!File.Exists(rotated) && events < 200_000) GameAnalyticsClient.NewDesignEvent("level_" + events++ + "_design", events);
        for (int i = 0; i < 1000; i++) GameAnalyticsClient.NewDesignEvent("level_" + events++ + "_design", events);

        Assert.True(File.Exists(rotated), "the journal never moved aside");
        Assert.InRange(new FileInfo(current).Length, 1, Cap);
        // No slack above the cap here, unlike the log: the move comes before a line that would
        // cross it.
        Assert.InRange(new FileInfo(rotated).Length, Cap - 1024, Cap);
        int lines = 0;
        foreach (var path in new[] { rotated, current })
            foreach (var text in File.ReadLines(path))
            {
                using var doc = JsonDocument.Parse(text);
                lines++;
            }
        // One rotation: nothing dropped yet, the start line and every event are in the two files.
        Assert.Equal(events + 1, lines);
        Assert.Equal(events + 1, journal.LineCount);
    }
}
