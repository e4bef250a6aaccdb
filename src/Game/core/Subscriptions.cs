namespace Corvel.Core;

/// <summary>
/// The (event, handler) pairs one object subscribed. The object subscribes through it at creation and calls
/// <see cref="RemoveAll"/> at its destruction, so every pair it added is removed and none can be forgotten.
/// </summary>
public sealed class Subscriptions
{
    private readonly List<(IEvent evt, Delegate handler)> pairs = new();

    /// <summary>Pairs subscribed and not yet removed.</summary>
    public int Count => pairs.Count;

    public void On(Event e, Action handler)
    {
        _ = e + handler;
        pairs.Add((e, handler));
    }

    public void On<T1>(Event<T1> e, Action<T1> handler)
    {
        _ = e + handler;
        pairs.Add((e, handler));
    }

    public void On<T1, T2>(Event<T1, T2> e, Action<T1, T2> handler)
    {
        _ = e + handler;
        pairs.Add((e, handler));
    }

    public void On<T1, T2, T3>(Event<T1, T2, T3> e, Action<T1, T2, T3> handler)
    {
        _ = e + handler;
        pairs.Add((e, handler));
    }

    /// <summary>Removes every recorded pair, in the order they were subscribed.</summary>
    public void RemoveAll()
    {
        for (int i = 0; i < pairs.Count; i++) pairs[i].evt.RemoveSubscriber(pairs[i].handler);
        pairs.Clear();
    }
}
