/*
 * Paints a strawberry body with its highlights, scatters seeds over it on a staggered grid, then
 * adds the leafy crown and stalk. The crown comes after the seeds so that it covers those beneath
 * it.
 */
using System.Numerics;
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A ripe strawberry with a leafy crown.</summary>
internal static class Strawberry
{
    public const int Width = 250;
    public const int Height = 300;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#6e1a32");
        var leafLine = Rgba.Hex("#1f5e34");

        // The wide blend of 90 pulls the ellipse and the small low circle into one tapering shape.
        var body = Ellipse(125, 150, 104, 74).Blend(Circle(125, 250, 26), 90);
        c.Outlined(body, Paint.Vertical(90, Rgba.Hex("#ff5c66"), 280, Rgba.Hex("#d92644")), outline, 10);
        c.Fill(Ellipse(68, 165, 14, 34).Rotate(20, 68, 165), Rgba.Hex("#ff9a94"));
        c.Fill(Circle(76, 120, 9), Rgba.Hex("#ffc9bd"));

        var seed = Rgba.Hex("#ffe066");
        var seedLine = Rgba.Hex("#b8323a");
        for (int row = 0; row < 6; row++)
        {
            float y = 128 + row * 28;
            // Odd rows shift by half the spacing of 34, so x starts at 23 on even rows and 40 on
            // odd ones.
            float offset = row % 2 == 0 ? 0 : 17;
            for (float x = 125 - 102 + offset; x <= 125 + 102; x += 34)
            {
                // Distance is negative inside the body, so a seed needs its centre more than 16
                // within the edge. The second test keeps seeds off the highlight: on row 1, x = 74
                // is about 7 from (68, 160) and is skipped, while x = 108 is about 40 away and
                // passes.
                if (body.Distance(new Vector2(x, y)) < -16 && Vector2.Distance(new Vector2(x, y), new Vector2(68, 160)) > 34)
                {
                    c.Outlined(Ellipse(x, y, 5, 8), seed, seedLine, 2);
                }
            }
        }

        var crown = Star(125, 96, 76, 26, 6, 30, 0.45f).Grow(7);
        c.Outlined(crown, Paint.Vertical(70, Rgba.Hex("#74de6c"), 125, Rgba.Hex("#2f9e48")), leafLine, 8);
        c.Outlined(Line(125, 92, 134, 30, 16), Paint.Vertical(30, Rgba.Hex("#7ccf5e"), 92, Rgba.Hex("#3f9a48")), leafLine, 7);
        c.Fill(Ellipse(97, 90, 16, 6).Rotate(-15, 97, 90), Rgba.Hex("#c2f5a0"));
    }
}
