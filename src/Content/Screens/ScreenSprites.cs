/*
 * Draws the finger picture pixel by pixel from signed distances, negative inside a shape and
 * positive outside. For each pixel, Finger measures hand, nail and ring, turns the distances into
 * soft-edged coverage and blends the layers back to front. The bytes then become a new texture and
 * sprite on each call.
 */
using Platform.Assets;
using Platform.Scene;

namespace Content.Screens;

/// <summary>Pictures of the slicing game's screens, drawn in code with soft edges.</summary>
public static class ScreenSprites
{
    private static readonly Color Skin = new(1f, 0.87f, 0.76f, 1f);
    private static readonly Color Line = new(0.2f, 0.1f, 0.3f, 1f);
    private static readonly Color Nail = new(1f, 0.95f, 0.92f, 1f);
    private static readonly Color Ring = new(1f, 1f, 1f, 0.55f);

    /// <summary>A hand pointing up, the fingertip near the top centre, on a touch ring; 160 x 200 pixels.</summary>
    public static Sprite Finger()
    {
        const int w = 160, h = 200;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float hand = HandDistance(p);
                float nail = Capsule(p, new Vector2(80, 170), new Vector2(80, 176), 7f);
                // A band around a circle of radius 18, covering radii 15 to 21: a pixel 20 away
                // gets 2 - 3 = -1, inside.
                float ring = MathF.Abs(Vector2.Distance(p, new Vector2(80, 178)) - 18f) - 3f;

                var c = Color.Clear;
                c = Over(c, Ring, Coverage(ring));
                // Subtracting 5 grows the hand by 5 pixels; the skin drawn next covers all but
                // that rim, which remains as the outline.
                c = Over(c, Line, Coverage(hand - 5f));
                c = Over(c, Skin, Coverage(hand));
                c = Over(c, Nail, Coverage(nail) * 0.8f);
                Write(pixels, (y * w + x) * 4, c);
            }
        }
        var texture = new Texture(w, h, pixels) { Name = "finger" };
        return new Sprite(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f)) { Name = "finger" };
    }

    /// <summary>Signed distance to the hand: index finger up, knuckles, palm and a thumb on the left.</summary>
    private static float HandDistance(Vector2 p)
    {
        float index = Capsule(p, new Vector2(80, 110), new Vector2(80, 174), 15f);
        float middle = Capsule(p, new Vector2(102, 80), new Vector2(104, 112), 14f);
        float ring = Capsule(p, new Vector2(122, 72), new Vector2(124, 100), 13f);
        float palm = RoundedBox(p, new Vector2(100, 58), new Vector2(36, 44), 22f);
        float thumb = Capsule(p, new Vector2(78, 48), new Vector2(54, 86), 13f);
        // The smallest distance joins the parts into one shape, so no outline runs between them.
        return MathF.Min(MathF.Min(MathF.Min(index, middle), MathF.Min(ring, palm)), thumb);
    }

    /// <summary>
    /// Finds the nearest point on the segment from a to b, then subtracts the radius. The ends must
    /// differ, or the division is 0 / 0.
    /// </summary>
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>
    /// For the palm, (136, 58) gives q = (22, -22), so 22 + 0 - 22 = 0: exactly on the edge.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Share of a pixel inside a shape, from its signed distance (one pixel of soft edge).</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Color Over(Color under, Color top, float coverage)
    {
        float a = top.a * coverage;
        float outA = a + under.a * (1f - a);
        // Colours are kept unmultiplied by alpha, so the mix is divided by outA; a clear result
        // leaves before that division by zero.
        if (outA <= 0f) return Color.Clear;
        float k = under.a * (1f - a);
        return new Color((top.r * a + under.r * k) / outA, (top.g * a + under.g * k) / outA, (top.b * a + under.b * k) / outA, outA);
    }

    private static void Write(byte[] pixels, int i, Color c)
    {
        // Adding 0.5 makes the cast round to nearest: 0.55 gives 140.75, stored as 140.
        pixels[i] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f);
        pixels[i + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f);
        pixels[i + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f);
        pixels[i + 3] = (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f);
    }
}
