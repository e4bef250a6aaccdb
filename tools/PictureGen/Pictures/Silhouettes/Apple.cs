/*
 * Paints a silhouette back to front, body, then stalk, then leaf, so that each part covers its
 * join with the one before.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A shiny green apple with a leaf on its stalk.</summary>
internal static class Apple
{
    public const int Width = 250;
    public const int Height = 275;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#2f5a1a");
        // The subtracted ellipse reaches down to y = 92 in the middle, which is where the stalk's
        // first point sits.
        var body = (Circle(92, 162, 80) | Circle(158, 162, 80)).Blend(Ellipse(125, 226, 70, 34), 30) - Ellipse(125, 80, 18, 12);
        c.Outlined(body, Paint.Radial(95, 120, 200, Rgba.Hex("#c8f06a"), Rgba.Hex("#52b03a")), outline, 10);
        c.Fill(Ellipse(70, 140, 14, 32).Rotate(20, 70, 140), Rgba.Hex("#e6ffb0"));
        c.Fill(Circle(82, 102, 7), Rgba.Hex("#e6ffb0"));

        var stalk = Rgba.Hex("#7a4a2a");
        c.Outlined(Polyline(12, 125, 92, 126, 62, 136, 34), stalk, Rgba.Hex("#4a2a14"), 5);
        var leaf = Ellipse(172, 48, 38, 16).Rotate(-25, 172, 48);
        c.Outlined(leaf, Paint.Vertical(28, Rgba.Hex("#7be06a"), 70, Rgba.Hex("#2f9e48")), Rgba.Hex("#1f5e34"), 7);
        // The vein rises 24 over 58, about 22 degrees, to follow the leaf's turn of -25, so move
        // or turn both together.
        c.Fill(Line(140, 60, 198, 36, 4), Rgba.Hex("#1f7a3a"));
    }
}
