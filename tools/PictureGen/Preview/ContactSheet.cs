namespace PictureGen.Preview;

/// <summary>Tiles several RGBA images into one, so a whole set can be looked over at a glance.</summary>
public static class ContactSheet
{
    private const int Gap = 12;

    /// <summary>The images laid out left to right, <paramref name="perRow"/> to a row, on a neutral backdrop.</summary>
    public static (byte[] Rgba, int Width, int Height) Compose(IReadOnlyList<(byte[] Rgba, int Width, int Height)> images, int perRow)
    {
        int cellW = 0, cellH = 0;
        for (int i = 0; i < images.Count; i++)
        {
            cellW = Math.Max(cellW, images[i].Width);
            cellH = Math.Max(cellH, images[i].Height);
        }

        int rows = (images.Count + perRow - 1) / perRow;
        int w = Gap + perRow * (cellW + Gap), h = Gap + rows * (cellH + Gap);
        var output = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            output[i * 4] = 0x2e;
            output[i * 4 + 1] = 0x33;
            output[i * 4 + 2] = 0x3d;
            output[i * 4 + 3] = 255;
        }

        for (int n = 0; n < images.Count; n++)
        {
            var (rgba, iw, ih) = images[n];
            int ox = Gap + (n % perRow) * (cellW + Gap), oy = Gap + (n / perRow) * (cellH + Gap);
            for (int y = 0; y < ih; y++)
            {
                for (int x = 0; x < iw; x++)
                {
                    int s = (y * iw + x) * 4, d = ((oy + y) * w + ox + x) * 4;
                    float a = rgba[s + 3] / 255f;
                    for (int ch = 0; ch < 3; ch++)
                    {
                        output[d + ch] = (byte)MathF.Round(rgba[s + ch] * a + output[d + ch] * (1f - a));
                    }
                }
            }
        }

        return (output, w, h);
    }
}
