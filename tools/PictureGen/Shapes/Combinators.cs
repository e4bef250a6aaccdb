/*
 * Shapes made from other shapes, expressed as signed distances: negative inside, zero on the edge,
 * positive outside. Distance asks the wrapped shapes and combines their answers, or first maps the
 * point back into the inner shape's own space. Bounds is derived alongside and must contain the
 * result, though it may be larger than needed.
 */
using System.Numerics;
using Platform.Meshes;

namespace PictureGen.Shapes;

internal sealed class Union(Shape a, Shape b) : Shape
{
    public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));

    public override Bounds Bounds => a.Bounds.Union(b.Bounds);
}

internal sealed class SmoothUnion(Shape a, Shape b, float k) : Shape
{
    public override float Distance(Vector2 p)
    {
        float da = a.Distance(p), db = b.Distance(p);
        // Where the distances differ by k or more, h clamps to 0 or 1 and this is a plain union.
        // With both at 3 and k = 10, h is 0.5 and the result 3 - 2.5 = 0.5. That k / 4 is the
        // largest bulge, hence the growth of Bounds. k is a divisor and must not be zero.
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return db + (da - db) * h - k * h * (1f - h);
    }

    public override Bounds Bounds => a.Bounds.Union(b.Bounds).Grow(k * 0.25f);
}

internal sealed class Intersection(Shape a, Shape b) : Shape
{
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));

    /// <summary>
    /// Boxes that do not meet give a minimum above the maximum, which IsEmpty reports.
    /// </summary>
    public override Bounds Bounds => a.Bounds.Intersect(b.Bounds);
}

internal sealed class Difference(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Negating b's distance swaps its inside and outside, so this intersects a with everything
    /// outside b.
    /// </summary>
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));

    public override Bounds Bounds => a.Bounds;
}

internal sealed class Grown(Shape inner, float by) : Shape
{
    public override float Distance(Vector2 p) => inner.Distance(p) - by;

    /// <summary>
    /// A negative amount shrinks the shape, but the box then stays at the inner size.
    /// </summary>
    public override Bounds Bounds => inner.Bounds.Grow(MathF.Max(0f, by));
}

internal sealed class Ring(Shape inner, float width) : Shape
{
    /// <summary>
    /// The band is centred on the inner edge: width 8 covers distances from -4 to 4.
    /// </summary>
    public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - width * 0.5f;

    public override Bounds Bounds => inner.Bounds.Grow(width * 0.5f);
}

internal sealed class Moved(Shape inner, Vector2 offset) : Shape
{
    public override float Distance(Vector2 p) => inner.Distance(p - offset);

    public override Bounds Bounds
    {
        get
        {
            var b = inner.Bounds;
            return new Bounds(b.MinX + offset.X, b.MinY + offset.Y, b.MaxX + offset.X, b.MaxY + offset.Y);
        }
    }
}

internal sealed class MirroredX(Shape inner, float axisX) : Shape
{
    public override float Distance(Vector2 p) => inner.Distance(new Vector2(2f * axisX - p.X, p.Y));

    public override Bounds Bounds
    {
        get
        {
            var b = inner.Bounds;
            // Mirroring swaps left and right, so the old maximum yields the new minimum.
            return new Bounds(2f * axisX - b.MaxX, b.MinY, 2f * axisX - b.MinX, b.MaxY);
        }
    }
}

internal sealed class Rotated : Shape
{
    private readonly Shape inner;
    private readonly Vector2 pivot;
    private readonly float cos;
    private readonly float sin;

    public Rotated(Shape inner, float degrees, Vector2 pivot)
    {
        this.inner = inner;
        this.pivot = pivot;
        float radians = degrees * MathF.PI / 180f;
        cos = MathF.Cos(radians);
        sin = MathF.Sin(radians);

        var b = inner.Bounds;
        var box = Shapes.Bounds.Empty;
        // Any corner may become an extreme after turning, so all four are turned and boxed.
        Span<Vector2> corners = [new(b.MinX, b.MinY), new(b.MaxX, b.MinY), new(b.MinX, b.MaxY), new(b.MaxX, b.MaxY)];
        foreach (var c in corners)
        {
            var r = Turn(c - pivot, cos, sin) + pivot;
            box = box.Union(new Bounds(r.X, r.Y, r.X, r.Y));
        }

        Bounds = box;
    }

    public override Bounds Bounds { get; }

    /// <summary>
    /// The negated sine turns the point back by the same angle, into the unrotated shape's space.
    /// </summary>
    public override float Distance(Vector2 p) => inner.Distance(Turn(p - pivot, cos, -sin) + pivot);

    private static Vector2 Turn(Vector2 v, float c, float s) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);
}
