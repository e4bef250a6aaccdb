/*
 * Paints a toadstool with the stem first, so that the cap covers its top, then the spots and a
 * face set evenly about x = 125.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A spotted red toadstool with a friendly face on its stem.</summary>
internal static class Mushroom
{
    public const int Width = 250;
    public const int Height = 275;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#6b1f1f");
        var stem = Rect(80, 120, 170, 262, 26);
        c.Outlined(stem, Paint.Vertical(130, Rgba.Hex("#fff0d6"), 262, Rgba.Hex("#f2c98f")), Rgba.Hex("#6b3a1f"), 9);

        // The full ellipse would reach down to y = 244; the half-plane keeps what lies above 140,
        // leaving a dome. Blending in the flatter ellipse then gives the cap a curved underside
        // that ends near 164.
        var dome = Ellipse(125, 132, 108, 112) & HalfPlane(0, 140, 0, 1);
        var cap = dome.Blend(Ellipse(125, 140, 106, 24), 12);
        c.Outlined(cap, Paint.Vertical(20, Rgba.Hex("#ff6a5c"), 165, Rgba.Hex("#d8283a")), outline, 10);
        var spot = Rgba.Hex("#fff2e0");
        var spots = Circle(125, 58, 22) | Circle(62, 106, 17) | Circle(188, 106, 17) | Circle(92, 142, 11) | Circle(160, 144, 12)
            | Circle(42, 146, 8) | Circle(208, 146, 8);
        // Clipping to the shrunken cap keeps spots off the outline: at x = 208 the cap ends near y
        // = 155 and the spot there reaches 154.
        c.Fill(spots & cap.Grow(-4), spot);
        c.Fill(Ellipse(74, 60, 20, 10).Rotate(-35, 74, 60), Rgba.Hex("#ff9e94"));

        var face = Rgba.Hex("#5a2a14");
        c.Fill(Ellipse(106, 198, 8, 12) | Ellipse(144, 198, 8, 12), face);
        c.Fill(Circle(103, 193, 3.5f) | Circle(141, 193, 3.5f), Rgba.Hex("#fff8ea"));
        c.Fill(Arc(125, 212, 12, 25, 155, 6), face);
        c.Fill(Ellipse(92, 220, 11, 7) | Ellipse(158, 220, 11, 7), Rgba.Hex("#ffa58a"));
    }
}
