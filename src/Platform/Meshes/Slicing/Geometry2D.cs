using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Meshes.Slicing;

/// <summary>Orientation and containment predicates in the plane; counter-clockwise is positive.</summary>
internal static class Geometry2D
{
    /// <summary>Twice the signed area of triangle (a, b, c): positive when counter-clockwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Inside or on the edges of a counter-clockwise triangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f;

    /// <summary>True when the closed segments a-b and c-d share any point.</summary>
    public static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float o1 = Cross(a, b, c), o2 = Cross(a, b, d), o3 = Cross(c, d, a), o4 = Cross(c, d, b);
        if (((o1 > 0f && o2 < 0f) || (o1 < 0f && o2 > 0f)) && ((o3 > 0f && o4 < 0f) || (o3 < 0f && o4 > 0f))) return true;
        return (o1 == 0f && Between(a, b, c)) || (o2 == 0f && Between(a, b, d))
            || (o3 == 0f && Between(c, d, a)) || (o4 == 0f && Between(c, d, b));
    }

    /// <summary>For a point known to be on the line a-b: is it within the segment's box.</summary>
    private static bool Between(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    /// <summary>Even-odd containment of a point in a closed outline given by point ids.</summary>
    public static bool InPolygon(Vector2 p, ReadOnlySpan<int> ids, Vector2[] points)
    {
        bool inside = false;
        var prev = points[ids[^1]];
        for (int i = 0; i < ids.Length; i++)
        {
            var cur = points[ids[i]];
            if ((cur.Y > p.Y) != (prev.Y > p.Y))
            {
                float x = cur.X + (p.Y - cur.Y) * (prev.X - cur.X) / (prev.Y - cur.Y);
                if (p.X < x) inside = !inside;
            }
            prev = cur;
        }
        return inside;
    }

    /// <summary>Twice the signed area of a closed outline: positive when counter-clockwise.</summary>
    public static float SignedArea2(ReadOnlySpan<int> ids, Vector2[] points)
    {
        if (ids.Length < 3) return 0f;
        // Measured from the first point, which keeps the terms small for outlines far from the origin.
        var o = points[ids[0]];
        float sum = 0f;
        for (int i = 1; i + 1 < ids.Length; i++) sum += Cross(o, points[ids[i]], points[ids[i + 1]]);
        return sum;
    }
}
