/*
 * Reads its start in Begin unless one was given, then writes an interpolated value on each
 * ApplyEased.
 */
namespace Platform.Tweening;

/// <summary>Tweens a value of a kind that interpolates linearly (float, vectors, colour) or by slerp (quaternion).</summary>
internal sealed class ValueTweener<T, TLerp> : Tweener
    where T : struct
    where TLerp : struct, ITweenLerp<T>
{
    internal ValueAccess<T> access;
    internal T start;
    internal T end;
    internal bool hasFrom;

    internal void Setup(ValueAccess<T> valueAccess, T endValue, float seconds)
    {
        access = valueAccess;
        end = endValue;
        // Tweeners are pooled, so a flag left from earlier use must be reset; SetupFrom sets it
        // again after this call.
        hasFrom = false;
        duration = Math.Max(0f, seconds);
    }

    internal void SetupFrom(ValueAccess<T> valueAccess, T from, T to, float seconds)
    {
        Setup(valueAccess, to, seconds);
        start = from;
        hasFrom = true;
    }

    internal override void Begin()
    {
        if (!hasFrom) start = access.Read();
    }

    /// <summary>
    /// Incremental loops add whole cycles: loop 2 at eased 0.5 passes 2.5.
    /// </summary>
    internal override void ApplyEased(float eased, int cycle) => access.Write(TLerp.Lerp(start, end, cycle + eased));

    internal override void Clear()
    {
        base.Clear();
        access = default;
    }
}
