using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace App.Tests.Reliability;

/// <summary>
/// The real game, played by its built-in players on one data folder, is killed outright at random moments, the two
/// games in turn. After every kill the preferences must be a whole file, and no stored progress may be older than
/// what an earlier run had already left on disk.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Kills = 50;
    private const int Pictures = Content.RevealScene.NormalPictures;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(150);

    private readonly Platform.Tests.Support.TempFolder temp = new();
    private readonly ITestOutputHelper output;

    public KillTests(ITestOutputHelper output) => this.output = output;

    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>The four progress entries; a missing one reads as the game's own default.</summary>
    private readonly record struct Progress(int SliceLevel, int Xp, int Level, int LevelShow)
    {
        public override string ToString() => $"level {SliceLevel}, xp {Xp}, Level {Level}, LevelShow {LevelShow}";
    }

    private Progress Read(int kill)
    {
        string file = Path.Combine(folder, "preferences.json");
        Assert.True(File.Exists(file), $"no preferences after kill {kill}");
        byte[] bytes = File.ReadAllBytes(file);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new Xunit.Sdk.XunitException($"preferences do not parse after kill {kill}: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            foreach (var map in new[] { "ints", "floats", "strings" })
                Assert.Equal(JsonValueKind.Object, root.GetProperty(map).ValueKind);
            var ints = root.GetProperty("ints");
            int Get(string key, int fallback) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : fallback;
            return new Progress(Get("level", 0), Get("xp", 0), Get("Level", 1), Get("LevelShow", 1));
        }
    }

    private static void WaitForFile(string file, AppProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(file) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
    }

    [Fact]
    public void Killing_the_game_at_random_moments_never_loses_progress_or_tears_a_file()
    {
        int seed = Environment.TickCount;
        output.WriteLine($"kill-time seed {seed}");
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var stored = new Progress(0, 0, 1, 1);
        int kills = 0, sliceAdvances = 0, revealAdvances = 0;

        while (kills < Kills)
        {
            Assert.True(clock.Elapsed < Budget, $"only {kills} kills in {Budget.TotalSeconds} s");
            string scene = kills % 2 == 0 ? "reveal" : "slice";
            // Far more frames than a life lasts, so every run ends by the kill.
            using var game = new AppProcess("--headless", "--autoplay", "--frames", "100000000", "--data-dir", folder, "--scene", scene);
            // The first life's moments count from its first file, so a slow start on a busy machine is no lost kill.
            if (kills == 0) WaitForFile(Path.Combine(folder, "preferences.json"), game);
            Thread.Sleep(random.Next(500, 3000));
            Assert.False(game.HasExited, $"the {scene} game stopped by itself before kill {kills + 1} (exit {(game.HasExited ? game.ExitCode : 0)}):\n{game.Output}");
            game.Kill();
            kills++;

            var now = Read(kills);
            string step = $"kill {kills} ({scene}): from {stored} to {now}";
            Assert.True(now.SliceLevel >= stored.SliceLevel, "slicing level went back, " + step);
            Assert.True(now.Xp >= stored.Xp, "xp went back, " + step);
            Assert.True(now.LevelShow >= stored.LevelShow, "LevelShow went back, " + step);
            // "Level" counts the pictures round and round: it is always the picture that belongs to the shown level.
            Assert.True(now.Level == (now.LevelShow - 1) % Pictures + 1, "Level does not belong to LevelShow, " + step);
            if (now.SliceLevel > stored.SliceLevel) sliceAdvances++;
            if (now.LevelShow > stored.LevelShow) revealAdvances++;
            stored = now;
        }

        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s; reached {stored}; the slicing progress advanced in {sliceAdvances} lives, the picture-reveal one in {revealAdvances}");
        // Each game gets 25 lives of 0.5 to 3 s: a slicing level takes well under a second, a picture about one.
        Assert.True(sliceAdvances >= Kills / 4, $"the slicing level advanced in only {sliceAdvances} lives");
        Assert.True(revealAdvances >= 3, $"the picture-reveal level advanced in only {revealAdvances} lives");
        Assert.Empty(Directory.GetFiles(folder, "*.bad-*"));

        string log = File.ReadAllText(Path.Combine(folder, "log.txt"));
        Assert.DoesNotContain("[exception]", log);
        Assert.DoesNotContain("[error]", log);
        string journal = Path.Combine(folder, "analytics.jsonl");
        Assert.True(File.Exists(journal));
        int number = 0;
        foreach (var line in File.ReadLines(journal))
        {
            number++;
            try { using var _ = JsonDocument.Parse(line); }
            catch (JsonException e) { throw new Xunit.Sdk.XunitException($"analytics.jsonl line {number} is torn: {e.Message}\n{line}"); }
        }
    }

    /// <summary>
    /// The same lives, each ended at a random moment by SIGKILL, SIGTERM or SIGINT. After a SIGKILL nothing goes
    /// back; after SIGTERM or SIGINT the game quits cleanly (exit 0) and every change it made more than 100 ms before
    /// the signal is on disk: each stored integer holds the value it had then, or one it took after.
    /// </summary>
    [Fact]
    public void Signals_at_random_moments_lose_no_change_made_before_them()
    {
        const int Lives = 24;
        int seed = Environment.TickCount;
        output.WriteLine($"signal-time seed {seed}");
        var random = new Random(seed);
        bool sigint = !Unix.IgnoresSigint();
        if (!sigint) output.WriteLine("this run ignores SIGINT (a background job), and so would its children: SIGTERM and SIGKILL only");
        var stored = new Progress(0, 0, 1, 1);
        int clean = 0, checkedValues = 0;
        long margin = System.Diagnostics.Stopwatch.Frequency / 10;
        var clock = Stopwatch.StartNew();

        for (int life = 1; life <= Lives; life++)
        {
            Assert.True(clock.Elapsed < Budget, $"only {life - 1} lives in {Budget.TotalSeconds} s");
            string scene = life % 2 == 0 ? "reveal" : "slice";
            int signal = random.Next(3) switch { 0 => Unix.SIGKILL, 1 => Unix.SIGTERM, _ => sigint ? Unix.SIGINT : Unix.SIGTERM };
            using var game = new AppProcess("--headless", "--autoplay", "--trace-prefs", "--frames", "100000000", "--data-dir", folder, "--scene", scene);
            // The random moment counts from the game's first stored change, so a slow start on a busy machine does not eat the life.
            game.WaitForOutput("pref ", TimeSpan.FromSeconds(30));
            Thread.Sleep(random.Next(200, 2500));
            Assert.False(game.HasExited, $"the {scene} game stopped by itself in life {life}:\n{game.Output}");
            long sent = Stopwatch.GetTimestamp();
            if (signal == Unix.SIGKILL) game.Kill();
            else game.Signal(signal);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"life {life} did not end after signal {signal}");

            var now = Read(life);
            string step = $"life {life} ({scene}, signal {signal}): from {stored} to {now}";
            Assert.True(now.SliceLevel >= stored.SliceLevel && now.Xp >= stored.Xp && now.LevelShow >= stored.LevelShow, "progress went back, " + step);
            stored = now;
            if (signal == Unix.SIGKILL) continue;

            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode} after signal {signal}, {step}:\n{game.Output}");
            clean++;
            // What each key held 100 ms before the signal, and every value it took after that.
            var before = new Dictionary<string, int>();
            var after = new Dictionary<string, HashSet<int>>();
            foreach (var (at, line) in game.StampedLines())
            {
                if (!line.StartsWith("pref ", StringComparison.Ordinal)) continue;
                int eq = line.IndexOf('=');
                string key = line[5..eq];
                int value = int.Parse(line[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                if (at < sent - margin) before[key] = value;
                else (after.TryGetValue(key, out var set) ? set : after[key] = new HashSet<int>()).Add(value);
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "preferences.json")));
            var ints = doc.RootElement.GetProperty("ints");
            foreach (var (key, value) in before)
            {
                Assert.True(ints.TryGetProperty(key, out var disk), $"{key} (={value} before the signal) is not on disk, {step}");
                int onDisk = disk.GetInt32();
                Assert.True(onDisk == value || (after.TryGetValue(key, out var later) && later.Contains(onDisk)),
                    $"{key} is {onDisk} on disk but was {value} more than 100 ms before the signal, {step}");
                checkedValues++;
            }
        }

        output.WriteLine($"{Lives} lives in {clock.Elapsed.TotalSeconds:F1} s, {clean} ended by SIGTERM or SIGINT; {checkedValues} stored values checked; reached {stored}");
        Assert.True(clean >= Lives / 4, $"only {clean} lives ended by SIGTERM or SIGINT");
        Assert.True(checkedValues >= clean, $"only {checkedValues} values were traced before the signals");
        string log = File.ReadAllText(Path.Combine(folder, "log.txt"));
        Assert.DoesNotContain("[exception]", log);
        Assert.DoesNotContain("[error]", log);
    }
}
