/*
 * Holds the palette of the reveal scene, with channels from 0 to 1 and an optional fourth value
 * for alpha, and turns a colour into a lit material through Lit. RevealWorld draws its scenery and
 * photo frame from it, RevealInterface its panels and texts.
 */
using Platform.Rendering;

namespace Content.Reveal;

/// <summary>Colours and materials of the picture-reveal scene: a sunny garden with a soft sky.</summary>
public static class RevealLook
{
    public static readonly Color SkyTop = new(0.36f, 0.64f, 0.98f);
    public static readonly Color SkyBottom = new(0.8f, 0.92f, 1f);
    public static readonly Color Lawn = new(0.42f, 0.74f, 0.36f);
    public static readonly Color LawnFar = new(0.5f, 0.8f, 0.42f);
    public static readonly Color Hill = new(0.34f, 0.66f, 0.38f);
    public static readonly Color Cloud = new(0.97f, 0.98f, 1f, 0.92f);
    public static readonly Color Wood = new(0.62f, 0.42f, 0.26f);
    public static readonly Color FrameGold = new(0.95f, 0.72f, 0.28f);
    public static readonly Color FrameMat = new(0.99f, 0.95f, 0.86f);
    /// <summary>Freshly cut grass: the faces a cut leaves.</summary>
    public static readonly Color CutFace = new(0.86f, 0.95f, 0.56f);
    public static readonly Color MachineBody = new(0.96f, 0.4f, 0.22f);
    public static readonly Color MachineShaft = new(0.55f, 0.58f, 0.64f);
    public static readonly Color MachineGrip = new(0.18f, 0.2f, 0.26f);
    public static readonly Color Line = new(0.98f, 0.86f, 0.3f);

    /// <summary>
    /// Light text for the dark Pill and the green Go button; the light Card takes the dark CardInk
    /// instead.
    /// </summary>
    public static readonly Color Ink = new(0.99f, 0.97f, 0.92f);
    public static readonly Color InkShadow = new(0.12f, 0.16f, 0.32f, 0.75f);
    /// <summary>
    /// Shared by the level bar, the progress track and the hint, so a change shows in all three.
    /// </summary>
    public static readonly Color Pill = new(0.14f, 0.2f, 0.42f, 0.72f);
    public static readonly Color Card = new(0.99f, 0.96f, 0.9f, 0.97f);
    public static readonly Color CardInk = new(0.22f, 0.2f, 0.42f);
    public static readonly Color Go = new(0.25f, 0.78f, 0.42f);
    public static readonly Color GoShadow = new(0.08f, 0.4f, 0.2f, 0.7f);
    public static readonly Color Ring = new(0.99f, 0.97f, 0.92f, 0.28f);
    public static readonly Color Knob = new(0.99f, 0.97f, 0.92f, 0.75f);

    /// <summary>
    /// Makes a new material on every call; keep the result to share it between shapes, as
    /// RevealWorld does for its clouds.
    /// </summary>
    public static Material Lit(Color c) => new(ShaderKind.LitColor, c);
}
