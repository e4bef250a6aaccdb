/*
 * Paints a star with a face, placing the features evenly about x = 150.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A round-cornered five-pointed star with a happy face.</summary>
internal static class Star
{
    public const int Width = 300;
    public const int Height = 300;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#8a4a12");
        // Growing by 14 rounds the points and extends their reach from 122 to about 136, which
        // puts the top near y = 28.
        var star = Shapes.Draw.Star(150, 164, 122, 58, 5).Grow(14);
        c.Outlined(star, Paint.Vertical(20, Rgba.Hex("#ffe76a"), 280, Rgba.Hex("#ffad1f")), outline, 11);
        // Subtracting the smaller star leaves a band 10 wide inside the edge, and the half-plane
        // keeps the part where x + y is below 300, the upper left.
        c.Fill((star.Grow(-12) - star.Grow(-22)) & HalfPlane(150, 150, 1, 1), Rgba.Hex("#fff2a8"));

        var face = Rgba.Hex("#6a3510");
        c.Fill(Ellipse(124, 160, 11, 16) | Ellipse(176, 160, 11, 16), face);
        c.Fill(Circle(120, 153, 5) | Circle(172, 153, 5), Rgba.Hex("#fff8e2"));
        c.Fill(Arc(150, 180, 18, 25, 155, 8), face);
        c.Fill(Ellipse(100, 190, 15, 9) | Ellipse(200, 190, 15, 9), Rgba.Hex("#ff9a6a"));
    }
}
