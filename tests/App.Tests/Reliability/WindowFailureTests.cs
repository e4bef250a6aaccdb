namespace App.Tests.Reliability;

/// <summary>
/// A window that cannot open, whether there is no display at all or the windowing layer fails on one (here an X
/// server without OpenGL), ends with the same single line and exit code, never a crash or a stack trace.
/// </summary>
public sealed class WindowFailureTests : IDisposable
{
    private readonly Platform.Tests.Support.TempFolder temp = new(create: false);
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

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

    /// <summary>
    /// An X server started for one program resets itself whenever its last client leaves, and for that moment refuses
    /// new ones: quick launches on such a server (as under xvfb-run) once crashed about one in ten.
    /// </summary>
    [SkippableFact]
    public void Quick_launches_on_a_server_that_resets_between_clients_all_open_their_window()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X display is a Linux matter here");
        using var x = XServer.Start();
        Skip.If(x == null, "Xvfb is not installed, so there is no display to launch on");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x!.Display, ["WAYLAND_DISPLAY"] = null };
        for (int i = 0; i < 20; i++)
        {
            using var game = new AppProcess(environment, "--frames", "3", "--data-dir", Path.Combine(folder, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"launch {i + 1} did not finish");
            Assert.True(game.ExitCode == 0, $"launch {i + 1} of 20 ended with exit {game.ExitCode}:\n{game.Output}");
        }
    }
}
