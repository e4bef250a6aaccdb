/*
 * Paints a fish from back to front: the tail and fins go first so that the body, painted next,
 * hides where they attach. The bands and face then go on top of the body.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A striped orange reef fish swimming left.</summary>
internal static class Fish
{
    public const int Width = 300;
    /// <summary>
    /// 220 / 300 is 0.73, close to the 0.7 floor in PictureRules; a height under 210 would be
    /// reported.
    /// </summary>
    public const int Height = 220;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#6b2a10");
        var finPaint = Paint.Vertical(20, Rgba.Hex("#ffb15a"), 200, Rgba.Hex("#f06a12"));

        // The subtracted circle reaches left to x = 272, biting a notch into a tail that extends
        // to about 282.
        var tail = Poly(200, 110, 262, 52, 274, 110, 262, 168).Grow(8) - Circle(300, 110, 28);
        c.Outlined(tail, finPaint, outline, 10);
        var topFin = Poly(92, 62, 150, 30, 196, 66).Grow(9);
        var bottomFin = Ellipse(150, 172, 24, 14).Rotate(25, 150, 172);
        c.Outlined(topFin | bottomFin, finPaint, outline, 10);

        var body = Ellipse(130, 110, 100, 64);
        c.Outlined(body, Paint.Vertical(46, Rgba.Hex("#ffb04d"), 174, Rgba.Hex("#ff7418")), outline, 10);
        var band = Rgba.Hex("#fff0dc");
        var bands = Ellipse(98, 110, 13, 80) | Ellipse(170, 110, 13, 80);
        // Growing the clipped bands by 5 and filling them dark leaves a rim once the cream bands
        // go on top. The second intersection stops that rim from spilling outside the body.
        c.Fill((bands & body).Grow(5) & body, outline);
        c.Fill(bands & body, band);

        c.Outlined(Circle(66, 96, 17), Rgba.Hex("#fff4e0"), outline, 4);
        // The pupil sits 4 left of the eye's centre, so the fish looks the way it swims.
        c.Fill(Circle(62, 97, 10), Rgba.Hex("#2e2440"));
        c.Fill(Circle(58, 92, 4), Rgba.Hex("#fff4e0"));
        c.Fill(Arc(44, 122, 12, 200, 290, 6), outline);
        c.Fill(Ellipse(134, 70, 16, 6).Rotate(-8, 134, 70), Rgba.Hex("#ffd9a6"));
    }
}
