/*
 * Paints a rocket in the order flame, fins, nozzle, body, then markings and porthole. Everything
 * attached to the hull is painted before it, so the hull hides the joins.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A toy rocket with a porthole, red fins and a bright flame.</summary>
internal static class Rocket
{
    public const int Width = 250;
    public const int Height = 320;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#3a2a5a");
        var flame = Ellipse(125, 264, 28, 42).Blend(Circle(125, 246, 34), 10);
        c.Outlined(flame, Paint.Vertical(236, Rgba.Hex("#ffe14a"), 306, Rgba.Hex("#ff6a1a")), Rgba.Hex("#b8401a"), 6);
        c.Fill(Ellipse(125, 258, 14, 26), Rgba.Hex("#fff2a0"));

        var red = Paint.Vertical(160, Rgba.Hex("#ff6a5c"), 260, Rgba.Hex("#d62c3a"));
        var fin = Poly(86, 168, 34, 236, 40, 262, 92, 232).Grow(6);
        // The right fin is the left one mirrored about x = 125, half the width, so x = 34 becomes
        // 216.
        c.Outlined(fin | fin.MirrorX(125), red, outline, 9);
        c.Outlined(Rect(98, 226, 152, 250, 6), Paint.Vertical(226, Rgba.Hex("#a6b0d0"), 250, Rgba.Hex("#6e7898")), outline, 7);

        // Cuts the ellipse flat at y = 236, which leaves the nozzle showing below it from there to
        // 250.
        var body = Ellipse(125, 140, 56, 112) & HalfPlane(0, 236, 0, 1);
        c.Outlined(body, Paint.Linear(70, 0, Rgba.Hex("#f4f0ff"), 180, 0, Rgba.Hex("#b8c0e8")), outline, 9);
        c.Fill(body & HalfPlane(0, 72, 0, 1), red);
        // The bands are drawn across the full width and trimmed by the body, so they follow its
        // curve. This one spans 70 to 78 and covers the edge of the red nose at 72.
        c.Fill(body & Rect(0, 70, 250, 78), outline);
        c.Fill(body & Rect(0, 196, 250, 210), Rgba.Hex("#ff5a5a"));

        c.Outlined(Circle(125, 136, 26), Paint.Radial(116, 126, 34, Rgba.Hex("#c8f4ff"), Rgba.Hex("#3aa0e0")), Rgba.Hex("#6e7898"), 8);
        c.Fill(Circle(125, 136, 26).Grow(8).Ring(3), outline);
        c.Fill(Ellipse(116, 127, 9, 6).Rotate(-30, 116, 127), Rgba.Hex("#f0fcff"));
        c.Fill(Ellipse(96, 110, 7, 34), Rgba.Hex("#fdfcff"));
    }
}
