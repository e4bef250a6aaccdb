/*
 * Plays the booted reveal scene from start to win by queueing input and running frames, then reads
 * the game's own state. The constructor boots a fresh engine for each test, and Dispose tears it
 * down together with the static option manager. Input takes effect only when a frame runs, so the
 * tests queue first and step after. CentreOf turns an object's name into a screen point, which
 * lets clicks go through the real UI layout.
 */
using Content;
using Corvel.Core;
using Game.Tests.Core;
using Platform.Scene;

namespace Game.Tests.PlayFeel;

/// <summary>The authored picture-reveal scene played through the input queue: taps, keys and the pad.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class RevealPlayTests : IDisposable
{
    private readonly Engine engine;

    public RevealPlayTests()
    {
        // The seed is fixed so that runs repeat. Scenes are registered and the startup hook is set
        // before Boot, which is given a scene by name.
        engine = new Engine(new EngineOptions { Seed = 3 }).MakeCurrent();
        SceneCatalog.RegisterAll(engine);
        engine.StartupHook = static _ => AutoLoader.LoadAutoLoadableObjects();
        engine.Boot(SceneCatalog.Reveal);
        Step(2);
    }

    public void Dispose()
    {
        // The roots are copied first, because destroying objects while walking the live collection
        // could upset the loop.
        foreach (var r in new List<SceneObject>(engine.Roots)) engine.DestroyNow(r);
        // A static field outlives the engine, so without this the next test could find the option
        // manager of a scene already destroyed.
        OptionManager.instance = null;
        engine.Dispose();
    }

    private GameManager Game => GameManager.instance!;
    private InputState Input => engine.Input;

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
    }

    /// <summary>
    /// Returns the screen centre of the first object with exactly this name, inactive ones
    /// included, and throws if there is none. Corners 0 and 2 are opposite, so their midpoint is
    /// the centre.
    /// </summary>
    private Vector2 CentreOf(string name)
    {
        foreach (var t in engine.FindObjectsOfType<RectTransform>(includeInactive: true))
        {
            if (t.Name != name) continue;
            Span<Vector2> corners = stackalloc Vector2[4];
            engine.UI.GetScreenCorners(t, corners);
            return (corners[0] + corners[2]) * 0.5f;
        }
        throw new InvalidOperationException($"no {name}");
    }

    /// <summary>A click whose press and release both come before the next frame, as a quick touchpad tap does.</summary>
    private void QuickClick(Vector2 at)
    {
        Input.Enqueue(InputEvent.PointerDown(at));
        Input.Enqueue(InputEvent.PointerUp(at));
        Step();
    }

    /// <summary>
    /// Reads 0 when the panel is fully open and OptionManager.HiddenOffset when it is put away.
    /// </summary>
    private float PanelX => ((RectTransform)OptionManager.instance!.popDownPanel.Transform).AnchoredPosition.X;

    [Fact]
    public void A_quick_click_on_the_gear_opens_the_panel_and_does_not_start_the_level()
    {
        QuickClick(CentreOf("Option Button"));
        // Half a second lets the panel finish sliding, since the check below wants exactly 0.
        Step(30);

        Assert.Equal(0f, PanelX);
        Assert.False(Game.IsStarted);

        // A press and hold on the gear is the gear's as well, for as long as it is held.
        var gear = CentreOf("Option Button");
        Input.Feed(true, gear, default);
        Step(20);
        Input.Feed(false, gear, default);
        Step();
        Assert.False(Game.IsStarted);
    }

    [Fact]
    public void A_quick_click_beside_the_gear_starts_the_level()
    {
        // Moves the click away from the button by 30% of the screen height, so it lands on the
        // play area and not on the gear.
        var beside = CentreOf("Option Button") - new Vector2(0f, engine.Screen.Height * 0.3f);

        QuickClick(beside);

        Assert.True(Game.IsStarted);
        Assert.Equal(OptionManager.HiddenOffset, PanelX);
    }

    [Theory]
    // how the tap reaches the game
    [InlineData("pointer")]
    [InlineData("tap key")]
    public void The_tap_key_starts_the_level_as_a_touch_does(string how)
    {
        // Guards the check at the end, which would prove nothing if the level were already
        // running.
        Assert.False(Game.IsStarted);
        if (how == "pointer") Input.Feed(true, new Vector2(360f, 300f), default);
        else Input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
        Step();

        Assert.True(Game.IsStarted);
    }

    /// <summary>Starts the level and takes every block out of the field, as the blade would, then waits for the panel.</summary>
    private void WinTheLevel()
    {
        // The release is queued too, so that the key is not still held when the win panel appears
        // and waits for a tap of its own.
        Input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
        Input.Enqueue(InputEvent.KeyUp(GameKey.Tap));
        Step();
        // Walks a copy, because RemoveFromList takes blocks out of the list being read.
        foreach (var block in new List<SceneObject>(Game.levelspawn)) Game.RemoveFromList(block);
        // Waits at most 240 frames, four seconds, and stops as soon as the panel is active.
        for (int i = 0; i < 240 && !Game.winPanel!.ActiveInHierarchy; i++) Step();
        Assert.True(Game.winPanel!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("tap key")]
    public void Next_on_the_win_panel_answers_the_tap_key_as_it_answers_a_click(string how)
    {
        // Read before the win, so the check is on the step of one and not on a particular level
        // number.
        int level = engine.Prefs.GetInt("Level");
        WinTheLevel();

        if (how == "pointer") QuickClick(CentreOf("Next Button"));
        else
        {
            Input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
            Step();
            // The press alone must not advance the level; like a click, the key acts on its
            // release.
            Assert.Equal(level, engine.Prefs.GetInt("Level"));
            Input.Enqueue(InputEvent.KeyUp(GameKey.Tap));
            Step();
        }

        Assert.Equal(level + 1, engine.Prefs.GetInt("Level"));
        Assert.False(Game.winPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void The_mute_key_is_the_panels_sound_button()
    {
        var options = OptionManager.instance!;
        // The key toggles the option, so the test depends on sound being stored as on to begin
        // with.
        Assert.Equal(1, engine.Prefs.GetInt("Sound"));

        Input.Enqueue(InputEvent.KeyDown(GameKey.Mute));
        Step();

        Assert.Equal(0, engine.Prefs.GetInt("Sound"));
        Assert.True(options.as_other.Mute);
        Assert.Same(options.sp_sound[1], options.Img_sound.OverrideSprite);
        Assert.False(Game.IsStarted);
    }

    [Fact]
    public void A_tap_on_the_pause_overlay_resumes_without_starting_the_level()
    {
        var pause = engine.FindObjectOfType<PauseKey>()!;
        Input.Enqueue(InputEvent.KeyDown(GameKey.Pause));
        Step();
        Assert.True(pause.IsPaused);

        // The first click only closes the overlay. The same click repeated below starts the level,
        // which shows that the spot itself was a valid place to tap.
        QuickClick(new Vector2(360f, 300f));

        Assert.False(pause.IsPaused);
        Assert.False(Game.IsStarted);
        QuickClick(new Vector2(360f, 300f));
        Assert.True(Game.IsStarted);
    }

    [Fact]
    public void The_progress_bar_shows_the_share_of_blocks_cut_and_is_full_at_the_win()
    {
        var bar = engine.FindObjectOfType<Content.Behaviours.MowProgress>()!;
        Input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
        Step();
        // Taken after the start and kept as a copy, so that n remains the full count while the
        // game's list shrinks.
        var blocks = new List<SceneObject>(Game.levelspawn);
        int n = blocks.Count, k = n / 3;
        Assert.True(n > 100, $"{n} blocks");
        Assert.Equal(0f, bar.Target);

        for (int i = 0; i < k; i++) Game.RemoveFromList(blocks[i]);
        // Taking out a block twice, or one not in the field, changes nothing.
        Game.RemoveFromList(blocks[0]);
        // Target changes at once but Shown eases after it, so a second is allowed before the two
        // are compared.
        Step(60);

        Assert.Equal((float)k / n, bar.Target, 5);
        Assert.Equal((float)k / n, bar.Shown, 3);
        Assert.Equal(bar.Shown, bar.fill!.AnchorMax.X);

        // Leaves a single block standing. With 150 blocks the target would be 149 / 150 = 0.99333,
        // so the bar must not read full before the last one goes.
        for (int i = k; i < n - 1; i++) Game.RemoveFromList(blocks[i]);
        Assert.Equal((n - 1f) / n, bar.Target, 5);
        Game.RemoveFromList(blocks[n - 1]);
        Step(60);
        Assert.Equal(1f, bar.Target);
        Assert.Equal(1f, bar.Shown);
    }
}
