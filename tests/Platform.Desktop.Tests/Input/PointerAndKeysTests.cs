/*
 * Runs PointerAndKeys on fake devices with a real engine, and checks the events it queues and the
 * input state the engine holds after the frame. A test sets the fake's fields as a keyboard, mouse
 * or pad would, then calls Feed for one round of polling and one frame. The engine occupies the
 * current-engine slot, so the class belongs to the engine collection and disposes its engine after
 * each test.
 */
using Platform.Desktop.Input;
using Raylib_cs;
using Platform.Scene;

namespace Platform.Desktop.Tests.Input;

[Collection(EngineCollection.Name)]
public sealed class PointerAndKeysTests : IDisposable
{
    private readonly FakeDevices devices = new();
    private readonly PointerAndKeys host;
    private readonly Engine engine = new Engine().MakeCurrent();
    /// <summary>
    /// The area fills the window from its corner, so converting a point only turns y over: 100 from
    /// the top becomes 1280 - 100 = 1180.
    /// </summary>
    private static readonly GameArea Area = new(0, 0, 720, 1280);

    public PointerAndKeysTests()
    {
        host = new PointerAndKeys(devices);
        // The first look finds the mouse where it rests.
        Feed();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The queue is copied before the frame runs, because the frame consumes the events and turns
    /// them into the state the tests read from engine.Input.
    /// </summary>
    private InputEvent[] Feed()
    {
        host.Feed(engine, Area);
        var queued = engine.Input.PendingEvents.ToArray();
        engine.Frame(1f / 60f);
        return queued;
    }

    [Theory]
    [InlineData(KeyboardKey.Space, GameKey.Tap)]
    [InlineData(KeyboardKey.Enter, GameKey.Tap)]
    [InlineData(KeyboardKey.Left, GameKey.Left)]
    [InlineData(KeyboardKey.A, GameKey.Left)]
    [InlineData(KeyboardKey.D, GameKey.Right)]
    [InlineData(KeyboardKey.W, GameKey.Up)]
    [InlineData(KeyboardKey.S, GameKey.Down)]
    [InlineData(KeyboardKey.M, GameKey.Mute)]
    [InlineData(KeyboardKey.P, GameKey.Pause)]
    public void Each_key_is_its_game_key_and_a_tap_between_frames_is_a_press_and_a_release(KeyboardKey key, GameKey expected)
    {
        // A real press shows up both as held and in the queue of presses; the two together must
        // give a single KeyDown.
        devices.Held.Add(key);
        devices.Pressed.Enqueue((int)key);
        Assert.Equal(new[] { InputEvent.KeyDown(expected) }, Feed());
        devices.Held.Remove(key);
        Assert.Equal(new[] { InputEvent.KeyUp(expected) }, Feed());

        // Down and up again before the host looked: only the window's queue of presses tells.
        devices.Pressed.Enqueue((int)key);
        Assert.Equal(new[] { InputEvent.KeyDown(expected), InputEvent.KeyUp(expected) }, Feed());
    }

    [Fact]
    public void The_pad_stick_is_the_joystick_with_y_up_and_its_first_face_button_a_tap()
    {
        devices.Pad = true;
        // The device's y runs down, so -0.5 here has to arrive as 0.5.
        devices.Stick = new Vector2(0.9f, -0.5f);
        devices.PadHeld = true;
        devices.PadPressed = true;

        var events = Feed();

        Assert.Equal(new[] { InputEvent.KeyDown(GameKey.Tap), InputEvent.Stick(new Vector2(0.9f, 0.5f)) }, events);
        Assert.Equal(new Vector2(0.9f, 0.5f), engine.Input.KeyAxes);
        Assert.True(engine.Input.KeyPressed(GameKey.Tap));

        // The pad unplugged: the stick goes back to rest and the button is let go.
        devices.Pad = false;
        // PadHeld and Stick keep their values in the fake, so the loss of the pad alone must bring
        // the release and the zero stick.
        Assert.Equal(new[] { InputEvent.KeyUp(GameKey.Tap), InputEvent.Stick(Vector2.Zero) }, Feed());
    }

    [Fact]
    public void Space_held_while_the_pad_button_goes_up_keeps_the_tap_down()
    {
        devices.Pad = true;
        devices.PadHeld = true;
        Feed();
        devices.Held.Add(KeyboardKey.Space);
        // Space and the pad button share GameKey.Tap. One takes over from the other within a
        // single look, so the game key never goes up and no event is due.
        devices.PadHeld = false;

        Assert.Empty(Feed());
        Assert.True(engine.Input.KeyHeld(GameKey.Tap));
    }

    [Fact]
    public void Mouse_transitions_heard_between_frames_arrive_in_order_in_game_pixels()
    {
        // Heard changes already carry game pixels and pass through as they are, whereas Mouse is a
        // window point that still needs converting.
        devices.Changes.Add(new PointerChange(true, new Vector2(100, 1180)));
        devices.Changes.Add(new PointerChange(false, new Vector2(100, 1180)));
        devices.Mouse = new Vector2(100, 100);

        var events = Feed();

        Assert.Equal(new[] { InputEvent.PointerDown(new Vector2(100, 1180)), InputEvent.PointerUp(new Vector2(100, 1180)) }, events);
        // The press counts for this frame although the button is already up again, so a quick
        // click is not lost.
        Assert.True(engine.Input.PointerDown);
        Assert.False(engine.Input.PointerHeld);

        // Where no transitions are heard, the sampled state still gets through (window y down, game y up).
        devices.MouseHeld = true;
        Assert.Equal(new[] { InputEvent.PointerDown(new Vector2(100, 1180)) }, Feed());
    }

    private sealed class FakeDevices : IInputDevices
    {
        public readonly HashSet<KeyboardKey> Held = new();
        public readonly Queue<int> Pressed = new();
        public readonly List<PointerChange> Changes = new();
        public bool MouseHeld, Pad, PadHeld, PadPressed;
        public Vector2 Mouse, Stick;

        public bool MouseDown => MouseHeld;
        public Vector2 MousePosition => Mouse;
        /// <summary>
        /// Hands each change over once. The copy is made before the list is cleared, so the span
        /// keeps its contents.
        /// </summary>
        public ReadOnlySpan<PointerChange> TakePointerChanges()
        {
            var taken = Changes.ToArray();
            Changes.Clear();
            return taken;
        }
        public bool KeyDown(KeyboardKey key) => Held.Contains(key);
        /// <summary>
        /// Gives one press per call, and 0 once the queue is empty.
        /// </summary>
        public int NextPressedKey() => Pressed.Count > 0 ? Pressed.Dequeue() : 0;
        public bool PadAvailable => Pad;
        public Vector2 PadLeftStick => Stick;
        public bool PadButtonDown(GamepadButton button) => button == PointerAndKeys.PadTap && PadHeld;
        /// <summary>
        /// Reading uses the press up, so setting PadPressed once gives one press, while
        /// PadButtonDown follows PadHeld until the test changes it.
        /// </summary>
        public bool PadButtonPressed(GamepadButton button)
        {
            bool was = button == PointerAndKeys.PadTap && PadPressed;
            PadPressed = false;
            return was;
        }
    }
}
