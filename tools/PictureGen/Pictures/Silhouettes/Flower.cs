/*
 * Paints a potted flower in the order stem, petals, centre, face, pot and rim. Each later part
 * hides a loose end of an earlier one: the petals cover the stem's top, and the pot and rim cover
 * its foot.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A pink daisy with a smiling centre, growing in a clay pot.</summary>
internal static class Flower
{
    public const int Width = 250;
    /// <summary>
    /// 325 / 250 is 1.30; above 350 the picture would break the 1.4 limit in PictureRules.
    /// </summary>
    public const int Height = 325;

    public static void Render(Canvas c)
    {
        var leafLine = Rgba.Hex("#1f5e34");
        var green = Paint.Vertical(150, Rgba.Hex("#74d86a"), 270, Rgba.Hex("#389e48"));
        var leaves = Ellipse(86, 214, 34, 14).Rotate(-30, 86, 214) | Ellipse(164, 236, 34, 14).Rotate(30, 164, 236);
        c.Outlined(Line(125, 150, 125, 262, 16) | leaves, green, leafLine, 8);

        var petalLine = Rgba.Hex("#7a1f4f");
        Shapes.Shape petals = Circle(125, 54, 36);
        for (int i = 1; i < 6; i++)
        {
            // Each turn of 60 degrees about the flower's centre adds a petal, so i = 3 lands
            // opposite the first, at y = 170. Petal centres are 58 apart and the radius is 36, so
            // neighbours overlap and the union gets a single outline.
            petals |= Circle(125, 54, 36).Rotate(i * 60, 125, 112);
        }

        c.Outlined(petals, Paint.Radial(125, 112, 100, Rgba.Hex("#ffb8d8"), Rgba.Hex("#ff4f9a")), petalLine, 9);
        // The petals start 22 from the centre, so this disc of radius 40 covers their inner ends.
        c.Outlined(Circle(125, 112, 40), Paint.Radial(112, 98, 55, Rgba.Hex("#ffe98a"), Rgba.Hex("#ffb627")), Rgba.Hex("#8a4a12"), 7);

        var face = Rgba.Hex("#6a3510");
        c.Fill(Ellipse(110, 106, 7, 10) | Ellipse(140, 106, 7, 10), face);
        c.Fill(Arc(125, 118, 12, 25, 155, 6), face);
        c.Fill(Ellipse(98, 124, 8, 5) | Ellipse(152, 124, 8, 5), Rgba.Hex("#ff9a6a"));

        var potLine = Rgba.Hex("#5a2a1e");
        var pot = Poly(72, 266, 178, 266, 164, 308, 86, 308).Grow(3);
        c.Outlined(pot, Paint.Vertical(262, Rgba.Hex("#f08a5a"), 312, Rgba.Hex("#c85a34")), potLine, 6);
        // The rim spans y 250 to 272, over both the stem's end at 262 and the pot's upper edge, so
        // it is painted after them.
        c.Outlined(Rect(62, 250, 188, 272, 6), Rgba.Hex("#f59a68"), potLine, 6);
        c.Fill(Ellipse(93, 288, 6, 12), Rgba.Hex("#ffb894"));
    }
}
