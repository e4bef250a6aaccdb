using Content.Reveal;
using Platform.Scene;
using Platform.Tweening;

namespace Content.Behaviours;

/// <summary>
/// Grows the photo frame with its rise at the win, from nothing at its starting height to full size at the top, so
/// it opens face-on in the air instead of pushing up through the lawn top bar first, which read as a flat plank.
/// </summary>
public sealed class FrameGrow : Behaviour
{
    public float fromY = RevealLayout.FrameStart.Y;
    public float toY = RevealLayout.FrameRaisedY;

    protected override void OnCreate() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        float p = Math.Clamp((Transform.LocalPosition.Y - fromY) / (toY - fromY), 0f, 1f);
        // Never exactly zero: a zero scale would make the frame's lighting undefined.
        float s = MathF.Max(0.001f, Eases.Evaluate(Ease.OutCubic, p));
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s);
    }
}
