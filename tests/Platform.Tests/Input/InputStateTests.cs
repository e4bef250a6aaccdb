/*
 * Drives the engine's input state through a test world and checks what a frame reports. Input
 * arrives either as a whole pointer state through Feed or as single events through Enqueue, and
 * becomes visible when world.Step runs a frame. Presses, releases and motion belong to that one
 * frame, while held keys and the stick carry over, so the tests step again to see the edges clear.
 * The world is built per test and disposed after it.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Input;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these worlds do not
/// overlap with others in the collection.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InputStateTests : IDisposable
{
    private readonly TestWorld world = new();
    private InputState Input => world.Engine.Input;

    public void Dispose() => world.Dispose();

    [Theory]
    // held per frame -> down, up, touch count of the last frame
    [InlineData(new[] { false, true }, true, false, 1)]
    [InlineData(new[] { true, true }, false, false, 1)]
    [InlineData(new[] { true, false }, false, true, 0)]
    [InlineData(new[] { false, false }, false, false, 0)]
    [InlineData(new[] { true, false, true }, true, false, 1)]
    public void Pointer_edges_last_one_frame(bool[] held, bool down, bool up, int touches)
    {
        foreach (var h in held)
        {
            // The state must be fed before the step that is to show it. Asserts run after the
            // loop, so earlier entries serve as history: true, false, true ends in a new press,
            // true, true in a held pointer without an edge.
            Input.Feed(h, new Vector2(10, 20), Vector2.Zero);
            world.Step();
        }

        Assert.Equal(down, Input.PointerDown);
        Assert.Equal(up, Input.PointerUp);
        Assert.Equal(touches, Input.TouchCount);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_both_show_in_the_next_frame()
    {
        Input.Enqueue(InputEvent.PointerDown(new Vector2(40, 50)));
        Input.Enqueue(InputEvent.PointerUp(new Vector2(42, 50)));
        world.Step();

        Assert.True(Input.PointerDown);
        Assert.True(Input.PointerUp);
        Assert.False(Input.PointerHeld);
        // The touch is already over, yet it counts for the frame it happened in; the position is
        // that of the later event, 42 rather than 40.
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Vector2(42, 50), Input.PointerPosition);

        world.Step();
        Assert.False(Input.PointerDown);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Keys_count_every_press_and_a_tap_inside_one_frame_reads_as_pressed_and_released()
    {
        Input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
        Input.Enqueue(InputEvent.KeyUp(GameKey.Tap));
        Input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
        Input.Enqueue(InputEvent.KeyUp(GameKey.Tap));
        // A repeated down while held is the same press.
        Input.Enqueue(InputEvent.KeyDown(GameKey.Mute));
        Input.Enqueue(InputEvent.KeyDown(GameKey.Mute));
        world.Step();

        Assert.Equal(2, Input.KeyPresses(GameKey.Tap));
        Assert.True(Input.KeyReleased(GameKey.Tap));
        Assert.False(Input.KeyHeld(GameKey.Tap));
        Assert.Equal(1, Input.KeyPresses(GameKey.Mute));
        Assert.True(Input.KeyHeld(GameKey.Mute));

        world.Step();
        // Press counts start again with the new frame, but Mute got no key-up and stays held.
        Assert.False(Input.KeyPressed(GameKey.Tap));
        Assert.True(Input.KeyHeld(GameKey.Mute));
    }

    [Fact]
    public void Direction_keys_and_the_stick_add_up_to_the_axes_clamped()
    {
        Input.Enqueue(InputEvent.KeyDown(GameKey.Right));
        Input.Enqueue(InputEvent.KeyDown(GameKey.Down));
        Input.Enqueue(InputEvent.Stick(new Vector2(0.5f, -3f)));
        world.Step();
        // Right gives 1 and the stick 0.5, so x is 1.5 and clamps to 1; Down gives -1 and the
        // stick -3, so y is -4 and clamps to -1.
        Assert.Equal(new Vector2(1f, -1f), Input.KeyAxes);

        Input.Enqueue(InputEvent.KeyUp(GameKey.Right));
        Input.Enqueue(InputEvent.KeyDown(GameKey.Left));
        Input.Enqueue(InputEvent.KeyUp(GameKey.Down));
        Input.Enqueue(InputEvent.Stick(new Vector2(0.25f, 0.5f)));
        world.Step();
        // Now Left gives -1 + 0.25 = -0.75, and with Down released y is the stick's 0.5 alone. The
        // new stick value replaces the old one.
        Assert.Equal(new Vector2(-0.75f, 0.5f), Input.KeyAxes);
    }

    [Fact]
    public void Motion_is_measured_within_the_frame_from_the_press()
    {
        Input.Feed(false, new Vector2(500, 500), Vector2.Zero);
        world.Step();
        Input.Feed(true, new Vector2(100, 100), Vector2.Zero);
        world.Step();
        // The jump from 500 to 100 came with the press itself, so it is no motion; the next frame
        // measures from 100.
        Assert.Equal(Vector2.Zero, Input.PointerDelta);

        Input.Feed(true, new Vector2(130, 90), Vector2.Zero);
        world.Step();

        Assert.Equal(new Vector2(30, -10), Input.PointerDelta);
        Assert.Equal(new Vector2(130, 90), Input.PointerPosition);
    }

    [Fact]
    public void The_frame_keeps_the_events_it_applied_in_order_and_focus_reaches_behaviours()
    {
        var probe = world.Spawn<Probe>("p");
        // The probe goes through one frame first, so it is already running when the focus event
        // arrives.
        world.Step();
        var events = new[]
        {
            InputEvent.PointerDown(new Vector2(1, 2)), InputEvent.KeyDown(GameKey.Pause), InputEvent.Focus(false),
            InputEvent.PointerUp(new Vector2(1, 2)),
        };
        foreach (var e in events) Input.Enqueue(e);
        // Enqueue leaves events pending; the step moves them into FrameEvents, which the following
        // step empties.
        Assert.Equal(4, Input.PendingCount);

        world.Step();

        Assert.Equal(events, Input.FrameEvents.ToArray());
        Assert.Equal(0, Input.PendingCount);
        Assert.Contains("p:Focus(False)", world.Journal.All);
        world.Step();
        Assert.Equal(0, Input.FrameEvents.Length);
    }
}
