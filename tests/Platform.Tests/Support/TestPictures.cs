namespace Platform.Tests.Support;

/// <summary>
/// Photo-like pictures made in code for the picture tests and benchmarks: a sky with a sun, two ranges of hills, a
/// lake and a meadow, with enough fine detail that a JPEG of it is as busy as a real photo. Encoded as a JPEG or an
/// opaque PNG through the writer the tests share.
/// </summary>
public static class TestPictures
{
    /// <summary>RGB pixels, rows top first.</summary>
    public static byte[] Landscape(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)height;
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)width;
                float r = 0.35f + 0.45f * v, g = 0.55f + 0.35f * v, b = 0.95f - 0.1f * v;
                float sun = MathF.Sqrt((u - 0.75f) * (u - 0.75f) * 1.78f + (v - 0.2f) * (v - 0.2f));
                if (sun < 0.06f) { r = 1f; g = 0.93f; b = 0.6f; }
                if (v > 0.45f + 0.08f * MathF.Sin(u * 9f)) { r = 0.35f; g = 0.45f; b = 0.62f; }
                if (v > 0.58f + 0.06f * MathF.Sin(u * 5f + 1f)) { r = 0.22f; g = 0.55f; b = 0.2f; }
                if (v > 0.72f && v < 0.84f && MathF.Abs(u - 0.4f) < 0.3f - (v - 0.72f)) { r = 0.25f; g = 0.45f; b = 0.8f; }
                // Grain, as a camera's sensor leaves it: it is what makes a photo costly to code.
                float grain = (Hash(x, y) - 0.5f) * 0.12f;
                int i = (y * width + x) * 3;
                rgb[i] = Byte(r + grain);
                rgb[i + 1] = Byte(g + grain);
                rgb[i + 2] = Byte(b + grain);
            }
        }
        return rgb;
    }

    public static byte[] Jpeg(int width, int height, int quality = 90)
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(Landscape(width, height), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, quality);
        return stream.ToArray();
    }

    /// <summary>An RGBA PNG of the landscape; with <paramref name="silhouette"/>, everything outside a centred disc is clear.</summary>
    public static byte[] Png(int width, int height, bool silhouette = false)
    {
        var rgb = Landscape(width, height);
        var rgba = new byte[width * height * 4];
        float cx = width * 0.5f, cy = height * 0.5f, radius = MathF.Min(width, height) * 0.4f;
        for (int p = 0; p < width * height; p++)
        {
            int x = p % width, y = p / width;
            bool inside = (x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) <= radius * radius;
            // Clear pixels are black, as many painting programs leave them.
            if (silhouette && !inside) continue;
            rgba[p * 4] = rgb[p * 3]; rgba[p * 4 + 1] = rgb[p * 3 + 1]; rgba[p * 4 + 2] = rgb[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
        return Tools.Png.PngFile.Encode(width, height, rgba);
    }

    private static float Hash(int x, int y)
    {
        uint n = (uint)(x * 374761393 + y * 668265263);
        n = (n ^ (n >> 13)) * 1274126177;
        return ((n ^ (n >> 16)) & 0xFFFF) / 65535f;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
}
