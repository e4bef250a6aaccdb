using System.Numerics;

namespace Platform.Tweening;

/// <summary>Tweens of plain values through a getter and a setter.</summary>
/// <remarks>
/// The target forms take the animated object and static-friendly delegates, so adapters need no closure:
/// <c>tweens.To(transform, static o =&gt; ((Transform)o).Position, static (o, v) =&gt; ((Transform)o).Position = v, end, 1f)</c>.
/// Every value kind goes through one generic spawn, <see cref="Spawn{T, TLerp}"/>; the typed entry points only pick
/// the kind's interpolation, so callers keep plain overloads that infer from their arguments.
/// </remarks>
public static class ValueTweens
{
    /// <summary>Tweens a float from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Spawn<float, FloatLerp>(tweens, ValueAccess<float>.Of(getter, setter), null, endValue, duration);

    /// <summary>Tweens a float of <paramref name="target"/> from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        Spawn<float, FloatLerp>(tweens, ValueAccess<float>.On(target, getter, setter), null, endValue, duration);

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, writing through <paramref name="setter"/>.</summary>
    public static Tweener To(this TweenService tweens, float from, float to, Action<float> setter, float duration) =>
        Spawn<float, FloatLerp>(tweens, ValueAccess<float>.Of(null, setter), from, to, duration);

    /// <summary>Tweens a float of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, float from, float to, Action<object, float> setter, float duration) =>
        Spawn<float, FloatLerp>(tweens, ValueAccess<float>.On(target, null, setter), from, to, duration);

    /// <summary>Tweens a 2D vector from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Spawn<Vector2, Vector2Lerp>(tweens, ValueAccess<Vector2>.Of(getter, setter), null, endValue, duration);

    /// <summary>Tweens a 2D vector of <paramref name="target"/> from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration) =>
        Spawn<Vector2, Vector2Lerp>(tweens, ValueAccess<Vector2>.On(target, getter, setter), null, endValue, duration);

    /// <summary>Tweens a 2D vector from <paramref name="from"/> to <paramref name="to"/>, writing through <paramref name="setter"/>.</summary>
    public static Tweener To(this TweenService tweens, Vector2 from, Vector2 to, Action<Vector2> setter, float duration) =>
        Spawn<Vector2, Vector2Lerp>(tweens, ValueAccess<Vector2>.Of(null, setter), from, to, duration);

    /// <summary>Tweens a 2D vector of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Vector2 from, Vector2 to, Action<object, Vector2> setter, float duration) =>
        Spawn<Vector2, Vector2Lerp>(tweens, ValueAccess<Vector2>.On(target, null, setter), from, to, duration);

    /// <summary>Tweens a 3D vector from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Spawn<Vector3, Vector3Lerp>(tweens, ValueAccess<Vector3>.Of(getter, setter), null, endValue, duration);

    /// <summary>Tweens a 3D vector of <paramref name="target"/> from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) =>
        Spawn<Vector3, Vector3Lerp>(tweens, ValueAccess<Vector3>.On(target, getter, setter), null, endValue, duration);

    /// <summary>Tweens a 3D vector from <paramref name="from"/> to <paramref name="to"/>, writing through <paramref name="setter"/>.</summary>
    public static Tweener To(this TweenService tweens, Vector3 from, Vector3 to, Action<Vector3> setter, float duration) =>
        Spawn<Vector3, Vector3Lerp>(tweens, ValueAccess<Vector3>.Of(null, setter), from, to, duration);

    /// <summary>Tweens a 3D vector of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Vector3 from, Vector3 to, Action<object, Vector3> setter, float duration) =>
        Spawn<Vector3, Vector3Lerp>(tweens, ValueAccess<Vector3>.On(target, null, setter), from, to, duration);

    /// <summary>Tweens a rotation (slerp) from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Spawn<Quaternion, QuaternionLerp>(tweens, ValueAccess<Quaternion>.Of(getter, setter), null, endValue, duration);

