/// <summary>
/// The arithmetic of a level's grass field: the warped bilinear sampling of its picture, the grid's size and
/// spacing, and which sample each grid cell reads. Kept apart from <see cref="GameManager"/> so the hot loops stay
/// free of scene calls.
/// </summary>
using Platform.Assets;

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
        // Which texels a sample blends and by how much depends on its column alone horizontally and on its row alone
        // vertically, so both are worked out once per column and once per row; the blend itself is the texture's
        // bilinear sample, operation for operation.
        FieldBuffers.Columns(w, out var x0s, out var x1s, out var txs);
        float wm = w - 1, hm = h - 1;
        for (int x = 0; x < w; x++) Texel(MathF.Pow(x / wm, warpFactor), w, out x0s[x], out x1s[x], out txs[x]);
        var pixels = picture.Pixels;
        for (int y = 0; y < h; y++)
        {
            Texel(MathF.Pow(y / hm, warpFactor), h, out int y0, out int y1, out float ty);
            var low = pixels.Slice(y0 * w * 4, w * 4);
            var high = pixels.Slice(y1 * w * 4, w * 4);
            int row = y * w;
            for (int x = 0; x < w; x++) into[row + x] = Blend(low, high, x0s[x] * 4, x1s[x] * 4, txs[x], ty);
        }
    }

    /// <summary>The one entry <paramref name="index"/> of what <see cref="Sample"/> fills, worked out alone.</summary>
    public static Color SampleAt(Texture picture, float warpFactor, int index)
    {
        int w = picture.Width, h = picture.Height;
        int x = index % w, y = index / w;
        Texel(MathF.Pow(x / (float)(w - 1), warpFactor), w, out int x0, out int x1, out float tx);
        Texel(MathF.Pow(y / (float)(h - 1), warpFactor), h, out int y0, out int y1, out float ty);
        var pixels = picture.Pixels;
        return Blend(pixels.Slice(y0 * w * 4, w * 4), pixels.Slice(y1 * w * 4, w * 4), x0 * 4, x1 * 4, tx, ty);
    }

    private static Color Blend(ReadOnlySpan<byte> low, ReadOnlySpan<byte> high, int i0, int i1, float tx, float ty)
    {
        var bottom = Vector4.Lerp(Read(low, i0), Read(low, i1), tx);
        var top = Vector4.Lerp(Read(high, i0), Read(high, i1), tx);
        var r = Vector4.Lerp(bottom, top, ty) * (1f / 255f);
        return new Color(r.X, r.Y, r.Z, r.W);
    }

    /// <summary>The two texels a normalized coordinate falls between along an axis of <paramref name="size"/> texels, and its weight toward the second.</summary>
    private static void Texel(float t, int size, out int first, out int second, out float weight)
    {
        float f = t * size - 0.5f;
        if (!float.IsFinite(f)) f = 0;
        int i = (int)MathF.Floor(f);
        weight = f - i;
        first = Math.Clamp(i, 0, size - 1);
        second = Math.Clamp(i + 1, 0, size - 1);
    }

    private static Vector4 Read(ReadOnlySpan<byte> row, int i) => new(row[i], row[i + 1], row[i + 2], row[i + 3]);

    /// <summary>Pixels between two samples of a row, and pixel rows between two sampled rows.</summary>
    public static int Stride(int width, int columns) => width / columns;

    /// <summary>Grid rows: the picture's aspect times the columns, truncated.</summary>
    public static int Rows(int width, int height, int columns) => (int)((float)height / (float)width * (float)columns);

    /// <summary>Block spacing in the pool's units.</summary>
    public static float Spacing(int rows, bool alternate) => 50f / (float)rows * (alternate ? AlternateFactor : NormalFactor);

    /// <summary>The raster index that the block of row <paramref name="row"/>, column <paramref name="column"/> reads.</summary>
    public static int SampleIndex(int row, int column, int width, int stride) => Math.Max(0, row * width * stride - 1) + column * stride;
}
