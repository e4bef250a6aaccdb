/*
 * Holds one of two delegate pairs, filled by Of or On, and sends reads and writes to whichever
 * pair is set.
 */
namespace Platform.Tweening;

/// <summary>Reads and writes the animated value, through plain delegates or through static-friendly delegates on a target.</summary>
internal struct ValueAccess<T>
{
    private Func<T>? getter;
    private Action<T>? setter;
    private object? target;
    private Func<object, T>? targetGetter;
    private Action<object, T>? targetSetter;

    public static ValueAccess<T> Of(Func<T>? getter, Action<T> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueAccess<T> { getter = getter, setter = setter };
    }

    public static ValueAccess<T> On(object target, Func<object, T>? getter, Action<object, T> setter)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueAccess<T> { target = target, targetGetter = getter, targetSetter = setter };
    }

    /// <summary>
    /// False for tweens given an explicit start, which pass a null getter. Spawning without a start
    /// checks this first, because Read would otherwise call a null delegate.
    /// </summary>
    public readonly bool CanRead => getter != null || targetGetter != null;

    public readonly T Read() => getter != null ? getter() : targetGetter!(target!);

    public readonly void Write(T value)
    {
        if (setter != null) setter(value);
        else targetSetter!(target!, value);
    }
}
