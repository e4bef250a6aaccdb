/*
 * Paints a cat's head around the vertical axis x = 150, half the width. Ears and cheek stripes are
 * drawn on the left and mirrored there, while eyes and mouth are written out as pairs. Later fills
 * cover earlier ones, so the head comes first.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A round ginger cat face with pointy ears.</summary>
internal static class CatFace
{
    public const int Width = 300;
    public const int Height = 250;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#6b3413");
        var fur = Paint.Vertical(30, Rgba.Hex("#ffbe5c"), 235, Rgba.Hex("#f08a24"));
        var pink = Rgba.Hex("#ff9eb5");

        var leftEar = Poly(40, 120, 62, 22, 132, 70).Grow(10);
        // Joining the ears to the head before outlining gives one line round the whole shape;
        // MirrorX(150) sends x = 40 to 260.
        var head = Ellipse(150, 145, 120, 88) | leftEar | leftEar.MirrorX(150);
        c.Outlined(head, fur, outline, 10);
        var innerEar = Poly(62, 100, 72, 48, 112, 76).Grow(5);
        c.Fill(innerEar | innerEar.MirrorX(150), pink);

        var stripe = Rgba.Hex("#dc6a1c");
        c.Fill(Line(150, 62, 150, 92, 11) | Line(124, 66, 130, 90, 9) | Line(176, 66, 170, 90, 9), stripe);
        c.Fill(Line(36, 140, 58, 146, 9) | Line(38, 165, 58, 164, 9), stripe);
        // Repeats the two shapes filled just before in order to mirror them, so change both lines
        // together.
        c.Fill((Line(36, 140, 58, 146, 9) | Line(38, 165, 58, 164, 9)).MirrorX(150), stripe);

        c.Fill(Ellipse(150, 190, 52, 34), Rgba.Hex("#ffe9c9"));
        c.Fill(Ellipse(78, 182, 20, 12) | Ellipse(222, 182, 20, 12), pink);

        var eye = Rgba.Hex("#3b2a4a");
        var shine = Rgba.Hex("#fff4e0");
        c.Fill(Ellipse(103, 138, 16, 22) | Ellipse(197, 138, 16, 22), eye);
        // Both shines sit 5 left and 9 up from their eye's centre, as if lit from one side;
        // mirroring would put the second at 202, not 192.
        c.Fill(Circle(98, 129, 6) | Circle(192, 129, 6), shine);
        c.Fill(Circle(108, 148, 3) | Circle(202, 148, 3), shine);

        c.Outlined(Poly(134, 168, 166, 168, 150, 184).Grow(4), Rgba.Hex("#ff6f95"), outline, 3);
        c.Fill(Arc(138, 186, 12, 15, 165, 6) | Arc(162, 186, 12, 15, 165, 6) | Line(150, 184, 150, 196, 6), outline);
    }
}
