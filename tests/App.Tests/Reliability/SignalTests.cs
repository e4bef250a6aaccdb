using System.Text.Json;

namespace App.Tests.Reliability;

/// <summary>
/// The ways a desktop session ends a program from outside (a service manager's SIGTERM, Ctrl+C, a closed terminal,
/// the X session going away) are a clean quit: the final save, the closing log line, exit code 0.
/// </summary>
public sealed class SignalTests : IDisposable
{
    private readonly Platform.Tests.Support.TempFolder temp = new(create: false);
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    private void AssertCleanQuit(AppProcess game, string because)
    {
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not quit ({because}):\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
        string log = File.ReadAllText(Path.Combine(folder, "log.txt"));
        Assert.Contains(because, log);
        Assert.Matches(@"\[info\] Stopped after \d+ frames?\.\s*$", log);
        // The final save: every stored integer is on disk as the game last set it, however late that was.
        var last = new Dictionary<string, int>();
        foreach (var (_, line) in game.StampedLines())
            if (line.StartsWith("pref ", StringComparison.Ordinal) && line.IndexOf('=') is var eq and > 5)
                last[line[5..eq]] = int.Parse(line[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.NotEmpty(last);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "preferences.json")));
        var ints = prefs.RootElement.GetProperty("ints");
        foreach (var (key, value) in last)
            Assert.True(ints.TryGetProperty(key, out var disk) && disk.GetInt32() == value, $"{key} was last set to {value}, the file holds {ints}");
    }

    [SkippableTheory]
    [InlineData(Unix.SIGTERM, "SIGTERM")]
    [InlineData(Unix.SIGINT, "SIGINT")]
    [InlineData(Unix.SIGHUP, "SIGHUP")]
    public void A_signal_is_a_clean_quit_with_the_final_save(int signal, string name)
    {
        Skip.IfNot(Unix.IsUnix, "signals are a Unix matter");
        Skip.If(signal == Unix.SIGINT && Unix.IgnoresSigint(), "this test run ignores SIGINT (a background job), and so would the game it starts");
        using var game = new AppProcess("--headless", "--autoplay", "--trace-prefs", "--frames", "100000000", "--scene", "slice", "--data-dir", folder);
        // In the middle of play: a level or two done (however busy the machine), then the signal.
        Assert.True(game.WaitForOutput("pref level=", TimeSpan.FromSeconds(60)), "no level finished:\n" + game.Output);
        Thread.Sleep(700);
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
        using var game = new AppProcess(display, "--autoplay", "--trace-prefs", "--scene", "slice", "--data-dir", folder);
        Assert.True(game.WaitForOutput("pref level=", TimeSpan.FromSeconds(60)), "no level finished in the window:\n" + game.Output);
        Thread.Sleep(700);
        Assert.False(game.HasExited, game.Output);

        x.Stop();

        AssertCleanQuit(game, "Quit because the display closed: saving and stopping.");
    }
}
