namespace Ostrel.Analytics;

/// <summary>
/// Lock-free handler lists for static events: a change builds a new array from a snapshot and installs it only if no
/// other change came in between (retrying otherwise), so subscriptions from other threads are never lost. Raising
/// reads the array once and calls that snapshot.
/// </summary>
internal static class HandlerList
{
    public static void Add<T>(ref T[] field, T? handler) where T : Delegate
    {
        if (handler == null) return;
        while (true)
        {
            var snapshot = Volatile.Read(ref field);
            var next = new T[snapshot.Length + 1];
            Array.Copy(snapshot, next, snapshot.Length);
            next[snapshot.Length] = handler;
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, snapshot), snapshot)) return;
        }
    }

    /// <summary>Removes the most recent handler equal to <paramref name="handler"/>; an unknown one changes nothing.</summary>
    public static void Remove<T>(ref T[] field, T? handler) where T : Delegate
    {
        if (handler == null) return;
        while (true)
        {
            var snapshot = Volatile.Read(ref field);
            int at = -1;
            for (int i = snapshot.Length - 1; i >= 0; i--)
            {
                if (!snapshot[i].Equals(handler)) continue;
                at = i;
                break;
            }
            if (at < 0) return;
            T[] next;
            if (snapshot.Length == 1) next = Array.Empty<T>();
            else
            {
                next = new T[snapshot.Length - 1];
                Array.Copy(snapshot, 0, next, 0, at);
                Array.Copy(snapshot, at + 1, next, at, snapshot.Length - at - 1);
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, snapshot), snapshot)) return;
        }
    }

    public static T[] Snapshot<T>(ref T[] field) where T : Delegate => Volatile.Read(ref field);
}
