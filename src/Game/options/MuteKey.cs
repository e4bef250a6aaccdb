/// <summary>
/// The mute key of both games: toggles the stored sound option ("Sound") as the options panel's sound button does
/// (through the panel when the scene has one, so its icon follows), mutes the scene's effect sources with it, and
/// shows a short cue saying which way it went.
/// </summary>
using Platform.Audio;
using Platform.Scene;
using Platform.UI;

public sealed class MuteKey : Behaviour
{
    public const string SoundOn = "Sound on";
    public const string SoundOff = "Sound off";
    /// <summary>Seconds the cue stays fully shown, then the seconds it takes to fade.</summary>
    public const float CueSeconds = 1.1f, CueFadeSeconds = 0.35f;

    /// <summary>Effect sources the option mutes in a scene without the options panel.</summary>
    public AudioSource[] effects = Array.Empty<AudioSource>();
    /// <summary>The cue: a pill with a label, hidden until the key is pressed.</summary>
    public UIGraphic? cue;
    public UIText? cueText;

    private float cueAge = float.MaxValue;
    private FadeGroup cueFade;

    /// <summary>The stored option; a first run, before anything was stored, has the sound on.</summary>
    public static bool SoundEnabled => !Prefs.HasKey(OptionManager.SoundKey) || Prefs.GetInt(OptionManager.SoundKey, 0) == 1;

    protected override void OnCreate()
    {
        cueFade = new FadeGroup(cue, cueText);
        cue?.SceneObject.SetActive(false);
        ApplyToEffects();
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.KeyPressed(GameKey.Mute)) Toggle();
        if (cue == null || cueAge == float.MaxValue) return;
        // Real time, so the cue also fades while the game is paused.
        cueAge += Engine.Clock.UnscaledDeltaTime;
        float alpha = cueAge <= CueSeconds ? 1f : 1f - (cueAge - CueSeconds) / CueFadeSeconds;
        if (alpha <= 0f)
        {
            cueAge = float.MaxValue;
            cue.SceneObject.SetActive(false);
            return;
        }
        cueFade.Set(alpha);
    }

    /// <summary>Switches the sound option, as the panel's sound button does, and shows the cue.</summary>
    public void Toggle()
    {
        var panel = OptionManager.instance;
        if (panel != null && panel.IsAlive) panel.OnClickSound();
        else
        {
            Prefs.SetInt(OptionManager.SoundKey, SoundEnabled ? 0 : 1);
            if (!Prefs.HasKey(OptionManager.HapticKey)) Prefs.SetInt(OptionManager.HapticKey, 1);
        }
        ApplyToEffects();
        ShowCue();
    }

    private void ApplyToEffects()
    {
        bool mute = !SoundEnabled;
        for (int i = 0; i < effects.Length; i++)
            if (effects[i] != null) effects[i].Mute = mute;
    }

    private void ShowCue()
    {
        if (cue == null) return;
        if (cueText != null) cueText.Text = SoundEnabled ? SoundOn : SoundOff;
        cueFade.Set(1f);
        cue.SceneObject.SetActive(true);
        cueAge = 0f;
    }
}
