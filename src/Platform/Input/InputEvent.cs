using System.Numerics;

namespace Platform;

/// <summary>What one host input event is.</summary>
public enum InputEventKind : byte
{
    /// <summary>The finger went down at <see cref="InputEvent.Position"/>.</summary>
    PointerDown,
    /// <summary>The finger (held or hovering) moved to <see cref="InputEvent.Position"/>.</summary>
    PointerMove,
    /// <summary>The finger was lifted at <see cref="InputEvent.Position"/>.</summary>
    PointerUp,
    /// <summary>A game key (<see cref="InputEvent.Key"/>) went down.</summary>
    KeyDown,
    /// <summary>A game key (<see cref="InputEvent.Key"/>) came up.</summary>
    KeyUp,
    /// <summary>The analog stick (a pad's left stick) now stands at <see cref="InputEvent.Position"/>, each axis -1..1.</summary>
    Stick,
    /// <summary>The window gained (<see cref="InputEvent.On"/> true) or lost its focus.</summary>
    Focus,
    /// <summary>The application was paused (<see cref="InputEvent.On"/> true, such as minimised) or resumed.</summary>
    Pause,
}

/// <summary>
/// The keys the game knows, whatever device they come from: the host maps its keyboard and pad onto these, so the
/// game (and a recording) never sees a device's own key codes.
/// </summary>
public enum GameKey : byte
{
    None,
    Left,
    Right,
    Up,
    Down,
    /// <summary>Stands for a tap of the finger: Space, Enter or a pad's first face button.</summary>
    Tap,
    /// <summary>Toggles the sound.</summary>
    Mute,
    /// <summary>Pauses and resumes play.</summary>
    Pause,
}

/// <summary>
/// One input transition from the host, as the engine takes it in: everything the player does reaches the game as a
/// sequence of these, queued on <see cref="InputState.Enqueue"/> and applied in order at the start of the next frame.
/// Pointer positions are game-area pixels with the origin at the area's bottom-left (the engine's screen).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, GameKey Key = GameKey.None, bool On = false)
{
    public static InputEvent PointerDown(Vector2 pixels) => new(InputEventKind.PointerDown, pixels);
    public static InputEvent PointerMove(Vector2 pixels) => new(InputEventKind.PointerMove, pixels);
    public static InputEvent PointerUp(Vector2 pixels) => new(InputEventKind.PointerUp, pixels);
    public static InputEvent KeyDown(GameKey key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyUp(GameKey key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Stick(Vector2 deflection) => new(InputEventKind.Stick, deflection);
    public static InputEvent Focus(bool focused) => new(InputEventKind.Focus, On: focused);
    public static InputEvent Pause(bool paused) => new(InputEventKind.Pause, On: paused);
}
