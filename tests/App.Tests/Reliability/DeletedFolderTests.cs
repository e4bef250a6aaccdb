using System.Diagnostics;
using System.Text.Json;

namespace App.Tests.Reliability;

/// <summary>The data folder deleted while the game runs (a cleaner, a person tidying up): the next save makes it again.</summary>
public sealed class DeletedFolderTests : IDisposable
{
    private readonly Platform.Tests.Support.TempFolder temp = new(create: false);
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    private int Level()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "preferences.json")));
            return doc.RootElement.GetProperty("ints").TryGetProperty("level", out var v) ? v.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException) { return -1; }
    }

    /// <summary>
    /// Deletes the folder from under the running game: the game may write a new file between the delete's listing and
    /// its removal of the folder ("Directory not empty"), so a few tries are allowed, as a player's file manager would.
    /// </summary>
    private static void DeleteWhileTheGameWrites(string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(path, true);
                return;
            }
            catch (IOException) when (attempt < 10)
            {
                Thread.Sleep(20);
            }
        }
    }

    [Fact]
    public void The_next_save_makes_the_folder_again_with_the_progress_and_the_lock()
    {
        using var game = new AppProcess("--headless", "--autoplay", "--frames", "100000000", "--scene", "slice", "--data-dir", folder);
        var clock = Stopwatch.StartNew();
        while (Level() < 2 && clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited) Thread.Sleep(50);
        Assert.True(Level() >= 2, "no level finished:\n" + game.Output);

        DeleteWhileTheGameWrites(folder);
        clock.Restart();
        while (Level() < 1 && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
        Assert.True(Level() >= 2, $"the folder was not made again with the progress (level {Level()}):\n{game.Output}");
        Assert.Contains("it was made again for the preferences", game.Output);

        // The copy still owns the folder it made again.
        using (var second = new AppProcess("--headless", "--frames", "10", "--data-dir", folder))
        {
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Equal(ExitCodes.DataFolderOwned, second.ExitCode);
        }
        game.Signal(Unix.SIGTERM);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Stopped after", File.ReadAllText(Path.Combine(folder, "log.txt")));
    }
}
