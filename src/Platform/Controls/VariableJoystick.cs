using System.Numerics;
using Platform.Scene;

namespace Platform.Controls;

/// <summary>
/// An on-screen joystick read from the engine's pointer (pixels, origin bottom-left). A finger that goes down inside
/// the joystick's area grabs it; the knob follows the finger, held inside the ring; <see cref="Horizontal"/> and
/// <see cref="Vertical"/> give the deflection in -1..1 and return to 0 on release. With no finger down the keyboard's
/// axes feed the same deflection. The state is brought up to date once per frame, the first time it is read or in the
/// every-frame call, whichever comes first, so readers never lag a frame behind.
/// </summary>
public sealed class VariableJoystick : Behaviour
{
    private int refreshedFrame = -1;
    private bool grabbed;
    private bool shown;
    private Vector2 basePosition;
    private Vector2 knobPosition;
    private Vector2 deflection;

    [field: Authored] public JoystickMode Mode { get; set; } = JoystickMode.Floating;
    [field: Authored] public JoystickAxes Axes { get; set; } = JoystickAxes.Both;
    /// <summary>Lower-left corner of the area that accepts a finger, as fractions of the screen.</summary>
    [field: Authored] public Vector2 AreaMin { get; set; } = Vector2.Zero;
    /// <summary>Upper-right corner of the accepting area, as fractions of the screen.</summary>
    [field: Authored] public Vector2 AreaMax { get; set; } = Vector2.One;
    /// <summary>Ring radius as a fraction of the screen width, used when <see cref="RadiusOverridePixels"/> is 0.</summary>
    [field: Authored] public float RadiusFraction { get; set; } = 0.12f;
    /// <summary>Ring radius in pixels; 0 follows <see cref="RadiusFraction"/>.</summary>
    [field: Authored] public float RadiusOverridePixels { get; set; }
    /// <summary>Deflections shorter than this (0..1) read as rest.</summary>
    [field: Authored] public float DeadZone { get; set; }
    /// <summary>Horizontal reads -1, 0 or 1 by direction (0 within 22.5° of straight up or down).</summary>
    [field: Authored] public bool SnapX { get; set; }
    /// <summary>Vertical reads -1, 0 or 1 by direction (0 within 22.5° of straight left or right).</summary>
    [field: Authored] public bool SnapY { get; set; }
    /// <summary>Base position of a <see cref="JoystickMode.Fixed"/> joystick, as fractions of the screen.</summary>
    [field: Authored] public Vector2 FixedPosition { get; set; } = new(0.5f, 0.2f);
    /// <summary>Whether the keyboard's axes steer when no finger holds the joystick.</summary>
    [field: Authored] public bool UseKeys { get; set; } = true;

    /// <summary>Deflection to the right, -1..1.</summary>
    public float Horizontal { get { Refresh(); return deflection.X; } }
    /// <summary>Deflection upward, -1..1.</summary>
    public float Vertical { get { Refresh(); return deflection.Y; } }
    public Vector2 Direction { get { Refresh(); return deflection; } }
    /// <summary>A finger is holding the joystick.</summary>
    public bool IsHeld { get { Refresh(); return grabbed; } }
    /// <summary>Whether the joystick should be drawn.</summary>
    public bool IsShown { get { Refresh(); return shown; } }
    /// <summary>Centre of the ring in pixels (origin bottom-left).</summary>
    public Vector2 BaseScreenPosition { get { Refresh(); return basePosition; } }
    /// <summary>Centre of the knob in pixels.</summary>
    public Vector2 KnobScreenPosition { get { Refresh(); return knobPosition; } }

    public float RadiusPixels => RadiusOverridePixels > 0f ? RadiusOverridePixels : MathF.Max(1f, RadiusFraction * Engine.Screen.Width);

    /// <summary>The accepting area in pixels: lower-left and upper-right corners.</summary>
    public (Vector2 min, Vector2 max) AreaPixels
    {
        get
        {
            var s = ScreenSize;
            return (AreaMin * s, AreaMax * s);
        }
    }

    private Vector2 ScreenSize => new(Engine.Screen.Width, Engine.Screen.Height);

    protected internal override void OnUpdate() => Refresh();

    protected internal override void OnDisable()
    {
        Release();
        refreshedFrame = -1;
    }

    private void Refresh()
    {
        if (owner == null) return;
        var engine = Engine;
        int frame = engine.Clock.FrameCount;
        if (frame == refreshedFrame) return;
        refreshedFrame = frame;
        if (!IsActiveAndEnabled) { Release(); return; }

        var input = engine.Input;
        float radius = RadiusPixels;
        if (grabbed && !input.PointerHeld) Release();
        if (!grabbed && input.PointerDown && InArea(input.PointerPosition))
        {
            grabbed = true;
            if (Mode != JoystickMode.Fixed) basePosition = input.PointerPosition;
        }
        if (Mode == JoystickMode.Fixed) basePosition = FixedPosition * ScreenSize;

        Vector2 raw;
        if (grabbed)
        {
            var offset = input.PointerPosition - basePosition;
            float length = offset.Length();
            if (Mode == JoystickMode.Dynamic && length > radius)
            {
                // The base trails the finger so the knob stays on the ring's edge.
                basePosition += offset * ((length - radius) / length);
                offset = input.PointerPosition - basePosition;
            }
            raw = offset / radius;
            shown = true;
        }
        else
        {
            raw = UseKeys ? input.KeyAxes : Vector2.Zero;
            shown = Mode == JoystickMode.Fixed;
        }

        deflection = Shape(raw, Axes, DeadZone, SnapX, SnapY);
        knobPosition = basePosition + (grabbed ? ClampToRing(raw) : Vector2.Zero) * radius;
    }

    private bool InArea(Vector2 p)
    {
        var (min, max) = AreaPixels;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    private void Release()
    {
        grabbed = false;
        deflection = Vector2.Zero;
        shown = Mode == JoystickMode.Fixed;
        knobPosition = basePosition;
    }

    private static Vector2 ClampToRing(Vector2 v)
    {
        float l = v.Length();
        return l > 1f ? v / l : v;
    }

    /// <summary>Turns a raw offset (in ring radii) into the reported deflection: axes, ring, dead zone, snapping.</summary>
    internal static Vector2 Shape(Vector2 raw, JoystickAxes axes, float deadZone, bool snapX, bool snapY)
    {
        if (axes == JoystickAxes.Horizontal) raw.Y = 0f;
        else if (axes == JoystickAxes.Vertical) raw.X = 0f;
        var v = ClampToRing(raw);
        if (v.Length() <= deadZone) return Vector2.Zero;
        if (snapX || snapY)
        {
            // Angle from straight up, 0..180 degrees.
            float fromUp = MathF.Acos(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * Mathx.Rad2Deg;
            float x = v.X, y = v.Y;
            if (snapX) x = axes == JoystickAxes.Horizontal ? MathF.Sign(v.X) : fromUp < 22.5f || fromUp > 157.5f ? 0f : MathF.Sign(v.X);
            if (snapY) y = axes == JoystickAxes.Vertical ? MathF.Sign(v.Y) : fromUp > 67.5f && fromUp < 112.5f ? 0f : MathF.Sign(v.Y);
            v = new Vector2(x, y);
        }
        return v;
    }
}
