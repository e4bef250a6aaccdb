/*
 * Rasterises signed-distance shapes into one float buffer and exports it as bytes. Fill and
 * Outlined blend into that shared buffer, so the order of calls is the stacking order. ToRgba8
 * leaves the buffer as it is and converts it to a new byte array. BleedIntoTransparent then edits
 * only that array, and must run after the conversion because it reads the alpha bytes to tell
 * painted pixels from empty ones.
 */
using System.Numerics;
using PictureGen.Shapes;
using Platform.Meshes;
using Platform.UI;

namespace PictureGen.Drawing;

/// <summary>A premultiplied RGBA float raster that shapes are painted onto, back to front.</summary>
public sealed class Canvas
{
    /// <summary>
    /// Four floats per pixel at (y * Width + x) * 4, colour already multiplied by alpha; the
    /// initial zeros mean transparent.
    /// </summary>
    private readonly float[] pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints the shape with one-pixel antialiasing, composited over what is already there.</summary>
    public void Fill(Shape shape, Paint paint)
    {
        // The soft edge reaches half a pixel beyond the outline, so unpadded bounds could cut it
        // off.
        var b = shape.Bounds.Grow(1f);
        if (b.IsEmpty)
        {
            return;
        }

        // Shapes may hang over the canvas edge. One that lies wholly outside gives x0 > x1 or y0 >
        // y1, and the loops do nothing.
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX));
        int y0 = Math.Max(0, (int)MathF.Floor(b.MinY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.MaxX));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(b.MaxY));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                // Distance is negative inside the shape: -0.5 or less gives full coverage, 0 gives
                // half, 0.5 or more gives none.
                float coverage = Math.Clamp(0.5f - shape.Distance(centre), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = paint.At(centre.X, centre.Y);
                float a = c.A * coverage;
                int i = (y * Width + x) * 4;
                // Half-covering opaque red over opaque blue gives a = 0.5, so red 0.5, blue 0.5
                // and alpha 0.5 + 0.5 = 1.
                float keep = 1f - a;
                pixels[i] = c.R * a + pixels[i] * keep;
                pixels[i + 1] = c.G * a + pixels[i + 1] * keep;
                pixels[i + 2] = c.B * a + pixels[i + 2] * keep;
                pixels[i + 3] = a + pixels[i + 3] * keep;
            }
        }
    }

    /// <summary>Paints the shape's outline band of <paramref name="width"/> pixels outside it, then the shape itself.</summary>
    public void Outlined(Shape shape, Paint fill, Rgba line, float width)
    {
        // The grown shape is painted solid, not as a ring, so the line colour also lies beneath
        // the fill and shows through a translucent one.
        Fill(shape.Grow(width), line);
        Fill(shape, fill);
    }

    /// <summary>The picture as straight-alpha 8-bit RGBA, rows top first.</summary>
    /// <remarks>Fully transparent pixels take the colour of their nearest painted neighbours, so that a
    /// filtered lookup at the silhouette's edge blends towards the outline instead of towards black.</remarks>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = pixels[i * 4 + 3];
            // Testing the rounded byte skips alphas too faint to store and also keeps the
            // divisions below away from zero.
            byte alpha = ToByte(a);
            if (alpha == 0)
            {
                continue;
            }

            // Dividing by alpha undoes the premultiplication: a stored 0.25 at alpha 0.5 becomes
            // 0.5, written as 128.
            bytes[i * 4] = ToByte(pixels[i * 4] / a);
            bytes[i * 4 + 1] = ToByte(pixels[i * 4 + 1] / a);
            bytes[i * 4 + 2] = ToByte(pixels[i * 4 + 2] / a);
            bytes[i * 4 + 3] = alpha;
        }

        BleedIntoTransparent(bytes, passes: 2);
        return bytes;
    }

    /// <summary>
    /// Each pass carries colour one pixel further out, so two passes give a two-pixel rim; empty
    /// pixels beyond it stay black.
    /// </summary>
    private void BleedIntoTransparent(byte[] bytes, int passes)
    {
        var filled = new bool[Width * Height];
        for (int i = 0; i < filled.Length; i++)
        {
            filled[i] = bytes[i * 4 + 3] != 0;
        }

        var next = new bool[filled.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            // Newly coloured pixels are marked only in next. Marking them in filled would let them
            // feed later pixels of the same pass and smear colour along the scan direction.
            Array.Copy(filled, next, filled.Length);
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (filled[i])
                    {
                        continue;
                    }

                    int r = 0, g = 0, bl = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !filled[ny * Width + nx])
                            {
                                continue;
                            }

                            int j = (ny * Width + nx) * 4;
                            r += bytes[j];
                            g += bytes[j + 1];
                            bl += bytes[j + 2];
                            n++;
                        }
                    }

                    if (n > 0)
                    {
                        // Alpha stays 0, so the averaged colour is invisible until a filtered
                        // lookup mixes it in.
                        bytes[i * 4] = (byte)(r / n);
                        bytes[i * 4 + 1] = (byte)(g / n);
                        bytes[i * 4 + 2] = (byte)(bl / n);
                        next[i] = true;
                    }
                }
            }

            Array.Copy(next, filled, filled.Length);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
