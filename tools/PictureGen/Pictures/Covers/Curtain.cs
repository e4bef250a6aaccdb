/*
 * Paints the curtain from back to front at fixed positions: shaded folds, then the pelmet with its
 * band and beads, then the hem and its row of points.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Covers;

/// <summary>A velvet stage curtain with a scalloped golden pelmet.</summary>
internal static class Curtain
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Rgba.Hex("#c02040"));
        // The card width of 250 divided by the eight folds; change it together with the loop
        // count.
        const float fold = 31.25f;
        for (int i = 0; i < 8; i++)
        {
            float x0 = i * fold;
            // The gradient restarts at each fold, and the jump from light to dark reads as a
            // crease.
            c.Fill(Rect(x0, -2, x0 + fold, Card.Height + 2),
                Paint.Linear(x0, 0, Rgba.Hex("#a8183a"), x0 + fold, 0, Rgba.Hex("#ff5a6a")));
            c.Fill(Rect(x0 + fold * 0.55f, -2, x0 + fold * 0.7f, Card.Height + 2), Rgba.Hex("#ff8a8a").WithAlpha(0.5f));
        }

        var trim = Rgba.Hex("#8a4a12");
        var scallops = Rect(-4, -4, Card.Width + 4, 50);
        for (int i = 0; i < 6; i++)
        {
            // Centred on the bar's lower edge at y 50, the circles hang down to 76, where the
            // pelmet's gradient ends.
            scallops |= Circle(i * 50 + 0, 50, 26);
        }

        c.Outlined(scallops & Rect(-4, -4, Card.Width + 4, 80), Paint.Vertical(0, Rgba.Hex("#ffe680"), 76, Rgba.Hex("#ffae1a")), trim, 6);
        c.Fill(Rect(-4, 18, Card.Width + 4, 26), Rgba.Hex("#fff2b0"));
        for (int i = 0; i < 6; i++)
        {
            c.Outlined(Circle(i * 50 + 25, 62, 8), Rgba.Hex("#ffd23a"), trim, 4);
        }

        var bandLine = Rgba.Hex("#6b1020");
        c.Outlined(Rect(-4, 292, Card.Width + 4, Card.Height + 4), Paint.Vertical(292, Rgba.Hex("#e0405a"), 320, Rgba.Hex("#a81a36")), bandLine, 5);
        for (int i = 0; i < 9; i++)
        {
            c.Outlined(Poly(i * 31 - 6, 300, i * 31 + 6, 300, i * 31, 314).Grow(2), Rgba.Hex("#ffc83a"), trim, 3);
        }
    }
}
