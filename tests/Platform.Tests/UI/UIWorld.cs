/*
 * Supplies the UI tests with a small headless scene and with components that record pointer
 * events. UIWorld wraps a TestWorld, sets its screen and fonts, and adds a canvas and, if wanted,
 * an event system. Tests build rectangles below Root and then drive input with Press, Hold,
 * Release or Tap, each of which feeds pointer state and steps the world. The probes go on scene
 * objects and write down which handlers were called, for the test to read afterwards.
 */
using Platform.Tests.Support;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Platform.Tests.UI;

/// <summary>A headless engine with a screen of a chosen size, one canvas, an event system and the fixed-pitch face.</summary>
internal sealed class UIWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// constructor sets its screen and fonts.
    /// </summary>
    public readonly TestWorld World = new();
    public readonly Canvas Canvas;

    public UIWorld(int width = 540, int height = 960, bool eventSystem = true)
    {
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        // Fixed pitch: 0.6 em advances and 0.5 x 0.7 em boxes, so widths are plain arithmetic.
        Engine.UI.Font = FontFace.Fallback;
        Engine.UI.BoldFont = FontFace.Fallback;
        Canvas = new SceneObject("Canvas", ui: true).AddComponent<Canvas>();
        // A test that passes false gets a scene without the event system and its input component.
        if (eventSystem)
        {
            var es = new SceneObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInput>();
        }
    }

    public Engine Engine => World.Engine;
    /// <summary>
    /// The cast works because the canvas object is created with ui: true, which gives it a
    /// RectTransform.
    /// </summary>
    public RectTransform Root => (RectTransform)Canvas.Transform;

    /// <summary>A child rectangle anchored at its parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.Create(name, parent, ui: true).Transform;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An image on a new child rectangle.</summary>
    public UIImage Image(string name, Vector2 centre, Vector2 size, Transform? parent = null) =>
        Rect(name, parent ?? Root, centre, size).SceneObject.AddComponent<UIImage>();

    /// <summary>
    /// Press and Hold feed the same state. What makes a frame a press is that the pointer was up in
    /// the frame before, so calling Press twice without a Release amounts to a hold.
    /// </summary>
    public void Press(Vector2 pixels) => Frame(true, pixels);
    public void Hold(Vector2 pixels) => Frame(true, pixels);
    public void Release(Vector2 pixels) => Frame(false, pixels);

    /// <summary>
    /// Takes two steps, as the down and up states must be seen in separate frames to register as a
    /// change.
    /// </summary>
    public void Tap(Vector2 pixels)
    {
        Press(pixels);
        Release(pixels);
    }

    /// <summary>
    /// The input has to be fed before the step, so that the step sees this frame's state and not
    /// the previous one.
    /// </summary>
    private void Frame(bool held, Vector2 pixels)
    {
        Engine.Input.Feed(held, pixels, Vector2.Zero);
        World.Step();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every pointer notification it gets as "label:Kind" and keeps the drag deltas.</summary>
public class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Holds kinds only, without the label, in the order the calls arrived.
    /// </summary>
    public readonly List<string> seen = new();
    public readonly List<Vector2> dragDeltas = new();
    public string label = "probe";
    /// <summary>
    /// Give several probes the same list to check the order of events across objects; their labels
    /// tell the entries apart. While it is null, only the probe's own list is written.
    /// </summary>
    public List<string>? shared;

    private void Note(string kind)
    {
        seen.Add(kind);
        shared?.Add(label + ":" + kind);
    }

    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag");
    /// <summary>
    /// Adds one delta for each "Drag" entry, so the nth delta belongs to the nth drag.
    /// </summary>
    public void OnDrag(PointerEventData e) { Note("Drag"); dragDeltas.Add(e.Delta); }
    public void OnEndDrag(PointerEventData e) => Note("EndDrag");
}

/// <summary>Handles presses and clicks but not drags.</summary>
public sealed class PressProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> seen = new();
    public void OnPointerDown(PointerEventData e) => seen.Add("Down");
    public void OnPointerUp(PointerEventData e) => seen.Add("Up");
    public void OnPointerClick(PointerEventData e) => seen.Add("Click");
}

/// <summary>Handles drags only.</summary>
public sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> seen = new();
    public void OnBeginDrag(PointerEventData e) => seen.Add("BeginDrag");
    public void OnDrag(PointerEventData e) => seen.Add("Drag");
    public void OnEndDrag(PointerEventData e) => seen.Add("EndDrag");
}

/// <summary>Counts notifications without allocating, for the allocation check.</summary>
public sealed class CountingProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    /// <summary>
    /// Plain number fields, because a growing list would allocate and spoil the measurement. All
    /// four kinds share the count, so a down, an up and a click add 3.
    /// </summary>
    public int count;
    /// <summary>
    /// Running sum of the horizontal drag deltas: 5 followed by -2 leaves 3. Nothing here resets
    /// it, so a test compares it with an earlier reading or starts with a new probe.
    /// </summary>
    public float dragX;
    public void OnPointerDown(PointerEventData e) => count++;
    public void OnPointerUp(PointerEventData e) => count++;
    public void OnPointerClick(PointerEventData e) => count++;
    public void OnDrag(PointerEventData e) { count++; dragX += e.Delta.X; }
}
