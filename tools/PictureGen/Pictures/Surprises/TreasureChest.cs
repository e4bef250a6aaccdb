/*
 * Paints the open chest as layers from back to front: lid, dark interior, gold, gems, and then the
 * chest's front. The gold and coins reach below the rim on purpose of overlap, and the front
 * painted after them hides those parts, which makes them look as if they lie inside. Moving the
 * front earlier would break that effect.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Surprises;

/// <summary>An open treasure chest spilling gold coins and gems.</summary>
internal static class TreasureChest
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Radial(125, 170, 240, Rgba.Hex("#a8f2e8"), Rgba.Hex("#2a98a8")));
        c.Fill(Circle(125, 170, 120), Rgba.Hex("#c8fff4").WithAlpha(0.35f));
        c.Fill(Ellipse(125, 296, 120, 22), Rgba.Hex("#e8d09a"));

        var wood = Rgba.Hex("#4a2410");
        var gold = Rgba.Hex("#8a5a10");
        // Cutting at y 150 drops the lowest ten pixels of the rounded rectangle, leaving a
        // straight edge at the hinge.
        var lid = Rect(40, 90, 210, 160, 30) & HalfPlane(0, 150, 0, 1);
        c.Outlined(lid, Paint.Vertical(90, Rgba.Hex("#a8602a"), 150, Rgba.Hex("#7a3a18")), wood, 7);
        c.Fill(Rect(52, 130, 198, 150), Rgba.Hex("#4a2410"));

        var dice = new Dice(3);
        var pile = Ellipse(125, 176, 86, 34);
        c.Outlined(pile, Paint.Vertical(140, Rgba.Hex("#ffe680"), 200, Rgba.Hex("#f0a81a")), gold, 5);
        for (int i = 0; i < 18; i++)
        {
            // Centres reach down to y 184, past the chest's top edge at 180. Each coin is outlined
            // as it is drawn, so later coins overlap earlier ones.
            float x = dice.Range(52, 198), y = dice.Range(150, 184);
            c.Outlined(Ellipse(x, y, 11, 9), Paint.Radial(x - 3, y - 3, 14, Rgba.Hex("#fff3a8"), Rgba.Hex("#ffbe1a")), gold, 3);
        }

        c.Outlined(Poly(96, 150, 110, 136, 124, 150, 110, 166).Grow(2), Paint.Vertical(136, Rgba.Hex("#ff9aa8"), 166, Rgba.Hex("#e8203a")), Rgba.Hex("#6a1020"), 3);
        c.Outlined(Poly(146, 156, 158, 140, 172, 156, 159, 170).Grow(2), Paint.Vertical(140, Rgba.Hex("#a8f0ff"), 170, Rgba.Hex("#2a8ae8")), Rgba.Hex("#10306a"), 3);
        c.Outlined(Circle(130, 136, 9), Paint.Radial(127, 133, 11, Rgba.Hex("#c8ffb0"), Rgba.Hex("#2ab84a")), Rgba.Hex("#10501f"), 3);

        var body = Rect(36, 180, 214, 290, 10);
        c.Outlined(body, Paint.Vertical(180, Rgba.Hex("#c07a3a"), 290, Rgba.Hex("#8a4a20")), wood, 7);
        c.Fill((Rect(36, 214, 214, 218) | Rect(36, 252, 214, 256)) & body, Rgba.Hex("#6a3414"));
        var bands = Rect(54, 180, 72, 290) | Rect(178, 180, 196, 290) | Rect(36, 180, 214, 196, 6);
        // Intersecting with the body trims the straps to its rounded corners.
        c.Outlined(bands & body, Paint.Vertical(180, Rgba.Hex("#ffe680"), 290, Rgba.Hex("#e8a020")), gold, 3);
        c.Outlined(Rect(108, 204, 142, 244, 6), Paint.Vertical(204, Rgba.Hex("#ffe680"), 244, Rgba.Hex("#e8a020")), gold, 4);
        c.Fill(Circle(125, 220, 5) | Rect(122, 220, 128, 234, 2), Rgba.Hex("#5a3410"));

        var sparkle = Rgba.Hex("#fffbe0");
        c.Fill(Shapes.Draw.Star(62, 70, 16, 4, 4) | Shapes.Draw.Star(196, 60, 12, 3, 4) | Shapes.Draw.Star(212, 120, 9, 2.5f, 4) | Shapes.Draw.Star(30, 130, 10, 3, 4), sparkle);
        c.Fill(Circle(92, 44, 4) | Circle(160, 34, 3) | Circle(226, 200, 3), sparkle);
    }
}
