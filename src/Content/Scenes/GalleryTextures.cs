using Platform.Assets;

namespace Content;

/// <summary>Pictures drawn in code for the gallery.</summary>
public static class GalleryTextures
{
    /// <summary>A round golden badge with a star, on a transparent background, edges smoothed.</summary>
    public static Texture Badge(int size = 128)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                float coverage = Math.Clamp((0.98f - d) * r, 0f, 1f);
                if (coverage <= 0f) continue;
                // Warm gold, lighter toward the top; a darker rim; a cream star in the middle.
                float shade = 0.82f + 0.18f * (dy / r);
                Color c = new(1f * shade, 0.74f * shade, 0.22f * shade);
                if (d > 0.84f) c = new Color(0.78f, 0.42f, 0.1f);
                float star = StarDistance(dx / r, dy / r);
                float inside = Math.Clamp((0.02f - star) * r, 0f, 1f);
                c = Color.Lerp(c, new Color(1f, 0.97f, 0.86f), inside);
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.r * 255f); px[i + 1] = (byte)(c.g * 255f); px[i + 2] = (byte)(c.b * 255f);
                px[i + 3] = (byte)(coverage * 255f);
            }
        return new Texture(size, size, px) { Name = "Badge" };
    }

    /// <summary>A soft two-tone checker, eight squares a side, drawn sharp (no filtering), for textured meshes.</summary>
    public static Texture Checker(int size = 64)
    {
        var px = new byte[size * size * 4];
        int cell = Math.Max(1, size / 8);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool light = ((x / cell) + (y / cell)) % 2 == 0;
                int i = (y * size + x) * 4;
                px[i] = light ? (byte)250 : (byte)120;
                px[i + 1] = light ? (byte)250 : (byte)200;
                px[i + 2] = light ? (byte)240 : (byte)190;
                px[i + 3] = 255;
            }
        return new Texture(size, size, px) { Name = "Checker", Smooth = false };
    }

    /// <summary>Signed distance-like value to a five-pointed star of outer radius 0.55, pointing up (negative inside).</summary>
    private static float StarDistance(float x, float y)
    {
        float angle = MathF.Atan2(x, y);
        float sector = MathF.PI / 5f;
        float a = MathF.Abs(((angle % (2f * sector)) + 2f * sector) % (2f * sector) - sector) / sector;
        float radius = 0.24f + (0.55f - 0.24f) * a;
        return MathF.Sqrt(x * x + y * y) - radius;
    }
}
