using System.Numerics;

namespace Platform.Desktop.Input;

/// <summary>
/// Turns what the host samples from its devices once a frame into the engine's input events, so a key tapped and let
/// go between two frames still arrives as a press and a release. Knows nothing of Raylib, so it runs under test with
/// made-up samples.
/// </summary>
internal sealed class HostInputTranslator
{
    /// <summary>Stick deflections shorter than this are a pad at rest (sticks rarely centre exactly).</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly int KeyCount = Enum.GetValues<GameKey>().Length;

    private readonly bool[] keyHeld = new bool[KeyCount];
    private bool pointerHeld;
    private Vector2 pointer = new(float.NaN);
    private Vector2 stick;

    /// <summary>
    /// The finger: <paramref name="changes"/> are the button's transitions since the last frame in order, each with
    /// where it happened (empty when the host sees only states); <paramref name="heldNow"/> and
    /// <paramref name="position"/> are the state at the end, which wins if a transition was missed.
    /// </summary>
    public void Pointer(InputState input, ReadOnlySpan<PointerChange> changes, bool heldNow, Vector2 position)
    {
        for (int i = 0; i < changes.Length; i++)
        {
            var c = changes[i];
            if (c.Down == pointerHeld) continue;
            if (c.Position != pointer && pointerHeld) input.Enqueue(InputEvent.PointerMove(c.Position));
            input.Enqueue(c.Down ? InputEvent.PointerDown(c.Position) : InputEvent.PointerUp(c.Position));
            pointerHeld = c.Down;
            pointer = c.Position;
        }
        if (heldNow != pointerHeld)
        {
            input.Enqueue(heldNow ? InputEvent.PointerDown(position) : InputEvent.PointerUp(position));
            pointerHeld = heldNow;
        }
        else if (position != pointer) input.Enqueue(InputEvent.PointerMove(position));
        pointer = position;
    }

    /// <summary>
    /// One game key: <paramref name="heldNow"/> is whether any of its keys or buttons is down, and
    /// <paramref name="pressedSinceLastFrame"/> whether one of them went down since the last frame, which tells a
    /// quick tap (down and up again) from no change at all.
    /// </summary>
    public void Key(InputState input, GameKey key, bool heldNow, bool pressedSinceLastFrame)
    {
        ref bool was = ref keyHeld[(int)key];
        if (heldNow != was) input.Enqueue(heldNow ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
        else if (pressedSinceLastFrame)
        {
            // Let go and pressed again, or pressed and let go, within one frame: both transitions count.
            input.Enqueue(was ? InputEvent.KeyUp(key) : InputEvent.KeyDown(key));
            input.Enqueue(was ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
        }
        was = heldNow;
    }

    /// <summary>The pad's left stick (y up), or zero without a pad; small deflections read as rest.</summary>
    public void Stick(InputState input, Vector2 deflection)
    {
        if (deflection.LengthSquared() < StickDeadZone * StickDeadZone) deflection = Vector2.Zero;
        if (deflection == stick) return;
        stick = deflection;
        input.Enqueue(InputEvent.Stick(deflection));
    }
}

/// <summary>One transition of the pointer's button, where it happened, in game pixels.</summary>
internal readonly record struct PointerChange(bool Down, Vector2 Position);
