namespace Vorn;

/// <summary>Working lists of one element type, emptied on release and handed out again with the capacity they reached.</summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> m_ListPool = new(null, static l => l.Clear());

    /// <summary>An empty list; it belongs to the caller until <see cref="Release"/>.</summary>
    public static List<T> Get() => m_ListPool.Get();

    /// <summary>Empties the list (its capacity stays) and returns it to the pool; the caller must not touch it afterwards.</summary>
    public static void Release(List<T> toRelease) => m_ListPool.Release(toRelease);
}
