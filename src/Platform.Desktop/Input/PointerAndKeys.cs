using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Input;

/// <summary>
/// The mouse as the one finger; arrows and WASD as the joystick; Space and Enter as a tap; M mute, P pause; a game
/// pad's left stick as the joystick and its first face button as a tap.
/// </summary>
internal sealed class PointerAndKeys
{
    private readonly HostInputTranslator translator = new();
    private readonly bool[] pressedNow = new bool[512];
    private readonly List<int> pressedKeys = new();

    /// <summary>Queues this frame's mouse, keys and pad for the engine, the pointer in the game area's pixels (origin bottom-left).</summary>
    public void Feed(Engine engine, GameArea area)
    {
        var input = engine.Input;
        var position = area.ToGamePixels(Raylib.GetMousePosition());
        var changes = MouseButtonHook.Installed ? MouseButtonHook.Take() : ReadOnlySpan<PointerChange>.Empty;
        translator.Pointer(input, changes, Raylib.IsMouseButtonDown(MouseButton.Left), position);

        // The keys pressed since the last frame, even those already let go again, come from the window's own queue.
        for (int i = 0; i < pressedKeys.Count; i++) pressedNow[pressedKeys[i]] = false;
        pressedKeys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k < 0 || k >= pressedNow.Length) continue;
            pressedNow[k] = true;
            pressedKeys.Add(k);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        bool padTap = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        bool padTapPressed = pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        Key(input, GameKey.Left, KeyboardKey.Left, KeyboardKey.A);
        Key(input, GameKey.Right, KeyboardKey.Right, KeyboardKey.D);
        Key(input, GameKey.Up, KeyboardKey.Up, KeyboardKey.W);
        Key(input, GameKey.Down, KeyboardKey.Down, KeyboardKey.S);
        Key(input, GameKey.Tap, KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.KpEnter, padTap, padTapPressed);
        Key(input, GameKey.Mute, KeyboardKey.M, KeyboardKey.Null);
        Key(input, GameKey.Pause, KeyboardKey.P, KeyboardKey.Null);
        var stick = pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        translator.Stick(input, stick);
    }

    private void Key(InputState input, GameKey key, KeyboardKey a, KeyboardKey b, KeyboardKey c = KeyboardKey.Null,
        bool extraHeld = false, bool extraPressed = false)
    {
        bool held = extraHeld || Down(a) || Down(b) || Down(c);
        bool pressed = extraPressed || Pressed(a) || Pressed(b) || Pressed(c);
        translator.Key(input, key, held, pressed);
    }

    private static bool Down(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    private bool Pressed(KeyboardKey k) => k != KeyboardKey.Null && (int)k < pressedNow.Length && pressedNow[(int)k];
}
