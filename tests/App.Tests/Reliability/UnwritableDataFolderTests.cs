/*
 * Makes the data folder or the files in it impossible to write and checks that the game reports it
 * and still plays every frame. Two tests run the game through GameRun and read progress from the
 * values held in memory; the third starts the app as a process and reads its output and exit code.
 * The obstacles are files and folders of the wrong kind rather than permissions, which would not
 * stop a test run by root.
 */
using Platform.Logging;

namespace App.Tests.Reliability;

/// <summary>A data folder the game cannot write: it says so where a person sees it, and plays on with progress in memory.</summary>
[Collection(EngineCollection.Name)]
public sealed class UnwritableDataFolderTests
{
    private const int Frames = 3000;

    [Fact]
    public void A_file_where_the_folder_should_be_is_reported_and_play_goes_on()
    {
        using var run = new GameRun();
        run.PutData("blocker", "a file, not a folder");
        // The new path leads through a regular file, so no folder can be created there. The
        // blocker has to be written first, while DataDirectory still names a usable folder.
        run.DataDirectory = Path.Combine(run.DataFile("blocker"), "data");

        var outcome = run.Play(GameRun.Slice, Frames);

        Assert.Equal(Frames, outcome.Frames);
        Assert.Contains("Progress is kept in memory only", outcome.Line("Cannot save preferences to " + run.DataFile("preferences.json")));
        outcome.Line("Cannot write the analytics journal");
        // No preferences file could be written, so finished levels are counted from the held
        // values.
        Assert.True(outcome.Held["level"] >= 2, $"only {outcome.Held["level"]} levels finished");
        Assert.Empty(outcome.Errors());
    }

    [Fact]
    public void Folders_in_place_of_the_files_are_reported_and_play_goes_on()
    {
        using var run = new GameRun();
        // Here the data folder itself is sound, but each name the game wants to open as a file is
        // taken by a folder.
        Directory.CreateDirectory(run.DataFile("preferences.json"));
        Directory.CreateDirectory(run.DataFile("log.txt"));
        Directory.CreateDirectory(run.DataFile("analytics.jsonl"));

        var outcome = run.Play(GameRun.Reveal, Frames);

        Assert.Equal(Frames, outcome.Frames);
        Assert.Contains("a folder is in the way at " + run.DataFile("preferences.json"), outcome.Line("Cannot save preferences to"));
        outcome.Line("Cannot write the analytics journal");
        Assert.True(outcome.Held["LevelShow"] >= 2, $"still on level {outcome.Held["LevelShow"]}");
        Assert.True(Directory.Exists(run.DataFile("preferences.json")), "the folder in the way was removed");
        // The log file cannot be searched for exceptions, as a folder stands at its path, so the
        // records heard during the run are searched instead.
        Assert.DoesNotContain(outcome.Heard, r => r.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_app_reports_an_unwritable_data_folder_on_its_error_output_and_exits_cleanly()
    {
        using var run = new GameRun();
        run.PutData("blocker", "a file, not a folder");
        string data = Path.Combine(run.DataFile("blocker"), "data");

        using var game = new AppProcess("--headless", "--autoplay", "--frames", "1200", "--scene", "slice", "--data-dir", data);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish its frames");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Cannot create the data folder " + data, game.Output);
        Assert.Contains("Cannot write the log file", game.Output);
        Assert.Contains("Cannot save preferences to " + Path.Combine(data, "preferences.json"), game.Output);
    }
}
