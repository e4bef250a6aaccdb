/// <summary>
/// The options panel on the game's interface: keeps the sound and vibration options ("Sound", "Haptic") with their
/// on/off icons, slides the panel in from its side and out again (on a second press or by itself 5 s later), and plays
/// the short sound effects on <see cref="as_other"/>, which the sound option mutes. <see cref="as_back"/> (the music)
/// is never touched. The public operations are bound to buttons and game events by the scene set-up.
/// </summary>
using Platform.Assets;
using Platform.Audio;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

public sealed class OptionManager : Behaviour
{
    public const string SoundKey = "Sound";
    public const string HapticKey = "Haptic";
    /// <summary>How far from its shown position (0) the panel hides, in its parent's units.</summary>
    public const float HiddenOffset = 200f;
    public const float SlideSeconds = 0.2f;
    public const float AutoHideSeconds = 5.0f;

    /// <summary>"Left side": the panel hides to the left of its shown place instead of the right.</summary>
    public bool 左侧;
    public static OptionManager? instance;
    public SceneObject popDownPanel = null!;
    /// <summary>Icon of the sound option, swapped between <see cref="sp_sound"/>'s on and off sprites.</summary>
    public UIImage Img_sound = null!;
    /// <summary>Icon of the vibration option, swapped between <see cref="sp_haptic"/>'s on and off sprites.</summary>
    public UIImage Img_haptic = null!;
    /// <summary>The source of the short sound effects ("as": audio source).</summary>
    public AudioSource as_other = null!;
    /// <summary>The background music's source.</summary>
    public AudioSource as_back = null!;
    /// <summary>The button click ("ac": audio clip).</summary>
    public AudioClip? ac_click;
    public AudioClip? ac_hold;
    public AudioClip? ac_success;
    public AudioClip? ac_failed;
    public AudioClip? ac_package;
    /// <summary>The sound of a gift package being opened.</summary>
    public AudioClip? ac_packagept;
    public AudioClip? ac_money;
    /// <summary>The sound icon's sprites, on then off ("sp": sprites).</summary>
    public Sprite[] sp_sound = null!;
    public Sprite[] sp_haptic = null!;

    protected override void OnCreate()
    {
        instance = this;
        if (!Prefs.HasKey(SoundKey))
        {
            Prefs.SetInt(SoundKey, 1);
            Prefs.SetInt(HapticKey, 1);
        }
        InitSoundAndHaptic();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the stored options on the icons (as override pictures) and on the effects source.</summary>
    public void InitSoundAndHaptic()
    {
        bool sound = Prefs.GetInt(SoundKey, 0) == 1;
        Img_sound.OverrideSprite = sp_sound[sound ? 0 : 1];
        as_other.Mute = !sound;
        Img_haptic.OverrideSprite = sp_haptic[Prefs.GetInt(HapticKey, 0) == 1 ? 0 : 1];
    }

    /// <summary>Shows the panel when it is hidden, hides it otherwise, deciding by where it is at this moment.</summary>
    public void OnClickOption()
    {
        float x = PanelX;
        bool hidden = 左侧 ? x < 0f : x > 0f;
        if (hidden)
        {
            SlideTo(0f);
            CallLater(nameof(HidePanel), AutoHideSeconds);
        }
        else
        {
            SlideTo(HiddenX);
            CancelCalls(nameof(HidePanel));
        }
    }

    public void HidePanel() => SlideTo(HiddenX);

    public void OnClickSound()
    {
        if (Prefs.GetInt(SoundKey, 0) == 1)
        {
            Prefs.SetInt(SoundKey, 0);
            Img_sound.OverrideSprite = sp_sound[1];
            as_other.Mute = true;
        }
        else
        {
            Prefs.SetInt(SoundKey, 1);
            Img_sound.OverrideSprite = sp_sound[0];
            as_other.Mute = false;
        }
        MultiHaptic.HapTic(1);
    }

    public void OnClickHaptic()
    {
        if (Prefs.GetInt(HapticKey, 0) == 1)
        {
            Prefs.SetInt(HapticKey, 0);
            Img_haptic.OverrideSprite = sp_haptic[1];
        }
        else
        {
            Prefs.SetInt(HapticKey, 1);
            Img_haptic.OverrideSprite = sp_haptic[0];
        }
        // Reads the option just stored: switching on confirms with a pulse, switching off is silent.
        MultiHaptic.HapTic(1);
    }

    public void OnClick() => as_other.PlayOneShot(ac_click);
    public void OnSuccess() => as_other.PlayOneShot(ac_success);
    public void OnFailed() => as_other.PlayOneShot(ac_failed);
    public void OnPackage() => as_other.PlayOneShot(ac_package);
    public void OnPackagePut() => as_other.PlayOneShot(ac_packagept);
    public void OnCash() => as_other.PlayOneShot(ac_money);
    public void OnFall() => as_other.PlayOneShot(ac_hold);

    private float HiddenX => 左侧 ? -HiddenOffset : HiddenOffset;

    // On the interface the panel's local x is its anchored x: the offset from where its anchors put it.
    private float PanelX => popDownPanel.Transform is RectTransform r ? r.AnchoredPosition.X : popDownPanel.Transform.LocalPosition.X;

    private void SlideTo(float x)
    {
        // No ease of its own: the slide follows the game-wide default (linear). A slide still running is left to run.
        if (popDownPanel.Transform is RectTransform r) r.TweenAnchoredPositionX(x, SlideSeconds);
        else popDownPanel.Transform.TweenLocalPositionX(x, SlideSeconds);
    }
}
