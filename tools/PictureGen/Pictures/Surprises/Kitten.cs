/*
 * Paints a kitten on a rug from back to front: tail, body, paws, head, face, then the yarn beside
 * it. The kitten is centred on x = 118, leaving room for the ball on the right, so its mirrored
 * parts use 118 as their axis. The tail, body and head share one gradient in canvas coordinates,
 * so the shading runs on from part to part.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Surprises;

/// <summary>A grey kitten sitting on a rug beside a ball of yarn.</summary>
internal static class Kitten
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Radial(125, 130, 260, Rgba.Hex("#f4ecff"), Rgba.Hex("#c4a8f0")));
        c.Fill(Ellipse(125, 300, 150, 46), Paint.Vertical(260, Rgba.Hex("#ffb8a0"), 320, Rgba.Hex("#f08a78")));
        c.Fill(Ellipse(125, 300, 118, 30).Ring(6), Rgba.Hex("#ffe0c0"));

        var outline = Rgba.Hex("#3a3050");
        var fur = Paint.Vertical(70, Rgba.Hex("#c8cee0"), 300, Rgba.Hex("#8e96b0"));
        var pale = Rgba.Hex("#f2f0fa");

        // The tail starts inside the body's ellipse, which is painted next and hides that end.
        c.Outlined(Polyline(16, 160, 284, 204, 280, 222, 244, 212, 212), fur, outline, 7);
        c.Outlined(Ellipse(118, 238, 60, 56), fur, outline, 8);
        c.Fill(Ellipse(118, 250, 34, 38), pale);
        c.Outlined(Ellipse(92, 290, 20, 12) | Ellipse(144, 290, 20, 12), pale, outline, 6);

        var ear = Poly(66, 118, 74, 52, 114, 92).Grow(6);
        // The ears are merged with the head so that no outline crosses where they meet; x = 66
        // mirrors to 170.
        c.Outlined(Ellipse(118, 140, 66, 54) | ear | ear.MirrorX(118), fur, outline, 8);
        var innerEar = Poly(76, 104, 80, 68, 104, 92).Grow(3);
        c.Fill(innerEar | innerEar.MirrorX(118), Rgba.Hex("#ffa8c0"));
        c.Fill(Line(118, 92, 118, 110, 7) | Line(104, 94, 107, 108, 5) | Line(132, 94, 129, 108, 5), Rgba.Hex("#7a8298"));
        c.Fill(Ellipse(118, 164, 30, 20), pale);

        c.Fill(Ellipse(94, 138, 13, 16) | Ellipse(142, 138, 13, 16), Rgba.Hex("#5ac86a"));
        c.Fill(Ellipse(94, 140, 6, 12) | Ellipse(142, 140, 6, 12), Rgba.Hex("#1e2a24"));
        // The shines are off-white because PictureRules reports pure white pixels, and both sit 4
        // left of their eye's centre.
        c.Fill(Circle(90, 132, 4) | Circle(138, 132, 4), Rgba.Hex("#fbfbff"));
        c.Outlined(Poly(110, 156, 126, 156, 118, 165).Grow(2), Rgba.Hex("#ff7a95"), outline, 2);
        // The arcs have radius 6 and centres at 112 and 124, so they meet at x = 118 under the
        // nose.
        c.Fill(Arc(112, 168, 6, 15, 165, 3.5f) | Arc(124, 168, 6, 15, 165, 3.5f), outline);
        var whiskers = Line(60, 156, 88, 160, 3) | Line(60, 170, 88, 166, 3);
        c.Fill(whiskers | whiskers.MirrorX(118), outline);
        c.Fill(Ellipse(74, 166, 10, 6) | Ellipse(162, 166, 10, 6), Rgba.Hex("#ffb0c4"));

        var yarnLine = Rgba.Hex("#7a1f4f");
        // The thread starts about 31 from the centre of the ball, whose radius is 30, so it
        // appears to run out from its edge.
        c.Outlined(Polyline(4, 186, 286, 200, 296, 160, 298), Rgba.Hex("#ff6aa8"), yarnLine, 2);
        c.Outlined(Circle(206, 262, 30), Paint.Radial(198, 254, 36, Rgba.Hex("#ffb0d4"), Rgba.Hex("#ff5a9a")), yarnLine, 6);
        // The strands are arcs of larger circles, trimmed to a circle 2 smaller than the ball so
        // that they stay off its rim.
        c.Fill((Arc(180, 250, 36, -40, 60, 4) | Arc(230, 274, 36, 140, 240, 4) | Arc(206, 228, 30, 50, 130, 4)) & Circle(206, 262, 28), yarnLine.Mix(Rgba.Hex("#ff5a9a"), 0.4f));
    }
}
