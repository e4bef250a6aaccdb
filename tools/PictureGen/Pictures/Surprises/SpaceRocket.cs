/*
 * Paints a night sky from back to front, then the rocket over it. The rocket's parts are laid out
 * upright around x 135, and each is passed through Turn just before painting, so they lean
 * together as one body. Paints do not go through Turn.
 */
using PictureGen.Drawing;
using PictureGen.Shapes;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Surprises;

/// <summary>A rocket zooming up through a starry sky past a ringed planet.</summary>
internal static class SpaceRocket
{
    private const float Tilt = 24f;
    private const float PivotX = 135f;
    private const float PivotY = 150f;

    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Vertical(0, Rgba.Hex("#241e5a"), Card.Height, Rgba.Hex("#6a3a9a")));
        var dice = new Dice(17);
        for (int i = 0; i < 40; i++)
        {
            // The calls run in the order x, y, r, then alpha, so an added or moved call would hand
            // the later stars different numbers.
            float x = dice.Range(4, 246), y = dice.Range(4, 316), r = dice.Range(1.5f, 3.5f);
            c.Fill(Circle(x, y, r), Rgba.Hex("#fff4c8").WithAlpha(dice.Range(0.6f, 1f)));
        }

        c.Fill(Shapes.Draw.Star(40, 40, 12, 3, 4) | Shapes.Draw.Star(30, 200, 10, 2.5f, 4) | Shapes.Draw.Star(210, 40, 8, 2, 4), Rgba.Hex("#fff4c8"));

        var planetLine = Rgba.Hex("#6a2a1a");
        c.Fill(Ellipse(196, 266, 60, 15).Rotate(-18, 196, 266).Ring(8), Rgba.Hex("#ffd06a"));
        c.Outlined(Circle(196, 266, 40), Paint.Radial(184, 254, 56, Rgba.Hex("#ffc08a"), Rgba.Hex("#e8603a")), planetLine, 5);
        // The ring is painted whole before the planet, and here its near half again on top, so it
        // seems to pass around the disc. The cutting half-plane gets the same turn as the ring to
        // stay in line with it.
        c.Fill(Ellipse(196, 266, 60, 15).Rotate(-18, 196, 266).Ring(8) & HalfPlane(0, 262, 0, -1).Rotate(-18, 196, 266), Rgba.Hex("#ffd06a"));
        c.Fill(Ellipse(186, 252, 10, 6) | Circle(210, 278, 6), Rgba.Hex("#d8502a"));
        c.Outlined(Circle(44, 96, 18), Paint.Radial(38, 90, 22, Rgba.Hex("#f4f0ff"), Rgba.Hex("#b8b0e0")), Rgba.Hex("#4a3a7a"), 4);

        var outline = Rgba.Hex("#2a1a4a");
        var trail = Ellipse(PivotX, 262, 18, 44).Blend(Circle(PivotX, 236, 24), 10);
        c.Fill(Turn(Ellipse(PivotX, 290, 12, 40)), Rgba.Hex("#ffb84a").WithAlpha(0.7f));
        c.Outlined(Turn(trail), Paint.Vertical(230, Rgba.Hex("#ffe14a"), 300, Rgba.Hex("#ff6a1a")), Rgba.Hex("#b8401a"), 5);
        c.Fill(Turn(Ellipse(PivotX, 252, 9, 20)), Rgba.Hex("#fff2a0"));

        var red = Paint.Vertical(140, Rgba.Hex("#ff6a5c"), 240, Rgba.Hex("#d62c3a"));
        var fin = Poly(PivotX - 34, 168, PivotX - 70, 226, PivotX - 64, 244, PivotX - 30, 220).Grow(5);
        c.Outlined(Turn(fin | fin.MirrorX(PivotX)), red, outline, 7);
        var body = Ellipse(PivotX, 130, 40, 96) & HalfPlane(0, 220, 0, 1);
        c.Outlined(Turn(body), Paint.Linear(95, 0, Rgba.Hex("#f4f0ff"), 175, 0, Rgba.Hex("#b8c0e8")), outline, 7);
        // Nose and stripe are cut from the upright body before the turn, so they follow the hull's
        // edge.
        c.Fill(Turn(body & HalfPlane(0, 74, 0, 1)), red);
        c.Fill(Turn(body & Rect(0, 180, 250, 192)), Rgba.Hex("#ff5a5a"));
        c.Outlined(Turn(Circle(PivotX, 126, 20)), Paint.Radial(PivotX - 6, 118, 26, Rgba.Hex("#c8f4ff"), Rgba.Hex("#3aa0e0")), Rgba.Hex("#6e7898"), 6);
        c.Fill(Turn(Ellipse(PivotX - 6, 119, 7, 5)), Rgba.Hex("#f0fcff"));
    }

    /// <summary>
    /// Turns about (135, 150). The nose tip at (135, 34) lands near (182, 44), so the rocket leans
    /// right.
    /// </summary>
    private static Shape Turn(Shape s) => s.Rotate(Tilt, PivotX, PivotY);
}
