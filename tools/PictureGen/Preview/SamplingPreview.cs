namespace PictureGen.Preview;

/// <summary>Renders a picture the way the grass field will show it, to judge readability at 50 columns.</summary>
public static class SamplingPreview
{
    /// <summary>Field columns the game samples a picture into.</summary>
    public const int Columns = 50;

    /// <summary>Side of one block in the preview, in pixels.</summary>
    public const int Cell = 8;

    /// <summary>An RGBA preview: one square per block, the backdrop where no block grows.</summary>
    public static (byte[] Rgba, int Width, int Height) Render(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int stride = width / Columns;
        int rows = (int)((float)height / width * Columns);
        int pw = Columns * Cell, ph = Math.Max(1, rows) * Cell;
        var output = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
        {
            for (int x = 0; x < pw; x++)
            {
                bool light = ((x / Cell) + (y / Cell)) % 2 == 0;
                Put(output, (y * pw + x) * 4, light ? (byte)0x4a : (byte)0x42, light ? (byte)0x55 : (byte)0x4c, light ? (byte)0x5e : (byte)0x55, 255);
            }
        }

        Span<float> c = stackalloc float[4];
        for (int i = 0; i < rows; i++)
        {
            for (int k = 0; k < Columns; k++)
            {
                // The field reads the raster with this off-by-one offset on every row after the first.
                int index = Math.Max(0, i * width * stride - 1) + k * stride;
                int sx = index % width, sy = index / width;
                Bilinear(rgba, width, height, (float)sx / (width - 1), (float)sy / (height - 1), c);
                if (c[3] <= 0.5f)
                {
                    continue;
                }

                // Row 0 of the field is the picture's bottom row, so it is drawn at the bottom of the preview.
                int top = (rows - 1 - i) * Cell, left = k * Cell;
                for (int y = top; y < top + Cell; y++)
                {
                    for (int x = left; x < left + Cell; x++)
                    {
                        Put(output, (y * pw + x) * 4, ToByte(c[0]), ToByte(c[1]), ToByte(c[2]), 255);
                    }
                }
            }
        }

        return (output, pw, ph);
    }

    // (u, v) = (0, 0) is the bottom-left corner; texel centres sit at half-texel offsets and lookups clamp at the edges.
    private static void Bilinear(ReadOnlySpan<byte> rgba, int width, int height, float u, float v, Span<float> result)
    {
        float tx = Math.Clamp(u * width - 0.5f, 0f, width - 1);
        float ty = Math.Clamp(v * height - 0.5f, 0f, height - 1);
        int x0 = (int)tx, y0 = (int)ty;
        int x1 = Math.Min(x0 + 1, width - 1), y1 = Math.Min(y0 + 1, height - 1);
        float fx = tx - x0, fy = ty - y0;
        for (int ch = 0; ch < 4; ch++)
        {
            float a = Texel(rgba, width, height, x0, y0, ch), b = Texel(rgba, width, height, x1, y0, ch);
            float c = Texel(rgba, width, height, x0, y1, ch), d = Texel(rgba, width, height, x1, y1, ch);
            result[ch] = (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
        }
    }

    private static float Texel(ReadOnlySpan<byte> rgba, int width, int height, int x, int yFromBottom, int channel) =>
        rgba[((height - 1 - yFromBottom) * width + x) * 4 + channel] / 255f;

    private static void Put(byte[] bytes, int i, byte r, byte g, byte b, byte a)
    {
        bytes[i] = r;
        bytes[i + 1] = g;
        bytes[i + 2] = b;
        bytes[i + 3] = a;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
