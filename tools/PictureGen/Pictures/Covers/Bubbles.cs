/*
 * Scatters 70 outlined bubbles over the card, each finished with a shaded crescent and two
 * highlights before the next is painted. One seeded dice supplies radius, position and tint in
 * turn, so adding or reordering a draw alters the bubbles after it.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Covers;

/// <summary>A foam of glossy candy-coloured bubbles.</summary>
internal static class Bubbles
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Vertical(0, Rgba.Hex("#7a6ae0"), Card.Height, Rgba.Hex("#4a4ac0")));
        var dice = new Dice(11);
        Rgba[] tints = [Rgba.Hex("#ff8ac8"), Rgba.Hex("#6ad8ff"), Rgba.Hex("#b89aff"), Rgba.Hex("#7ef0c8"), Rgba.Hex("#ffd06a")];
        var line = Rgba.Hex("#3a2a7a");
        for (int i = 0; i < 70; i++)
        {
            // Large bubbles come first, so the 40 small ones land on top instead of being buried.
            float r = i < 30 ? dice.Range(26, 40) : dice.Range(12, 24);
            float x = dice.Range(-10, Card.Width + 10), y = dice.Range(-10, Card.Height + 10);
            var tint = dice.Pick(tints);
            c.Outlined(Circle(x, y, r), Paint.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, tint.Mix(Rgba.Hex("#f8f4ff"), 0.55f), tint), line, 4);
            // Intersecting an inset ring with a circle offset to the lower right leaves a crescent
            // opposite the highlights.
            c.Fill(Circle(x, y, r).Grow(-r * 0.18f).Ring(r * 0.12f) & Circle(x + r * 0.6f, y + r * 0.6f, r * 0.7f), tint.Mix(Rgba.Hex("#2a1a6a"), 0.2f));
            c.Fill(Ellipse(x - r * 0.4f, y - r * 0.42f, r * 0.28f, r * 0.16f).Rotate(-40, x - r * 0.4f, y - r * 0.42f), Rgba.Hex("#fbf8ff"));
            c.Fill(Circle(x - r * 0.08f, y - r * 0.62f, r * 0.07f + 1), Rgba.Hex("#fbf8ff"));
        }
    }
}
