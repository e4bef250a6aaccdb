/*
 * Forwards static input reads to the engine that is current at the moment of each call, keeping no
 * state here.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform;

/// <summary>Input of the current engine.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// Stays true while a UI button has the finger, whereas PointerDown counts only presses that
    /// landed off buttons.
    /// </summary>
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 KeyAxes => S.KeyAxes;
    public static bool KeyHeld(GameKey key) => S.KeyHeld(key);
    public static bool KeyPressed(GameKey key) => S.KeyPressed(key);
    public static bool KeyReleased(GameKey key) => S.KeyReleased(key);
}
