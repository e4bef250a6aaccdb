/*
 * Paints a backdrop, then a grid of seven rows by five columns of 50-pixel cells over it. Render
 * picks each cell's colour and motif from its row and column alone, with no random input. For each
 * cell it fills the patch, then a motif, then the dashed seam, so the stitches lie on top of both.
 */
using PictureGen.Drawing;
using PictureGen.Shapes;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Covers;

/// <summary>A stitched patchwork quilt of bright squares with little patterns.</summary>
internal static class Quilt
{
    private const float Patch = 50f;

    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Rgba.Hex("#5a3a7a"));
        Rgba[] colours =
        [
            Rgba.Hex("#ff7a8a"), Rgba.Hex("#ffc84a"), Rgba.Hex("#6ad0a0"), Rgba.Hex("#6ab0ff"),
            Rgba.Hex("#c08aff"), Rgba.Hex("#ff9a5a"), Rgba.Hex("#9ae06a"), Rgba.Hex("#ff8ad0"),
        ];
        var cream = Rgba.Hex("#fff4e0");
        for (int row = 0; row < 7; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                // The shift of 15 makes the rows run from y = -15 to 335, so the top row is cut by
                // the picture's edge.
                float x0 = col * Patch, y0 = row * Patch - 15;
                float cx = x0 + Patch / 2, cy = y0 + Patch / 2;
                // One column adds 5 and one row adds 3, modulo 8, so patches sharing an edge
                // differ in colour; row 1, column 2 gives 13 % 8 = 5.
                var colour = colours[(row * 3 + col * 5) % colours.Length];
                var patch = Rect(x0 + 2, y0 + 2, x0 + Patch - 2, y0 + Patch - 2, 4);
                c.Fill(patch, Paint.Vertical(y0, colour.Mix(cream, 0.25f), y0 + Patch, colour));
                // The same cell, row 1, column 2, gives 5 % 4 = 1, a heart.
                var motif = ((row + col * 2) % 4) switch
                {
                    0 => Dots(cx, cy),
                    1 => Heart(cx, cy),
                    2 => Stripes(x0, y0) & patch.Grow(-4),
                    _ => Shapes.Draw.Star(cx, cy, 13, 6, 5).Grow(2),
                };
                c.Fill(motif, colour.Mix(cream, 0.6f));
                c.Fill(Dashes(patch.Grow(-5)), colour.Mix(Rgba.Hex("#3a1a4a"), 0.35f));
            }
        }
    }

    private static Shape Dots(float cx, float cy) =>
        Circle(cx - 11, cy - 11, 5) | Circle(cx + 11, cy - 11, 5) | Circle(cx, cy, 5) | Circle(cx - 11, cy + 11, 5) | Circle(cx + 11, cy + 11, 5);

    private static Shape Heart(float cx, float cy) =>
        (Circle(cx - 7, cy - 4, 8) | Circle(cx + 7, cy - 4, 8)).Blend(Poly(cx - 13, cy, cx + 13, cy, cx, cy + 14).Grow(2), 4);

    /// <summary>
    /// The diagonals run to the cell's edges, beyond the patch, so Render has to intersect them
    /// with the shrunken patch.
    /// </summary>
    private static Shape Stripes(float x0, float y0) =>
        Line(x0, y0 + 20, x0 + 20, y0, 6) | Line(x0, y0 + 40, x0 + 40, y0, 6) | Line(x0 + 10, y0 + 50, x0 + 50, y0 + 10, 6) | Line(x0 + 30, y0 + 50, x0 + 50, y0 + 30, 6);

    // A checkerboard cuts the seam line into running stitches along both horizontal and vertical edges.
    private static Shape Dashes(Shape patchEdge) => patchEdge.Ring(2.5f) & Checker(6f);
}
