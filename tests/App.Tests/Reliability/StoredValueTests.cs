/*
 * Feeds the game preferences with extreme or impossible numbers and checks what it makes of them,
 * then loads the preference store alone with a million keys. The game tests write preferences.json
 * before Play, because the run reads its starting values from it, and compare the integers
 * afterwards. The store test uses a temporary folder of its own and measures how long a caller is
 * held up while the file is being rewritten.
 */
using System.Diagnostics;
using System.Text;
using Platform.Storage;

namespace App.Tests.Reliability;

/// <summary>Stored values at or past the edge of their meaning, and a preferences file far larger than the game makes.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoredValueTests
{
    private const int Frames = 3000;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public StoredValueTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The first two rows start at int.MaxValue, where one more increment would wrap round to a
    /// negative number, so the value has to stay put. The third starts at -9 and ends at 1: it
    /// reads as 0 and one game is counted, where plain addition would give -8.
    /// </summary>
    [Theory]
    [InlineData(GameRun.Reveal, """{"ints":{"Level":1,"LevelShow":2147483647}}""", "LevelShow", 2147483647)]
    [InlineData(GameRun.Slice, """{"ints":{"Kest_GameCount":2147483647}}""", "Kest_GameCount", 2147483647)]
    [InlineData(GameRun.Slice, """{"ints":{"Kest_GameCount":-9}}""", "Kest_GameCount", 1)]
    public void Every_stored_counter_stops_at_the_top_and_reads_a_negative_as_none(int scene, string content, string key, int expected)
    {
        using var run = new GameRun();
        run.PutData("preferences.json", content);

        var outcome = run.Play(scene, Frames);

        Assert.Equal(expected, outcome.Int(key));
        Assert.Empty(outcome.Errors());
    }

    /// <summary>
    /// The two values are judged separately. In the first row the picture -7 becomes 1 while the
    /// sound LevelShow 5 is kept, so one finished level gives 6; in the second -40 becomes 1, and
    /// one finished level gives 2.
    /// </summary>
    [Theory]
    [InlineData("""{"ints":{"Level":-7,"LevelShow":5}}""", "The stored picture -7 is out of range; it reads as 1.", 6)]
    [InlineData("""{"ints":{"Level":2,"LevelShow":-40}}""", "The stored shown level -40 is out of range; it reads as 1.", 2)]
    public void A_stored_picture_level_outside_its_range_reads_as_the_nearest_sound_one(string content, string said, int showAtLeast)
    {
        using var run = new GameRun();
        run.PutData("preferences.json", content);

        var outcome = run.Play(GameRun.Reveal, Frames);

        outcome.Line(said);
        Assert.True(outcome.Int("LevelShow") >= showAtLeast, $"LevelShow {outcome.Int("LevelShow")}");
        // Play may have moved the picture on, so its range is checked and not an exact number.
        Assert.InRange(outcome.Int("Level"), 1, Content.RevealScene.NormalPictures);
        Assert.Empty(outcome.Errors());
    }

    [Fact]
    public void A_negative_stored_xp_counts_as_none()
    {
        int Earned(string content)
        {
            using var run = new GameRun();
            run.PutData("preferences.json", content);
            // The same seed and frame count make the two runs comparable, leaving the stored xp as
            // the difference between them.
            return run.Play(GameRun.Slice, Frames, seed: 5).Int("xp");
        }

        int fromNone = Earned("""{"ints":{"level":0}}""");
        // If nothing were earned, the comparison below could pass on two zeros.
        Assert.True(fromNone > 0, "no xp earned in the run");
        Assert.Equal(fromNone, Earned("""{"ints":{"level":0,"xp":-100000}}"""));
    }

    [Fact]
    public void With_a_million_keys_no_change_or_read_waits_on_the_writer()
    {
        string folder = Path.Combine(Path.GetTempPath(), "trimslice-million-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "preferences.json");
            var json = new StringBuilder("{\"ints\":{");
            for (int i = 0; i < 1_000_000; i++) json.Append(i == 0 ? "" : ",").Append("\"key").Append(i).Append("\":").Append(i);
            json.Append("},\"floats\":{},\"strings\":{}}");
            File.WriteAllText(file, json.ToString());

            using var store = new PreferenceStore(file, null);
            // Frames of a game that changes and reads a value every few milliseconds while each change makes the
            // writer serialise the whole file again.
            long worst = 0;
            var clock = Stopwatch.StartNew();
            int writesBefore = store.WriteCount;
            for (int frame = 0; clock.Elapsed < TimeSpan.FromSeconds(4); frame++)
            {
                // The timing covers the change and the read but not the sleep that paces the loop.
                long start = Stopwatch.GetTimestamp();
                store.SetInt("counter", frame);
                store.GetInt("key500000");
                worst = Math.Max(worst, Stopwatch.GetTimestamp() - start);
                Thread.Sleep(4);
            }
            double worstMs = worst * 1000.0 / Stopwatch.Frequency;
            output.WriteLine($"{store.WriteCount - writesBefore} writes of a million keys; the longest change and read took {worstMs:0.000} ms");
            // Without repeated writes the loop would never have met a busy writer, and a short
            // worst time would prove nothing.
            Assert.True(store.WriteCount - writesBefore >= 2, $"only {store.WriteCount - writesBefore} writes in the time");
            Assert.True(worstMs < 50, $"a change or read waited {worstMs:0.0} ms");
        }
        finally
        {
            // The store is disposed when the try block ends, before this delete. A folder that
            // cannot be removed must not hide the test's result.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
