/*
 * Plays the booted slicing scene and checks that keys, stick and finger lead to the same game
 * events. SliceWorld supplies the engine and its clock; the constructor boots the scene and finds
 * the cutter that the tests watch. A typical test taps to start, waits until canCut is true, then
 * queues input and steps. EventLog records events from its creation on, so where it is created
 * decides which taps are counted. Later tests cover mute, pause, focus loss, the miss cue and the
 * splash, and several of them count frames in real time.
 */
using Content;
using Corvel.Core;
using Game.Tests.Core;
using Game.Tests.Slicing;
using Tessaro;
using Tessaro.UI;

namespace Game.Tests.PlayFeel;

/// <summary>The authored slicing scene played through the keys and the stick, against the finger's own path.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SlicePlayTests : IDisposable
{
    private readonly SliceWorld world = new();
    private readonly Tessaro.Cutter cutter;
    private InputState Input => world.Engine.Input;
    private Vector2 Middle => new(world.Engine.Screen.Width / 2f, world.Engine.Screen.Height * 0.4f);

    public SlicePlayTests()
    {
        SceneCatalog.RegisterAll(world.Engine);
        world.Engine.StartupHook = static _ => AutoLoader.LoadAutoLoadableObjects();
        world.Engine.Boot(SceneCatalog.Slice);
        world.Step();
        // The cutter belongs to the booted scene, so it can be looked up only after Boot; the step
        // lets the scene run one frame first.
        cutter = world.Engine.FindObjectOfType<Tessaro.Cutter>()!;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Queues press and release together and runs one frame. A value other than "finger" goes
    /// through the tap key.
    /// </summary>
    private void Tap(string how)
    {
        if (how == "finger")
        {
            Input.Enqueue(InputEvent.PointerDown(Middle));
            Input.Enqueue(InputEvent.PointerUp(Middle));
        }
        else
        {
            Input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
            Input.Enqueue(InputEvent.KeyUp(GameKey.Tap));
        }
        world.Step();
    }

    /// <summary>
    /// Call this after the starting tap. It fails if the cutter is not ready within two seconds,
    /// then lets another 0.2 s pass before the test acts.
    /// </summary>
    private void ReadyToCut()
    {
        Assert.True(world.StepUntil(() => cutter.canCut, 2f));
        world.Wait(0.2f);
    }

    [Theory]
    [InlineData("finger")]
    [InlineData("tap key")]
    public void A_tap_starts_strikes_and_continues_by_either_path(string how)
    {
        using var log = new EventLog(nameof(Events.GameStart), nameof(Events.PointerDown), nameof(Events.PointerUp), nameof(Events.RequestSplash));

        Tap(how);
        // GameStart comes last, so the game starts on the release and not on the press.
        Assert.Equal(new[] { nameof(Events.PointerDown), nameof(Events.PointerUp), nameof(Events.GameStart) }, log.Order);

        ReadyToCut();
        Tap(how);
        // The strike clears canCut in the same frame. It then ends either in a recorded slice or,
        // if it hits nothing, with canCut set again, and the wait below accepts both.
        Assert.False(cutter.canCut);
        Assert.True(world.StepUntil(() => log.Slices.Count > 0 || cutter.canCut, 2f));

        // Raised by hand to reach the finish without cutting the whole mesh.
        Events.GameFinish.Call();
        // Holds the last tap back until the finish exists and its bar is filled, and checks on the
        // way that no splash was requested early.
        Assert.True(world.StepUntil(() => world.Engine.FindObjectOfType<Finish>() is { } f && log.Count(nameof(Events.RequestSplash)) == 0 && HpFilled(f), 5f));
        Tap(how);
        Assert.Equal(1, log.Count(nameof(Events.RequestSplash)));
    }

    // Several tap key changes in one frame reach the game as the finger's events in the order they came,
    // whether the key was held going in ('+' held before the frame) or not.
    [Theory]
    [InlineData("v", "down")]
    [InlineData("+^", "up")]
    [InlineData("v^", "down up")]
    [InlineData("+^v", "up down")]
    [InlineData("v^v", "down up down")]
    [InlineData("+^v^", "up down up")]
    public void Tap_key_changes_within_a_frame_reach_the_game_in_order(string keys, string expected)
    {
        // The leading press gets a frame of its own before the log exists, so it does not show up
        // among the expected events.
        if (keys.StartsWith('+'))
        {
            Input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
            world.Step();
        }
        using var log = new EventLog(nameof(Events.PointerDown), nameof(Events.PointerUp));

        // For "v^v" this queues down, up, down. Reading only the key's state at the end of the
        // frame would report one press and lose the other two changes.
        foreach (char k in keys.TrimStart('+'))
            Input.Enqueue(k == 'v' ? InputEvent.KeyDown(GameKey.Tap) : InputEvent.KeyUp(GameKey.Tap));
        world.Step();

        var names = expected.Split(' ').Select(e => e == "down" ? nameof(Events.PointerDown) : nameof(Events.PointerUp));
        Assert.Equal(names, log.Order);
    }

    /// <summary>
    /// Reads a private field by its name in a string, so renaming the field breaks this at run time
    /// and not at compile time.
    /// </summary>
    private static bool HpFilled(Finish f) =>
        (bool)typeof(Finish).GetField("isHpFilled", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(f)!;

    [Theory]
    // what deflects -> blade travel to screen right (smaller z) in half a second, at 1.5 units a second
    [InlineData("right key", 0.75f)]
    [InlineData("left key", -0.75f)]
    [InlineData("half stick right", 0.375f)]
    public void The_direction_keys_and_the_stick_move_the_blade_as_a_drag_does(string what, float expected)
    {
        Tap("tap key");
        ReadyToCut();
        var blade = cutter.cutter!.Transform;
        float before = blade.LocalPosition.Z;

        // Only the press is queued, so the key stays held for the whole wait; the stick likewise
        // keeps its deflection.
        switch (what)
        {
            case "right key": Input.Enqueue(InputEvent.KeyDown(GameKey.Right)); break;
            case "left key": Input.Enqueue(InputEvent.KeyDown(GameKey.Left)); break;
            default: Input.Enqueue(InputEvent.Stick(new Vector2(0.5f, 0f))); break;
        }
        world.Wait(0.5f);

        // Right means smaller z, hence before minus after. Half deflection gives 0.5 * 1.5 * 0.5 =
        // 0.375.
        Assert.Equal(expected, before - blade.LocalPosition.Z, 0.01f);
        // Steering must not count as a strike, which would have cleared canCut.
        Assert.True(cutter.canCut);
    }

    /// <summary>
    /// Runs exactly one frame, which tests that count frames must include in their sums.
    /// </summary>
    private void Press(GameKey key)
    {
        Input.Enqueue(InputEvent.KeyDown(key));
        Input.Enqueue(InputEvent.KeyUp(key));
        world.Step();
    }

    [Fact]
    public void The_mute_key_switches_the_stored_sound_option_mutes_the_effects_and_says_so()
    {
        var effects = world.Engine.FindObjectOfType<SoundManager>()!.source!;
        var mute = world.Engine.FindObjectOfType<MuteKey>()!;
        Assert.False(effects.Mute);

        Press(GameKey.Mute);
        Assert.Equal(0, world.Engine.Prefs.GetInt("Sound"));
        Assert.True(effects.Mute);
        Assert.True(mute.cue!.SceneObject.ActiveInHierarchy);
        Assert.Equal(MuteKey.SoundOff, mute.cueText!.Text);

        // The cue is brief, and goes away in real time.
        world.Wait(MuteKey.CueSeconds + MuteKey.CueFadeSeconds + 0.1f);
        Assert.False(mute.cue.SceneObject.ActiveInHierarchy);

        Press(GameKey.Mute);
        Assert.Equal(1, world.Engine.Prefs.GetInt("Sound"));
        Assert.False(effects.Mute);
        Assert.Equal(MuteKey.SoundOn, mute.cueText.Text);
    }

    [Fact]
    public void The_mute_cue_holds_then_fades_and_goes_in_real_time_even_while_paused()
    {
        var mute = world.Engine.FindObjectOfType<MuteKey>()!;
        var cue = mute.cue!;
        // The full alphas are read before the cue is shown, because the fade changes these same
        // colours.
        float full = cue.Color.a, textFull = mute.cueText!.Color.a;
        // Pausing stops the game clock, so a cue timed by it would never fade.
        Press(GameKey.Pause);
        Assert.Equal(0f, world.Engine.Clock.TimeScale);

        // The press frame counts as the cue's first sixtieth of a second.
        Press(GameKey.Mute);
        // With the press frame this makes 65 frames, 1.083 s, still inside the 1.1 s hold.
        world.Step(64);
        Assert.Equal(full, cue.Color.a, 4);
        Assert.Equal(textFull, mute.cueText.Color.a, 4);
        world.Step(11);
        // 76/60 s: 1.1 s held, then 1/6 s of the 0.35 s fade.
        Assert.Equal(full * (1f - (76f / 60f - MuteKey.CueSeconds) / MuteKey.CueFadeSeconds), cue.Color.a, 3);
        // Now 85 frames, 1.417 s: just short of the full 1.45 s, so a trace of the cue must
        // remain. Four more frames make 1.483 s and it must be gone.
        world.Step(9);
        Assert.True(cue.SceneObject.ActiveInHierarchy);
        Assert.True(cue.Color.a > 0f);
        world.Step(4);
        Assert.False(cue.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A hapticBefore of -1 means that the key is not stored at all. The mute key then writes 1,
    /// while a stored 0 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    public void The_mute_key_of_a_scene_without_the_panel_stores_the_vibration_option_as_the_panel_would(int hapticBefore, int hapticAfter)
    {
        var prefs = world.Engine.Prefs;
        if (hapticBefore < 0) prefs.DeleteKey("Haptic");
        else prefs.SetInt("Haptic", hapticBefore);

        Press(GameKey.Mute);

        Assert.Equal(0, prefs.GetInt("Sound"));
        // The default of -1 tells a missing key from a stored 0, which a plain read could confuse.
        Assert.Equal(hapticAfter, prefs.GetInt("Haptic", -1));
    }

    [Fact]
    public void A_scene_opened_with_the_sound_stored_off_starts_with_its_effects_muted_and_no_cue()
    {
        // Stored before the load, so the newly opened scene has to pick it up by itself without a
        // key press.
        world.Engine.Prefs.SetInt("Sound", 0);

        world.Engine.Scenes.Load(SceneCatalog.Slice);
        world.Step(2);

        Assert.True(world.Engine.FindObjectOfType<SoundManager>()!.source!.Mute);
        Assert.False(world.Engine.FindObjectOfType<MuteKey>()!.cue!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_pause_overlay_fades_in_over_its_first_015_seconds_of_real_time_each_time()
    {
        var pause = world.Engine.FindObjectOfType<PauseKey>()!;
        var dim = pause.fade[0];
        // Read before the first pause, while the colour still has its full alpha.
        float full = dim.Color.a;

        // The second round shows that the fade starts again from nothing and does not stay at the
        // alpha the first one reached.
        for (int round = 0; round < 2; round++)
        {
            Press(GameKey.Pause);
            // Four frames plus the one inside Press make five, so the alpha is 0.0833 / 0.15 =
            // 0.556 of full.
            world.Step(4);
            // 5/60 s of the 0.15 s fade, with the game clock stopped.
            Assert.Equal(full * (5f / 60f) / PauseKey.FadeSeconds, dim.Color.a, 3);
            // Ten frames are 0.167 s, past the end of the fade. The 30 after them show that the
            // alpha holds at full and does not overshoot.
            world.Step(5);
            Assert.Equal(full, dim.Color.a, 4);
            world.Step(30);
            Assert.Equal(full, dim.Color.a, 4);
            Press(GameKey.Pause);
            Assert.False(pause.IsPaused);
        }
    }

    [Theory]
    // what resumes
    [InlineData("pause key")]
    [InlineData("finger")]
    [InlineData("tap key")]
    public void Pause_stops_play_and_shows_the_overlay_and_the_resuming_tap_reaches_no_game(string resume)
    {
        Tap("tap key");
        ReadyToCut();
        var pause = world.Engine.FindObjectOfType<PauseKey>()!;
        var blade = cutter.cutter!.Transform;
        // Created after the starting tap, so an empty log at the end means that the resuming tap
        // sent neither a press nor a release to the game.
        using var log = new EventLog(nameof(Events.PointerDown), nameof(Events.PointerUp));

        Press(GameKey.Pause);
        Assert.True(pause.IsPaused);
        Assert.True(pause.overlay!.ActiveInHierarchy);
        Assert.Equal(0f, world.Engine.Clock.TimeScale);
        float z = blade.LocalPosition.Z;
        // The key is held while paused to prove that the blade ignores it; the position is
        // compared exactly, with no tolerance.
        Input.Enqueue(InputEvent.KeyDown(GameKey.Right));
        world.Wait(0.3f);
        Assert.Equal(z, blade.LocalPosition.Z);
        // Queued ahead of the resuming input, so that no held key moves the blade once play goes
        // on.
        Input.Enqueue(InputEvent.KeyUp(GameKey.Right));

        if (resume == "pause key") Press(GameKey.Pause);
        else Tap(resume);

        Assert.False(pause.IsPaused);
        Assert.False(pause.overlay.ActiveInHierarchy);
        Assert.Equal(1f, world.Engine.Clock.TimeScale);
        Assert.Empty(log.Order);
        Assert.True(cutter.canCut);
    }

    [Fact]
    public void Losing_the_focus_pauses_and_getting_it_back_leaves_the_overlay_for_the_player()
    {
        var pause = world.Engine.FindObjectOfType<PauseKey>()!;
        // Losing the focus pauses without a key, but regaining it must not resume.
        Input.Enqueue(InputEvent.Focus(false));
        world.Step();
        Assert.True(pause.IsPaused);
        Input.Enqueue(InputEvent.Focus(true));
        world.Step();
        Assert.True(pause.IsPaused);

        // A scene change while paused does not carry the stopped clock over.
        world.Engine.Scenes.Load(SceneCatalog.Slice);
        world.Step(2);
        Assert.Equal(1f, world.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_strike_on_nothing_thuds_and_says_miss_briefly_and_the_next_rating_shows_alone()
    {
        Tap("tap key");
        ReadyToCut();
        var miss = world.Engine.FindObjectOfType<Content.Behaviours.MissCue>()!;
        var blade = cutter.cutter!.Transform;
        var mesh = cutter.objectToSlice!.Transform;
        // Park the blade at the end of its travel farther from the mesh: the plane passes beside it.
        float far = mesh.Position.Z > 0f ? cutter.minCutterLocalPosZ : cutter.maxCutterLocalPosZ;
        blade.LocalPosition = new Vector3(blade.LocalPosition.X, blade.LocalPosition.Y, far);
        using var log = new EventLog();
        // Counts are compared before and after, so earlier plays of the same clip do not matter.
        int thuds = world.Engine.Audio.CountPlays(miss.clip!);

        Tap("tap key");
        Assert.True(world.StepUntil(() => miss.Showing, 1.5f));

        Assert.Empty(log.Slices);
        Assert.Equal(thuds + 1, world.Engine.Audio.CountPlays(miss.clip!));
        Assert.Equal(Content.Behaviours.MissCue.Text, miss.label!.Text);
        Assert.True(miss.label.SceneObject.ActiveInHierarchy);
        Assert.True(world.StepUntil(() => !miss.Showing, Content.Behaviours.MissCue.Seconds + 0.05f));
        // A strike is accepted only when canCut is back, so the second one has to wait for it.
        Assert.True(world.StepUntil(() => cutter.canCut, 1.5f));

        // The next strike, over the mesh, is rated with the cue long gone.
        blade.LocalPosition = new Vector3(blade.LocalPosition.X, blade.LocalPosition.Y, blade.LocalPosition.Z + (mesh.Position.Z - blade.Position.Z));
        Tap("tap key");
        Assert.True(world.StepUntil(() => log.Slices.Count > 0, 1.5f));
        Assert.False(miss.Showing);
    }

    [Fact]
    public void The_closed_cover_between_two_levels_carries_the_name_so_no_frame_is_one_flat_colour()
    {
        // Inactive objects are searched as well, since the splash and its mark need not be active
        // before a splash is requested.
        var splash = world.Engine.FindObjectOfType<Splash>(includeInactive: true)!;
        var mark = world.Engine.FindObjectOfType<Content.Behaviours.FadeWith>(includeInactive: true)!;
        Events.RequestSplash.Call();
        bool closed = false;
        // Stops on the first frame where the cover is closed, at most 120 frames on, because the
        // name must be visible at that very moment.
        for (int i = 0; i < 120 && !closed; i++)
        {
            world.Step();
            closed = splash.background!.GetFade() > 0.999f;
        }

        Assert.True(closed);
        Assert.True(mark.graphic!.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, mark.graphic.Color.a, 0.01f);
        // Both alphas are set to 1 so that only the colours are compared; a name in the colour of
        // its source would be invisible even at full alpha.
        Assert.NotEqual(mark.source!.Color.WithAlpha(1f), mark.graphic.Color.WithAlpha(1f));
    }
}
