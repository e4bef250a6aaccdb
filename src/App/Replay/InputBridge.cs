namespace App.Replay;

/// <summary>
/// Turns the engine's input events into recorded lines and back. Pointer positions go from the game area's pixels
/// to game-area units and back through doubles, so a replay at the recorded size gets back the very same pixels.
/// </summary>
public static class InputBridge
{
    private static readonly string[] KeyNames = BuildKeyNames();

    private static string[] BuildKeyNames()
    {
        var values = Enum.GetValues<GameKey>();
        var names = new string[values.Length];
        foreach (var k in values) names[(int)k] = k.ToString().ToLowerInvariant();
        return names;
    }

    public static string KeyName(GameKey key) => (int)key < KeyNames.Length ? KeyNames[(int)key] : "none";

    public static bool TryKey(string name, out GameKey key)
    {
        for (int i = 0; i < KeyNames.Length; i++)
            if (KeyNames[i] == name) { key = (GameKey)i; return true; }
        key = GameKey.None;
        return false;
    }

    public static double ToUnitsX(float px, int width) => px * Recording.UnitsWide / width;
    public static double ToUnitsY(float py, int height) => py * Recording.UnitsHigh / height;
    public static float ToPixelsX(double ux, int width) => (float)(ux * width / Recording.UnitsWide);
    public static float ToPixelsY(double uy, int height) => (float)(uy * height / Recording.UnitsHigh);

    /// <summary>The recorded line of one applied event, the pointer measured against a game area of the given size.</summary>
    public static RecordedEvent ToRecorded(int frame, in InputEvent e, int width, int height) => e.Kind switch
    {
        InputEventKind.PointerDown => RecordedEvent.Pointer(frame, RecordedKind.PointerDown, ToUnitsX(e.Position.X, width), ToUnitsY(e.Position.Y, height)),
        InputEventKind.PointerMove => RecordedEvent.Pointer(frame, RecordedKind.PointerMove, ToUnitsX(e.Position.X, width), ToUnitsY(e.Position.Y, height)),
        InputEventKind.PointerUp => RecordedEvent.Pointer(frame, RecordedKind.PointerUp, ToUnitsX(e.Position.X, width), ToUnitsY(e.Position.Y, height)),
        InputEventKind.KeyDown => RecordedEvent.KeyChange(frame, true, KeyName(e.Key)),
        InputEventKind.KeyUp => RecordedEvent.KeyChange(frame, false, KeyName(e.Key)),
        InputEventKind.Stick => RecordedEvent.StickAt(frame, e.Position.X, e.Position.Y),
        InputEventKind.Focus => RecordedEvent.Switch(frame, RecordedKind.Focus, e.On),
        InputEventKind.Pause => RecordedEvent.Switch(frame, RecordedKind.Pause, e.On),
        _ => throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "an input kind the recording format does not have"),
    };

    /// <summary>The engine event of a recorded input line, or null for a line that is not an input (or names a key this build lacks).</summary>
    public static InputEvent? ToEngine(in RecordedEvent r, int width, int height)
    {
        var at = new Vector2(ToPixelsX(r.X, width), ToPixelsY(r.Y, height));
        switch (r.Kind)
        {
            case RecordedKind.PointerDown: return InputEvent.PointerDown(at);
            case RecordedKind.PointerMove: return InputEvent.PointerMove(at);
            case RecordedKind.PointerUp: return InputEvent.PointerUp(at);
            case RecordedKind.KeyDown: return TryKey(r.Key ?? "", out var down) ? InputEvent.KeyDown(down) : null;
            case RecordedKind.KeyUp: return TryKey(r.Key ?? "", out var up) ? InputEvent.KeyUp(up) : null;
            case RecordedKind.Stick: return InputEvent.Stick(new Vector2((float)r.X, (float)r.Y));
            case RecordedKind.Focus: return InputEvent.Focus(r.On);
            case RecordedKind.Pause: return InputEvent.Pause(r.On);
            default: return null;
        }
    }
}
