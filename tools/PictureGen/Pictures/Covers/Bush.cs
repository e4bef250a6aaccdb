/*
 * Covers the card with overlapping round leaves, then sets berries and blossoms on top. Leaves are
 * painted row by row downwards, so lower rows overlap upper ones. Both stages draw from the same
 * dice, so an extra draw in the leaf loop would also move the berries and blossoms.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Covers;

/// <summary>A thick leafy hedge dotted with berries and little blossoms.</summary>
internal static class Bush
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Rgba.Hex("#2f8a3e"));
        var dice = new Dice(7);
        Rgba[] greens = [Rgba.Hex("#3fa34a"), Rgba.Hex("#56bf52"), Rgba.Hex("#74d45e"), Rgba.Hex("#36974a")];
        var line = Rgba.Hex("#1f5e30");
        for (int row = 0; row < 9; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                // Odd rows shift by 25, half the column step, so their leaves sit over the joints
                // of the row above.
                float x = col * 50 + (row % 2 == 0 ? 0 : 25) + dice.Range(-8, 8);
                float y = row * 40 + dice.Range(-8, 8);
                float r = dice.Range(28, 36);
                var green = dice.Pick(greens);
                c.Outlined(Circle(x, y, r), Paint.Radial(x - r * 0.35f, y - r * 0.35f, r * 1.4f, green.Mix(Rgba.Hex("#d8ffb0"), 0.35f), green), line, 4);
                c.Fill(Ellipse(x - r * 0.35f, y - r * 0.4f, r * 0.3f, r * 0.16f).Rotate(-30, x - r * 0.35f, y - r * 0.4f), green.Mix(Rgba.Hex("#eaffc8"), 0.6f));
            }
        }

        var berry = Rgba.Hex("#ff4a6a");
        var petal = Rgba.Hex("#fff0a8");
        // A jittered grid spreads the berries and blossoms evenly instead of letting them clump.
        for (int i = 0; i < 16; i++)
        {
            // i % 4 is the column and i / 4 the row: i = 6 centres on (144, 108) before jitter.
            float x = (i % 4) * 60 + 24 + dice.Range(-12, 12), y = (i / 4) * 78 + 30 + dice.Range(-14, 14);
            // Adding the row number makes a checkerboard; i % 2 alone would give columns of one
            // kind.
            if ((i + i / 4) % 2 == 0)
            {
                c.Outlined(Circle(x, y, 9) | Circle(x + 14, y + 4, 8), berry, Rgba.Hex("#7a1830"), 3);
                c.Fill(Circle(x - 3, y - 3, 3) | Circle(x + 11, y + 1, 2.5f), Rgba.Hex("#ffc0cc"));
            }
            else
            {
                var flower = Circle(x, y - 9, 7) | Circle(x + 9, y - 2, 7) | Circle(x + 5, y + 8, 7) | Circle(x - 5, y + 8, 7) | Circle(x - 9, y - 2, 7);
                c.Outlined(flower, petal, Rgba.Hex("#a8702a"), 3);
                c.Fill(Circle(x, y, 5), Rgba.Hex("#ff9a3a"));
            }
        }
    }
}
