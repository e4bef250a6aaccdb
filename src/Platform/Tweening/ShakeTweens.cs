using System.Numerics;

namespace Platform.Tweening;

/// <summary>Position shakes around the position held when the shake starts playing.</summary>
public static class ShakeTweens
{
    /// <summary>
    /// Shakes a position: <paramref name="vibrato"/> swings per second, each turned by up to <paramref name="randomness"/>
    /// degrees from the way back, no farther than <paramref name="strength"/> from the start, fading to nothing when
    /// <paramref name="fadeOut"/>; it ends exactly at the start position.
    /// </summary>
    public static Tweener Shake(this TweenService tweens, Func<Vector3> getter, Action<Vector3> setter, float duration,
        float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true,
        ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full)
        => Shake(tweens, getter, setter, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, randomnessMode);

    /// <summary>Shakes a position with a strength per axis (an axis with strength 0 does not move).</summary>
    public static Tweener Shake(this TweenService tweens, Func<Vector3> getter, Action<Vector3> setter, float duration,
        Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true,
        ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var t = tweens.SpawnTweener<ShakeTweener>();
        t.Setup(ValueAccess<Vector3>.Of(getter, setter), duration, Abs(strength), vibrato, randomness, snapping, fadeOut, randomnessMode);
        return t;
    }

    /// <summary>Shakes <paramref name="target"/>'s position.</summary>
    public static Tweener Shake(this TweenService tweens, object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true,
        ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full)
        => Shake(tweens, target, getter, setter, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, randomnessMode);

    /// <summary>Shakes <paramref name="target"/>'s position with a strength per axis.</summary>
    public static Tweener Shake(this TweenService tweens, object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true,
        ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var t = tweens.SpawnTweener<ShakeTweener>();
        t.Setup(ValueAccess<Vector3>.On(target, getter, setter), duration, Abs(strength), vibrato, randomness, snapping, fadeOut, randomnessMode);
        return t;
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
