/*
 * Paints a puppy on a lawn from back to front: sky and grass, tail, body, paws, ears, head, face,
 * then collar and tag. The puppy is centred on x = 125, and its ears are mirrored there. The order
 * does the joining, as each part hides the loose ends of those before it.
 */
using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures.Surprises;

/// <summary>A floppy-eared puppy sitting on a sunny lawn.</summary>
internal static class Puppy
{
    public static void Render(Canvas c)
    {
        Card.Backdrop(c, Paint.Radial(125, 120, 260, Rgba.Hex("#d8f2ff"), Rgba.Hex("#7ac4f2")));
        c.Fill(Ellipse(60, 60, 26, 12) | Ellipse(82, 54, 18, 12) | Ellipse(196, 90, 24, 10) | Ellipse(214, 84, 14, 10), Rgba.Hex("#f4faff"));
        c.Fill(Ellipse(125, 330, 190, 70), Paint.Vertical(260, Rgba.Hex("#9be070"), 320, Rgba.Hex("#5cb84a")));

        var outline = Rgba.Hex("#5a3418");
        // The stops are canvas heights, so the tail, body and head all take their shade from one
        // fade between y = 90 and 300.
        var tan = Paint.Vertical(90, Rgba.Hex("#ffe0a8"), 300, Rgba.Hex("#e8a860"));
        var brown = Paint.Vertical(90, Rgba.Hex("#b8703a"), 220, Rgba.Hex("#8a4a22"));

        c.Outlined(Polyline(16, 178, 262, 206, 236, 214, 206), tan, outline, 7);
        c.Outlined(Ellipse(125, 242, 66, 58), tan, outline, 8);
        c.Fill(Ellipse(125, 252, 38, 40), Rgba.Hex("#fff0d4"));
        c.Outlined(Ellipse(96, 292, 22, 14) | Ellipse(154, 292, 22, 14), Rgba.Hex("#fff0d4"), outline, 6);

        var ear = Ellipse(66, 150, 24, 50).Rotate(18, 66, 150);
        // The ears are painted before the head, not merged with it, so they hang from behind it
        // with their own outline.
        c.Outlined(ear | ear.MirrorX(125), brown, outline, 7);
        c.Outlined(Circle(125, 140, 62).Blend(Ellipse(125, 176, 44, 26), 16), tan, outline, 8);
        c.Fill(Ellipse(152, 124, 22, 24).Rotate(20, 152, 124) & Circle(125, 140, 62), Rgba.Hex("#c0783e"));
        c.Fill(Ellipse(125, 172, 38, 26), Rgba.Hex("#fff0d4"));

        var eye = Rgba.Hex("#2e2030");
        var shine = Rgba.Hex("#fff8ec");
        c.Fill(Ellipse(100, 128, 10, 13) | Ellipse(150, 128, 10, 13), eye);
        c.Fill(Circle(97, 123, 4) | Circle(147, 123, 4), shine);
        c.Fill(Ellipse(125, 158, 15, 10), eye);
        c.Fill(Ellipse(120, 155, 5, 3), Rgba.Hex("#8a7a90"));
        // The two arcs of radius 11 are centred at 114 and 136, so they meet at x = 125, where the
        // line from the nose ends.
        c.Fill(Line(125, 166, 125, 176, 4) | Arc(114, 174, 11, 20, 160, 4) | Arc(136, 174, 11, 20, 160, 4), eye);
        // The direction (0, -1) keeps the part below y = 182, giving the tongue a flat top at the
        // mouth.
        c.Outlined(Ellipse(125, 192, 11, 13) & HalfPlane(0, 182, 0, -1), Rgba.Hex("#ff7a90"), outline, 4);
        c.Fill(Ellipse(84, 162, 12, 7) | Ellipse(166, 162, 12, 7), Rgba.Hex("#ffa8a0"));

        // The head ends at y = 202, so the collar, starting at 196, overlaps the chin and also
        // covers the tongue's tip. It has to follow both.
        c.Outlined(Rect(82, 196, 168, 210, 7), Rgba.Hex("#ff4a5a"), outline, 5);
        // The tag's top, 220 - 10, touches the collar's lower edge at 210, so move them together.
        c.Outlined(Circle(125, 220, 10), Rgba.Hex("#ffd23a"), outline, 4);
    }
}
