/*
 * Plays the game with one of its JSON assets deleted or overwritten, then checks the log and the
 * stored progress. Each test makes its own GameRun, spoils the resource file before calling Play,
 * and reads the outcome that Play returns. Reaching the full frame count shows the run was not cut
 * short, and the progress value shows that levels were really finished, not just that the loop
 * kept turning.
 */
namespace App.Tests.Reliability;

/// <summary>The slicing game's levels asset and the analytics settings asset missing or damaged: reported, and play goes on.</summary>
[Collection(EngineCollection.Name)]
public sealed class BadAssetTests
{
    private const int Frames = 3000;
    private const string LevelsFile = "Slicing/Levels.json";
    private const string Generated = "The levels asset Slicing/Levels is missing or unreadable: every level is generated.";

    /// <summary>
    /// Where a playable mesh remains, the messages name only the levels or slots left out, counted
    /// from one: in the case with four levels, the first three have no mesh and the fourth, with
    /// Pear, is still there to play. Where nothing usable remains, the Generated message is
    /// expected instead.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { Generated })]
    [InlineData("""{"$type":"Tessaro.LevelsSettings","levels":[{"name":"x","meshes":[{"mesh":"Apple" """, new[] { "Cannot read asset", Generated })]
    [InlineData("""{"$type":"Tessaro.LevelsSettings","levels":5}""", new[] { "Cannot read asset", Generated })]
    [InlineData("""{"$type":"Tessaro.LevelsSettings","levels":[{"name":"x","meshes":[]},{"meshes":[{"mesh":"Apple"}]}]}""",
        new[] { "Level 1 of Slicing/Levels has no mesh that can be sliced; it is left out." })]
    [InlineData("""{"$type":"Tessaro.LevelsSettings","levels":[null,{"meshes":null},{"meshes":[null]},{"meshes":[{"mesh":"Pear"}]}]}""",
        new[] { "Level 1 of Slicing/Levels has no mesh", "Level 2 of Slicing/Levels has no mesh", "Level 3 of Slicing/Levels has no mesh" })]
    [InlineData("""{"$type":"Tessaro.LevelsSettings","levels":[{"meshes":[{"mesh":"NoSuch"},{"mesh":"Apple"}]}]}""",
        new[] { "Unknown mesh \"NoSuch\"", "Level 1 of Slicing/Levels: 1 of its 2 mesh slots have no known mesh; they are left out." })]
    [InlineData("""{"$type":"","levels":[]}""", new[] { "unknown type \"\"", Generated })]
    [InlineData("""{"$type":"Platform.Scene.Engine"}""", new[] { "Platform.Scene.Engine is not a settings asset", Generated })]
    public void A_bad_levels_asset_is_reported_and_levels_are_still_played(string? content, string[] expected)
    {
        using var run = new GameRun();
        var file = run.Resource(LevelsFile);
        if (content == null) File.Delete(file);
        else File.WriteAllText(file, content);

        var outcome = run.Play(GameRun.Slice, Frames);

        Assert.Equal(Frames, outcome.Frames);
        // The returned line is not used, so this check relies on Line itself failing when no line
        // holds the fragment.
        foreach (var fragment in expected) outcome.Line(fragment);
        Assert.True(outcome.Int("level") >= 2, $"only {outcome.Int("level")} levels finished");
        Assert.Empty(outcome.Errors());
    }

    /// <summary>
    /// The flag is false for the one case that is well-formed JSON but names another settings type:
    /// no "Cannot read asset" line is required there, only the message that the settings were not
    /// found.
    /// </summary>
    [Theory]
    [InlineData(GameRun.Slice, "not json at all", true)]
    [InlineData(GameRun.Slice, "", true)]
    [InlineData(GameRun.Slice, "[1, 2, 3]", true)]
    [InlineData(GameRun.Slice, """{"$type":"Ostrel.Kest.Internal.KestSettings","gaIosGameKey":5}""", true)]
    [InlineData(GameRun.Slice, """{"$type":"Tessaro.LevelsSettings","levels":[]}""", false)]
    [InlineData(GameRun.Reveal, """{"$type":"Ostrel.Kest.Internal.KestSettings","facebookAppId":""", true)]
    public void A_bad_analytics_settings_asset_is_reported_and_play_goes_on(int scene, string content, bool unreadable)
    {
        using var run = new GameRun();
        File.WriteAllText(run.Resource("Kest/Settings.json"), content);

        var outcome = run.Play(scene, Frames);

        Assert.Equal(Frames, outcome.Frames);
        if (unreadable) Assert.Contains("Settings.json", outcome.Line("Cannot read asset"));
        outcome.Line("Can't find Kest kestSettings file.");
        // The two games store their progress under different keys, so the scene decides which one
        // is read.
        string progress = scene == GameRun.Slice ? "level" : "LevelShow";
        Assert.True(outcome.Int(progress) >= 2, $"stored {progress} is {outcome.Int(progress)}");
        Assert.DoesNotContain("[exception]", outcome.LogFile);
    }
}
