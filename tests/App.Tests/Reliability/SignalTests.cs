using System.Text.Json;

namespace App.Tests.Reliability;

/// <summary>
/// The ways a desktop session ends a program from outside (a service manager's SIGTERM, Ctrl+C, a closed terminal,
/// the X session going away) are a clean quit: the final save, the closing log line, exit code 0.
/// </summary>
public sealed class SignalTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trimslice-signals-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    private void AssertCleanQuit(AppProcess game, string because, bool levelPlayed = true)
    {
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not quit ({because}):\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
        string log = File.ReadAllText(Path.Combine(folder, "log.txt"));
        Assert.Contains(because, log);
        Assert.Matches(@"\[info\] Stopped after \d+ frames?\.\s*$", log);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "preferences.json")));
        var ints = prefs.RootElement.GetProperty("ints");
        if (levelPlayed) Assert.True(ints.TryGetProperty("level", out var level) && level.GetInt32() >= 1, "no slicing level was saved: " + ints);
    }

    [SkippableTheory]
    [InlineData(Unix.SIGTERM, "SIGTERM")]
    [InlineData(Unix.SIGINT, "SIGINT")]
    [InlineData(Unix.SIGHUP, "SIGHUP")]
    public void A_signal_is_a_clean_quit_with_the_final_save(int signal, string name)
    {
        Skip.IfNot(Unix.IsUnix, "signals are a Unix matter");
        Skip.If(signal == Unix.SIGINT && Unix.IgnoresSigint(), "this test run ignores SIGINT (a background job), and so would the game it starts");
        using var game = new AppProcess("--headless", "--autoplay", "--frames", "100000000", "--scene", "slice", "--data-dir", folder);
        Thread.Sleep(2500);
        Assert.False(game.HasExited, game.Output);

        game.Signal(signal);

        AssertCleanQuit(game, $"Quit on {name}: saving and stopping.");
    }

    [SkippableFact]
    public void The_end_of_the_X_connection_is_a_clean_quit_with_the_final_save()
    {
        using var x = XServer.Start();
        Skip.If(x == null, "Xvfb is not installed, so there is no display to lose");
        var display = new Dictionary<string, string?> { ["DISPLAY"] = x!.Display };
        using var game = new AppProcess(display, "--autoplay", "--scene", "slice", "--data-dir", folder);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string log = Path.Combine(folder, "log.txt");
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited && !(File.Exists(log) && File.ReadAllText(log).Contains("Window open", StringComparison.Ordinal))) Thread.Sleep(50);
        Assert.False(game.HasExited, game.Output);
        Thread.Sleep(2000);

        x.Stop();

        AssertCleanQuit(game, "Quit because the display closed: saving and stopping.", levelPlayed: false);
    }
}
