/*
 * Starts the game on a prepared preferences.json and checks what it logs, what it stores and
 * whether it sets the file aside. A file that cannot be read as a whole must be kept under a .bad-
 * name, while a readable file with a wrong entry must stay in place and lose only that entry. In
 * each test PutData comes before Play, since the run has to find the file when it starts.
 */
namespace App.Tests.Reliability;

/// <summary>Damaged or hand-edited preferences: the game says what it found, keeps what it can and plays on.</summary>
[Collection(EngineCollection.Name)]
public sealed class BadPreferencesTests
{
    /// <summary>Enough for a few slicing levels or two pictures.</summary>
    private const int Frames = 3000;

    [Theory]
    [InlineData("\u0001\u0002 not json {", "not valid JSON")]
    [InlineData("", "the file is empty")]
    [InlineData("{\"ints\":{\"level\":5,\"xp\":3", "not valid JSON")]
    [InlineData("[1, 2, 3]", "the top level is not an object")]
    public void An_unreadable_file_is_kept_aside_and_play_starts_afresh(string content, string problem)
    {
        using var run = new GameRun();
        run.PutData("preferences.json", content);

        var outcome = run.Play(GameRun.Slice, Frames);

        Assert.Equal(Frames, outcome.Frames);
        var line = outcome.Line("is unreadable (" + problem);
        // Exactly one copy may be set aside; the log line must give its path, and its text must
        // equal what was put in, so the player's old data can still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(run.DataDirectory, "preferences.json.bad-*"));
        Assert.Contains(aside, line);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(outcome.Int("level") >= 2, $"only {outcome.Int("level")} levels played after the damaged file");
        Assert.Empty(outcome.Errors());
    }

    /// <summary>
    /// The last number shows what was kept. Where the progress value itself is unusable, play
    /// begins afresh and 2 is enough; where only Level is wrong, LevelShow survives, so a stored 3
    /// must reach 4 and a stored 5 must reach 6. The value 1e12 is a valid JSON number but too
    /// large for a 32-bit integer, so it is reported like a wrong type.
    /// </summary>
    [Theory]
    [InlineData(GameRun.Slice, """{"strings":{"level":"7"}}""", "Preference \"level\" is stored as text (\"7\"), not as an integer; reading it gives the default 0.", "level", 2)]
    [InlineData(GameRun.Slice, """{"floats":{"level":7.0,"xp":350.0}}""", "Preference \"xp\" is stored as a float (350), not as an integer; reading it gives the default 0.", "level", 2)]
    [InlineData(GameRun.Slice, """{"ints":{"level":"7"}}""", "ignored entries of the wrong type or place: ints.level", "level", 2)]
    [InlineData(GameRun.Slice, """{"ints":{"level":-3}}""", "The stored slicing level -3 is out of range; playing from the first level.", "level", 2)]
    [InlineData(GameRun.Slice, """{"ints":{"level":1e12}}""", "ignored entries of the wrong type or place: ints.level", "level", 2)]
    [InlineData(GameRun.Reveal, """{"strings":{"Level":"3","LevelShow":"3"}}""", "Preference \"LevelShow\" is stored as text (\"3\"), not as an integer; reading it gives the default 0.", "LevelShow", 2)]
    [InlineData(GameRun.Reveal, """{"ints":{"Level":"3","LevelShow":3}}""", "ignored entries of the wrong type or place: ints.Level", "LevelShow", 4)]
    [InlineData(GameRun.Reveal, """{"ints":{"Level":0,"LevelShow":5}}""", "The stored picture 0 is out of range; it reads as 1.", "LevelShow", 6)]
    public void A_value_of_the_wrong_type_or_range_is_reported_and_play_goes_on(int scene, string content, string expected, string key, int atLeast)
    {
        using var run = new GameRun();
        run.PutData("preferences.json", content);

        var outcome = run.Play(scene, Frames);

        Assert.Equal(Frames, outcome.Frames);
        outcome.Line(expected);
        Assert.True(outcome.Int(key) >= atLeast, $"stored {key} is {outcome.Int(key)} after the run, expected at least {atLeast}");
        // One bad entry does not make the file unreadable, so no copy may be set aside.
        Assert.Empty(Directory.GetFiles(run.DataDirectory, "preferences.json.bad-*"));
        Assert.DoesNotContain("[exception]", outcome.LogFile);
    }

    /// <summary>
    /// The level starts at int.MaxValue and the XP 47 below it, so a plain addition would wrap to a
    /// negative number. The XP must end exactly at the maximum, which also proves that the run
    /// earned at least those 47 points.
    /// </summary>
    [Fact]
    public void Progress_at_the_top_of_the_range_stays_there_instead_of_wrapping_round()
    {
        using var run = new GameRun();
        run.PutData("preferences.json", """{"ints":{"level":2147483647,"xp":2147483600}}""");

        var outcome = run.Play(GameRun.Slice, Frames);

        Assert.Equal(Frames, outcome.Frames);
        Assert.Equal(int.MaxValue, outcome.Int("level"));
        Assert.Equal(int.MaxValue, outcome.Int("xp"));
        Assert.Empty(outcome.Errors());
    }
}
