namespace Platform;

/// <summary>The live components of one kind (renderers, cameras, colliders...), for systems that walk them every frame.</summary>
public sealed class TrackedSet<T> where T : Component
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;
    public T this[int i] => items[i];
    /// <summary>Bumped on every add or remove.</summary>
    public int Version { get; private set; }

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
        Version++;
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            index[moved] = i;
        }
        items.RemoveAt(last);
        Version++;
    }

    public bool Contains(T item) => index.ContainsKey(item);
}
