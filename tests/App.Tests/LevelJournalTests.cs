using System.Text.RegularExpressions;
using App.Tests.Reliability;

namespace App.Tests;

/// <summary>The log tells a session's story: each level's start and end, and no vibration lines unless asked for.</summary>
public sealed partial class LevelJournalTests
{
    [Theory]
    [InlineData("reveal", "picture reveal", "cleared")]
    [InlineData("slice", "slicing", "passed")]
    public void Each_level_is_logged_as_it_starts_and_ends_with_its_result_and_time(string scene, string game, string won)
    {
        var log = Play("--scene", scene, "--frames", "2500");

        var story = Story().Matches(log).Select(m => m.Groups).ToList();
        Assert.True(story.Count >= 4, $"expected at least two levels played and written:\n{log}");
        for (int i = 0; i < story.Count; i++)
        {
            var line = story[i];
            Assert.Equal(game, line["game"].Value);
            Assert.Equal(i % 2 == 0 ? "start" : "end", line["what"].Value);
            int level = int.Parse(line["level"].Value);
            // Levels follow one another; an end names the level that started just before it.
            if (i > 0) Assert.Equal(int.Parse(story[i - 1]["level"].Value) + (i % 2 == 0 ? 1 : 0), level);
        }
        // Every level played through ends with the win and its time; a level still being played when the run stops
        // ends as stopped, so the story never leaves one open.
        Assert.Equal(0, story.Count % 2);
        var ends = story.Where(g => g["what"].Value == "end").ToList();
        foreach (var end in ends.Take(ends.Count - 1))
        {
            Assert.Equal($"{won} in", end["result"].Value);
            Assert.True(double.Parse(end["seconds"].Value, System.Globalization.CultureInfo.InvariantCulture) > 1, end.Values.First().Value);
        }
        Assert.Contains(ends[^1]["result"].Value, new[] { $"{won} in", "stopped unfinished after" });
    }

    [Fact]
    public void Vibrations_reach_the_log_only_with_verbose()
    {
        Assert.DoesNotContain("vibrate", Play("--frames", "900"));
        Assert.Contains("[debug] vibrate 20 ms", Play("--frames", "900", "--verbose"));
    }

    private static string Play(params string[] arguments)
    {
        var data = Directory.CreateTempSubdirectory("trimslice-story-").FullName;
        try
        {
            using var game = new AppProcess([.. arguments, "--headless", "--autoplay", "--seed", "3", "--data-dir", data]);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not stop");
            Assert.Equal(0, game.ExitCode);
            return File.ReadAllText(Path.Combine(data, "log.txt"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [GeneratedRegex(@"\[info\] Level (?<what>start|end): (?<game>[a-z ]+), level (?<level>\d+)(?:[^,\n]*|, (?<result>[a-z ]+) (?<seconds>\d+\.\d) s)\.$", RegexOptions.Multiline)]
    private static partial Regex Story();
}
