/*
 * Paints eight staggered rows of three clouds, lower rows over upper ones, then seven small stars
 * on top. The dice sets jitter, cloud scale and star positions, while the tint follows from the
 * grid position.
 */
using PictureGen.Drawing;
using PictureGen.Shapes;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Covers;

/// <summary>A sky packed with puffy candy-tinted clouds.</summary>
internal static class Clouds
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Vertical(0, Rgba.Hex("#4aa8ff"), Card.Height, Rgba.Hex("#8a7aff")));
        Rgba[] tints = [Rgba.Hex("#ffa8d0"), Rgba.Hex("#ffc88a"), Rgba.Hex("#b8a0ff"), Rgba.Hex("#9ad8ff"), Rgba.Hex("#fff08a"), Rgba.Hex("#a8f0c8")];
        var line = Rgba.Hex("#4a3a9a");
        var dice = new Dice(23);
        for (int row = 0; row < 8; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float x = col * 96 + (row % 2 == 0 ? 20 : 68) + dice.Range(-8, 8);
                float y = row * 42 + 4 + dice.Range(-4, 4);
                // Each row starts two tints further on, so a cloud differs from the one at the
                // same column above: row 0 uses 0, 1, 2 and row 1 uses 2, 3, 4.
                var tint = tints[(row * 2 + col) % tints.Length];
                var cloud = Puff(x, y, dice.Range(0.95f, 1.15f));
                c.Outlined(cloud, Paint.Vertical(y - 30, tint.Mix(Rgba.Hex("#fdfbff"), 0.55f), y + 30, tint), line, 4);
                c.Fill(Ellipse(x - 16, y - 16, 9, 5).Rotate(-25, x - 16, y - 16), tint.Mix(Rgba.Hex("#fdfbff"), 0.85f));
            }
        }

        for (int i = 0; i < 7; i++)
        {
            float x = dice.Range(20, Card.Width - 20), y = dice.Range(20, Card.Height - 20);
            c.Outlined(Shapes.Draw.Star(x, y, 10, 4, 4).Grow(1.5f), Rgba.Hex("#fff2a0"), Rgba.Hex("#c08a2a"), 2.5f);
        }
    }

    /// <summary>
    /// Joining the parts into one shape makes the outline run round the whole cloud. At s = 1 it
    /// spans x - 54 to x + 58 and y - 42 to y + 30.
    /// </summary>
    private static Shape Puff(float x, float y, float s) =>
        Circle(x - 30 * s, y + 6 * s, 24 * s) | Circle(x, y - 10 * s, 32 * s) | Circle(x + 32 * s, y + 4 * s, 26 * s)
        | Rect(x - 52 * s, y + 4 * s, x + 56 * s, y + 30 * s, 13 * s);
}
