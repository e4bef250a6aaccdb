namespace Platform.Tweening;

/// <summary>Killed tweens of one concrete type waiting to be reused.</summary>
internal abstract class TweenPool
{
    public abstract int Count { get; }
    public abstract void Return(Tween tween);
}

/// <summary>A stack of reusable tweens of type <typeparamref name="T"/>.</summary>
internal sealed class TweenPool<T> : TweenPool where T : Tween
{
    private readonly Func<T> create;
    private T?[] items;
    private int count;

    public TweenPool(Func<T> create, int capacity)
    {
        this.create = create;
        items = new T?[Math.Max(4, capacity)];
    }

    public override int Count => count;

    public T Get()
    {
        if (count == 0) return create();
        T t = items[--count]!;
        items[count] = null;
        return t;
    }

    public override void Return(Tween tween)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = (T)tween;
    }
}

/// <summary>Gives every pooled tween type a small index into a service's pool table.</summary>
internal static class TweenPoolSlot
{
    private static int next = -1;
    public static int Next() => Interlocked.Increment(ref next);
}

internal static class TweenPoolSlot<T> where T : Tween
{
    public static readonly int Index = TweenPoolSlot.Next();
}
