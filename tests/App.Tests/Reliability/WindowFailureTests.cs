namespace App.Tests.Reliability;

/// <summary>
/// A window that cannot open, whether there is no display at all or the windowing layer fails on one (here an X
/// server without OpenGL), ends with the same single line and exit code, never a crash or a stack trace.
/// </summary>
public sealed class WindowFailureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trimslice-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData("no display")]
    [InlineData("a display without OpenGL")]
    public void A_window_that_cannot_open_gives_one_clear_line_and_its_exit_code(string situation)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X display is a Linux matter here");
        using var x = situation == "no display" ? null : XServer.Start("-extension", "GLX");
        Skip.If(situation != "no display" && x == null, "Xvfb is not installed, so there is no display without OpenGL to try");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x?.Display, ["WAYLAND_DISPLAY"] = null };

        using var game = new AppProcess(environment, "--frames", "30", "--data-dir", folder);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not stop");
        Assert.Equal(ExitCodes.NoWindow, game.ExitCode);
        string line = Assert.Single(game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The game window cannot open: ", line);
        Assert.Contains("--headless", line);
        string log = File.ReadAllText(Path.Combine(folder, "log.txt"));
        Assert.DoesNotContain("[exception]", log);
        Assert.Contains(line.Trim(), log);
        Assert.Matches(@"Stopped after \d+ frames?\.\s*$", log);
    }
}
