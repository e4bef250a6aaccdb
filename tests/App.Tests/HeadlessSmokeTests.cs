/*
 * Runs the game for 120 frames inside the test process through Program.Run, then judges the run by
 * what it left in its data directory: a log without errors or exceptions and a preferences file
 * with its three maps.
 */
using System.Text.Json;
using Platform.Scene;

namespace App.Tests;

[Collection(EngineCollection.Name)]
public sealed class HeadlessSmokeTests : IDisposable
{
    private readonly Platform.Tests.Support.TempFolder temp = new(create: false);
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_headless_run_exits_cleanly_and_leaves_its_log_and_preferences()
    {
        int code = Program.Run(new AppOptions { Headless = true, Frames = 120, DataDirectory = folder, Seed = 1 });

        Assert.Equal(0, code);
        // The current engine is shared by the whole process, so one left behind would carry over
        // into the next test of this collection.
        Assert.False(Engine.HasCurrent);
        var logFile = Path.Combine(folder, "log.txt");
        Assert.True(File.Exists(logFile));
        var log = File.ReadAllText(logFile);
        Assert.Contains("Stopped after 120 frames.", log);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[exception]", log);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "preferences.json")));
        foreach (var map in new[] { "ints", "floats", "strings" })
            Assert.Equal(JsonValueKind.Object, prefs.RootElement.GetProperty(map).ValueKind);
    }
}