    /// <summary>Tweens a rotation (slerp) of <paramref name="target"/> from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration) =>
        Spawn<Quaternion, QuaternionLerp>(tweens, ValueAccess<Quaternion>.On(target, getter, setter), null, endValue, duration);

    /// <summary>Tweens a rotation (slerp) from <paramref name="from"/> to <paramref name="to"/>, writing through <paramref name="setter"/>.</summary>
    public static Tweener To(this TweenService tweens, Quaternion from, Quaternion to, Action<Quaternion> setter, float duration) =>
        Spawn<Quaternion, QuaternionLerp>(tweens, ValueAccess<Quaternion>.Of(null, setter), from, to, duration);

    /// <summary>Tweens a rotation (slerp) of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Quaternion from, Quaternion to, Action<object, Quaternion> setter, float duration) =>
        Spawn<Quaternion, QuaternionLerp>(tweens, ValueAccess<Quaternion>.On(target, null, setter), from, to, duration);

    /// <summary>Tweens a colour from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Spawn<Color, ColorLerp>(tweens, ValueAccess<Color>.Of(getter, setter), null, endValue, duration);

    /// <summary>Tweens a colour of <paramref name="target"/> from its value at the start of play to <paramref name="endValue"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) =>
        Spawn<Color, ColorLerp>(tweens, ValueAccess<Color>.On(target, getter, setter), null, endValue, duration);

    /// <summary>Tweens a colour from <paramref name="from"/> to <paramref name="to"/>, writing through <paramref name="setter"/>.</summary>
    public static Tweener To(this TweenService tweens, Color from, Color to, Action<Color> setter, float duration) =>
        Spawn<Color, ColorLerp>(tweens, ValueAccess<Color>.Of(null, setter), from, to, duration);

    /// <summary>Tweens a colour of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener To(this TweenService tweens, object target, Color from, Color to, Action<object, Color> setter, float duration) =>
        Spawn<Color, ColorLerp>(tweens, ValueAccess<Color>.On(target, null, setter), from, to, duration);

    /// <summary>Tweens only the alpha of a colour to <paramref name="endAlpha"/>; red, green and blue stay as they are each step.</summary>
    public static Tweener ToAlpha(this TweenService tweens, Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        SpawnAlpha(tweens, ValueAccess<Color>.Of(getter, setter), endAlpha, duration);

    /// <summary>Tweens only the alpha of <paramref name="target"/>'s colour to <paramref name="endAlpha"/>.</summary>
    public static Tweener ToAlpha(this TweenService tweens, object target, Func<object, Color> getter, Action<object, Color> setter, float endAlpha, float duration) =>
        SpawnAlpha(tweens, ValueAccess<Color>.On(target, getter, setter), endAlpha, duration);

    /// <summary>
    /// The one spawn of a value tween: a pooled tweener of <typeparamref name="T"/> interpolated by
    /// <typeparamref name="TLerp"/>. With no <paramref name="from"/> the start is read when the tween begins to play,
    /// so the access must be able to read.
    /// </summary>
    internal static Tweener Spawn<T, TLerp>(TweenService tweens, ValueAccess<T> access, T? from, T end, float duration)
        where T : struct
        where TLerp : struct, ITweenLerp<T>
    {
        if (from is null) RequireGetter(access);
        var t = tweens.SpawnTweener<ValueTweener<T, TLerp>>();
        if (from is T start) t.SetupFrom(access, start, end, duration);
        else t.Setup(access, end, duration);
        return t;
    }

    private static Tweener SpawnAlpha(TweenService tweens, ValueAccess<Color> access, float endAlpha, float duration)
    {
        RequireGetter(access);
        var t = tweens.SpawnTweener<AlphaTweener>();
        t.Setup(access, endAlpha, duration);
        return t;
    }

    private static void RequireGetter<T>(ValueAccess<T> access)
    {
        if (!access.CanRead) throw new ArgumentNullException("getter");
    }
}
