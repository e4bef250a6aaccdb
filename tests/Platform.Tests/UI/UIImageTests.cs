/*
 * Checks the meshes UIImage builds for plain, partly filled, rounded, aspect-fitted and
 * sprite-textured images. Most tests take a 200 x 100 image from Image, set a few properties and
 * call GetMesh. They then measure the result with Area and Bounds instead of listing vertices, so
 * the way a shape is split into triangles can change without breaking them. Rectangles are centred
 * on zero, which makes the expected edges easy to derive.
 */
using Platform.Tests.Support;
using Platform.Assets;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Platform.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class UIImageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own engine and
    /// canvas, released by Dispose.
    /// </summary>
    private readonly UIWorld ui = new(540, 960);

    public void Dispose() => ui.Dispose();

    /// <summary>A 200 x 100 image about its centre: x from -100 to 100, y from -50 to 50.</summary>
    private UIImage Image() => ui.Image("img", Vector2.Zero, new Vector2(200, 100));

    /// <summary>
    /// Sums half the absolute cross product of each triangle's edges. The absolute value makes
    /// winding irrelevant, and overlapping triangles count twice, so a match with the expected area
    /// also speaks against overlap.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        var v = vh.Vertices;
        var idx = vh.Indices;
        float area = 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].position; var b = v[idx[i + 1]].position; var c = v[idx[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Takes in all vertices, whether or not an index uses them. For an empty mesh the starting
    /// values come back, with each minimum above its maximum.
    /// </summary>
    private static (float minX, float maxX, float minY, float maxY) Bounds(VertexHelper vh)
    {
        var v = vh.Vertices;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int i = 0; i < v.Length; i++)
        {
            x0 = MathF.Min(x0, v[i].position.X); x1 = MathF.Max(x1, v[i].position.X);
            y0 = MathF.Min(y0, v[i].position.Y); y1 = MathF.Max(y1, v[i].position.Y);
        }
        return (x0, x1, y0, y1);
    }

    [Fact]
    public void A_simple_image_is_one_coloured_quad_over_its_rectangle()
    {
        var img = Image();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);

        var mesh = img.GetMesh();

        Assert.Equal(4, mesh.CurrentVertCount);
        Assert.Equal(6, mesh.CurrentIndexCount);
        Assert.Equal((-100f, 100f, -50f, 50f), Bounds(mesh));
        Assert.Equal(20000f, Area(mesh), 2);
        // Channels are scaled by 255 and rounded: 0.2 gives 51, and an alpha of 0.5 gives 127.5,
        // which becomes 128.
        foreach (var v in mesh.Vertices) Assert.Equal(new Color32(51, 102, 153, 128), v.color);
    }

    /// <summary>
    /// Origin 0 keeps the left or bottom part and origin 1 the right or top. A vertical fill of 0.1
    /// from origin 1 keeps the top 10 of 100 units, y 40 to 50, with an area of 2000.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, 100f, -50f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100f, 100f, -50f, 0f)]
    [InlineData(FillMethod.Vertical, 1, 0.1f, -100f, 100f, 40f, 50f)]
    [InlineData(FillMethod.Horizontal, 0, 1f, -100f, 100f, -50f, 50f)]
    public void A_filled_image_keeps_the_share_from_its_origin(FillMethod method, int origin, float amount,
        float minX, float maxX, float minY, float maxY)
    {
        var img = Image();
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;

        var mesh = img.GetMesh();
        var b = Bounds(mesh);

        Assert.Equal(minX, b.minX, 3);
        Assert.Equal(maxX, b.maxX, 3);
        Assert.Equal(minY, b.minY, 3);
        Assert.Equal(maxY, b.maxY, 3);
        Assert.Equal(20000f * amount, Area(mesh), 1);
    }

    [Fact]
    public void Texture_coordinates_are_cut_with_the_fill()
    {
        var img = Image();
        img.Sprite = new Sprite(new Texture(64, 32), new Rect(16, 0, 32, 32), new Vector2(0.5f, 0.5f));
        img.Type = ImageType.Filled;
        img.FillAmount = 0.5f;

        var mesh = img.GetMesh();

        // The sprite covers u 0.25..0.75 of its texture; half the fill reaches u 0.5.
        foreach (var v in mesh.Vertices)
        {
            // Maps x from -100..100 onto u 0.25..0.75. The cut edge at x = 0 gives 0.25 + 0.5 *
            // 0.5 = 0.5, so the texture is cropped by the fill and not squeezed into it.
            float expectedU = 0.25f + (v.position.X + 100f) / 200f * 0.5f;
            Assert.Equal(expectedU, v.uv0.X, 4);
            Assert.InRange(v.uv0.X, 0.25f, 0.5f + 1e-4f);
        }
    }

    /// <summary>
    /// NaN has a row of its own because every ordered comparison with it is false, so a plain
    /// "amount &lt;= 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void Nothing_is_drawn_at_no_fill(float amount)
    {
        var img = Image();
        img.Type = ImageType.Filled;
        img.FillAmount = amount;

        Assert.Equal(0, img.GetMesh().CurrentIndexCount);
    }

    /// <summary>
    /// The rows vary the origin too, as the starting side must not change the covered area: 0.625
    /// gives 12500 of 20000 from any side.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.625f, 1)]
    [InlineData(1f, 3)]
    public void A_radial_fill_covers_its_share_of_the_turn(float amount, int origin)
    {
        var img = Image();
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillAmount = amount;

        // The sweep is an angle in the rectangle stretched to a square: at every eighth of a turn it reaches a corner
        // or an edge's middle, where the covered area is exactly that share.
        Assert.Equal(20000f * amount, Area(img.GetMesh()), 1);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_bottom_runs_clockwise_into_the_lower_left()
    {
        var img = Image();
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;

        // The origin is left at its default, the middle of the bottom edge. A quarter turn sweeps
        // from (0, -50) past the corner (-100, -50) to (-100, 0), which fills exactly the lower
        // left quarter.
        var b = Bounds(img.GetMesh());
        Assert.Equal(-100f, b.minX, 3);
        Assert.Equal(0f, b.maxX, 3);
        Assert.Equal(-50f, b.minY, 3);
        Assert.Equal(0f, b.maxY, 3);
    }

    [Fact]
    public void Rounded_corners_stay_inside_the_rectangle_and_cut_its_corners()
    {
        var img = Image();
        img.CornerRadius = 20f;

        var mesh = img.GetMesh();

        // The straight parts of the sides still touch the rectangle, so rounding must not shrink
        // the bounds.
        Assert.Equal((-100f, 100f, -50f, 50f), Bounds(mesh));
        // A full rectangle less four corner pieces of (1 - pi/4) r^2 each, less what the arcs' chords cut off.
        float expected = 20000f - 4f * (1f - MathF.PI / 4f) * 400f;
        // The expected area is about 19656.6. Chords run inside their arcs, so the mesh may only
        // fall below it; the 50 units of slack limit how coarse the arcs can be.
        Assert.InRange(Area(mesh), expected - 50f, expected);
        foreach (var v in mesh.Vertices)
            Assert.False(MathF.Abs(v.position.X) > 99f && MathF.Abs(v.position.Y) > 49f, $"corner point {v.position}");
    }

    [Fact]
    public void A_rounded_bar_fills_through_its_rounded_end()
    {
        var img = Image();
        // A radius of 50 is half the height, so both ends of the bar are half circles.
        img.CornerRadius = 50f;
        img.Type = ImageType.Filled;
        img.FillAmount = 0.1f;

        var b = Bounds(img.GetMesh());

        Assert.Equal(-100f, b.minX, 3);
        // The fill is a share of the width, not of the area: 0.1 * 200 = 20 units from the left
        // edge. At x = -80 the cap, centred at x = -50, reaches sqrt(2500 - 900) = 40 above and
        // below the middle, so the piece is about 80 high.
        Assert.Equal(-80f, b.maxX, 3);
        // The cut falls inside the left cap, so the piece is lower than the bar.
        Assert.True(b.maxY - b.minY < 100f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var img = Image();
        img.Sprite = Sprite.FromTexture(new Texture(10, 10));
        img.PreserveAspect = true;

        // A square sprite is limited by the height of 100, so it is drawn 100 x 100 and centred in
        // the 200-wide rectangle.
        Assert.Equal((-50f, 50f, -50f, 50f), Bounds(img.GetMesh()));
    }

    [Fact]
    public void The_override_sprite_is_drawn_instead_of_the_sprite()
    {
        var img = Image();
        var texture = new Texture(4, 4);
        img.Sprite = new Sprite(texture, new Rect(0, 0, 2, 2), Vector2.Zero);
        img.OverrideSprite = new Sprite(texture, new Rect(2, 2, 2, 2), Vector2.Zero);

        // The override's rectangle starts at pixel 2 of 4, hence 0.5 on both axes for the first
        // vertex, the lower left corner.
        Assert.Equal(new Vector2(0.5f, 0.5f), img.GetMesh().Vertices[0].uv0);
        img.OverrideSprite = null;
        // Clearing the override must both bring back the plain sprite and renew the mesh built by
        // the previous GetMesh call.
        Assert.Equal(Vector2.Zero, img.GetMesh().Vertices[0].uv0);
    }
}
