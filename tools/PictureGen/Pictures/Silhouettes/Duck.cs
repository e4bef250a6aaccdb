/*
 * Paints a duck afloat by layering body, wing, beak and face, then water over its underside. The
 * coordinates are canvas pixels with y growing downward, and the gradients use the same ones.
 * Moving a part therefore means moving its gradient stops too.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A yellow bath duck bobbing on a little wave.</summary>
internal static class Duck
{
    public const int Width = 300;
    public const int Height = 270;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#8a5210");
        var yellow = Paint.Vertical(40, Rgba.Hex("#fff06a"), 250, Rgba.Hex("#ffbe1a"));

        var tail = Poly(236, 168, 272, 118, 266, 196).Grow(6);
        // Blending the head circle and tail into the body gives one smooth shape and so one
        // continuous outline, with no line across the neck.
        var body = Ellipse(166, 190, 106, 56).Blend(Circle(110, 102, 56), 44).Blend(tail, 18);
        c.Outlined(body, yellow, outline, 10);

        // The turn of -14 lifts the wing's right end, and the small circle blended in there draws
        // it out into a tip.
        var wing = Ellipse(184, 186, 52, 28).Rotate(-14, 184, 186).Blend(Circle(226, 168, 8), 16);
        c.Outlined(wing, Paint.Vertical(158, Rgba.Hex("#ffd53a"), 214, Rgba.Hex("#ffa810")), outline, 6);
        c.Fill(Ellipse(122, 70, 18, 10).Rotate(-30, 122, 70), Rgba.Hex("#fffbd0"));

        var beak = Ellipse(52, 116, 32, 14).Blend(Ellipse(58, 128, 24, 9), 6);
        c.Outlined(beak, Paint.Vertical(100, Rgba.Hex("#ffa04a"), 138, Rgba.Hex("#f06a1a")), Rgba.Hex("#8a3a10"), 7);
        c.Fill(Line(30, 122, 74, 123, 4), Rgba.Hex("#b8501a"));

        c.Fill(Ellipse(108, 92, 10, 14), Rgba.Hex("#3a2a1a"));
        c.Fill(Circle(104, 86, 4.5f), Rgba.Hex("#fff8e6"));
        c.Fill(Ellipse(128, 124, 14, 9), Rgba.Hex("#ffa070"));

        var waves = Circle(50, 236, 18) | Circle(100, 238, 18) | Circle(150, 236, 18) | Circle(200, 238, 18) | Circle(250, 236, 18);
        // The body reaches y = 246 and the water starts at about 218, so the water must be painted
        // last to hide the underside. Its bottom at 262 leaves 8 rows for the outline and the
        // transparent border a silhouette needs.
        var water = (Rect(20, 232, 280, 262, 14) | waves) & Rect(14, 214, 286, 262, 14);
        c.Outlined(water, Paint.Vertical(218, Rgba.Hex("#7fd8ff"), 262, Rgba.Hex("#2f9ce0")), Rgba.Hex("#1f4e8a"), 7);
        c.Fill(Line(60, 248, 90, 248, 5) | Line(180, 250, 220, 250, 5), Rgba.Hex("#d4f2ff"));
    }
}
