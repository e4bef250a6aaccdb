using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Turns the one finger into UI notifications, delivered to the first object from the topmost raycast target
/// upward (the target or an ancestor) that has an enabled handler, and to every such handler on it:
/// <list type="bullet">
/// <item>press: pointer down; the object that took it (or, without a down handler, the click handler) is the pressed object;</item>
/// <item>move past <see cref="UISystem.DragThreshold"/>: begin-drag, then one drag per frame with motion, to the drag
/// handler found from the press target; a drag taken by another object than the pressed one ends the press
/// (it gets its pointer up at once and no click follows);</item>
/// <item>release: pointer up to the pressed object, a click when the release is over that same object, then end-drag.</item>
/// </list>
/// The input state calls it once per pointer event, in the order the events came, so two taps between frames are two clicks.
/// Nothing is delivered while the scene has no active event system. Steady state allocates nothing.
/// </summary>
internal sealed class PointerRouter
{
    private static readonly Action<IPointerDownHandler, PointerEventData> CallDown = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> CallUp = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> CallClick = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    private readonly Engine engine;
    private readonly UISystem ui;
    private bool pressing, dragging, warnedNoEventSystem;
    private SceneObject? pressed, dragTarget;
    private Vector2 lastDrag;

    public PointerRouter(Engine engine, UISystem ui)
    {
        this.engine = engine;
        this.ui = ui;
    }

    public PointerEventData Data { get; } = new();

    /// <summary>The finger went down; true when the press landed on an element that takes clicks, so it is that element's.</summary>
    public bool Down(Vector2 position)
    {
        Press(position);
        return pressing && pressed != null && FindHandler<IPointerClickHandler>(pressed) != null;
    }

    /// <summary>The held finger moved.</summary>
    public void Moved(Vector2 position)
    {
        if (pressing) Move(position);
    }

    /// <summary>The finger was lifted.</summary>
    public void Up(Vector2 position)
    {
        if (pressing) Release(position);
    }

    private void Press(Vector2 position)
    {
        if (pressing) Release(position);
        ui.RefreshDrawOrder();
        var hit = ui.Raycast(position)?.SceneObject;
        if (!HasEventSystem())
        {
            if (hit != null && !warnedNoEventSystem)
            {
                warnedNoEventSystem = true;
                engine.Log.Warning("The scene has no event system: UI elements get no pointer notifications.");
            }
            return;
        }

        var d = Data;
        d.Position = position;
        d.PressPosition = position;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.PointerCurrentRaycast = hit;
        if (hit == null)
        {
            d.PointerPress = null;
            d.PointerDrag = null;
            return;
        }

        var downTarget = FindHandler<IPointerDownHandler>(hit);
        pressed = downTarget ?? FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit);
        d.PointerPress = pressed;
        d.PointerDrag = dragTarget;
        pressing = pressed != null || dragTarget != null;
        dragging = false;
        lastDrag = position;
        if (downTarget != null) Execute(downTarget, CallDown);
    }

    private void Move(Vector2 position)
    {
        var d = Data;
        d.Position = position;
        if (dragTarget == null || !dragTarget.IsAlive) return;

        if (!dragging)
        {
            float threshold = ui.DragThreshold;
            if ((position - d.PressPosition).LengthSquared() <= threshold * threshold) return;
            dragging = true;
            d.Dragging = true;
            d.Delta = position - lastDrag;
            if (pressed != null && !ReferenceEquals(pressed, dragTarget))
            {
                var cancelled = pressed;
                pressed = null;
                d.PointerPress = null;
                Execute(cancelled, CallUp);
            }
            Execute(dragTarget, BeginDrag);
        }

        if (position == lastDrag) return;
        d.Delta = position - lastDrag;
        lastDrag = position;
        Execute(dragTarget, Drag);
    }

    private void Release(Vector2 position)
    {
        var d = Data;
        d.Position = position;
        d.Delta = Vector2.Zero;
        ui.RefreshDrawOrder();
        var hit = ui.Raycast(position)?.SceneObject;
        d.PointerCurrentRaycast = hit;

        var wasPressed = pressed;
        var wasDragTarget = dragTarget;
        bool wasDragging = dragging;
        pressing = false;
        dragging = false;
        pressed = null;
        dragTarget = null;

        if (wasPressed != null && wasPressed.IsAlive)
        {
            Execute(wasPressed, CallUp);
            if (hit != null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), wasPressed)) Execute(wasPressed, CallClick);
        }
        if (wasDragging && wasDragTarget != null && wasDragTarget.IsAlive) Execute(wasDragTarget, EndDrag);
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
    }

    private SceneObject? keyTarget;

    /// <summary>
    /// The tap key went down or up: it presses the topmost drawn <see cref="Button"/> that answers the key, and clicks
    /// it on the way up, as a finger's tap on it would.
    /// </summary>
    /// <returns>On the way down, whether a button took the key.</returns>
    public bool TapKey(bool down)
    {
        if (!down)
        {
            var target = keyTarget;
            keyTarget = null;
            if (target != null && target.IsAlive && target.ActiveInHierarchy) Execute(target, CallClick);
            return false;
        }
        keyTarget = null;
        if (!HasEventSystem()) return false;
        ui.RefreshDrawOrder();
        for (int i = ui.DrawCount - 1; i >= 0; i--)
        {
            var g = ui.GetDrawn(i);
            if (!g.RaycastTarget || !g.SceneObject.ActiveInHierarchy) continue;
            var button = g.SceneObject.GetComponent<Button>();
            if (button == null || !button.ClickOnTapKey || !button.Interactable || !button.IsActiveAndEnabled) continue;
            keyTarget = g.SceneObject;
            return true;
        }
        return false;
    }

    private bool HasEventSystem()
    {
        var systems = engine.Tracked<EventSystem>();
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="from"/> upward with an enabled behaviour implementing T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject from) where T : class
    {
        for (Transform? t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour b && b.IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T handler && comps[i] is Behaviour b && b.IsActiveAndEnabled) call(handler, Data);
    }
}
