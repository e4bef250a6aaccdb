/*
 * Places rectangles on a canvas in a UIWorld of a given pixel size and checks where they land on
 * the screen. Layout is worked out in canvas units, and the canvas's scale factor turns units into
 * pixels, with the origin at the lower left and y pointing up. At 540 x 960 the factor is 0.5, so
 * most expected corners are unit positions halved. Each test disposes its own UIWorld through a
 * using declaration.
 */
using Platform.Tests.Support;
using Platform.Scene;

namespace Platform.Tests.UI;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Returns pixels in the order lower left, upper left, upper right, lower right, which the
    /// index of each check relies on.
    /// </summary>
    private static Vector2[] Corners(UIWorld ui, RectTransform rect)
    {
        var corners = new Vector2[4];
        ui.Engine.UI.GetScreenCorners(rect, corners);
        return corners;
    }

    /// <summary>
    /// Compares by distance, so rounding from the scale factor is tolerated up to a thousandth of a
    /// pixel.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The factor is the smaller of width / 1080 and height / 1920, and the other side gets the
    /// spare units. For 768 x 1024 that is min(0.711, 0.533) = 0.533, making the canvas 1440 x 1920
    /// units; for 1080 x 2340 it is 1, and the height grows to 2340.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(768, 1024, 0.5333333f, 1440f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.3333f, 1920f)]
    [InlineData(1080, 2340, 1f, 1080f, 2340f)]
    public void The_canvas_keeps_the_screen_aspect_and_contains_the_whole_reference(int w, int h, float scale, float units_w, float units_h)
    {
        using var ui = new UIWorld(w, h);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(units_w, ui.Canvas.Size.X, 2);
        Assert.Equal(units_h, ui.Canvas.Size.Y, 2);
        Assert.True(ui.Canvas.Size.X >= 1080f - 1e-3f && ui.Canvas.Size.Y >= 1920f - 1e-3f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_centred_child_lands_at_scale_times_its_reference_position(int w, int h)
    {
        using var ui = new UIWorld(w, h);
        var rect = UIWorld.Rect("box", ui.Root, new Vector2(100, 50), new Vector2(200, 100));
        // Width alone gives the factor because both screens have the reference's 9:16 shape.
        float s = w / 1080f;

        var c = Corners(ui, rect);

        // Centre (540 + 100, 960 + 50) units, half size (100, 50).
        Near(new Vector2(540, 960) * s, c[0]);
        Near(new Vector2(540, 1060) * s, c[1]);
        Near(new Vector2(740, 1060) * s, c[2]);
        Near(new Vector2(740, 960) * s, c[3]);
    }

    [Fact]
    public void Anchors_and_pivot_place_a_child_against_the_top_left_corner()
    {
        using var ui = new UIWorld(540, 960);
        var rect = UIWorld.Rect("label", ui.Root, new Vector2(20, -30), new Vector2(100, 50));
        // Both anchors sit on one point, so the size is taken as it stands, and the pivot makes
        // the position that of the rectangle's own top-left corner. The lower-right corner is then
        // 20 + 100 across and 30 + 50 down.
        rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rect.Pivot = new Vector2(0, 1);

        var c = Corners(ui, rect);

        // Top-left corner 20 units right of and 30 below the canvas's top-left corner.
        Near(new Vector2(20, 1920 - 30) * 0.5f, c[1]);
        Near(new Vector2(120, 1920 - 80) * 0.5f, c[3]);
    }

    [Fact]
    public void A_stretched_child_follows_the_canvas_with_its_margins()
    {
        using var ui = new UIWorld(540, 960);
        var rect = UIWorld.Rect("panel", ui.Root, Vector2.Zero, new Vector2(-40, -40));
        // With the anchors on opposite corners the size becomes a difference from the parent's:
        // 1080 - 40 by 1920 - 40 units. Centred, that leaves 20 units, or 10 pixels, on every
        // side.
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        var inner = UIWorld.Rect("inner", rect, Vector2.Zero, Vector2.Zero);
        // Anchored to the right half and lower half of the panel, which spans 10 to 530 by 10 to
        // 950 pixels; the middle is at (270, 480).
        inner.SetAnchors(new Vector2(0.5f, 0f), new Vector2(1f, 0.5f));

        Assert.Equal(new Vector2(1040, 1880), rect.Size);
        var c = Corners(ui, rect);
        Near(new Vector2(10, 10), c[0]);
        Near(new Vector2(530, 950), c[2]);
        var ic = Corners(ui, inner);
        Near(new Vector2(270, 10), ic[0]);
        Near(new Vector2(530, 480), ic[2]);
    }

    [Fact]
    public void A_screen_resize_refits_the_canvas_on_the_next_frame()
    {
        using var ui = new UIWorld(540, 960);
        var rect = UIWorld.Rect("panel", ui.Root, Vector2.Zero, Vector2.Zero);
        rect.SetAnchors(Vector2.Zero, Vector2.One);

        // The new factor is min(0.889, 0.5) = 0.5, so the canvas becomes 1920 units square. The
        // step after the change is what applies it.
        ui.Engine.Screen.Width = 960;
        ui.Engine.Screen.Height = 960;
        ui.World.Step();

        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1920, 1920), rect.Size);
        Near(new Vector2(960, 960), Corners(ui, rect)[2]);
    }

    [Fact]
    public void A_moved_or_scaled_parent_carries_its_child_on_screen()
    {
        using var ui = new UIWorld(540, 960);
        var holder = UIWorld.Rect("holder", ui.Root, new Vector2(0, 500), new Vector2(400, 400));
        var child = UIWorld.Rect("child", holder, new Vector2(100, 0), new Vector2(20, 20));
        // The parent's scale has to stretch the child's offset as well as its size.
        holder.LocalScale = new Vector3(2, 2, 1);

        var c = Corners(ui, child);

        // Child centre: holder centre (540, 1460) + 2 x (100, 0) = (740, 1460) units; half size 20 units.
        Near(new Vector2(720, 1440) * 0.5f, c[0]);
        Near(new Vector2(760, 1480) * 0.5f, c[2]);
    }

    [Theory]
    [InlineData(540, 960, 100f, 200f)]
    [InlineData(768, 1024, 10f, 1000f)]
    public void Screen_and_canvas_coordinates_convert_both_ways(int w, int h, float px, float py)
    {
        using var ui = new UIWorld(w, h);
        var screen = new Vector2(px, py);

        // Pixels become units by division: (100, 200) at factor 0.5 is (200, 400).
        var units = ui.Engine.UI.ScreenToCanvas(ui.Canvas, screen);

        Assert.Equal(screen / ui.Canvas.ScaleFactor, units);
        Near(screen, ui.Engine.UI.CanvasToScreen(ui.Canvas, units));
        // The canvas's own lower-left corner is the screen's.
        Near(Vector2.Zero, Corners(ui, ui.Root)[0]);
        Near(new Vector2(w, h), Corners(ui, ui.Root)[2]);
    }

    [Fact]
    public void A_rectangle_contains_the_screen_points_drawn_inside_it()
    {
        using var ui = new UIWorld(540, 960);
        var rect = UIWorld.Rect("box", ui.Root, Vector2.Zero, new Vector2(200, 100));
        // The two points are 45 pixels, or 90 units, from the centre. Without the turn the half
        // size is 100 x 50 and both answers would be the other way round.
        rect.LocalEulerAngles = new Vector3(0, 0, 90);

        // Turned a quarter, the box is 100 units wide and 200 tall about the screen centre (270, 480).
        Assert.True(ui.Engine.UI.RectangleContainsScreenPoint(rect, new Vector2(270, 480 + 45)));
        Assert.False(ui.Engine.UI.RectangleContainsScreenPoint(rect, new Vector2(270 + 45, 480)));
    }
}
