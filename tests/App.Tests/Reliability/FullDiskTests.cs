using System.Text.Json;

namespace App.Tests.Reliability;

/// <summary>
/// The data folder on a small filesystem that fills up: no writer ends the game, the problem is said once on the
/// error output, progress reaches disk once there is room again, and every journal line stays whole.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    // Made only where a tmpfs can be mounted on it.
    private readonly Platform.Tests.Support.TempFolder temp = new(create: false);
    private string mount => temp.Path;
    private bool mounted;

    public void Dispose()
    {
        if (mounted) Unix.Run("umount", "-l", mount);
        temp.Dispose();
    }

    /// <summary>A 256 KB tmpfs with the data folder on it; null (with the reason) where this machine cannot make one.</summary>
    private string? Mount(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) { reason = "a tmpfs is a Linux matter"; return null; }
        if (!Unix.IsRoot) { reason = "mounting a small tmpfs needs root"; return null; }
        Directory.CreateDirectory(mount);
        var (code, output) = Unix.Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount);
        if (code != 0) { reason = "this machine refused to mount a tmpfs: " + output.Trim(); return null; }
        mounted = true;
        return Path.Combine(mount, "data");
    }

    /// <summary>Fills the filesystem to the last byte with one file.</summary>
    private static string Fill(string folder)
    {
        string filler = Path.Combine(folder, "filler");
        using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[512];
        try { while (true) fs.Write(block); }
        catch (IOException) { }
        try { while (true) fs.WriteByte(1); }
        catch (IOException) { }
        return filler;
    }

    [SkippableFact]
    public void A_full_disk_never_ends_the_game_is_said_once_and_progress_is_saved_when_room_returns()
    {
        string? data = Mount(out string reason);
        Skip.If(data == null, reason);
        Directory.CreateDirectory(data!);
        // A first life leaves files of every kind, then the disk fills up under a second one.
        using (var first = new AppProcess("--headless", "--autoplay", "--frames", "600", "--scene", "slice", "--data-dir", data!))
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(60)) && first.ExitCode == 0, first.Output);
        string filler = Fill(mount);

        using var game = new AppProcess("--headless", "--autoplay", "--frames", "100000000", "--scene", "slice", "--data-dir", data!);
        Assert.True(game.WaitForOutput("Cannot save preferences to", TimeSpan.FromSeconds(30)), "no word of the failing save:\n" + game.Output);
        Thread.Sleep(3000);
        Assert.False(game.HasExited, $"the game ended on a full disk (exit {(game.HasExited ? game.ExitCode : 0)}):\n{game.Output}");
        int before = Level(data!);

        File.Delete(filler);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Level(data!) <= before && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(100);
        Assert.True(Level(data!) > before, $"progress stayed at level {before} after room returned:\n{game.Output}");

        game.Signal(Unix.SIGTERM);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not quit");
        Assert.Equal(0, game.ExitCode);
        string output = game.Output;
        Assert.Equal(1, Count(output, "Cannot save preferences to"));
        Assert.Contains("Preferences are saved again", output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.DoesNotContain("   at ", output);
        foreach (var line in File.ReadLines(Path.Combine(data!, "analytics.jsonl")))
            using (JsonDocument.Parse(line)) { }
    }

    private static int Level(string data)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
            return doc.RootElement.GetProperty("ints").TryGetProperty("level", out var v) ? v.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException) { return -1; }
    }

    private static int Count(string text, string fragment)
    {
        int n = 0;
        for (int at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
