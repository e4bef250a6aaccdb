using Platform.Assets;
using Platform.Scene;

namespace Content.Options;

/// <summary>
/// Paints small pictures from signed distances (negative inside a shape, in pixels), layer over layer, with one
/// pixel of soft edge. Coordinates run from the picture's lower-left corner, y up, as textures store them.
/// </summary>
internal sealed class IconPainter
{
    private readonly Color[] pixels;

    public IconPainter(int size)
    {
        Size = size;
        pixels = new Color[size * size];
    }

    public int Size { get; }

    /// <summary>Lays <paramref name="color"/> over the picture wherever <paramref name="distance"/> is inside.</summary>
    public IconPainter Fill(Func<Vector2, float> distance, Color color)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float cover = Coverage(distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (cover <= 0f) continue;
                ref var p = ref pixels[y * Size + x];
                p = Over(p, color, cover);
            }
        }
        return this;
    }

    /// <summary>Clears the picture wherever <paramref name="distance"/> is inside: a gap around an overlaid stroke.</summary>
    public IconPainter Erase(Func<Vector2, float> distance)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float cover = Coverage(distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (cover <= 0f) continue;
                ref var p = ref pixels[y * Size + x];
                p = new Color(p.r, p.g, p.b, p.a * (1f - cover));
            }
        }
        return this;
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[Size * Size * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = ToByte(c.r);
            bytes[i * 4 + 1] = ToByte(c.g);
            bytes[i * 4 + 2] = ToByte(c.b);
            bytes[i * 4 + 3] = ToByte(c.a);
        }
        var texture = new Texture(Size, Size, bytes) { Name = name };
        return new Sprite(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f)) { Name = name };
    }

    // ---- shapes -------------------------------------------------------------------------------------

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A ring of the given middle radius and stroke width.</summary>
    public static float Ring(Vector2 p, Vector2 centre, float radius, float width) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - width * 0.5f;

    /// <summary>A stroke with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    }

    /// <summary>An axis-aligned box with rounded corners.</summary>
    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A convex polygon with corners in counter-clockwise order.</summary>
    public static float Convex(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        float inside = float.NegativeInfinity, outside = float.PositiveInfinity;
        bool isOutside = false;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            // Left of a counter-clockwise edge is inside.
            float side = edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X);
            inside = MathF.Max(inside, -side);
            if (side < 0f) isOutside = true;
            outside = MathF.Min(outside, Capsule(p, a, b, 0f));
        }
        return isOutside ? outside : inside;
    }

    /// <summary>Part of a ring: the arc of directions within <paramref name="halfAngle"/> radians of <paramref name="towards"/>.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float width, float towards, float halfAngle)
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) - towards;
        angle = MathF.Atan2(MathF.Sin(angle), MathF.Cos(angle));
        if (MathF.Abs(angle) <= halfAngle) return Ring(p, centre, radius, width);
        float end = towards + MathF.Sign(angle) * halfAngle;
        var tip = centre + radius * new Vector2(MathF.Cos(end), MathF.Sin(end));
        return Vector2.Distance(p, tip) - width * 0.5f;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Color Over(Color under, Color over, float cover)
    {
        float a = over.a * cover;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return Color.Clear;
        float k = under.a * (1f - a);
        return new Color((over.r * a + under.r * k) / outA, (over.g * a + under.g * k) / outA, (over.b * a + under.b * k) / outA, outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
