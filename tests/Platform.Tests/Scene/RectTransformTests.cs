/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a local
 * and a world pose, and that the layout survives re-parenting, copying and edits made after a
 * read. Each test starts from a 1080 by 1920 canvas; Child hangs a rectangle under it, and the
 * test then changes that rectangle and compares it with values worked out by hand or with a second
 * rectangle. Layer naming and the bounds of Rect are covered here too.
 */
using Platform.Tests.Support;
using Platform.Scene;

namespace Platform.Tests.Scene;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters because scene
/// objects are created here without being handed an engine.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RectTransformTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly RectTransform canvas;

    public RectTransformTests()
    {
        // Field initializers run before the constructor body, so the TestWorld already exists when
        // the canvas is created. xUnit builds a new instance, and with it a new world and canvas,
        // for each test case.
        canvas = (RectTransform)new SceneObject("canvas", ui: true).Transform;
        // As a root, the canvas has no parent rectangle to take a size from, so the size that the
        // children's anchors refer to is set directly.
        canvas.rootSize = new Vector2(1080, 1920);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The size delta is the whole size only while both anchors coincide. With the anchors apart it
    /// is added to the parent span between them, so 200 by 100 then means that much larger than the
    /// span.
    /// </summary>
    private RectTransform Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rt = (RectTransform)SceneObject.Create("child", canvas, ui: true).Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = new Vector2(200, 100);
        return rt;
    }

    /// <summary>
    /// The reference point lies between the two anchors at the fraction given by the pivot, and the
    /// anchored position is added to it. Second row: both anchors at the corner (-540, -960), plus
    /// (100, 50), give (-440, -910). Last row: stretched along the top with pivot (0.5, 1), the
    /// point is (0, 960), and -100 in y gives 860.
    /// </summary>
    [Theory]
    // anchors min, max, pivot, anchored position -> local position (canvas pivot at its centre)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 10, 20)]
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 0.5f, 100, 50, -440, -910)]
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 0.5f, -100, -50, 440, 910)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 30, 40, 30, 40)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0, 0, -540, -960)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, -100, 0, 860)]
    public void Anchored_position_places_the_pivot_relative_to_the_anchors(
        float minX, float minY, float maxX, float maxY, float px, float py, float ax, float ay, float lx, float ly)
    {
        var rt = Child(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(px, py));

        rt.AnchoredPosition = new Vector2(ax, ay);

        Approx.Equal(new Vector3(lx, ly, 0), rt.LocalPosition);
        Approx.Equal(new Vector3(lx, ly, 0), rt.Position);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position_by_the_same_amount()
    {
        var rt = Child(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = new Vector2(100, 50);

        // The rectangle starts at (-440, -910), so this moves it by (40, 10) and the anchored
        // position goes from (100, 50) to (140, 60). The z of 7 has no place in a two-dimensional
        // anchored position and must be kept beside it.
        rt.LocalPosition = new Vector3(-400, -900, 7);

        Approx.Equal(new Vector2(140, 60), rt.AnchoredPosition);
        Approx.Equal(new Vector3(-400, -900, 7), rt.LocalPosition);
    }

    [Fact]
    public void Stretched_anchors_add_the_parent_span_to_the_size()
    {
        var rt = Child(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
        // Width is 1080 - 80 = 1000 and height is half of 1920, 960. The pivot lands at y = -480,
        // midway between the canvas bottom and its centre, so the corners run from -960 up to 0.
        rt.SizeDelta = new Vector2(-80, 0);

        Approx.Equal(new Vector2(1000, 960), rt.Size);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Approx.Equal(new Vector3(-500, -960, 0), corners[0]);
        Approx.Equal(new Vector3(500, 0, 0), corners[2]);
    }

    [Fact]
    public void A_rectangle_that_is_unparented_keeps_its_world_position()
    {
        // Moving the canvas makes world and local differ: the child is at (-435, -905) in the
        // world but at (-440, -910) locally, so carrying the local value over unchanged would
        // fail.
        canvas.Position = new Vector3(5, 5, 0);
        var rt = Child(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = new Vector2(100, 50);
        var before = rt.Position;

        rt.Unparent();

        Approx.Equal(before, rt.Position);
    }

    [Fact]
    public void A_rectangle_moved_to_another_parent_keeps_its_world_position()
    {
        var other = Child(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        other.AnchoredPosition = new Vector2(-100, -100);
        var rt = Child(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = new Vector2(100, 50);
        var before = rt.Position;

        // The new parent's pivot is at (440, 860) and the rectangle at (-440, -910), so its local
        // position has to become (-880, -1770) for the world position to stay.
        rt.SetParent(other, keepWorldPose: true);

        Approx.Equal(before, rt.Position);
    }

    [Fact]
    public void UI_objects_sit_on_the_UI_layer()
    {
        var rt = Child(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));

        Assert.Equal(Layers.NameToLayer("UI"), rt.SceneObject.Layer);
        Assert.Equal(5, Layers.UI);
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // IsType demands the exact type, so a RectTransform on an object made without the ui flag
        // would fail here.
        Assert.IsType<Transform>(new SceneObject("plain").Transform);
    }

    [Theory]
    [InlineData(0, "Default")]
    [InlineData(4, "Water")]
    [InlineData(5, "UI")]
    [InlineData(3, "")]
    [InlineData(6, "")]
    [InlineData(-1, "")]
    public void A_layer_number_names_its_layer_and_an_unnamed_one_has_no_name(int layer, string name)
    {
        Assert.Equal(name, Layers.LayerToName(layer));
        // The unnamed slot must not answer to an empty name.
        Assert.Equal(name.Length > 0 ? layer : -1, Layers.NameToLayer(name));
    }

    private static Vector3[] Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners;
    }

    // Each setter must let the cached world pose go: read it first, change, and compare with the same change made before any read.
    [Theory]
    [InlineData("anchorMin")]
    [InlineData("anchorMax")]
    [InlineData("pivot")]
    [InlineData("anchoredPosition")]
    [InlineData("sizeDelta")]
    [InlineData("setAnchors")]
    [InlineData("localPosition")]
    public void A_layout_change_after_a_read_shows_at_once(string change)
    {
        void Apply(RectTransform rt)
        {
            // Each InlineData name needs a case here: a string that matches none would change
            // neither rectangle, and the comparison would pass without testing anything.
            switch (change)
            {
                case "anchorMin": rt.AnchorMin = new Vector2(0.1f, 0.2f); break;
                case "anchorMax": rt.AnchorMax = new Vector2(0.9f, 0.7f); break;
                case "pivot": rt.Pivot = new Vector2(0f, 1f); break;
                case "anchoredPosition": rt.AnchoredPosition = new Vector2(33, -12); break;
                case "sizeDelta": rt.SizeDelta = new Vector2(50, 70); break;
                case "setAnchors": rt.SetAnchors(new Vector2(0f, 0f), new Vector2(0.5f, 1f)); break;
                case "localPosition": rt.LocalPosition = new Vector3(5, 6, 7); break;
            }
        }
        // Stretched, so the pivot moves the rectangle, and with a child in a corner, which the size moves.
        RectTransform Make(out RectTransform inner)
        {
            var rt = Child(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.6f), new Vector2(0.5f, 0.5f));
            inner = (RectTransform)SceneObject.Create("inner", rt, ui: true).Transform;
            inner.SetAnchors(Vector2.Zero, Vector2.Zero);
            return rt;
        }
        var read = Make(out var readInner);
        var fresh = Make(out var freshInner);
        // These two reads fill the cached poses of the rectangle and of its child. The child's has
        // to be dropped as well, although only the parent is changed afterwards.
        _ = Corners(read);
        _ = readInner.LocalToWorld;

        Apply(read);
        Apply(fresh);

        // Both rectangles go through the same changes, so exact equality is expected and a
        // slightly stale value cannot hide inside a tolerance.
        Assert.Equal(fresh.LocalToWorld, read.LocalToWorld);
        Assert.Equal(Corners(fresh), Corners(read));
        Assert.Equal(freshInner.LocalToWorld, readInner.LocalToWorld);
    }

    [Fact]
    public void A_copied_rectangle_keeps_its_layout_and_its_transform()
    {
        var original = Child(new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.25f, 0.75f));
        original.AnchoredPosition = new Vector2(12, 34);
        original.LocalScale = new Vector3(2, 3, 1);
        original.LocalEulerAngles = new Vector3(0, 0, 30);

        var copy = (RectTransform)world.Engine.Instantiate(original.SceneObject, canvas).Transform;

        Assert.Equal(original.AnchorMin, copy.AnchorMin);
        Assert.Equal(original.AnchorMax, copy.AnchorMax);
        Assert.Equal(original.Pivot, copy.Pivot);
        Assert.Equal(original.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(original.SizeDelta, copy.SizeDelta);
        Assert.Equal(original.LocalScale, copy.LocalScale);
        Approx.Angles(new Vector3(0, 0, 30), copy.LocalEulerAngles);
    }

    // Edges belong to the rectangle; a hair outside any of them does not.
    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(40f, 60f, true)]
    [InlineData(10f, 60f, true)]
    [InlineData(25f, 40f, true)]
    [InlineData(9.99f, 40f, false)]
    [InlineData(40.01f, 40f, false)]
    [InlineData(25f, 19.99f, false)]
    [InlineData(25f, 60.01f, false)]
    public void A_rectangle_contains_its_edges_and_nothing_past_them(float x, float y, bool inside)
    {
        // The arguments are x, y, width and height: the far edges are 10 + 30 = 40 and 20 + 40 =
        // 60, and the centre is (25, 40).
        var rect = new Rect(10f, 20f, 30f, 40f);

        Assert.Equal(inside, rect.Contains(new Vector2(x, y)));
        Assert.Equal(40f, rect.XMax);
        Assert.Equal(60f, rect.YMax);
        Assert.Equal(new Vector2(25f, 40f), rect.Center);
    }
}
