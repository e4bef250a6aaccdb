/*
 * Draws one rounded panel near the top-left corner of the game area, holding the frame figures,
 * the key list or both, with the figures on top. The key list is encoded once on construction,
 * while the figures are rebuilt in reusable buffers whenever they are shown. Draw measures the
 * visible lines first to size the panel, then draws the panel and the text over it. The font is
 * loaded on construction and held until Dispose, so the window must be open for both.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Overlay;

/// <summary>The host's overlays: frame time and draw calls (F3) and the list of keys (F1), drawn in the game area's corner.</summary>
internal sealed unsafe class DebugOverlay : IDisposable
{
    private static readonly string[] Help =
    {
        "F1   show or hide these keys",
        "F3   frame time and draw calls",
        "F11  fullscreen",
        "Tab  switch between the two games",
        "Esc  quit",
        "M    sound on or off",
        "P    pause and resume",
        "Mouse button: the finger",
        "Arrows or WASD: the joystick",
        "Space or Enter: a tap (start, continue, Next, strike)",
        "Slicing: Left/Right or A/D move the blade",
        "Game pad: left stick the joystick, A a tap",
    };

    private readonly OverlayFont font;
    private const float Spacing = 0.5f;
    private readonly Utf8Line[] lines = { new(), new(), new() };
    private readonly byte[][] help;

    public DebugOverlay()
    {
        font = new OverlayFont(18);
        help = new byte[Help.Length][];
        // raylib reads text up to a zero byte, so each line carries its own; encoding here spares
        // Draw the work on every frame.
        for (int i = 0; i < Help.Length; i++) help[i] = System.Text.Encoding.UTF8.GetBytes(Help[i] + "\0");
    }

    public bool ShowStats { get; set; }
    public bool ShowHelp { get; set; }

    public void Draw(GameArea area, FrameStats stats, int facesDrawn, int facesCovered, int scene)
    {
        if (!ShowStats && !ShowHelp) return;
        float x = area.X + 10, y = area.Y + 10, lineHeight = font.Size + 4;
        if (ShowStats)
        {
            double ms = stats.AverageFrameMs;
            // An average of zero shows 0 fps instead of dividing by it; 16.67 ms gives 1000 /
            // 16.67, shown as 60.
            lines[0].Clear().Add("frame "u8).Add(ms, "0.00").Add(" ms ("u8).Add(ms > 0 ? 1000.0 / ms : 0, "0").Add(" fps)"u8);
            lines[1].Clear().Add("work "u8).Add(stats.AverageWorkMs, "0.00").Add(" ms, draw calls "u8).Add(stats.LastDrawCalls);
            lines[2].Clear().Add("block faces "u8).Add(facesDrawn).Add(", hidden "u8).Add(facesCovered).Add(", scene "u8).Add(scene);
        }
        float width = 0f;
        int count = 0;
        // The panel has to lie beneath the text, so the widest line and the line count are found
        // before anything is drawn. The count runs on across both loops: with both parts on, 3 +
        // 12 lines of 22 pixels make a panel 15 * 22 + 10 = 340 pixels high.
        if (ShowStats)
            for (int i = 0; i < lines.Length; i++, count++)
                fixed (byte* p = lines[i].Terminated) width = MathF.Max(width, Measure(p));
        if (ShowHelp)
            for (int i = 0; i < help.Length; i++, count++)
                fixed (byte* p = help[i]) width = MathF.Max(width, Measure(p));
        Raylib.DrawRectangleRounded(new Rectangle(x - 8, y - 6, width + 16, count * lineHeight + 10), 0.08f, 6, new Raylib_cs.Color(20, 24, 36, 190));
        var ink = new Raylib_cs.Color(240, 244, 255, 255);
        if (ShowStats)
            for (int i = 0; i < lines.Length; i++)
                fixed (byte* p = lines[i].Terminated) DrawLine(p, x, ref y, lineHeight, ink);
        if (ShowHelp)
            for (int i = 0; i < help.Length; i++)
                fixed (byte* p = help[i]) DrawLine(p, x, ref y, lineHeight, ink);
        stats.CountDraw();
    }

    private float Measure(byte* text) => Raylib.MeasureTextEx(font.Font, (sbyte*)text, font.Size, Spacing).X;

    private void DrawLine(byte* text, float x, ref float y, float lineHeight, Raylib_cs.Color ink)
    {
        Raylib.DrawTextEx(font.Font, (sbyte*)text, new Vector2(x, y), font.Size, Spacing, ink);
        // Moving the caller's y on lets the key list continue right below the figures.
        y += lineHeight;
    }

    public void Dispose() => font.Dispose();
}
