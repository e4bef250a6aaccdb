/*
 * Builds a small options scene around a real OptionManager and gives tests short ways to read its
 * state. The constructor prepares clips and empties the vibrator's record; Build then stores
 * preferences, creates the scene and steps one frame, and must run before Manager, Panel or the
 * sources are used. The icon and vibration readers turn engine objects into plain numbers for
 * assertions. Dispose resets the static state that would otherwise reach the next test.
 */
using Platform.Android;
using Platform.Assets;
using Platform.Audio;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.Options;

/// <summary>An options manager set up as a scene would: a canvas, the sliding panel, two icons, two sources, seven clips.</summary>
internal sealed class OptionsRig : IDisposable
{
    public readonly TestWorld World = new();
    /// <summary>
    /// Four separate sprite objects, because Index tells them apart by reference and not by name or
    /// pixels.
    /// </summary>
    public readonly Sprite SoundOn = Dot("sound on"), SoundOff = Dot("sound off"), HapticOn = Dot("haptic on"), HapticOff = Dot("haptic off");
    public readonly Dictionary<string, AudioClip> Clips = new();
    /// <summary>
    /// Null until Build has run, as are the panel and the two sources.
    /// </summary>
    public OptionManager Manager = null!;
    public RectTransform Panel = null!;
    public AudioSource Other = null!, Back = null!;

    public OptionsRig()
    {
        // The call list is static and can still hold vibrations from an earlier test.
        AndroidDevice.Vibrator.Clear();
        foreach (var name in new[] { "click", "hold", "success", "failed", "package", "packagept", "money" })
            Clips[name] = new AudioClip(name, new float[441], 44100);
    }

    public Engine Engine => World.Engine;
    public PreferenceStore Prefs => World.Engine.Prefs;

    /// <summary>Stores the options as given (-1 leaves a key absent), then builds the manager with the panel at <paramref name="panelX"/>.</summary>
    public OptionsRig Build(int sound = -1, int haptic = -1, bool left = false, float panelX = 200f)
    {
        // Preferences go in before the manager exists, since it looks at them when it starts. A
        // negative argument skips the write, so negative values cannot be stored this way.
        if (sound >= 0) Prefs.SetInt("Sound", sound);
        if (haptic >= 0) Prefs.SetInt("Haptic", haptic);
        World.Build(() =>
        {
            var canvas = new SceneObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            Panel = (RectTransform)SceneObject.Create("Panel", canvas.Transform, ui: true).Transform;
            // The tests work with x alone: 0 is the shown place, and +200, or -200 with the panel
            // on the left, is the hidden one.
            Panel.AnchoredPosition = new Vector2(panelX, -240f);
            var soundIcon = SceneObject.Create("Img_sound", Panel, ui: true).AddComponent<UIImage>();
            soundIcon.Sprite = SoundOn;
            var hapticIcon = SceneObject.Create("Img_haptic", Panel, ui: true).AddComponent<UIImage>();
            hapticIcon.Sprite = HapticOn;
            var audio = new SceneObject("Audio");
            Other = SceneObject.Create("as_other", audio.Transform).AddComponent<AudioSource>();
            Back = SceneObject.Create("as_back", audio.Transform).AddComponent<AudioSource>();
            Back.Clip = new AudioClip("music", new float[44100], 44100);
            // Looping keeps IsPlaying true however many frames a test steps.
            Back.Loop = true;
            Back.PlayOnEnable = true;

            // The manager gets its own object outside the canvas, so destroying it leaves the
            // panel in place to be measured. Its fields are filled after AddComponent returns, so
            // it can use icons and sources only after these assignments.
            Manager = new SceneObject("Option Manager", ui: true).AddComponent<OptionManager>();
            Manager.左侧 = left;
            Manager.popDownPanel = Panel.SceneObject;
            Manager.Img_sound = soundIcon;
            Manager.Img_haptic = hapticIcon;
            Manager.as_other = Other;
            Manager.as_back = Back;
            Manager.ac_click = Clips["click"];
            Manager.ac_hold = Clips["hold"];
            Manager.ac_success = Clips["success"];
            Manager.ac_failed = Clips["failed"];
            Manager.ac_package = Clips["package"];
            Manager.ac_packagept = Clips["packagept"];
            Manager.ac_money = Clips["money"];
            // The order matters: index 0 is the on sprite and index 1 the off sprite, the same
            // numbers SoundIcon and HapticIcon return.
            Manager.sp_sound = [SoundOn, SoundOff];
            Manager.sp_haptic = [HapticOn, HapticOff];
        });
        // One frame passes before the rig is handed over, so tests find the stored options already
        // applied to icons and mute.
        World.Step();
        return this;
    }

    public float PanelX => Panel.AnchoredPosition.X;

    public int SoundIcon => Index(Manager.Img_sound, SoundOn, SoundOff);
    public int HapticIcon => Index(Manager.Img_haptic, HapticOn, HapticOff);

    /// <summary>
    /// Lists the durations in call order and leaves out calls of other kinds, such as a cancel.
    /// </summary>
    public List<long> Vibrations()
    {
        var list = new List<long>();
        foreach (var c in AndroidDevice.Vibrator.Calls) if (c.Kind == VibratorCallKind.Vibrate) list.Add(c.Milliseconds);
        return list;
    }

    private static int Index(UIImage image, Sprite on, Sprite off)
    {
        // The manager should change just the override: the sprite the scene authored must still be
        // the on sprite, so each icon reading checks that too.
        Assert.Same(image.Sprite, on);
        // Gives 0 for on, 1 for off and -1 for anything else, such as an override that was not
        // set, so a missing icon update cannot pass as on.
        return ReferenceEquals(image.OverrideSprite, on) ? 0 : ReferenceEquals(image.OverrideSprite, off) ? 1 : -1;
    }

    private static Sprite Dot(string name) => Sprite.FromTexture(new Texture(2, 2) { Name = name });

    public void Dispose()
    {
        // The instance is static and would otherwise keep this test's manager reachable in the
        // next one.
        OptionManager.instance = null;
        AndroidDevice.Vibrator.Clear();
        World.Dispose();
    }
}
