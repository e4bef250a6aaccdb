using PictureGen.Drawing;
using static PictureGen.Shapes.Draw;
using Platform.Scene;
using Platform.UI;

namespace PictureGen.Pictures;

/// <summary>The shared size of an alternate-mode cover and its surprise, and their full-bleed backdrop.</summary>
internal static class Card
{
    public const int Width = 250;
    public const int Height = 320;

    /// <summary>Fills the whole card, leaving no transparent pixel.</summary>
    public static void Backdrop(Canvas c, Paint paint) => c.Fill(Rect(-2, -2, Width + 2, Height + 2), paint);
}
