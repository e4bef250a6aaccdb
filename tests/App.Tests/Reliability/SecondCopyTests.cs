/*
 * Starts the game as separate processes on one data folder and checks who may write there. Each
 * test gets its first copy from StartOwner, then starts another on the same folder: AssertRefused
 * checks a copy that meets a living owner, while a copy started after the owner was killed must
 * run normally. What the owner saved and logged is read from the folder only after it has exited.
 */
namespace App.Tests.Reliability;

/// <summary>
/// Two copies of the game on one data folder: the first owns it, the second touches none of its files, says so in
/// one line and stops with its own exit code; a killed owner leaves no lock behind.
/// </summary>
public sealed class SecondCopyTests : IDisposable
{
    private readonly Platform.Tests.Support.TempFolder temp = new(create: false);
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    private AppProcess StartOwner()
    {
        // The frame count is far beyond what a test waits for, so the owner runs until it is
        // signalled or killed.
        var owner = new AppProcess("--headless", "--autoplay", "--trace-prefs", "--frames", "100000000", "--scene", "slice", "--data-dir", folder);
        string prefs = Path.Combine(folder, "preferences.json");
        // An owner that dies early ends the wait at once, and the assertion below then shows its
        // output.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(prefs) && clock.Elapsed < TimeSpan.FromSeconds(30) && !owner.HasExited) Thread.Sleep(20);
        Assert.True(File.Exists(prefs), "the first copy never wrote its preferences:\n" + owner.Output);
        return owner;
    }

    private static void AssertRefused(AppProcess second, string folder)
    {
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(60)), "the second copy did not stop");
        Assert.Equal(ExitCodes.DataFolderOwned, second.ExitCode);
        // Empty entries are dropped so that the newline ending the message does not count as a
        // second line.
        string line = Assert.Single(second.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Another copy of Trim & Slice owns the data folder " + folder, line);
        Assert.Contains("--data-dir", line);
    }

    [Fact]
    public void A_second_copy_leaves_the_folder_alone_and_the_owner_keeps_its_progress()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "preferences.json"), """{"ints":{"level":100}}""");
        using var owner = StartOwner();
        // This test planted preferences.json itself, so the wait in StartOwner ends at once; the
        // pause gives the owner time to take the folder before the second copy starts.
        Thread.Sleep(1500);

        using (var second = new AppProcess("--headless", "--autoplay", "--frames", "3000", "--scene", "reveal", "--reset", "--data-dir", folder))
            AssertRefused(second, folder);

        // The owner plays on and its progress is what ends up on disk, not the second copy's start.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!owner.Output.Contains("pref level=10", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        // The text waited for above also matches 101 to 109 by their first digits. Running out of
        // time there is no failure in itself; the level check below decides.
        owner.Signal(Unix.SIGTERM);
        Assert.True(owner.WaitForExit(TimeSpan.FromSeconds(30)), "the owner did not quit on SIGTERM");
        Assert.Equal(0, owner.ExitCode);
        var ints = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "preferences.json"))).RootElement.GetProperty("ints");
        // The folder began at 100 and the second copy ran with --reset, so only a value above 100
        // shows that the owner's own progress reached the disk.
        Assert.True(ints.GetProperty("level").GetInt32() > 100, $"the slicing level is {ints.GetProperty("level")}");
        Assert.False(ints.TryGetProperty("LevelShow", out _), "the second copy's picture game wrote progress");
        string log = File.ReadAllText(Path.Combine(folder, "log.txt"));
        // A refused copy that wrote to the shared log would add a second starting line.
        Assert.Single(log.Split('\n'), l => l.Contains(" starting: scene ", StringComparison.Ordinal));
        Assert.DoesNotContain("scene 0", log);
    }

    [Fact]
    public void A_killed_owner_leaves_no_lock_that_blocks_the_next_start()
    {
        // A killed process cannot tidy up, so the next start has to cope with whatever was left in
        // the folder.
        using (var owner = StartOwner()) owner.Kill();

        using var next = new AppProcess("--headless", "--frames", "30", "--data-dir", folder);
        Assert.True(next.WaitForExit(TimeSpan.FromSeconds(60)), "the next copy did not finish");
        Assert.Equal(0, next.ExitCode);
    }

    [SkippableFact]
    public void A_windowed_second_copy_also_says_so_in_a_window()
    {
        using var x = XServer.Start();
        Skip.If(x == null, "Xvfb is not installed, so there is no display for the window");
        using var owner = StartOwner();

        var display = new Dictionary<string, string?> { ["DISPLAY"] = x!.Display };
        using var second = new AppProcess(display, "--frames", "20", "--scene", "reveal", "--data-dir", folder);
        AssertRefused(second, folder);
        owner.Kill();
    }
}
