/// <summary>
/// The arithmetic of a level's grass field: the warped bilinear sampling of its picture, the grid's size and
/// spacing, and which sample each grid cell reads. Kept apart from <see cref="GameManager"/> so the hot loops stay
/// free of scene calls.
/// </summary>
internal static class PictureField
{
    /// <summary>Spacing factor of the normal mode: the field is about 50 x 0.1 units tall.</summary>
    public const float NormalFactor = 0.1f;
    /// <summary>Spacing factor of the alternate mode.</summary>
    public const float AlternateFactor = 0.14f;

    /// <summary>Fills <paramref name="into"/> (width x height, row 0 first) with the picture's warped bilinear samples.</summary>
    public static void Sample(Texture picture, float warpFactor, Color[] into)
    {
        int w = picture.Width, h = picture.Height;
        // The horizontal coordinate only depends on the column: one power per column instead of one per pixel.
        var us = new float[w];
        float wm = w - 1, hm = h - 1;
        for (int x = 0; x < w; x++) us[x] = MathF.Pow(x / wm, warpFactor);
        for (int y = 0; y < h; y++)
        {
            float v = MathF.Pow(y / hm, warpFactor);
            int row = y * w;
            for (int x = 0; x < w; x++) into[row + x] = picture.GetPixelBilinear(us[x], v);
        }
    }

    /// <summary>Pixels between two samples of a row, and pixel rows between two sampled rows.</summary>
    public static int Stride(int width, int columns) => width / columns;

    /// <summary>Grid rows: the picture's aspect times the columns, truncated.</summary>
    public static int Rows(int width, int height, int columns) => (int)((float)height / (float)width * (float)columns);

    /// <summary>Block spacing in the pool's units.</summary>
    public static float Spacing(int rows, bool alternate) => 50f / (float)rows * (alternate ? AlternateFactor : NormalFactor);

    /// <summary>The raster index that the block of row <paramref name="row"/>, column <paramref name="column"/> reads.</summary>
    public static int SampleIndex(int row, int column, int width, int stride) => Math.Max(0, row * width * stride - 1) + column * stride;
}
