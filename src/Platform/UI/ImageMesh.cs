using System.Numerics;
using Platform.Scene;
using Platform.UI.Text;

namespace Platform.UI;

/// <summary>Scratch polygons reused by image meshes, so rebuilding an image allocates nothing.</summary>
internal sealed class ImageScratch
{
    public readonly List<Vector2> polygon = new(64);
    public readonly List<Vector2> clipped = new(64);

    /// <summary>Makes the clipped polygon the current one.</summary>
    public void SwapClipped()
    {
        polygon.Clear();
        for (int i = 0; i < clipped.Count; i++) polygon.Add(clipped[i]);
        clipped.Clear();
    }
}

/// <summary>
/// Geometry of image meshes: a convex outline (a rectangle, rounded or not), cut by the fill, then emitted as a
/// triangle fan whose texture coordinates follow the position linearly across the drawn area.
/// </summary>
internal static class ImageMesh
{
    private const float QuarterTurn = MathF.PI * 0.5f;

    /// <summary>The largest rectangle of <paramref name="aspect"/> centred in <paramref name="area"/>.</summary>
    public static Rect FitAspect(Rect area, Vector2 aspect)
    {
        if (!(aspect.X > 0f && aspect.Y > 0f && area.Width > 0f && area.Height > 0f)) return area;
        float want = aspect.X / aspect.Y, have = area.Width / area.Height;
        if (have > want)
        {
            float w = area.Height * want;
            return new Rect(area.X + (area.Width - w) * 0.5f, area.Y, w, area.Height);
        }
        float h = area.Width / want;
        return new Rect(area.X, area.Y + (area.Height - h) * 0.5f, area.Width, h);
    }

    /// <summary>The area's outline, counter-clockwise from the lower-left corner, with rounded corners when asked.</summary>
    public static void Outline(ImageScratch s, Rect area, float radius)
    {
        var p = s.polygon;
        p.Clear();
        float r = MathF.Min(MathF.Max(radius, 0f), MathF.Min(area.Width, area.Height) * 0.5f);
        if (!(r > 0.01f))
        {
            p.Add(new Vector2(area.X, area.Y));
            p.Add(new Vector2(area.XMax, area.Y));
            p.Add(new Vector2(area.XMax, area.YMax));
            p.Add(new Vector2(area.X, area.YMax));
            return;
        }
        int segments = Math.Clamp((int)(r / 5f), 4, 14);
        Arc(p, new Vector2(area.X + r, area.Y + r), r, 2f * QuarterTurn, segments);
        Arc(p, new Vector2(area.XMax - r, area.Y + r), r, 3f * QuarterTurn, segments);
        Arc(p, new Vector2(area.XMax - r, area.YMax - r), r, 0f, segments);
        Arc(p, new Vector2(area.X + r, area.YMax - r), r, QuarterTurn, segments);
    }

    private static void Arc(List<Vector2> p, Vector2 centre, float r, float from, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = from + QuarterTurn * i / segments;
            p.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    /// <summary>Keeps the part of the outline a horizontal or vertical fill shows.</summary>
    public static void Cut(ImageScratch s, Rect area, FillMethod method, int origin, float amount)
    {
        if (!(amount > 0f)) { s.polygon.Clear(); return; }
        if (amount >= 1f) return;
        if (method == FillMethod.Horizontal)
        {
            if (origin == 1) ClipKeep(s, axis: 0, area.XMax - area.Width * amount, keepAbove: true);
            else ClipKeep(s, axis: 0, area.X + area.Width * amount, keepAbove: false);
        }
        else
        {
            if (origin == 1) ClipKeep(s, axis: 1, area.YMax - area.Height * amount, keepAbove: true);
            else ClipKeep(s, axis: 1, area.Y + area.Height * amount, keepAbove: false);
        }
    }

    /// <summary>Clips the convex polygon to one side of the line coordinate[axis] = <paramref name="at"/>.</summary>
    private static void ClipKeep(ImageScratch s, int axis, float at, bool keepAbove)
    {
        var input = s.polygon;
        var output = s.clipped;
        output.Clear();
        int n = input.Count;
        for (int i = 0; i < n; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % n];
            float da = Side(a, axis, at, keepAbove), db = Side(b, axis, at, keepAbove);
            if (da >= 0f) output.Add(a);
            if ((da >= 0f) != (db >= 0f))
            {
                float t = da / (da - db);
                output.Add(a + (b - a) * t);
            }
        }
        s.SwapClipped();
    }

    private static float Side(Vector2 p, int axis, float at, bool keepAbove)
    {
        float v = axis == 0 ? p.X : p.Y;
        return keepAbove ? v - at : at - v;
    }

    /// <summary>
    /// A radial fill: the centre, then the outline from the origin's edge midpoint clockwise through
    /// <paramref name="amount"/> of a turn, measured in the rectangle stretched to a square.
    /// </summary>
    public static void Radial(ImageScratch s, Rect area, float amount, int origin)
    {
        var p = s.polygon;
        p.Clear();
        if (!(amount > 0f)) return;
        amount = MathF.Min(amount, 1f);
        var centre = area.Center;
        var half = area.Size * 0.5f;
        float start = (origin & 3) switch { 0 => -QuarterTurn, 1 => 0f, 2 => QuarterTurn, _ => 2f * QuarterTurn };
        float end = start - amount * 4f * QuarterTurn;

        p.Add(centre);
        p.Add(OnSquare(centre, half, start));
        // Every square corner the sweep passes keeps the fan's edges on the rectangle's sides.
        float corner = MathF.Floor((start - QuarterTurn * 0.5f) / QuarterTurn) * QuarterTurn + QuarterTurn * 0.5f;
        if (corner >= start - 1e-5f) corner -= QuarterTurn;
        for (; corner > end + 1e-5f; corner -= QuarterTurn) p.Add(OnSquare(centre, half, corner));
        p.Add(OnSquare(centre, half, end));
    }

    private static Vector2 OnSquare(Vector2 centre, Vector2 half, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return centre + new Vector2(c / m * half.X, s / m * half.Y);
    }

    /// <summary>Emits the polygon as a fan from its first point, coloured, with texture coordinates mapped from the area.</summary>
    public static void EmitFan(VertexHelper vh, ImageScratch s, Rect area, Rect uv, Color32 color)
    {
        var p = s.polygon;
        if (p.Count < 3) return;
        int first = vh.CurrentVertCount;
        float iw = area.Width > 0f ? 1f / area.Width : 0f, ih = area.Height > 0f ? 1f / area.Height : 0f;
        var v = UIVertex.Default;
        v.color = color;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[i];
            v.position = new Vector3(q, 0f);
            v.uv0 = new Vector2(uv.X + (q.X - area.X) * iw * uv.Width, uv.Y + (q.Y - area.Y) * ih * uv.Height);
            vh.AddVert(v);
        }
        for (int i = 1; i < p.Count - 1; i++) vh.AddTriangle(first, first + i, first + i + 1);
    }
}
