/*
 * Paints a heart built from two circles and a triangle, then a face placed evenly about x = 150.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A plump smiling heart.</summary>
internal static class Heart
{
    public const int Width = 300;
    public const int Height = 270;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#7a1838");
        var lobes = Circle(98, 98, 76) | Circle(202, 98, 76);
        // Grow widens the triangle by 16 and rounds its corners, so it spans x 14 to 286 and its
        // tip reaches about y = 252. Blend then smooths the creases where it meets the lobes.
        var heart = lobes.Blend(Poly(30, 125, 270, 125, 150, 236).Grow(16), 20);
        c.Outlined(heart, Paint.Radial(110, 80, 230, Rgba.Hex("#ff7aa2"), Rgba.Hex("#e0284f")), outline, 11);

        c.Fill(Ellipse(80, 78, 26, 16).Rotate(-35, 80, 78), Rgba.Hex("#ffc2d2"));
        c.Fill(Circle(60, 112, 8), Rgba.Hex("#ffc2d2"));

        var face = Rgba.Hex("#5a1430");
        c.Fill(Ellipse(118, 128, 12, 17) | Ellipse(182, 128, 12, 17), face);
        c.Fill(Circle(114, 121, 5) | Circle(178, 121, 5), Rgba.Hex("#ffeef2"));
        c.Fill(Arc(150, 150, 22, 20, 160, 8), face);
        c.Fill(Ellipse(92, 160, 17, 10) | Ellipse(208, 160, 17, 10), Rgba.Hex("#ffa0b8"));
    }
}
