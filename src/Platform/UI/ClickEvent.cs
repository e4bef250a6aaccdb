namespace Platform.UI;

/// <summary>A list of click listeners.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    /// <summary>A copy for an instantiated button: the same listeners.</summary>
    public ClickEvent Copy()
    {
        var c = new ClickEvent();
        c.listeners.AddRange(listeners);
        return c;
    }
}
