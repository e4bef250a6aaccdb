/*
 * Gives the basic shapes their geometry: for a point, each class works out a signed distance in
 * pixels, and for culling or layout a box around its region. Draw builds the instances, and the
 * operators on Shape combine them through the same two members. Nothing changes after
 * construction, so calls may come in any order. Polygon and HalfPlane prepare a value when built;
 * the others compute from their parameters on each call.
 */
using System.Numerics;
using Platform.Meshes;

namespace PictureGen.Shapes;

internal sealed class Circle(Vector2 centre, float radius) : Shape
{
    public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;

    public override Bounds Bounds => new(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
}

internal sealed class Ellipse(Vector2 centre, Vector2 radii) : Shape
{
    // First-order distance estimate: the implicit function divided by its gradient length; exact enough at the edge.
    public override float Distance(Vector2 p)
    {
        var q = p - centre;
        float k0 = (q / radii).Length();
        float k1 = (q / (radii * radii)).Length();
        // At the centre both lengths are zero, so the division is skipped and the smaller radius
        // taken as the depth. With radii (4, 2) and offset (8, 0), k0 is 2 and k1 is 0.5, giving
        // 4.
        return k1 < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
    }

    public override Bounds Bounds => new(centre.X - radii.X, centre.Y - radii.Y, centre.X + radii.X, centre.Y + radii.Y);
}

internal sealed class RoundedBox(Vector2 centre, Vector2 halfSize, float radius) : Shape
{
    public override float Distance(Vector2 p)
    {
        // Shrinking the box by the radius and subtracting it again at the end rounds corners
        // inward, so the bounds need no extra margin. Half size (10, 6), radius 2: the square
        // corner gives q = (2, 2) and distance 0.83, outside. The radius must not exceed the
        // smaller half size; Draw.Box caps it.
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public override Bounds Bounds => new(centre.X - halfSize.X, centre.Y - halfSize.Y, centre.X + halfSize.X, centre.Y + halfSize.Y);
}

internal sealed class Capsule(Vector2 a, Vector2 b, float radius) : Shape
{
    public override float Distance(Vector2 p)
    {
        var ab = b - a;
        // Clamping t to the segment produces the round ends. When a equals b, the floor on the
        // divisor leaves t at 0 and the stroke becomes a disc.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    public override Bounds Bounds => new(
        MathF.Min(a.X, b.X) - radius, MathF.Min(a.Y, b.Y) - radius,
        MathF.Max(a.X, b.X) + radius, MathF.Max(a.Y, b.Y) + radius);
}

internal sealed class Polygon : Shape
{
    private readonly Vector2[] points;

    public Polygon(Vector2[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        }

        // The array is kept, not copied, and the box is computed just once, so the caller must not
        // alter the points afterwards.
        this.points = points;
        var b = Shapes.Bounds.Empty;
        foreach (var v in points)
        {
            b = b.Union(new Bounds(v.X, v.Y, v.X, v.Y));
        }

        Bounds = b;
    }

    public override Bounds Bounds { get; }

    // Distance to the nearest edge, signed by the crossing-number test; works for any simple polygon either way round.
    public override float Distance(Vector2 p)
    {
        float best = (p - points[0]).LengthSquared();
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var vi = points[i];
            var vj = points[j];
            var e = vj - vi;
            var w = p - vi;
            // The divisor's floor lets a repeated vertex count as a single point instead of
            // dividing by zero.
            var nearest = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, nearest.LengthSquared());
            // One comparison includes equality and the other doesn't, so a vertex level with p
            // isn't counted twice where an edge chain passes through it, and horizontal edges
            // never toggle.
            bool below = p.Y >= vi.Y;
            bool above = p.Y < vj.Y;
            bool left = e.X * w.Y > e.Y * w.X;
            if ((below && above && left) || (!below && !above && !left))
            {
                inside = !inside;
            }
        }

        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}

internal sealed class CheckerBoard(float period) : Shape
{
    public override float Distance(Vector2 p)
    {
        float fx = p.X / period - MathF.Floor(p.X / period);
        float fy = p.Y / period - MathF.Floor(p.Y / period);
        float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy)) * period;
        // Floor, unlike a plain cast, keeps squares alternating across zero. With period 10, (12,
        // 3) lies in square (1, 0), an odd sum, so the result is +2.
        bool even = (((int)MathF.Floor(p.X / period) + (int)MathF.Floor(p.Y / period)) & 1) == 0;
        return even ? -edge : edge;
    }

    public override Bounds Bounds => new(-1e5f, -1e5f, 1e5f, 1e5f);
}

internal sealed class HalfPlane(Vector2 point, Vector2 outward) : Shape
{
    /// <summary>
    /// Unit length makes the dot product a pixel distance; outward must therefore be non-zero.
    /// </summary>
    private readonly Vector2 normal = Vector2.Normalize(outward);

    public override float Distance(Vector2 p) => Vector2.Dot(p - point, normal);

    public override Bounds Bounds => new(-1e5f, -1e5f, 1e5f, 1e5f);
}
