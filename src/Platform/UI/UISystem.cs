using System.Numerics;
using Platform.Scene;
using Platform.UI.Text;

namespace Platform.UI;

/// <summary>
/// The UI toolkit of one engine: fits every screen canvas to the screen, keeps the drawing order of the graphics,
/// routes pointer input to them (step 1 of the frame) and measures texts.
/// Drawing order: screen canvases by <see cref="Canvas.SortingOrder"/>, equal orders in root order; inside a
/// canvas, hierarchy order, so children and later siblings draw on top. Hits are tested in the reverse order.
/// </summary>
public sealed class UISystem
{
    private static readonly Lazy<FontFace> SystemSans = new(() => FontFace.LoadSystemSans(bold: false));
    private static readonly Lazy<FontFace> SystemSansBold = new(() => FontFace.LoadSystemSans(bold: true));

    private readonly Engine engine;
    private readonly List<Canvas> canvasOrder = new();
    private readonly List<int> canvasRootIndex = new();
    // Room for the screens' graphics up front: the list is filled again at every change of the UI, so a screen shown
    // for the first time in play (the finish) does not grow it there.
    private readonly List<UIGraphic> drawOrder = new(DrawRoom);
    private const int DrawRoom = 256;
    private readonly PointerRouter router;
    private FontFace? font, boldFont;

    internal readonly TextGenerator generator = new();
    internal readonly List<UIVertex> textStream = new();
    internal readonly ImageScratch geometry = new();

    internal UISystem(Engine engine)
    {
        this.engine = engine;
        router = new PointerRouter(engine, this);
    }

