/*
 * Drives an on-screen joystick through simulated touches and keys and checks its deflection,
 * visibility and base position. Frame feeds one input state and steps the world once, so a press,
 * drag or release is written as a sequence of calls: the first held frame places the base, and
 * later ones measure from it. Fixed mode measures from a set place, and dynamic mode pulls the
 * base along. Shape is also tested alone, without input or frames.
 */
using Platform.Tests.Support;
using Platform.Controls;
using Platform.Scene;

namespace Platform.Tests.Controls;

[Collection(EngineCollection.Name)]
public sealed class VariableJoystickTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly VariableJoystick stick;

    public VariableJoystickTests()
    {
        // Expected values rest on this size: screen fractions such as AreaMax and FixedPosition
        // are resolved against it, and the radius comes out at 120 pixels.
        world.Engine.Screen.Width = 1000;
        world.Engine.Screen.Height = 2000;
        stick = new SceneObject("joystick").AddComponent<VariableJoystick>();
    }

    public void Dispose() => world.Dispose();

    private void Frame(bool held, float x, float y, Vector2 keys = default)
    {
        // Input has to be fed before the step, because the step is what lets the joystick act on
        // it.
        world.Engine.Input.Feed(held, new Vector2(x, y), keys);
        world.Step();
    }

    [Fact]
    public void At_rest_it_reads_zero_and_is_hidden()
    {
        Frame(false, 0, 0);

        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
        Assert.False(stick.IsShown);
        Assert.Equal(120f, stick.RadiusPixels);
    }

    [Theory]
    [InlineData(60, 0, 0.5f, 0f)]
    [InlineData(0, -120, 0f, -1f)]
    [InlineData(400, 0, 1f, 0f)]
    [InlineData(300, 400, 0.6f, 0.8f)]
    public void The_knob_follows_the_finger_inside_the_ring(float dx, float dy, float h, float v)
    {
        Frame(true, 500, 600);
        Assert.True(stick.IsShown);
        Assert.Equal(new Vector2(500, 600), stick.BaseScreenPosition);

        // Offsets are divided by the 120 pixel radius, so 60 gives 0.5. Beyond the ring only the
        // direction counts: (300, 400) has length 500 and becomes (0.6, 0.8).
        Frame(true, 500 + dx, 600 + dy);

        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        Assert.True(stick.Direction.Length() <= 1.0001f);
        Approx.Equal(new Vector2(500, 600) + new Vector2(h, v) * 120f, stick.KnobScreenPosition, 1e-2f);
    }

    [Fact]
    public void Letting_go_returns_it_to_zero()
    {
        Frame(true, 500, 600);
        Frame(true, 700, 600);
        Assert.Equal(1f, stick.Horizontal);

        // The finger position stays at 700, so the held flag alone must bring the reset.
        Frame(false, 700, 600);

        Assert.Equal(0f, stick.Horizontal);
        Assert.False(stick.IsShown);
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void A_finger_that_lands_outside_the_area_is_ignored_until_it_lifts()
    {
        // The area now ends at y = 1000, half of the 2000 pixel height, which puts the first touch
        // at 1500 outside.
        stick.AreaMax = new Vector2(1f, 0.5f);

        Frame(true, 500, 1500);
        // Sliding into the area with the finger still down must not grab the stick; only a new
        // press after the lift below does.
        Frame(true, 500, 500);
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Vertical);

        Frame(false, 500, 500);
        Frame(true, 500, 500);
        Frame(true, 500, 560);
        Assert.Equal(0.5f, stick.Vertical, 4);
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 1f, -0.7071f, 0.7071f)]
    [InlineData(0f, -1f, 0f, -1f)]
    public void Keys_feed_the_same_deflection_when_no_finger_is_down(float kx, float ky, float h, float v)
    {
        // Two keys together give a vector of length 1.414, which is scaled back to 1: (-1, 1)
        // becomes (-0.7071, 0.7071).
        Frame(false, 0, 0, new Vector2(kx, ky));

        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.False(stick.IsShown);
    }

    [Fact]
    public void A_finger_wins_over_the_keys()
    {
        Frame(true, 500, 600, new Vector2(1, 0));
        Frame(true, 500, 540, new Vector2(1, 0));

        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(-0.5f, stick.Vertical, 4);
    }

    [Theory]
    [InlineData(0.1f, 0.05f, 0.2f, false, false, JoystickAxes.Both, 0f, 0f)]
    [InlineData(0.3f, 0f, 0.2f, false, false, JoystickAxes.Both, 0.3f, 0f)]
    [InlineData(0.9f, 0.2f, 0f, true, false, JoystickAxes.Both, 1f, 0.2f)]
    [InlineData(0.1f, 0.9f, 0f, true, true, JoystickAxes.Both, 0f, 1f)]
    [InlineData(-0.5f, -0.5f, 0f, true, true, JoystickAxes.Both, -1f, -1f)]
    [InlineData(0.6f, 0.8f, 0f, false, false, JoystickAxes.Horizontal, 0.6f, 0f)]
    [InlineData(0.6f, -0.8f, 0f, false, true, JoystickAxes.Vertical, 0f, -1f)]
    [InlineData(3f, 4f, 0f, false, false, JoystickAxes.Both, 0.6f, 0.8f)]
    public void Deflection_is_shaped_by_axes_dead_zone_and_snapping(float x, float y, float deadZone, bool snapX, bool snapY, JoystickAxes axes, float h, float v)
    {
        // The dead zone cuts without rescaling: 0.3 stays 0.3 past a zone of 0.2. Snapping works
        // per axis and comes out as -1, 0 or 1, so 0.1 drops to 0 while -0.5 goes to -1, and two
        // snapped axes may exceed length 1. An excluded axis reads 0.
        var d = VariableJoystick.Shape(new Vector2(x, y), axes, deadZone, snapX, snapY);

        Assert.Equal(h, d.X, 4);
        Assert.Equal(v, d.Y, 4);
    }

    [Fact]
    public void A_dynamic_joystick_drags_its_base_after_the_finger()
    {
        stick.Mode = JoystickMode.Dynamic;
        Frame(true, 500, 600);

        Frame(true, 500 + 300, 600);

        Assert.Equal(1f, stick.Horizontal, 4);
        // The base trails the finger by one radius: 800 - 120 = 680.
        Approx.Equal(new Vector2(680, 600), stick.BaseScreenPosition, 1e-2f);
        Approx.Equal(new Vector2(800, 600), stick.KnobScreenPosition, 1e-2f);
    }

    [Fact]
    public void A_fixed_joystick_is_always_shown_at_its_place()
    {
        stick.Mode = JoystickMode.Fixed;
        stick.FixedPosition = new Vector2(0.5f, 0.25f);
        Frame(false, 0, 0);
        Assert.True(stick.IsShown);
        Approx.Equal(new Vector2(500, 500), stick.BaseScreenPosition);

        Frame(true, 520, 500);
        // The finger landed 20 pixels from the base at (500, 500), and 20 / 120 is 1/6 already on
        // the first held frame.
        Assert.Equal(1f / 6f, stick.Horizontal, 4);
        Frame(true, 500, 620);

        // Measured from the fixed base, not from where the finger landed.
        Assert.Equal(1f, stick.Vertical, 4);
        Assert.Equal(0f, stick.Horizontal, 4);
    }

    /// <summary>Reads the joystick in its every-frame call, made before the joystick, so it runs first.</summary>
    private sealed class Reader : Behaviour
    {
        public VariableJoystick? stick;
        public float seen;
        protected internal override void OnUpdate() => seen = stick!.Horizontal;
    }

    [Fact]
    public void A_reader_that_updates_first_sees_this_frames_deflection()
    {
        // Created before its joystick so that it updates first; a deflection refreshed only in the
        // joystick's own later update would still read 0 here instead of 50 / 100.
        var reader = new SceneObject("reader").AddComponent<Reader>();
        var later = new SceneObject("joystick 2").AddComponent<VariableJoystick>();
        reader.stick = later;
        later.RadiusOverridePixels = 100f;

        Frame(true, 100, 100);
        Frame(true, 150, 100);

        Assert.Equal(0.5f, reader.seen, 4);
    }
}
