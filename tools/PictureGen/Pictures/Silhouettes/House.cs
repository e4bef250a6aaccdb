/*
 * Paints a cottage back to front: chimney, walls, roof, windows, door, then a strip of grass along
 * the bottom. The order hides the chimney's foot and the top of the walls behind the roof, and the
 * foot of the walls and door behind the grass.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Silhouettes;

/// <summary>A little cottage with a red roof, a chimney and lit windows.</summary>
internal static class House
{
    public const int Width = 250;
    public const int Height = 275;

    public static void Render(Canvas c)
    {
        var outline = Rgba.Hex("#5a2a1e");
        c.Outlined(Rect(166, 44, 196, 110, 3), Paint.Vertical(44, Rgba.Hex("#d9674a"), 110, Rgba.Hex("#b8452f")), outline, 8);
        c.Outlined(Rect(160, 36, 202, 52, 4), Rgba.Hex("#c4553a"), outline, 6);

        var walls = Rect(42, 116, 208, 262, 6);
        c.Outlined(walls, Paint.Vertical(116, Rgba.Hex("#ffe39a"), 262, Rgba.Hex("#ffc35c")), outline, 9);

        // At x = 196 the roof's slope is at about y = 104 before Grow raises it, so the chimney's
        // foot at 110 stays covered.
        var roof = Poly(26, 130, 125, 38, 224, 130).Grow(10);
        c.Outlined(roof, Paint.Vertical(30, Rgba.Hex("#ff6f5e"), 140, Rgba.Hex("#e0413c")), outline, 9);
        c.Outlined(Circle(125, 100, 15), Rgba.Hex("#8fdcff"), outline, 6);

        var glass = Paint.Vertical(160, Rgba.Hex("#bfeeff"), 205, Rgba.Hex("#62c4f0"));
        var frame = Rgba.Hex("#fff3dc");
        // The windows span x 58 to 102 and 148 to 192, which leaves 2 pixels on either side of the
        // door at 104 to 146; widening one means moving the other.
        foreach (float x in new float[] { 80, 170 })
        {
            c.Outlined(Rect(x - 22, 160, x + 22, 206, 4), glass, outline, 7);
            c.Fill(Line(x, 162, x, 204, 5) | Line(x - 20, 183, x + 20, 183, 5), frame);
        }

        c.Outlined(Rect(104, 196, 146, 262, 18) & HalfPlane(0, 262, 0, 1), Paint.Vertical(196, Rgba.Hex("#a8683f"), 262, Rgba.Hex("#7e4a2a")), outline, 7);
        c.Fill(Circle(136, 232, 5), Rgba.Hex("#ffd45a"));
        c.Fill(Rect(38, 256, 212, 270, 6), Rgba.Hex("#6cc24a"));
        // Uses the same rectangle as the fill before it, so change the two together.
        c.Fill(Rect(38, 256, 212, 270, 6).Ring(4), outline);
    }
}
