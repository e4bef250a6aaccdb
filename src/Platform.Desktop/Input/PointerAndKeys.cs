using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Input;

/// <summary>The mouse as the one finger and the arrow keys and WASD as the joystick.</summary>
internal static class PointerAndKeys
{
    /// <summary>Feeds this frame's mouse and keys to the engine, the pointer in the game area's pixels (origin bottom-left).</summary>
    public static void Feed(Engine engine, GameArea area)
    {
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = area.ToGamePixels(Raylib.GetMousePosition());
        engine.Input.Feed(held, position, KeyAxes());
    }

    public static Vector2 KeyAxes()
    {
        float x = 0f, y = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) x += 1f;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) x -= 1f;
        if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) y += 1f;
        if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) y -= 1f;
        return new Vector2(x, y);
    }
}
