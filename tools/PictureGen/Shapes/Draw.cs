using System.Numerics;
using Platform.Scene;

namespace PictureGen.Shapes;

/// <summary>Factory for the primitive shapes, in pixel coordinates with y down.</summary>
public static class Draw
{
    /// <summary>A disc.</summary>
    public static Shape Circle(float cx, float cy, float r) => new Circle(new Vector2(cx, cy), r);

    /// <summary>An axis-aligned ellipse with radii rx, ry.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new Ellipse(new Vector2(cx, cy), new Vector2(rx, ry));

    /// <summary>A box centred on (cx, cy) with half sizes hw, hh and corner radius r.</summary>
    public static Shape Box(float cx, float cy, float hw, float hh, float r = 0f) =>
        new RoundedBox(new Vector2(cx, cy), new Vector2(hw, hh), MathF.Min(r, MathF.Min(hw, hh)));

    /// <summary>A box spanning the corners (x0, y0) and (x1, y1) with corner radius r.</summary>
    public static Shape Rect(float x0, float y0, float x1, float y1, float r = 0f) =>
        Box((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, MathF.Abs(x1 - x0) * 0.5f, MathF.Abs(y1 - y0) * 0.5f, r);

    /// <summary>A straight stroke of the given width with round ends.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width) =>
        new Capsule(new Vector2(x0, y0), new Vector2(x1, y1), width * 0.5f);

    /// <summary>A polygon from flat x, y pairs.</summary>
    public static Shape Poly(params float[] xy) => new Polygon(Pairs(xy));

    /// <summary>A connected stroke through flat x, y pairs, with round joins and ends.</summary>
    public static Shape Polyline(float width, params float[] xy)
    {
        var pts = Pairs(xy);
        Shape s = new Capsule(pts[0], pts[1], width * 0.5f);
        for (int i = 2; i < pts.Length; i++)
        {
            s |= new Capsule(pts[i - 1], pts[i], width * 0.5f);
        }

        return s;
    }

    /// <summary>A stroke along a circular arc from angle a0 to a1 (degrees, 0 = right, 90 = down).</summary>
    public static Shape Arc(float cx, float cy, float r, float a0, float a1, float width)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / 8f));
        var xy = new float[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            xy[i * 2] = cx + r * MathF.Cos(a);
            xy[i * 2 + 1] = cy + r * MathF.Sin(a);
        }

        return Polyline(width, xy);
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up, its height scaled by <paramref name="squash"/>.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float turnDegrees = 0f, float squash = 1f)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (-90f + turnDegrees + i * 180f / points) * MathF.PI / 180f;
            xy[i * 2] = cx + r * MathF.Cos(a);
            xy[i * 2 + 1] = cy + r * MathF.Sin(a) * squash;
        }

        return Poly(xy);
    }

    /// <summary>Everything on the side of the line through (x, y) that the vector (nx, ny) points away from.</summary>
    public static Shape HalfPlane(float x, float y, float nx, float ny) => new HalfPlane(new Vector2(x, y), new Vector2(nx, ny));

    /// <summary>An endless checkerboard of squares of side <paramref name="period"/>; intersect it with a shape to break it up.</summary>
    public static Shape Checker(float period) => new CheckerBoard(period);

    private static Vector2[] Pairs(float[] xy)
    {
        if (xy.Length < 4 || xy.Length % 2 != 0)
        {
            throw new ArgumentException("Expected an even number of coordinates, at least two points.", nameof(xy));
        }

        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        }

        return pts;
    }
}
