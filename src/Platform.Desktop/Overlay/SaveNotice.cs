using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Overlay;

/// <summary>
/// While the preferences cannot be saved (a full disk, say), a small pill at the foot of the game area says so, out
/// of the way of play; it goes as soon as a save works again. Drawn by the host over the scenes, so no scene knows.
/// </summary>
internal sealed unsafe class SaveNotice : IDisposable
{
    private static readonly byte[] Text = "progress can't be saved\0"u8.ToArray();
    private static readonly Raylib_cs.Color Fill = new(44, 30, 58, 200);
    private static readonly Raylib_cs.Color Edge = new(255, 138, 101, 230);
    private static readonly Raylib_cs.Color Ink = new(255, 240, 228, 255);
    private const float Spacing = 0.5f;
    private readonly OverlayFont font = new(32);
    // The text only changes size with the window, so it is measured again only then.
    private float measuredSize = -1f;
    private Vector2 measured;

    public void Draw(GameArea area, bool failing, FrameStats stats)
    {
        if (!failing) return;
        // The small type of the play screens: about 40 of the 1920 reference units.
        float size = MathF.Max(12f, area.Height * 40f / 1920f);
        if (size != measuredSize)
        {
            fixed (byte* p = Text) measured = Raylib.MeasureTextEx(font.Font, (sbyte*)p, size, Spacing);
            measuredSize = size;
        }
        float padX = size * 0.8f, padY = size * 0.35f;
        var box = new Rectangle(area.X + (area.Width - measured.X) / 2 - padX, area.Y + area.Height * 0.955f - measured.Y - padY,
            measured.X + 2 * padX, measured.Y + 2 * padY);
        Raylib.DrawRectangleRounded(box, 1f, 12, Fill);
        Raylib.DrawRectangleRoundedLinesEx(box, 1f, 12, MathF.Max(1f, size * 0.08f), Edge);
        fixed (byte* p = Text) Raylib.DrawTextEx(font.Font, (sbyte*)p, new Vector2(box.X + padX, box.Y + padY), size, Spacing, Ink);
        stats.CountDraw();
    }

    public void Dispose() => font.Dispose();
}
