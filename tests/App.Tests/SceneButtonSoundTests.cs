/*
 * Presses every button of the running picture-reveal scene, inactive ones included, through its
 * OnClick event and collects by name those that did not add exactly one click sound to the
 * history.
 */
using App.Tests.Allocation;
using Platform.UI;

namespace App.Tests;

/// <summary>The scenes as shipped: every button of the picture-reveal scene answers a press with one click.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneButtonSoundTests
{
    [Fact]
    public void Every_button_of_the_picture_scene_plays_exactly_one_click_per_press()
    {
        using var game = new InProcessGame(InProcessGame.Reveal);
        game.Step(5);
        var options = OptionManager.instance;
        Assert.NotNull(options);
        var buttons = game.Engine.FindObjectsOfType<Button>(includeInactive: true);
        // Guards against an empty search, which would let the loop below pass without pressing
        // anything.
        Assert.Contains(buttons, b => b.Name == "Next Button");

        var clicks = new List<string>();
        foreach (var button in buttons)
        {
            // The history also holds earlier presses, so only the difference belongs to this one.
            int before = Clicks(options);
            button.OnClick.Invoke();
            int played = Clicks(options) - before;
            if (played != 1) clicks.Add($"{button.Name}: {played}");
        }

        Assert.Empty(clicks);
    }

    private static int Clicks(OptionManager options)
    {
        int n = 0;
        foreach (var play in options.as_other.History)
            if (play.OneShot && ReferenceEquals(play.Clip, options.ac_click)) n++;
        return n;
    }
}
