using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>What the UI event system knows about the finger when it notifies an element.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>
    /// Motion in screen pixels since the previous drag notification of this press; for the begin-drag and the first
    /// drag, since the press. Zero for down, up and click.
    /// </summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object that received the press.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag notifications of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The topmost raycast target under the pointer now.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
}
