using System.Numerics;
using Raylib_cs;
using Platform.Scene;

namespace Platform.Desktop.Input;

/// <summary>
/// The host's devices as the game's input: the mouse as the one finger; arrows and WASD as the joystick; Space and
/// Enter as a tap; M mute, P pause; a game pad's left stick as the joystick and its first face button as a tap.
/// </summary>
internal sealed class PointerAndKeys
{
    /// <summary>The pad's button that stands for a tap: the bottom one of the right-hand face buttons.</summary>
    public const GamepadButton PadTap = GamepadButton.RightFaceDown;

    private static readonly (GameKey key, KeyboardKey[] keys)[] KeyMap =
    [
        (GameKey.Left, [KeyboardKey.Left, KeyboardKey.A]),
        (GameKey.Right, [KeyboardKey.Right, KeyboardKey.D]),
        (GameKey.Up, [KeyboardKey.Up, KeyboardKey.W]),
        (GameKey.Down, [KeyboardKey.Down, KeyboardKey.S]),
        (GameKey.Tap, [KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (GameKey.Mute, [KeyboardKey.M]),
        (GameKey.Pause, [KeyboardKey.P]),
    ];

    private readonly IInputDevices devices;
    private readonly HostInputTranslator translator = new();
    private readonly bool[] pressedNow = new bool[512];
    private readonly List<int> pressedKeys = new();

    public PointerAndKeys(IInputDevices devices) => this.devices = devices;

    /// <summary>Queues this frame's mouse, keys and pad for the engine, the pointer in the game area's pixels (origin bottom-left).</summary>
    public void Feed(Engine engine, GameArea area)
    {
        var input = engine.Input;
        var position = area.ToGamePixels(devices.MousePosition);
        translator.Pointer(input, devices.TakePointerChanges(), devices.MouseDown, position);

        // The keys pressed since the last frame, even those already let go again, come from the window's own queue.
        for (int i = 0; i < pressedKeys.Count; i++) pressedNow[pressedKeys[i]] = false;
        pressedKeys.Clear();
        for (int k = devices.NextPressedKey(); k != 0; k = devices.NextPressedKey())
        {
            if (k < 0 || k >= pressedNow.Length || pressedNow[k]) continue;
            pressedNow[k] = true;
            pressedKeys.Add(k);
        }

        bool pad = devices.PadAvailable;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, keys) = KeyMap[i];
            bool held = false, pressed = false;
            for (int j = 0; j < keys.Length; j++)
            {
                held |= devices.KeyDown(keys[j]);
                pressed |= pressedNow[(int)keys[j]];
            }
            if (key == GameKey.Tap && pad)
            {
                held |= devices.PadButtonDown(PadTap);
                pressed |= devices.PadButtonPressed(PadTap);
            }
            translator.Key(input, key, held, pressed);
        }

        // Pads report their stick's y growing downward; the game's joystick grows upward.
        var stick = pad ? devices.PadLeftStick : Vector2.Zero;
        translator.Stick(input, new Vector2(stick.X, -stick.Y));
    }
}

/// <summary>What the host reads from its devices once a frame; the window's own reader, or a made-up one under test.</summary>
internal interface IInputDevices
{
    bool MouseDown { get; }
    /// <summary>In window pixels, origin at the top-left.</summary>
    Vector2 MousePosition { get; }
    /// <summary>The button's transitions heard since the last call, or nothing where only its state is known.</summary>
    ReadOnlySpan<PointerChange> TakePointerChanges();
    bool KeyDown(KeyboardKey key);
    /// <summary>The next key pressed since the last frame, 0 when there is none left.</summary>
    int NextPressedKey();
    bool PadAvailable { get; }
    /// <summary>The first pad's left stick, each axis -1..1, y growing downward.</summary>
    Vector2 PadLeftStick { get; }
    bool PadButtonDown(GamepadButton button);
    bool PadButtonPressed(GamepadButton button);
}

/// <summary>The window's devices through Raylib: the first mouse button, the keyboard and the first game pad.</summary>
internal sealed class RaylibDevices : IInputDevices
{
    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public ReadOnlySpan<PointerChange> TakePointerChanges() => MouseButtonHook.Installed ? MouseButtonHook.Take() : ReadOnlySpan<PointerChange>.Empty;
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int NextPressedKey() => Raylib.GetKeyPressed();
    public bool PadAvailable => Raylib.IsGamepadAvailable(0);
    public Vector2 PadLeftStick => new(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    public bool PadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public bool PadButtonPressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);
}
