using Platform.Scene;
using Platform.Tweening;

namespace Content.Behaviours;

/// <summary>Turns the options button's gear a quarter turn on each press, so the press answers at once.</summary>
public sealed class GearSpin : Behaviour
{
    public Transform? gear;
    public float degrees = -90f;
    public float duration = 0.3f;
    private float turned;

    public void Spin()
    {
        if (gear == null) return;
        // Aimed at a running total, so a press during a turn still ends square.
        turned = Mathx.Repeat360(turned + degrees);
        gear.TweenLocalRotation(new Vector3(0f, 0f, turned), duration).SetEase(Ease.OutBack);
    }
}
