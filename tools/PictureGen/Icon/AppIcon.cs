using PictureGen.Drawing;
using PictureGen.Shapes;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Icon;

/// <summary>
/// The game's icon: a sliced fruit over a strip of grass blocks, half of it mown, on a sky tile. It is drawn from
/// vectors at each size asked for, so small sizes stay sharp instead of being shrunk from a large raster.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon as straight-alpha RGBA, <paramref name="size"/> pixels square.</summary>
    public static byte[] Render(int size)
    {
        var canvas = new Canvas(size, size);
        PaintIcon(canvas, size / 256f);
        return canvas.ToRgba8();
    }

    // Laid out on a 256-unit square; k scales every coordinate to the size being drawn.
    private static void PaintIcon(Canvas c, float k)
    {
        float S(float v) => v * k;

        var tile = Rect(S(14), S(14), S(242), S(242), S(50));
        c.Outlined(tile, Paint.Vertical(S(14), Rgba.Hex("#8adcff"), S(242), Rgba.Hex("#3f8fe6")), Rgba.Hex("#1d4a86"), MathF.Max(1f, S(7)));

        // Grass: two rows of blocks; the right-hand columns are mown down to their lower row.
        var grassLine = Rgba.Hex("#2a6e2c");
        for (int col = 0; col < 6; col++)
        {
            int rows = col < 4 ? 2 : 1;
            for (int row = 0; row < rows; row++)
            {
                float x0 = 14 + col * 38f, y0 = 242 - (row + 1) * 34f;
                var block = Rect(S(x0 + 2), S(y0 + 2), S(x0 + 36), S(y0 + 32), S(5)) & tile;
                var top = (col + row) % 2 == 0 ? Rgba.Hex("#8fe86e") : Rgba.Hex("#6fd15a");
                var bottom = (col + row) % 2 == 0 ? Rgba.Hex("#4fb548") : Rgba.Hex("#3f9e3e");
                c.Outlined(block, Paint.Vertical(S(y0), top, S(y0 + 34), bottom), grassLine, MathF.Max(0.75f, S(2.5f)));
            }
        }

        // The fruit, cut along the rising diagonal, its halves pushed a little apart.
        const float cx = 128, cy = 108, r = 66, push = 10;
        var skin = Rgba.Hex("#ff6f4f");
        var skinDark = Rgba.Hex("#d9382f");
        var flesh = Rgba.Hex("#ffe38a");
        var rind = Rgba.Hex("#7a1f1c");
        foreach (float side in new[] { -1f, 1f })
        {
            float hx = cx + side * push, hy = cy + side * push;
            // The half on the side the normal (side, side) points to.
            var half = Circle(S(hx), S(hy), S(r)) & HalfPlane(S(hx), S(hy), -side, -side);
            c.Outlined(half, Paint.Radial(S(hx - 28), S(hy - 30), S(r * 1.9f), skin, skinDark), rind, MathF.Max(1f, S(5)));
            var face = half - HalfPlane(S(hx + side * 8), S(hy + side * 8), -side, -side);
            c.Fill(face, flesh);
        }

        c.Fill(Ellipse(S(96), S(70), S(16), S(9)).Rotate(-35, S(96), S(70)), Rgba.Hex("#ffd2c2").WithAlpha(0.85f));
        var leaf = Ellipse(S(158), S(40), S(22), S(10)).Rotate(-30, S(158), S(40));
        c.Outlined(leaf, Paint.Vertical(S(30), Rgba.Hex("#8be86a"), S(50), Rgba.Hex("#2f9e48")), Rgba.Hex("#1f5e34"), MathF.Max(0.75f, S(3)));

        // The blade's streak runs through the gap between the halves.
        c.Fill(Line(S(cx - 92), S(cy + 92), S(cx + 92), S(cy - 92), MathF.Max(1f, S(5))), Rgba.Hex("#fbfdff").WithAlpha(0.9f));
    }
}
