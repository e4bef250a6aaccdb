using Corvel.Core;
using Platform.Scene;
using Platform.UI;

namespace Tessaro.UI;

/// <summary>
/// The play area's touch surface: presses and releases become <c>PointerDown</c> and <c>PointerUp</c>, and the
/// horizontal drag of each frame is published through <see cref="InputManager.horizontal"/>. The tap key stands for
/// a finger on the pad (its press and release raise the same events), and the joystick axes (left and right keys, a
/// pad's stick) move the blade as a drag would.
/// </summary>
public sealed class Touchpad : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Multiplier of the drag.</summary>
    public float sensitivity = 1f;
    /// <summary>Blade travel per second at full deflection of the keys or the stick, in the blade's units.</summary>
    public float keySpeed = 1.5f;

    private float pixelDelta;

    public void OnDrag(PointerEventData eventData)
    {
        // Replaces rather than adds: of several drags in one frame the last one wins.
        pixelDelta = sensitivity * (0.001f * eventData.Delta.X);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        InputManager.horizontal = pixelDelta + input.KeyAxes.X * keySpeed * Engine.Clock.DeltaTime;
        pixelDelta = 0f;
        RaiseTapKey(input);
    }

    /// <summary>The tap key's presses and releases of this frame, in the order they came, as the finger's events.</summary>
    private static void RaiseTapKey(InputState input)
    {
        int presses = input.KeyPresses(GameKey.Tap), releases = input.KeyReleases(GameKey.Tap);
        if (presses + releases == 0) return;
        // Transitions alternate, so the counts and the state at the end tell which came first.
        bool heldAtEnd = input.KeyHeld(GameKey.Tap);
        bool up = heldAtEnd ? presses == releases : releases == presses + 1;
        for (int i = 0; i < presses + releases; i++, up = !up)
        {
            if (up) Events.PointerUp.Call();
            else Events.PointerDown.Call();
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Events.PointerDown.Call();

    public void OnPointerUp(PointerEventData eventData) => Events.PointerUp.Call();
}
