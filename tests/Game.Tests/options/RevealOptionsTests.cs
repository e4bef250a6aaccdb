/*
 * Drives the options built by RevealExtras.BuildOptions with simulated pointer presses instead of
 * direct method calls. The constructor sets the screen size, then builds an event system, a canvas
 * with one button of its own, and the options after them. Tap finds an object by name, presses and
 * releases at its present centre, and the tests read preferences, icons, clip history and
 * vibrations. Because a tap goes to where the object is at that moment, the panel has to be slid
 * in before its buttons are tapped.
 */
using Content;
using Platform.Android;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.Options;

/// <summary>The options as the picture-reveal scene authors them, pressed through the pointer like a player would.</summary>
[Collection(Core.ProcessWideCollection.Name)]
public sealed class RevealOptionsTests : IDisposable
{
    private readonly TestWorld world = new();
    private OptionManager manager = null!;
    /// <summary>
    /// A button that exists before the options are built, to show that it still works and also gets
    /// the click sound.
    /// </summary>
    private Button earlier = null!;
    private int earlierClicks;

    public RevealOptionsTests()
    {
        AndroidDevice.Vibrator.Clear();
        // Set before the scene is built; the off-screen test compares the card's edges with this
        // width of 1080.
        world.Engine.Screen.Width = 1080;
        world.Engine.Screen.Height = 1920;
        world.Build(() =>
        {
            var events = new SceneObject("Event System");
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInput>();
            var canvas = new SceneObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var other = (RectTransform)SceneObject.Create("Next Button", canvas.Transform, ui: true).Transform;
            other.SizeDelta = new Vector2(300f, 100f);
            other.SceneObject.AddComponent<UIImage>();
            earlier = other.SceneObject.AddComponent<Button>();
            earlier.OnClick.AddListener(() => earlierClicks++);
            manager = RevealExtras.BuildOptions(world.Engine);
        });
        world.Step();
    }

    public void Dispose()
    {
        OptionManager.instance = null;
        AndroidDevice.Vibrator.Clear();
        world.Dispose();
    }

    /// <summary>
    /// Includes inactive objects and returns the first match; a missing name throws with that name
    /// instead of failing later on null.
    /// </summary>
    private RectTransform Rect(string name)
    {
        foreach (var t in world.Engine.FindObjectsOfType<RectTransform>(includeInactive: true))
            if (t.Name == name) return t;
        throw new InvalidOperationException($"no {name}");
    }

    private void Tap(string name)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        world.Engine.UI.GetScreenCorners(Rect(name), corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre.
        var centre = (corners[0] + corners[2]) * 0.5f;
        // Press and release are fed in separate frames, so the input module sees the pointer go
        // down and then up, which makes a click.
        world.Engine.Input.Feed(true, centre, default);
        world.Step();
        world.Engine.Input.Feed(false, centre, default);
        world.Step();
    }

    /// <summary>
    /// Muted plays are counted too, since the history records them all the same.
    /// </summary>
    private int Clicks => manager.as_other.History.Count(p => ReferenceEquals(p.Clip, manager.ac_click));

    [Fact]
    public void A_first_run_stores_both_options_on_and_shows_the_on_icons()
    {
        // Nothing was stored beforehand, so both ones come from the manager's own creation.
        Assert.Equal((1, 1), (world.Engine.Prefs.GetInt("Sound"), world.Engine.Prefs.GetInt("Haptic")));
        Assert.Same(manager.sp_sound[0], manager.Img_sound.OverrideSprite);
        Assert.Same(manager.sp_haptic[0], manager.Img_haptic.OverrideSprite);
        Assert.False(manager.as_other.Mute);
        Assert.True(manager.as_back.IsPlaying);
        Assert.True(manager.as_back.Loop);
    }

    [Fact]
    public void The_gear_slides_the_panel_in_from_off_screen_and_every_button_clicks()
    {
        var panel = (RectTransform)manager.popDownPanel.Transform;
        Assert.Equal(200f, panel.AnchoredPosition.X);

        Tap("Option Button");
        // Longer than the 0.2 s slide, so the panel rests at 0 and its buttons can be hit by the
        // next taps.
        world.StepSeconds(0.3f);
        Assert.Equal(0f, panel.AnchoredPosition.X, 3);
        Assert.Equal(1, Clicks);

        Tap("Sound Button");
        Assert.Equal(0, world.Engine.Prefs.GetInt("Sound"));
        Assert.Same(manager.sp_sound[1], manager.Img_sound.OverrideSprite);
        // Haptic is still on at this point, so the sound toggle gives one 10 ms vibration.
        Assert.Equal(new[] { 10L }, AndroidDevice.Vibrator.Calls.Select(c => c.Milliseconds));

        Tap("Haptic Button");
        Assert.Equal(0, world.Engine.Prefs.GetInt("Haptic"));
        // This class gave the button a counting listener and no sound, so the fourth click
        // expected below has to come from the options.
        Tap("Next Button");
        Assert.Equal(1, earlierClicks);
        // The sound toggle mutes before its own click, so only the gear's click was heard.
        var clicks = manager.as_other.History.Where(p => ReferenceEquals(p.Clip, manager.ac_click)).Select(p => p.Muted);
        Assert.Equal(new[] { false, true, true, true }, clicks);
        // Still the sound toggle's vibration: switching haptic off is silent, and so is the tap
        // after it.
        Assert.Single(AndroidDevice.Vibrator.Calls);
    }

    [Fact]
    public void Hidden_at_plus_200_the_panel_lies_wholly_outside_the_screen()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        world.Engine.UI.GetScreenCorners(Rect("Option Card"), corners);
        // Corner 0 carries the left edge; at 1080 or more no part of the card is on the screen.
        Assert.True(corners[0].X >= world.Engine.Screen.Width, $"the card's left edge is at {corners[0].X}");

        Tap("Option Button");
        world.StepSeconds(0.3f);
        world.Engine.UI.GetScreenCorners(Rect("Option Card"), corners);
        // Corner 2 carries the right edge, which must have come inside the screen after the slide.
        Assert.InRange(corners[2].X, 0f, world.Engine.Screen.Width);
    }
}
