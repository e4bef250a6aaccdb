using App.Replay;
using App.Tests.Reliability;
using Platform.Tests.Support;

namespace App.Tests.Replay;

/// <summary>
/// A recording session ended from outside: SIGTERM, SIGINT and SIGHUP are a clean quit, so the recording is closed
/// and replays to the progress the game saved; after a SIGKILL the file has no closing line and a replay says so.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RecordingSignalTests
{
    [SkippableTheory]
    [InlineData(Unix.SIGTERM)]
    [InlineData(Unix.SIGINT)]
    [InlineData(Unix.SIGHUP)]
    [InlineData(Unix.SIGKILL)]
    public void A_recording_ended_by_a_signal_is_whole_unless_the_process_was_killed_outright(int signal)
    {
        Skip.IfNot(Unix.IsUnix, "signals are a Unix matter");
        Skip.If(signal == Unix.SIGINT && Unix.IgnoresSigint(), "this test run ignores SIGINT (a background job), and so would the game it starts");
        using var temp = new TempFolder();
        var data = temp.File("data");
        var recording = temp.File("session.rec");
        using var game = new AppProcess("--headless", "--autoplay", "--trace-prefs", "--frames", "100000000", "--scene", "slice", "--data-dir", data, "--record", recording);
        // In the middle of play: a level done, then the signal.
        Assert.True(game.WaitForOutput("pref level=", TimeSpan.FromSeconds(60)), "no level finished:\n" + game.Output);
        Thread.Sleep(300);
        Assert.False(game.HasExited, game.Output);

        game.Signal(signal);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not stop:\n{game.Output}");
        if (signal == Unix.SIGKILL)
        {
            var e = Assert.Throws<RecordingException>(() => RecordingReader.Read(recording));
            Assert.Contains("truncated", e.Message);
            return;
        }
        Assert.Equal(0, game.ExitCode);
        var read = RecordingReader.Read(recording);
        Assert.True(read.Frames > 600, $"only {read.Frames} frames recorded");
        using var replayed = new SessionRun();
        replayed.Run(new AppOptions { Replay = recording });
        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal(File.ReadAllText(Path.Combine(data, "preferences.json")), replayed.Preferences);
    }
}
