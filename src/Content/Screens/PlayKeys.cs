using Platform.Audio;
using Platform.Scene;
using Platform.UI;

namespace Content.Screens;

/// <summary>
/// What both games share for the keys of a desktop: the mute key with its short cue, and the pause with its
/// "Paused" overlay, on a canvas above the play screens (under the analytics panel).
/// </summary>
public static class PlayKeys
{
    public const int SortingOrder = 500;
    /// <summary>The mute cue's centre below the top edge, clear of both games' top pills.</summary>
    public const float CueBelowTop = 330f;

    private static readonly Color Cue = new(0.14f, 0.2f, 0.42f, 0.85f);
    private static readonly Color Dim = new(0.1f, 0.08f, 0.22f, 0.55f);

    /// <summary>Adds the mute key (muting <paramref name="effects"/> where the scene has no options panel) and the pause.</summary>
    public static (MuteKey mute, PauseKey pause) AddTo(params AudioSource[] effects)
    {
        var canvasObject = new SceneObject("Play Keys Canvas", ui: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var root = canvasObject.Transform;

        var cueRect = ScreenKit.Rect("Mute Cue", root, new Vector2(0.5f, 1f), new Vector2(0f, -CueBelowTop), new Vector2(360f, 100f));
        var cue = ScreenKit.Panel(cueRect, Cue, 50f);
        var cueText = ScreenKit.Label(ScreenKit.Stretch("Mute Cue Text", cueRect), MuteKey.SoundOn, ScreenKit.Small, ScreenKit.Paper);

        var overlayRect = ScreenKit.Stretch("Pause Overlay", root);
        var dim = ScreenKit.Panel(overlayRect, Dim);
        // The overlay takes every touch while it shows, so the tap that resumes is its own.
        dim.RaycastTarget = true;
        overlayRect.SceneObject.AddComponent<Button>();
        var cardRect = ScreenKit.Rect("Pause Card", overlayRect, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(520f, 190f));
        var card = ScreenKit.Panel(cardRect, ScreenKit.Paper, 95f);
        var label = ScreenKit.Label(ScreenKit.Stretch("Paused", cardRect), "Paused", ScreenKit.Headline * 0.8f, ScreenKit.Ink);

        var keys = new SceneObject("Play Keys");
        var mute = keys.AddComponent<MuteKey>();
        mute.effects = effects;
        mute.cue = cue;
        mute.cueText = cueText;
        var pause = keys.AddComponent<PauseKey>();
        pause.overlay = overlayRect.SceneObject;
        pause.fade = [dim, card, label];
        return (mute, pause);
    }
}
