using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Scene;
using Platform.UI;

namespace Platform;

/// <summary>
/// The player's input as the game reads it: one finger (the mouse on desktop), its position in pixels with the origin
/// at the bottom-left, the game keys and the joystick deflection from keys or a pad's stick.
/// </summary>
/// <remarks>
/// This is the single way in: the host (or a test, a built-in player, a replay) queues <see cref="InputEvent"/>s with
/// <see cref="Enqueue"/> or the per-frame <see cref="Feed"/>, and the next frame applies them in order at its first
/// step, each pointer event going through the UI's routing as it is applied. So a press and a release that arrive
/// between two frames are both seen: the UI gets a click, and the frame's readings below report the press
/// (<see cref="PointerDown"/>, <see cref="TouchCount"/>) as well as the release. The events a frame applied stay
/// readable in <see cref="FrameEvents"/> until the next frame, for a recorder.
/// </remarks>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<GameKey>().Length;

    private List<InputEvent> pending = new();
    private List<InputEvent> applied = new();
    // Where the queued events leave the finger and the stick, so Feed can tell what changed.
    private bool tailHeld;
    private Vector2 tailPosition, tailStick;

    private bool held, pressOnButton, tapOnButton;
    private Vector2 position, deltaFrom, stick;
    private int presses, freePresses, releases;
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly int[] keyPresses = new int[KeyCount];
    private readonly int[] keyReleases = new int[KeyCount];

    /// <summary>Fingers on the play area this frame (0 or 1): held now or pressed during the frame, and not on a UI button.</summary>
    public int TouchCount => (held && !pressOnButton) || freePresses > 0 ? 1 : 0;
    /// <summary>The finger is down at the end of the frame's events, wherever it went down.</summary>
    public bool PointerHeld => held;
    /// <summary>The finger went down in this frame somewhere other than on a UI button.</summary>
    public bool PointerDown => freePresses > 0;
    /// <summary>The finger was released in this frame.</summary>
    public bool PointerUp => releases > 0;
    /// <summary>Presses in this frame, on buttons or not.</summary>
    public int PointerPresses => presses;
    /// <summary>The finger's current (or last) press landed on a UI element that takes clicks, so it belongs to that element.</summary>
    public bool PressOnButton => pressOnButton;
    public Vector2 PointerPosition => position;
    /// <summary>Motion of the held finger in this frame (from its press when it went down in the frame), in pixels.</summary>
    public Vector2 PointerDelta => held || releases > 0 ? position - deltaFrom : Vector2.Zero;
    /// <summary>Deflection from the direction keys and the stick together, each axis in -1..1.</summary>
    public Vector2 KeyAxes
    {
        get
        {
            float x = (keyHeld[(int)GameKey.Right] ? 1f : 0f) - (keyHeld[(int)GameKey.Left] ? 1f : 0f) + stick.X;
            float y = (keyHeld[(int)GameKey.Up] ? 1f : 0f) - (keyHeld[(int)GameKey.Down] ? 1f : 0f) + stick.Y;
            return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
        }
    }
    /// <summary>True for the frame in which the host asked to quit (Escape, window close).</summary>
    public bool QuitRequested { get; set; }
    /// <summary>Files dropped on the window, waiting for the scene that takes them.</summary>
    public FileDrops Drops { get; } = new();

    /// <summary>The key is down at the end of the frame's events (the tap key not while a button has it).</summary>
    public bool KeyHeld(GameKey key) => keyHeld[(int)key] && !(key == GameKey.Tap && tapOnButton);
    /// <summary>The key went down in this frame (even if it also came up again); a tap key press a button took does not count.</summary>
    public bool KeyPressed(GameKey key) => keyPresses[(int)key] > 0;
    /// <summary>The key came up in this frame.</summary>
    public bool KeyReleased(GameKey key) => keyReleases[(int)key] > 0;
    /// <summary>How many times the key went down in this frame.</summary>
    public int KeyPresses(GameKey key) => keyPresses[(int)key];
    /// <summary>How many times the key came up in this frame.</summary>
    public int KeyReleases(GameKey key) => keyReleases[(int)key];

    /// <summary>The events applied by the current frame, in order.</summary>
    public ReadOnlySpan<InputEvent> FrameEvents => CollectionsMarshal.AsSpan(applied);

    /// <summary>Events queued for the next frame, in order.</summary>
    public ReadOnlySpan<InputEvent> PendingEvents => CollectionsMarshal.AsSpan(pending);
    public int PendingCount => pending.Count;

    /// <summary>Queues one event for the next frame.</summary>
    public void Enqueue(in InputEvent e)
    {
        pending.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: tailHeld = true; tailPosition = e.Position; break;
            case InputEventKind.PointerMove: tailPosition = e.Position; break;
            case InputEventKind.PointerUp: tailHeld = false; tailPosition = e.Position; break;
            case InputEventKind.Stick: tailStick = e.Position; break;
        }
    }

    /// <summary>
    /// Sets the finger and the stick as they stand for the coming frame, queuing only what changed; for callers that
    /// sample a state once a frame (tests, built-in players).
    /// </summary>
    public void Feed(bool pointerHeld, Vector2 pointerPosition, Vector2 keyAxes)
    {
        if (pointerHeld && !tailHeld) Enqueue(InputEvent.PointerDown(pointerPosition));
        else if (!pointerHeld && tailHeld) Enqueue(InputEvent.PointerUp(pointerPosition));
        else if (pointerPosition != tailPosition) Enqueue(InputEvent.PointerMove(pointerPosition));
        if (keyAxes != tailStick) Enqueue(InputEvent.Stick(keyAxes));
    }

    /// <summary>Step 1 of the frame: applies the queued events in order, the pointer's through the UI.</summary>
    internal void RunFrame(Engine engine)
    {
        (applied, pending) = (pending, applied);
        pending.Clear();
        presses = freePresses = releases = 0;
        Array.Clear(keyPresses);
        Array.Clear(keyReleases);
        deltaFrom = position;
        var ui = engine.UI;
        ui.FitCanvases();
        for (int i = 0; i < applied.Count; i++)
        {
            try { Apply(engine, ui, applied[i]); }
            catch (Exception e) { engine.Fault(e); }
        }
    }

    private void Apply(Engine engine, UISystem ui, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                if (held) Release(ui, e.Position);
                held = true;
                position = deltaFrom = e.Position;
                presses++;
                // Decided before the game's calls of the frame run, so the start test and the joystick leave it alone.
                pressOnButton = ui.PointerDown(e.Position);
                if (!pressOnButton) freePresses++;
                break;
            case InputEventKind.PointerMove:
                position = e.Position;
                if (held) ui.PointerMove(e.Position);
                break;
            case InputEventKind.PointerUp:
                if (held) Release(ui, e.Position);
                else position = e.Position;
                break;
            case InputEventKind.KeyDown:
                if (keyHeld[(int)e.Key]) break;
                keyHeld[(int)e.Key] = true;
                // A tap key press that a button answers is the button's, as a finger's press on it would be.
                if (e.Key == GameKey.Tap && (tapOnButton = ui.TapKey(down: true))) break;
                keyPresses[(int)e.Key]++;
                break;
            case InputEventKind.KeyUp:
                if (!keyHeld[(int)e.Key]) break;
                keyHeld[(int)e.Key] = false;
                if (e.Key == GameKey.Tap && tapOnButton)
                {
                    tapOnButton = false;
                    ui.TapKey(down: false);
                    break;
                }
                keyReleases[(int)e.Key]++;
                break;
            case InputEventKind.Stick:
                stick = new Vector2(Math.Clamp(e.Position.X, -1f, 1f), Math.Clamp(e.Position.Y, -1f, 1f));
                break;
            case InputEventKind.Focus:
                engine.SetFocus(e.On);
                break;
            case InputEventKind.Pause:
                engine.SetPaused(e.On);
                break;
        }
    }

    private void Release(UISystem ui, Vector2 at)
    {
        held = false;
        position = at;
        releases++;
        ui.PointerUp(at);
    }
}

/// <summary>The window's drawable size in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    public float Dpi { get; set; } = 96f;
}