    /// <summary>
    /// Starts reading the system faces on a worker. A face is read in full (about a megabyte) the first time a text
    /// in it is laid out, so without this the first regular text a scene shows late, such as the win panel's line,
    /// reads its font file in a frame of play. A face the main thread asks for first is read there as before, and
    /// one the worker is still reading is waited for.
    /// </summary>
    public static void ReadFacesAhead() =>
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                _ = SystemSans.Value;
                _ = SystemSansBold.Value;
            }
            catch (Exception)
            {
                // The faces fall back to a stand-in when they are missing; any other fault shows again, and is
                // reported, when the main thread asks for the face.
            }
        }, null);

    /// <summary>Face of regular text; the system's sans font, read once per process.</summary>
    public FontFace Font { get => font ??= SystemSans.Value; set => font = value; }

    /// <summary>Face of bold text and bold labels.</summary>
    public FontFace BoldFont { get => boldFont ??= SystemSansBold.Value; set => boldFont = value; }

    /// <summary>Distance in pixels a pressed finger moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The router's view of the finger: the last notification's data.</summary>
    public PointerEventData PointerData => router.Data;

    /// <summary>A press of the finger; true when it landed on an element that takes clicks.</summary>
    internal bool PointerDown(Vector2 screenPixels) => router.Down(screenPixels);
    internal void PointerMove(Vector2 screenPixels) => router.Moved(screenPixels);
    internal void PointerUp(Vector2 screenPixels) => router.Up(screenPixels);
    internal bool TapKey(bool down) => router.TapKey(down);

    // ---- canvases and coordinates ------------------------------------------------------------------

    /// <summary>Sizes every screen canvas to the engine's screen.</summary>
    public void FitCanvases()
    {
        var canvases = engine.Tracked<Canvas>();
        for (int i = 0; i < canvases.Count; i++) FitToScreen(canvases[i]);
    }

    internal void FitToScreen(Canvas canvas)
    {
        if (!canvas.IsScreenCanvas) return;
        var rect = (RectTransform)canvas.Transform;
        var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
        float scale = Canvas.ScaleFor(screen, canvas.ReferenceResolution);
        var size = screen.X > 0f && screen.Y > 0f ? screen / scale : canvas.ReferenceResolution;
        canvas.ScaleFactor = scale;
        if (rect.rootSize == size) return;
        rect.rootSize = size;
        rect.MarkDirty();
    }

    /// <summary>The screen canvas at the root of <paramref name="t"/>'s hierarchy, or null.</summary>
    public static Canvas? CanvasOf(Transform t) => t.Root.SceneObject.GetComponent<Canvas>();

    /// <summary>Screen pixels (origin bottom-left) to the canvas's reference units (origin at its lower-left corner).</summary>
    public Vector2 ScreenToCanvas(Canvas canvas, Vector2 screenPixels) => screenPixels / canvas.ScaleFactor;

    /// <summary>The canvas's reference units (origin at its lower-left corner) to screen pixels.</summary>
    public Vector2 CanvasToScreen(Canvas canvas, Vector2 canvasUnits) => canvasUnits * canvas.ScaleFactor;

    /// <summary>Maps world space of the hierarchy under <paramref name="root"/> to screen pixels.</summary>
    public Matrix4x4 WorldToScreenMatrix(Transform root)
    {
        var top = root.Root;
        float scale = ScaleOf(top);
        var offset = Vector2.Zero;
        if (top is RectTransform r) offset = r.Pivot * r.Size;
        return top.WorldToLocal * Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f) * Matrix4x4.CreateScale(scale, scale, 1f);
    }

    /// <summary>A world point of a UI hierarchy in screen pixels.</summary>
    public Vector2 WorldToScreen(Transform inHierarchy, Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreenMatrix(inHierarchy));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point on the plane of a UI hierarchy, in world space.</summary>
    public Vector3 ScreenToWorld(Transform inHierarchy, Vector2 screenPixels)
    {
        Matrix4x4.Invert(WorldToScreenMatrix(inHierarchy), out var inverse);
        return Vector3.Transform(new Vector3(screenPixels, 0f), inverse);
    }

    /// <summary>The rectangle's corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(RectTransform rect, Span<Vector2> corners)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        rect.GetWorldCorners(world);
        var m = WorldToScreenMatrix(rect);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(world[i], m);
            corners[i] = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Whether a screen point falls inside the rectangle (as the rectangle is drawn, rotations included).</summary>
    public bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPixels) =>
        Contains(rect, ScreenToWorld(rect, screenPixels));

    private static bool Contains(RectTransform rect, Vector3 world)
    {
        var local = rect.InverseTransformPoint(world);
        return rect.LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    private float ScaleOf(Transform root)
    {
        var canvas = root.SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsScreenCanvas) return canvas.ScaleFactor;
        return Canvas.ScaleFor(new Vector2(engine.Screen.Width, engine.Screen.Height), new Vector2(1080, 1920));
    }

    // ---- drawing order and hits --------------------------------------------------------------------

    /// <summary>Recomputes which graphics are drawn this frame and in what order.</summary>
    public void RefreshDrawOrder()
    {
        canvasOrder.Clear();
        canvasRootIndex.Clear();
        var canvases = engine.Tracked<Canvas>();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsScreenCanvas || !c.IsActiveAndEnabled) continue;
            int rootIndex = engine.RootIndexOf(c.SceneObject);
            int at = canvasOrder.Count;
            while (at > 0 && Later(canvasOrder[at - 1], canvasRootIndex[at - 1], c, rootIndex)) at--;
            canvasOrder.Insert(at, c);
            canvasRootIndex.Insert(at, rootIndex);
        }
        drawOrder.Clear();
        for (int i = 0; i < canvasOrder.Count; i++) Collect(canvasOrder[i].Transform, canvasOrder[i]);
    }

    private static bool Later(Canvas a, int aRoot, Canvas b, int bRoot) =>
        a.SortingOrder > b.SortingOrder || (a.SortingOrder == b.SortingOrder && aRoot > bRoot);

    private void Collect(Transform t, Canvas canvas)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIGraphic g && !g.destroyed && g.Enabled)
            {
                g.drawCanvas = canvas;
                drawOrder.Add(g);
                break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), canvas);
    }

    /// <summary>Number of graphics drawn, as of the last <see cref="RefreshDrawOrder"/>.</summary>
    public int DrawCount => drawOrder.Count;

    /// <summary>A drawn graphic, back to front.</summary>
    public UIGraphic GetDrawn(int index) => drawOrder[index];

    /// <summary>The canvas a drawn graphic belongs to.</summary>
    public Canvas GetDrawnCanvas(int index) => drawOrder[index].drawCanvas!;

    /// <summary>The topmost drawn graphic with its raycast-target flag on under a screen point, as of the last refresh.</summary>
    public UIGraphic? Raycast(Vector2 screenPixels)
    {
        Canvas? canvas = null;
        var world = Vector3.Zero;
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var g = drawOrder[i];
            if (!g.RaycastTarget || g.Transform is not RectTransform rect) continue;
            if (!ReferenceEquals(g.drawCanvas, canvas))
            {
                canvas = g.drawCanvas!;
                world = ScreenToWorld(canvas.Transform, screenPixels);
            }
            if (Contains(rect, world)) return g;
        }
        return null;
    }

    // ---- text ----------------------------------------------------------------------------------------

    /// <summary>Width a label needs, in reference units.</summary>
    public float MeasurePreferredWidth(UIText text)
    {
        var r = text.Transform as RectTransform;
        return generator.GetPreferredWidth(text.Characters, text.Settings(this, r?.Size ?? Vector2.Zero, r?.Pivot ?? new Vector2(0.5f, 0.5f)));
    }

    /// <summary>Height a label's lines take in its rectangle, in reference units.</summary>
    public float MeasurePreferredHeight(UIText text)
    {
        var r = text.Transform as RectTransform;
        return generator.GetPreferredHeight(text.Characters, text.Settings(this, r?.Size ?? Vector2.Zero, r?.Pivot ?? new Vector2(0.5f, 0.5f)));
    }
}
