/*
 * Tests two sides of the command line. Usage mistakes go straight to Program.Start in the test's
 * own process, with string writers in place of the console, so the exit code and both streams can
 * be checked. The --reset option is tried on the game as a child process: Run starts it on a
 * temporary data directory, and Ints reads back the preferences.json it leaves there. The reset
 * test depends on its order, a plain run first and then the reset on the same file.
 */
using System.Text.Json;
using App.Tests.Reliability;

namespace App.Tests;

/// <summary>What the command line answers: mistakes of every kind the same way, and <c>--reset</c> forgetting progress only.</summary>
public sealed class CommandLineTests
{
    [Theory]
    // Found by the parser.
    [InlineData("--frames x", "--frames 'x' is not a whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--no-such-option", "'--no-such-option'")]
    // Found in the values.
    [InlineData("--scene nowhere", "Unknown scene 'nowhere'")]
    [InlineData("--frames -1", "--frames must be zero or more")]
    [InlineData("--window big", "--window 'big' is not a size")]
    [InlineData("--gallery-blocks 0", "--gallery-blocks must be one or more")]
    public void Every_usage_error_is_one_line_ending_in_see_help_with_one_exit_code(string arguments, string names)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The split is at single spaces with no quoting, so "--frames x" arrives as two arguments
        // and "--frames" as one without its value; a case whose value holds a space cannot be
        // written this way.
        int code = Program.Start(arguments.Split(' '), output, error);

        Assert.Equal(UsageErrors.ExitCode, code);
        Assert.Equal("", output.ToString());
        // The empty piece after the final newline is dropped here and a carriage return is trimmed
        // below, so the one-line check holds with either kind of line ending.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines).TrimEnd('\r');
        Assert.EndsWith("; see --help.", line);
        Assert.Contains(names, line);
        Assert.DoesNotContain("System.", line);
    }

    [Fact]
    public void Help_still_prints_the_options_and_succeeds()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, Program.Start(["--help"], output, error));
        Assert.Contains("--reset", output.ToString());
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void Reset_forgets_both_games_progress_but_keeps_the_sound_and_haptic_options()
    {
        var data = Directory.CreateTempSubdirectory("trimslice-reset-").FullName;
        try
        {
            var prefs = Path.Combine(data, "preferences.json");
            // Keys differ by case: Level and LevelShow belong to the picture game, level and xp to
            // the slicing game.
            File.WriteAllText(prefs, """
                {"ints":{"Sound":0,"Haptic":0,"Level":5,"LevelShow":9,"level":4,"xp":120,"Kest_GameCount":7},"floats":{},"strings":{}}
                """);

            // Without --reset the stored progress is played on; with it, only the options survive.
            Assert.Equal(9, Run(data, "LevelShow", reset: false, out _));
            var ints = Ints(prefs);
            Assert.Equal(4, ints["level"]);

            Run(data, "LevelShow", reset: true, out string said);
            ints = Ints(prefs);
            Assert.Equal(0, ints["Sound"]);
            Assert.Equal(0, ints["Haptic"]);
            // The picture game starts a fresh player on its first level again; the slicing game's entries are gone.
            Assert.Equal(1, ints["Level"]);
            Assert.Equal(1, ints["LevelShow"]);
            Assert.False(ints.ContainsKey("level"), "the slicing level survived --reset");
            Assert.False(ints.ContainsKey("xp"), "the XP survived --reset");
            Assert.Contains("Forgot the saved progress in " + prefs + "; kept the Sound (off) and Haptic (off) options.", said);
            Assert.Contains("Forgot the saved progress", File.ReadAllText(Path.Combine(data, "log.txt")));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static int Run(string data, string key, bool reset, out string output)
    {
        var arguments = new List<string> { "--headless", "--frames", "5", "--data-dir", data };
        if (reset) arguments.Add("--reset");
        using var game = new AppProcess([.. arguments]);
        // Waiting comes first because ExitCode throws while the process still runs, and because
        // AppProcess.WaitForExit also lets the redirected output drain, so the text read next is
        // complete.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not stop");
        output = game.Output;
        Assert.Equal(0, game.ExitCode);
        return Ints(Path.Combine(data, "preferences.json"))[key];
    }

    /// <summary>
    /// The dictionary compares keys by case, which keeps Level and level apart; a value that is not
    /// a 32-bit integer throws and so fails the test.
    /// </summary>
    private static Dictionary<string, int> Ints(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        var ints = new Dictionary<string, int>();
        foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
        return ints;
    }
}
