using Content.Options;
using Content.Screens;
using Platform.Assets;
using Platform.Audio;
using Platform.Scene;
using Platform.UI;

namespace Content;

/// <summary>Parts of the picture-reveal scene that other subsystems author: the options panel and its sounds.</summary>
public static class RevealExtras
{
    /// <summary>
    /// Creates the options: a gear button in the top-right corner of the interface canvas, the panel with the sound
    /// and vibration toggles that slides in from the right edge under it, the effects source <c>as_other</c> and the
    /// music source <c>as_back</c>. Every button of the scene gets the click sound. The scene recipe calls this once
    /// its interface canvas exists (without one, the options get a canvas of their own).
    /// </summary>
    public static OptionManager BuildOptions(Engine engine)
    {
        if (!Engine.HasCurrent || !ReferenceEquals(Engine.Current, engine)) engine.MakeCurrent();
        var earlierButtons = engine.FindObjectsOfType<Button>(includeInactive: true);
        var canvas = engine.FindObjectOfType<Canvas>() ?? new SceneObject("Options Canvas", ui: true).AddComponent<Canvas>();

        var sounds = new SceneObject("Option Sounds");
        var other = SceneObject.Create("as_other", sounds.Transform).AddComponent<AudioSource>();
        var back = SceneObject.Create("as_back", sounds.Transform).AddComponent<AudioSource>();
        back.Clip = OptionSounds.Music;
        back.Loop = true;
        back.Volume = 0.7f;
        back.PlayOnEnable = true;

        var options = ScreenKit.Stretch("Options", canvas.Transform);
        var manager = options.SceneObject.AddComponent<OptionManager>();

        var gearRect = ScreenKit.Rect("Option Button", options, Vector2.One, new Vector2(-OptionsLook.Inset, -150f), new Vector2(OptionsLook.ButtonSize));
        var gearButton = ScreenKit.Button(gearRect, OptionsLook.GearFace, OptionsLook.ButtonSize * 0.5f);
        var gearIcon = ScreenKit.Rect("Gear", gearRect, new Vector2(0.5f), Vector2.Zero, new Vector2(OptionsLook.IconSize));
        ScreenKit.Picture(gearIcon, OptionIcons.Gear);
        var spin = gearRect.SceneObject.AddComponent<GearSpin>();
        spin.gear = gearIcon;

        // Docked at the right edge: at x 0 the card sits under the gear, at +200 it is wholly off the screen.
        var panel = ScreenKit.Rect("Option Panel", options, Vector2.One, new Vector2(OptionManager.HiddenOffset, -240f), new Vector2(2f * OptionsLook.Inset, OptionsLook.CardHeight));
        panel.Pivot = new Vector2(1f, 1f);
        var card = ScreenKit.Rect("Option Card", panel, new Vector2(0.5f), Vector2.Zero, new Vector2(OptionsLook.CardWidth, OptionsLook.CardHeight));
        ScreenKit.Panel(card, OptionsLook.PanelCard, OptionsLook.CardWidth * 0.5f, catchesTouches: true);
        var (soundButton, soundIcon) = Toggle("Sound", card, 78f, OptionIcons.SoundOn);
        var (hapticButton, hapticIcon) = Toggle("Haptic", card, -78f, OptionIcons.HapticOn);

        manager.左侧 = false;
        manager.popDownPanel = panel.SceneObject;
        manager.Img_sound = soundIcon;
        manager.Img_haptic = hapticIcon;
        manager.as_other = other;
        manager.as_back = back;
        manager.ac_click = OptionSounds.Click;
        manager.ac_hold = OptionSounds.Fall;
        manager.ac_success = OptionSounds.Success;
        manager.ac_failed = OptionSounds.Failed;
        manager.ac_package = OptionSounds.Package;
        manager.ac_packagept = OptionSounds.PackagePut;
        manager.ac_money = OptionSounds.Cash;
        manager.sp_sound = [OptionIcons.SoundOn, OptionIcons.SoundOff];
        manager.sp_haptic = [OptionIcons.HapticOn, OptionIcons.HapticOff];

        // The option first, the click after: switching sound on is confirmed by the click itself.
        gearButton.OnClick.AddListener(manager.OnClickOption);
        gearButton.OnClick.AddListener(spin.Spin);
        soundButton.OnClick.AddListener(manager.OnClickSound);
        hapticButton.OnClick.AddListener(manager.OnClickHaptic);
        gearButton.OnClick.AddListener(manager.OnClick);
        soundButton.OnClick.AddListener(manager.OnClick);
        hapticButton.OnClick.AddListener(manager.OnClick);
        for (int i = 0; i < earlierButtons.Count; i++) earlierButtons[i].OnClick.AddListener(manager.OnClick);

        Showcase.AddIfAsked(manager);
        return manager;
    }

    private static (Button button, UIImage icon) Toggle(string name, RectTransform card, float y, Sprite on)
    {
        var rect = ScreenKit.Rect(name + " Button", card, new Vector2(0.5f), new Vector2(0f, y), new Vector2(OptionsLook.ButtonSize));
        var button = ScreenKit.Button(rect, OptionsLook.ToggleFace, OptionsLook.ButtonSize * 0.5f);
        var iconRect = ScreenKit.Rect("Img_" + name.ToLowerInvariant(), rect, new Vector2(0.5f), Vector2.Zero, new Vector2(OptionsLook.IconSize));
        return (button, ScreenKit.Picture(iconRect, on));
    }
}
