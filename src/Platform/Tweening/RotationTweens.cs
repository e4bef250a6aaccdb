using System.Numerics;

namespace Platform.Tweening;

/// <summary>Rotation tweens by Euler angles (a quaternion tween is <see cref="ValueTweens"/>' To).</summary>
public static class RotationTweens
{
    /// <summary>Turns a rotation to the Euler angles <paramref name="endEuler"/> (degrees), the short way or literally by <paramref name="mode"/>.</summary>
    public static Tweener ToEuler(this TweenService tweens, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler,
        float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var t = tweens.SpawnTweener<EulerTweener>();
        t.Setup(ValueAccess<Quaternion>.Of(getter, setter), endEuler, duration, mode);
        return t;
    }

    /// <summary>Turns <paramref name="target"/>'s rotation to the Euler angles <paramref name="endEuler"/>.</summary>
    public static Tweener ToEuler(this TweenService tweens, object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter,
        Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var t = tweens.SpawnTweener<EulerTweener>();
        t.Setup(ValueAccess<Quaternion>.On(target, getter, setter), endEuler, duration, mode);
        return t;
    }
}
