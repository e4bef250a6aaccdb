using Platform.Scene;
using Platform.UI;

namespace Content.Behaviours;

/// <summary>
/// The slim bar under the level pill that fills with the share of the picture mown: it fades in when the level
/// starts, follows the cut blocks with a short ease, and stands full at the win.
/// </summary>
public sealed class MowProgress : Behaviour
{
    /// <summary>How quickly the shown share closes on the true one, per second.</summary>
    public const float Follow = 10f;
    public const float FadeSeconds = 0.3f;

    public GameManager? game;
    /// <summary>The fill, anchored to the track's left edge; its right anchor is the share shown.</summary>
    public RectTransform? fill;
    /// <summary>Track and fill, faded in together.</summary>
    public UIGraphic[] graphics = Array.Empty<UIGraphic>();

    private FadeGroup fade;
    private float shown, alpha = -1f;

    /// <summary>The share the bar stands for now (before the ease), 0..1.</summary>
    public float Target => game != null && game.IsAlive ? game.MownShare : 0f;
    /// <summary>The share drawn this frame.</summary>
    public float Shown => shown;

    protected override void OnCreate()
    {
        fade = new FadeGroup(graphics);
        SetShown(0f);
        SetAlpha(0f);
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        float target = Target;
        shown = target >= 1f && shown > 0.999f ? 1f : shown + (target - shown) * (1f - MathF.Exp(-Follow * dt));
        if (MathF.Abs(target - shown) < 0.0005f) shown = target;
        SetShown(shown);
        bool visible = game != null && game.IsAlive && game.IsStarted;
        float a = visible ? Math.Min(1f, alpha + Engine.Clock.UnscaledDeltaTime / FadeSeconds) : 0f;
        SetAlpha(a);
    }

    private void SetShown(float share)
    {
        if (fill == null || fill.AnchorMax.X == share) return;
        fill.AnchorMax = new Vector2(share, 1f);
    }

    private void SetAlpha(float a)
    {
        if (a == alpha) return;
        alpha = a;
        fade.Set(a);
    }
}
