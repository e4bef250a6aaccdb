using System.Numerics;
using Platform.Desktop.Overlay;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>A small window that shows one message until the player closes it (Esc, Enter, a click or the close box).</summary>
public static class MessageWindow
{
    /// <summary>
    /// Shows <paramref name="message"/>; with <paramref name="frames"/> it also closes by itself after that many frames
    /// (scripted runs). False when no window could be shown, so the caller's console line is all there is.
    /// </summary>
    public static bool Show(string title, string message, int? frames)
    {
        if (DisplayProbe.Problem() != null) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowGuard.BeginOpening();
        Raylib.InitWindow(560, 240, title);
        WindowGuard.EndOpening();
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        using (var font = new OverlayFont(20))
        {
            var lines = Wrap(font, message, 520);
            int shown = 0;
            while (!Raylib.WindowShouldClose())
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                if (frames is { } n && shown >= Math.Max(1, n)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(32, 36, 54, 255));
                float y = 24;
                foreach (var line in lines)
                {
                    Raylib.DrawTextEx(font.Font, line, new Vector2(20, y), font.Size, 0.5f, new Raylib_cs.Color(240, 244, 255, 255));
                    y += font.Size + 6;
                }
                Raylib.DrawTextEx(font.Font, "Press Enter or click to close.", new Vector2(20, 240 - font.Size - 18), font.Size, 0.5f, new Raylib_cs.Color(170, 180, 210, 255));
                Raylib.EndDrawing();
                shown++;
            }
        }
        Raylib.CloseWindow();
        return true;
    }

    private static List<string> Wrap(OverlayFont font, string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font.Font, tried, font.Size, 0.5f).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
