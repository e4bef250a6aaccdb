namespace Platform;

/// <summary>
/// Files the player dropped on the window, from the host to whichever part of the game takes them. The host posts
/// paths as they arrive; a scene that accepts drops takes them in its frame. Nothing is read here: a path is only
/// a request, checked by the part that takes it.
/// </summary>
public sealed class FileDrops
{
    /// <summary>Drops waiting at once: a player dropping a hundred files at a scene that takes none keeps only the last few.</summary>
    public const int MaxPending = 8;

    private readonly Queue<string> pending = new();

    public int Count => pending.Count;

    /// <summary>A path was posted (a session recorder keeps what was dropped, for a replay to drop it again).</summary>
    public event Action<string>? Posted;

    /// <summary>Called by the host for each dropped path.</summary>
    public void Post(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (pending.Count >= MaxPending) pending.Dequeue();
        pending.Enqueue(path);
        Posted?.Invoke(path);
    }

    /// <summary>The oldest waiting drop, if any.</summary>
    public bool TryTake(out string path) => pending.TryDequeue(out path!);

    public void Clear() => pending.Clear();
}
