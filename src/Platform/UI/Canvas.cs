using System.Numerics;

namespace Platform;

/// <summary>The root of a UI hierarchy: lays its children out in reference units scaled to the screen.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Layout units of the full screen.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>Higher orders draw on top and catch pointers first.</summary>
    public int SortingOrder { get; set; }

    protected internal override void Attached() => Engine.Tracked<Canvas>().Add(this);
    protected internal override void Detached() => Engine.Tracked<Canvas>().Remove(this);
}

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

/// <summary>A plain clickable element: calls its listeners on a click through its graphic.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public ClickEvent OnClick = new();
    public bool Interactable { get; set; } = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Button)source;
        OnClick = s.OnClick.Copy();
        Interactable = s.Interactable;
    }
}

/// <summary>Marks the object that routes pointer input to UI elements.</summary>
public sealed class EventSystem : Behaviour
{
    protected internal override void Attached() => Engine.Tracked<EventSystem>().Add(this);
    protected internal override void Detached() => Engine.Tracked<EventSystem>().Remove(this);
}

/// <summary>Feeds the event system from the pointer (mouse or touch).</summary>
public sealed class StandaloneInput : Behaviour { }
