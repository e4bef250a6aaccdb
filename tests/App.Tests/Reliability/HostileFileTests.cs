/*
 * Puts a hostile or damaged file into a data folder, lets the game or a PreferenceStore meet it,
 * and then checks both what was reported and what is on disk. Cases that might hang or kill the
 * process run the game as a child through AppProcess, where a timeout and an exit code can show
 * it; the milder ones play in this process through GameRun. The damage has to be in place before
 * the game starts, and GameRun removes the folder afterwards.
 */
using System.Text;
using System.Text.Json;
using Platform.Logging;
using Platform.Outside;
using Platform.Storage;

namespace App.Tests.Reliability;

/// <summary>
/// Files in the data folder that a person, an editor or another program left in a shape the game did not make:
/// FIFOs, planted links, a byte-order mark, a torn journal, a value too large to write.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HostileFileTests
{
    /// <summary>
    /// Long enough for the in-process runs to finish levels: the tests expect a stored level of at
    /// least 2 from a new start, or 6 from a stored 5.
    /// </summary>
    private const int Frames = 3000;

    /// <summary>
    /// Opening a FIFO normally blocks until something opens its other end, and nothing does here,
    /// so a game that simply opened the file would never finish. The timeout below turns that hang
    /// into a failure.
    /// </summary>
    [SkippableTheory]
    [InlineData("preferences.json", "is unreadable (it is a FIFO, not a regular file)")]
    [InlineData("log.txt", "Cannot write the log file")]
    [InlineData("analytics.jsonl", "Cannot write the analytics journal")]
    public void A_FIFO_in_place_of_a_data_file_is_refused_without_waiting_on_it(string name, string said)
    {
        Skip.IfNot(Unix.IsUnix, "FIFOs are a Unix matter");
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDirectory);
        Unix.MakeFifo(run.DataFile(name));

        using var game = new AppProcess("--headless", "--autoplay", "--frames", "1200", "--scene", "slice", "--data-dir", run.DataDirectory);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"the game hung on the FIFO {name}:\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
        // When the log itself is the FIFO, reading it here would block the test, so the message is
        // looked for in the child's output instead.
        string log = name == "log.txt" ? game.Output : File.ReadAllText(run.DataFile("log.txt"));
        Assert.Contains(said, log);
        // For preferences.json the expected text already holds this reason.
        if (name != "preferences.json") Assert.Contains("it is a FIFO, not a regular file", log);
        // Reading to the end works only if a regular file now stands under this name, so in the
        // preferences case this also shows that the FIFO was replaced.
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(run.DataFile("preferences.json")));
        Assert.True(prefs.RootElement.GetProperty("ints").GetProperty("level").GetInt32() >= 1);
    }

    [Fact]
    public void A_link_planted_as_the_temp_file_is_never_written_through_and_a_stray_temp_folder_is_no_obstacle()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDirectory);
        // Beside the data folder but inside the run's root, so it is deleted with the run.
        string outside = Path.Combine(Path.GetDirectoryName(run.DataDirectory)!, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        // A save that opened this name and followed the link would overwrite outside.txt, which
        // the first assert below would catch.
        File.CreateSymbolicLink(run.DataFile("preferences.json.tmp"), outside);
        Directory.CreateDirectory(run.DataFile("preferences.json.x.tmp"));

        var outcome = run.Play(GameRun.Slice, Frames);

        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.True(outcome.Int("level") >= 2, $"stored level {outcome.Int("level")}");
        Assert.DoesNotContain(outcome.Heard, r => r.Message.Contains("Cannot save preferences", StringComparison.Ordinal));
        Assert.Empty(outcome.Errors());
    }

    [Fact]
    public void A_preferences_file_with_a_byte_order_mark_reads_normally()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDirectory);
        // The preamble is the three bytes EF BB BF, which a JSON parser handed the raw bytes may
        // reject. Starting at level 5 tells the outcomes apart: reaching 6 or more means that the
        // stored value was read and then built upon.
        File.WriteAllBytes(run.DataFile("preferences.json"), [.. Encoding.UTF8.GetPreamble(), .. """{"ints":{"level":5,"xp":300}}"""u8.ToArray()]);

        var outcome = run.Play(GameRun.Slice, Frames);

        Assert.Empty(Directory.GetFiles(run.DataDirectory, "preferences.json.bad-*"));
        Assert.True(outcome.Int("level") >= 6, $"stored level {outcome.Int("level")}, so the file was not read");
        Assert.True(outcome.Int("xp") > 300);
    }

    /// <summary>
    /// The torn text has no newline after it, so a plain append would join the next event to it and
    /// spoil both. The test wants the fragment in a file of its own and each line left in the
    /// journal to parse.
    /// </summary>
    [Fact]
    public void A_torn_last_line_of_the_journal_is_set_aside_before_the_next_line()
    {
        using var run = new GameRun();
        const string whole = """{"client":"GameAnalytics","kind":"initialize","name":null,"value":null,"parameters":null,"time":"2026-01-01T00:00:00+00:00"}""";
        const string torn = """{"client":"GameAnalytics","kind":"design","na""";
        run.PutData("analytics.jsonl", whole + "\n" + torn);

        var outcome = run.Play(GameRun.Slice, 600);

        var lines = File.ReadAllLines(run.DataFile("analytics.jsonl"));
        Assert.Equal(whole, lines[0]);
        // The first line is the planted one, so more than two lines means that this run added at
        // least two.
        Assert.True(lines.Length > 2, "the run wrote no events");
        for (int i = 0; i < lines.Length; i++)
        {
            try { using var _ = JsonDocument.Parse(lines[i]); }
            catch (JsonException e) { throw new Xunit.Sdk.XunitException($"analytics.jsonl line {i + 1} is not one JSON object: {e.Message}\n{lines[i]}"); }
        }
        Assert.Equal(torn, File.ReadAllText(run.DataFile(AnalyticsJournal.TornFileName)).TrimEnd('\n'));
        outcome.Line("ended in a torn line");
    }

    [Fact]
    public void Text_too_long_to_write_is_refused_and_never_ends_the_game_or_empties_the_file()
    {
        using var run = new GameRun();
        // 170 million characters: past what the JSON writer takes, which once killed the writer thread on every start.
        Directory.CreateDirectory(run.DataDirectory);
        // Written in blocks so that the test never holds the whole text as one string, which would
        // take about 340 MB.
        using (var file = new StreamWriter(run.DataFile("preferences.json")))
        {
            file.Write("{\"ints\":{\"level\":7},\"strings\":{\"note\":\"");
            var block = new string('n', 1_000_000);
            // 170 blocks of 1,000,000 characters make the 170,000,000 that the log message must
            // name.
            for (int i = 0; i < 170; i++) file.Write(block);
            file.Write("\"}}");
        }
        long size = new FileInfo(run.DataFile("preferences.json")).Length;

        using var game = new AppProcess("--headless", "--autoplay", "--frames", "600", "--scene", "slice", "--data-dir", run.DataDirectory);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not finish");
        Assert.Equal(0, game.ExitCode);
        string log = File.ReadAllText(run.DataFile("log.txt"));
        Assert.Contains("hold text too long to keep (strings.\"note\" is 170000000 characters", log);
        var aside = Assert.Single(Directory.GetFiles(run.DataDirectory, "preferences.json.bad-*"));
        // The same size shows that the file set aside is the complete one, long text included.
        Assert.Equal(size, new FileInfo(aside).Length);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(run.DataFile("preferences.json")));
        // Level 7 came from the same file as the refused text, so a lower number would mean that
        // the whole file had been dropped.
        Assert.True(prefs.RootElement.GetProperty("ints").GetProperty("level").GetInt32() >= 7, "the sound entries were not kept");
    }

    [Fact]
    public void Text_set_too_long_is_refused_with_a_warning_and_the_stored_value_stays()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDirectory);
        var warnings = new List<string>();
        var log = new LogService();
        // Hooked up before the store exists, so that no warning of its is missed.
        log.Written += r => { if (r.Level == LogLevel.Warning) warnings.Add(r.Message); };
        string file = run.DataFile("preferences.json");
        // The block ends before the file is read, so the asserts below see what is on disk once
        // the store has been disposed.
        using (var store = new PreferenceStore(file, log))
        {
            store.SetString("note", "short");
            // One character past the limit: 16,777,216 + 1 gives the 16,777,217 in the expected
            // warning. The earlier short value must survive in memory and on disk.
            store.SetString("note", new string('x', PreferenceStore.MaxTextLength + 1));
            Assert.Equal("short", store.GetString("note"));
        }
        Assert.Contains(warnings, w => w.StartsWith("Preference \"note\" was not stored: its text is 16777217 characters long", StringComparison.Ordinal));
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(file));
        Assert.Equal("short", prefs.RootElement.GetProperty("strings").GetProperty("note").GetString());
    }
}
