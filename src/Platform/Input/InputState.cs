using System.Numerics;

namespace Platform;

/// <summary>
/// What the host says about the player's input this frame: one finger (the mouse on desktop), its position in
/// pixels with the origin at the bottom-left, and the keyboard's joystick deflection.
/// </summary>
public sealed class InputState
{
    private bool held, wasHeld;
    private Vector2 position, lastPosition;

    /// <summary>Number of fingers on the screen (0 or 1).</summary>
    public int TouchCount => held ? 1 : 0;
    public bool PointerHeld => held;
    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerDown => held && !wasHeld;
    /// <summary>The pointer was released in this frame.</summary>
    public bool PointerUp => !held && wasHeld;
    public Vector2 PointerPosition => position;
    /// <summary>Pointer motion since the last frame, in pixels.</summary>
    public Vector2 PointerDelta => position - lastPosition;
    /// <summary>Deflection from keys (arrows, WASD), each axis in -1..1.</summary>
    public Vector2 KeyAxes { get; private set; }
    /// <summary>True for the frame in which the host asked to quit (Escape, window close).</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Sets this frame's state; called by the host (or a test, or the autoplay player) before the frame runs.</summary>
    public void Feed(bool pointerHeld, Vector2 pointerPosition, Vector2 keyAxes)
    {
        wasHeld = held;
        lastPosition = held || wasHeld ? position : pointerPosition;
        held = pointerHeld;
        position = pointerPosition;
        KeyAxes = new Vector2(Math.Clamp(keyAxes.X, -1f, 1f), Math.Clamp(keyAxes.Y, -1f, 1f));
    }
}

/// <summary>Input of the current engine.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 KeyAxes => S.KeyAxes;
}

/// <summary>The window's drawable size in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    public float Dpi { get; set; } = 96f;
}

/// <summary>Screen size of the current engine.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
}
