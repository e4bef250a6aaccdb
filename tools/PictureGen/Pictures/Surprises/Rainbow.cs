/*
 * Paints the scene back to front on the canvas it is given, so each fill covers what came before
 * and the order of the calls is the depth order. The sun goes down first, then the arch, the
 * hills, and last the clouds that hide the arch's cut-off feet.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Surprises;

/// <summary>A rainbow arching between two fluffy clouds over green hills.</summary>
internal static class Rainbow
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Vertical(0, Rgba.Hex("#7ccaff"), Card.Height, Rgba.Hex("#d8f4ff")));

        var sunLine = Rgba.Hex("#c07a10");
        // Ten rays, 36 degrees apart, close the full turn. They start at the sun's centre, and the
        // disc painted next covers their inner ends.
        for (int i = 0; i < 10; i++)
        {
            c.Fill(Line(200, 56, 200 + 50 * MathF.Cos(i * MathF.PI / 5), 56 + 50 * MathF.Sin(i * MathF.PI / 5), 8), Rgba.Hex("#ffd84a"));
        }

        c.Outlined(Circle(200, 56, 28), Paint.Radial(194, 50, 34, Rgba.Hex("#fff4a0"), Rgba.Hex("#ffc21a")), sunLine, 5);

        string[] bands = ["#ff5a5a", "#ff9a3a", "#ffd83a", "#6ad06a", "#4ab0ff", "#9a7aff"];
        const float cx = 125, cy = 232, outer = 112, width = 15;
        // Minus binds tighter than &, so the ring is formed before it is cut at y 232. Its inner
        // radius is 112 - 15 * 6 = 22, just where the last band ends.
        var arch = Circle(cx, cy, outer) - Circle(cx, cy, outer - width * bands.Length) & HalfPlane(0, cy, 0, 1);
        c.Fill(arch.Grow(4), Rgba.Hex("#5a3a7a"));
        for (int i = 0; i < bands.Length; i++)
        {
            float r = outer - i * width;
            c.Fill((Circle(cx, cy, r) - Circle(cx, cy, r - width)) & HalfPlane(0, cy, 0, 1), Rgba.Hex(bands[i]));
        }

        c.Fill((Circle(cx, cy, outer - 4) - Circle(cx, cy, outer - 8)) & HalfPlane(0, cy, 0, 1), Rgba.Hex("#ffa0a0"));

        var hills = Ellipse(40, 330, 120, 70) | Ellipse(210, 340, 130, 80);
        c.Outlined(hills, Paint.Vertical(250, Rgba.Hex("#9be070"), 320, Rgba.Hex("#4aa84a")), Rgba.Hex("#2a6a2a"), 6);
        c.Fill(Circle(60, 290, 6) | Circle(78, 300, 5) | Circle(180, 296, 6) | Circle(214, 288, 5), Rgba.Hex("#fff0a8"));

        var cloudLine = Rgba.Hex("#6a8ac8");
        var cloudPaint = Paint.Vertical(200, Rgba.Hex("#fbfdff"), 260, Rgba.Hex("#d4e4ff"));
        var cloud = Circle(-12, 0, 22) | Circle(10, -12, 26) | Circle(34, -2, 22) | Rect(-30, -4, 52, 18, 11);
        // The cloud is built around its own origin and then placed, while its paint already uses
        // the placed height, 200 to 260.
        c.Outlined(cloud.Move(40, 236), cloudPaint, cloudLine, 5);
        c.Outlined(cloud.Move(190, 238), cloudPaint, cloudLine, 5);
    }
}
