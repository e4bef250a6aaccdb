using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The root of a UI hierarchy on a root UI object: spans the screen and lays its children out in reference units.
/// Its rectangle keeps the screen's aspect and always contains the whole reference resolution: the scale is the
/// smaller of screen width / reference width and screen height / reference height, and the other side grows.
/// A 9:16 screen gives exactly 1080 x 1920; a wider one keeps 1920 units of height, a taller one 1080 of width.
/// Pixel position = <see cref="ScaleFactor"/> x reference units, from the screen's lower-left corner.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Authored] private Vector2 referenceResolution = new(1080, 1920);
    [Authored] private int sortingOrder;

    internal Matrix4x4 worldToCanvas = Matrix4x4.Identity;
    internal Matrix4x4 canvasToWorld = Matrix4x4.Identity;

    /// <summary>Layout units of the full screen.</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    /// <summary>Higher orders draw on top and catch pointers first.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas rectangle's size in reference units.</summary>
    public Vector2 Size => Transform is RectTransform r ? r.Size : referenceResolution;

    /// <summary>True when this canvas spans the screen: it sits on a root UI object.</summary>
    public bool IsScreenCanvas => owner != null && Transform is RectTransform && Transform.Parent == null;

    /// <summary>Scale that fits <paramref name="reference"/> inside <paramref name="screen"/> with nothing cut.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (!(screen.X > 0f && screen.Y > 0f && reference.X > 0f && reference.Y > 0f)) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    protected internal override void Attached()
    {
        Engine.Tracked<Canvas>().Add(this);
        // Sized at once, so behaviours created with the canvas read real sizes before the next frame.
        Engine.UI.FitToScreen(this);
    }

    protected internal override void Detached() => Engine.Tracked<Canvas>().Remove(this);
}
