using System.Diagnostics;

namespace Platform.Scene;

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
        Validate();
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
        Validate();
    }

    /// <summary>Debug builds check that the index map, which removal trusts to swap without searching, matches the list.</summary>
    [Conditional("DEBUG")]
    internal void Validate()
    {
        if (index.Count != items.Count) throw new InvalidOperationException($"The set of {typeof(T).Name} lists {items.Count} items but indexes {index.Count}.");
        for (int i = 0; i < items.Count; i++)
            if (!index.TryGetValue(items[i], out int at) || at != i)
                throw new InvalidOperationException($"{items[i]} sits at {i} of its set but is indexed elsewhere.");
    }

    public bool Contains(T item) => index.ContainsKey(item);
}
