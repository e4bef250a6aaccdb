/*
 * Starts and controls tweens on the current engine's tween service, which is looked up on each
 * call. The tweens belong to that service, so the bulk calls at the end reach only the engine that
 * is current when they run.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tweening;

namespace Platform;

/// <summary>The tweening service of the current engine.</summary>
public static class Tweens
{
    public static TweenService Service => Engine.Current.Tweens;
    public static Sequence Sequence() => Service.CreateSequence();
    /// <summary>
    /// The types of the getter, setter and end value pick the overload.
    /// </summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) => Service.To(getter, setter, end, duration);
    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Service.To(getter, setter, end, duration);
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Service.To(getter, setter, end, duration);
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Service.To(getter, setter, end, duration);
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Service.To(getter, setter, end, duration);
    /// <summary>
    /// Takes its start as a plain number instead of a getter, so the caller needs no readable
    /// property.
    /// </summary>
    public static Tweener Float(float from, float to, Action<float> setter, float duration) => Service.To(from, to, setter, duration);
    public static int PauseAll() => Service.PauseAll();
    public static int PlayAll() => Service.PlayAll();
    public static int KillAll(bool complete = false) => Service.KillAll(complete);
}
