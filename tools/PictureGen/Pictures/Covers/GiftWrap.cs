/*
 * Layers a gift from back to front: dotted paper, crossed ribbons, then the bow. Within the bow
 * the tails go first, the loops over them and the knot last, so that it hides where they meet.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Covers;

/// <summary>Polka-dot wrapping paper tied with a golden ribbon and a big bow.</summary>
internal static class GiftWrap
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Vertical(0, Rgba.Hex("#ff7aa8"), Card.Height, Rgba.Hex("#e8407a")));
        var dot = Rgba.Hex("#ffd0e2");
        for (int row = 0; row < 12; row++)
        {
            for (int col = 0; col < 8; col++)
            {
                // Odd rows shift by 18, half the column step, which staggers the dots.
                float x = col * 36 + (row % 2 == 0 ? 10 : 28), y = row * 30 + 8;
                c.Fill(Circle(x, y, 8), dot);
            }
        }

        var ribbonLine = Rgba.Hex("#a8621a");
        var gold = Paint.Linear(0, 0, Rgba.Hex("#ffe680"), 0, 40, Rgba.Hex("#ffbf2a"));
        // Both ribbons overrun the card by 10, more than the 6-pixel line, so no outline shows
        // across their ends.
        c.Outlined(Rect(100, -10, 150, Card.Height + 10), Paint.Linear(100, 0, Rgba.Hex("#ffe680"), 150, 0, Rgba.Hex("#ffb21f")), ribbonLine, 6);
        c.Outlined(Rect(-10, 150, Card.Width + 10, 196), Paint.Vertical(150, Rgba.Hex("#ffe680"), 196, Rgba.Hex("#ffb21f")), ribbonLine, 6);
        // Drawn after both ribbons, so the vertical highlight is not cut where the horizontal
        // ribbon crosses.
        c.Fill(Rect(120, -10, 126, Card.Height + 10) | Rect(-10, 168, Card.Width + 10, 174), Rgba.Hex("#fff2b0"));

        var leftLoop = Ellipse(84, 140, 52, 30).Rotate(-25, 84, 140) - Ellipse(90, 142, 22, 10).Rotate(-25, 90, 142);
        var leftTail = Poly(118, 178, 70, 262, 96, 254, 110, 276, 134, 186).Grow(4);
        // 125 is the card's middle, so only the left side needs drawing: a point at x 70 gains a
        // twin at 180.
        c.Outlined(leftTail | leftTail.MirrorX(125), gold, ribbonLine, 6);
        c.Outlined(leftLoop | leftLoop.MirrorX(125), Paint.Radial(125, 150, 90, Rgba.Hex("#ffe680"), Rgba.Hex("#ffae1a")), ribbonLine, 7);
        c.Outlined(Circle(125, 160, 22), Paint.Radial(118, 152, 28, Rgba.Hex("#fff0a0"), Rgba.Hex("#ffb21f")), ribbonLine, 7);
        c.Fill(Ellipse(118, 152, 8, 5).Rotate(-30, 118, 152), Rgba.Hex("#fffbe0"));
    }
}
