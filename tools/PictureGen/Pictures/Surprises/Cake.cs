/*
 * Paints a cake over a backdrop strewn with confetti, working upward from plate to lower tier,
 * upper tier and candles. The cherries come last because they sit on the join between the tiers.
 * Clipping the icing and the stripe to their tier keeps them inside its rounded corners.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Surprises;

/// <summary>A two-tier birthday cake with candles, drips and cherries.</summary>
internal static class Cake
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Radial(125, 150, 260, Rgba.Hex("#fff0f8"), Rgba.Hex("#f7a8d2")));
        var dice = new Dice(5);
        Rgba[] confetti = [Rgba.Hex("#ffd23a"), Rgba.Hex("#6ad0ff"), Rgba.Hex("#7be06a"), Rgba.Hex("#b89aff"), Rgba.Hex("#ff7a8a")];
        for (int i = 0; i < 26; i++)
        {
            // Each piece takes its x, y and angle from the dice here and its colour below, so
            // adding or reordering a draw changes what later pieces receive.
            float x = dice.Range(8, 242), y = dice.Range(8, 312), a = dice.Range(0, 180);
            c.Fill(Rect(x - 6, y - 3, x + 6, y + 3, 2).Rotate(a, x, y), dice.Pick(confetti));
        }

        var outline = Rgba.Hex("#6a2a3a");
        c.Outlined(Ellipse(125, 290, 110, 18), Paint.Vertical(272, Rgba.Hex("#e8e0ff"), 308, Rgba.Hex("#b8a8e8")), Rgba.Hex("#4a3a7a"), 6);

        var bottom = Rect(34, 196, 216, 288, 14);
        c.Outlined(bottom, Paint.Vertical(196, Rgba.Hex("#ffb0cc"), 288, Rgba.Hex("#f07aa6")), outline, 7);
        var icing = Rgba.Hex("#fff2e4");
        var drips = Rect(34, 196, 216, 214, 12);
        for (int i = 0; i < 7; i++)
        {
            float x = 46 + i * 26.5f;
            // i % 3 varies the drip ends between y = 218, 226 and 234; i = 5 gives x = 178.5 and
            // an end at 234.
            drips |= Line(x, 206, x, 218 + (i % 3) * 8, 16);
        }

        // The drips are joined and clipped before outlining, so one line follows the whole icing
        // edge.
        c.Outlined(drips & bottom, icing, outline, 4);
        c.Fill(Rect(34, 254, 216, 262) & bottom, Rgba.Hex("#ff5a8a"));
        for (int i = 0; i < 6; i++)
        {
            c.Fill(Circle(52 + i * 29, 274, 5), Rgba.Hex("#fff2e4"));
        }

        // The upper tier ends at y = 202, 6 below the top of the lower one, so the two overlap
        // with no gap.
        var top = Rect(66, 132, 184, 202, 12);
        c.Outlined(top, Paint.Vertical(132, Rgba.Hex("#b4f0dc"), 202, Rgba.Hex("#5cc8a8")), Rgba.Hex("#1f5a4a"), 7);
        var topIcing = Rect(66, 132, 184, 148, 12) | Circle(82, 150, 9) | Circle(108, 152, 8) | Circle(134, 150, 9) | Circle(160, 153, 8) | Circle(176, 149, 7);
        c.Outlined(topIcing & top, icing, Rgba.Hex("#1f5a4a"), 3);

        Rgba[] wax = [Rgba.Hex("#6ab0ff"), Rgba.Hex("#ffd23a"), Rgba.Hex("#ff7aa8")];
        // The loop count must not exceed the length of wax, which is indexed by i.
        for (int i = 0; i < 3; i++)
        {
            float x = 95 + i * 30;
            // The candle's foot at y = 134 goes 2 past the tier's top at 132, so it stands in the
            // icing painted earlier.
            c.Outlined(Rect(x - 6, 94, x + 6, 134, 3), wax[i], outline, 4);
            c.Fill(Line(x - 6, 104, x + 6, 98, 3) | Line(x - 6, 118, x + 6, 112, 3), Rgba.Hex("#fff2e4"));
            c.Outlined(Ellipse(x, 80, 8, 12).Blend(Circle(x, 86, 6), 4), Paint.Vertical(68, Rgba.Hex("#fff27a"), 92, Rgba.Hex("#ff8a2a")), Rgba.Hex("#b8501a"), 3);
        }

        for (int i = 0; i < 3; i++)
        {
            // Centres fall at x = 70, 125 and 180, along the lower tier's top edge at y = 196.
            float x = 70 + i * 55;
            c.Outlined(Circle(x, 196, 11), Paint.Radial(x - 3, 192, 14, Rgba.Hex("#ff7a7a"), Rgba.Hex("#d8203a")), Rgba.Hex("#6e1a26"), 4);
            c.Fill(Circle(x - 4, 192, 3), Rgba.Hex("#ffd0d0"));
        }
    }
}
