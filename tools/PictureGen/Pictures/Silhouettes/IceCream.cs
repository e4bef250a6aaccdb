/*
 * Paints an ice cream from the bottom up: cone and waffle lines, mint scoop, strawberry scoop with
 * sprinkles, then cherry. Each scoop is painted over the top of what holds it, so changing the
 * order would expose the hidden edges. The coordinates are fixed canvas pixels, so moving a scoop
 * means moving its chips or sprinkles as well.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A waffle cone with a mint and a strawberry scoop and a cherry on top.</summary>
internal static class IceCream
{
    public const int Width = 250;
    public const int Height = 320;

    public static void Render(Canvas c)
    {
        var coneLine = Rgba.Hex("#6b3a14");
        var cone = Poly(66, 182, 184, 182, 125, 300).Grow(7);
        c.Outlined(cone, Paint.Vertical(180, Rgba.Hex("#f7c26a"), 300, Rgba.Hex("#d98a35")), coneLine, 9);
        var waffle = Rgba.Hex("#b86a2a");
        Shapes.Shape grid = Line(40, 160, 200, 320, 5);
        for (int i = 1; i < 6; i++)
        {
            // Adds one line of each diagonal direction per step, 28 apart; i = 2 starts them at x
            // = 96 and x = 154.
            grid |= Line(40 + i * 28, 160, 200 + i * 28, 320, 5) | Line(210 - i * 28, 160, 50 - i * 28, 320, 5);
        }

        // The extra line is the second direction's unshifted one, which the loop leaves out,
        // making six each way. The lines run far past the cone, so they are clipped to it, 4
        // inside its edge.
        c.Fill((grid | Line(210, 160, 50, 320, 5)) & cone.Grow(-4), waffle);

        var mintLine = Rgba.Hex("#1f6a5a");
        // The lower ellipse and the three small circles reach past the cone's top edge at about y
        // = 175, so the scoop seems to melt over it.
        var mint = Circle(125, 140, 60).Blend(Ellipse(125, 178, 76, 20), 20) | Circle(66, 184, 11) | Circle(110, 190, 12) | Circle(164, 188, 11);
        c.Outlined(mint, Paint.Vertical(80, Rgba.Hex("#b4f5dc"), 200, Rgba.Hex("#4ccfa8")), mintLine, 9);
        c.Fill(Circle(100, 158, 5) | Circle(150, 148, 5) | Circle(132, 176, 5) | Circle(80, 172, 4), Rgba.Hex("#6b3a14"));

        var pinkLine = Rgba.Hex("#7a1f4f");
        var pink = Circle(125, 88, 52).Blend(Ellipse(125, 116, 62, 16), 16);
        c.Outlined(pink, Paint.Vertical(36, Rgba.Hex("#ffc2dc"), 130, Rgba.Hex("#ff74aa")), pinkLine, 9);
        var sprinkles = new[]
        {
            (Line(96, 70, 106, 64, 6), "#ffe14a"), (Line(140, 60, 150, 68, 6), "#6ad0ff"),
            (Line(118, 98, 128, 96, 6), "#7be06a"), (Line(156, 96, 162, 106, 6), "#ffe14a"),
            (Line(90, 104, 96, 112, 6), "#6ad0ff"), (Line(128, 46, 136, 50, 6), "#7be06a"),
        };
        foreach (var (shape, colour) in sprinkles)
        {
            c.Fill(shape, Rgba.Hex(colour));
        }

        // The stalk's first point lies inside the cherry, which is painted next and hides that
        // end.
        c.Outlined(Polyline(5, 128, 30, 136, 18, 150, 12), Rgba.Hex("#3f8a3a"), coneLine, 3);
        c.Outlined(Circle(125, 36, 16), Paint.Radial(120, 30, 20, Rgba.Hex("#ff7a7a"), Rgba.Hex("#d8203a")), Rgba.Hex("#6e1a26"), 7);
        c.Fill(Circle(119, 31, 5), Rgba.Hex("#ffd0d0"));
    }
}
