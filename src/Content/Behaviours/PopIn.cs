using Platform.Scene;
using Platform.Tweening;

namespace Content.Behaviours;

/// <summary>Grows its object from a smaller size with a slight overshoot each time it is shown.</summary>
public sealed class PopIn : Behaviour
{
    public float from = 0.6f;
    public float duration = 0.35f;

    /// <summary>The pop, replayed at every showing instead of made anew (room for a few objects popping at once).</summary>
    private static readonly TweenSlot Pop = new(ways: 4);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static PopIn() { }

    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(from);
        Transform.Reusing(Pop).TweenLocalScale(1f, duration).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
