using Corvel.Core;

namespace Tessaro.UI;

/// <summary>
/// The play area's touch surface: presses and releases become <c>PointerDown</c> and <c>PointerUp</c>, and the
/// horizontal drag of each frame is published through <see cref="InputManager.horizontal"/>.
/// </summary>
public sealed class Touchpad : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Multiplier of the drag.</summary>
    public float sensitivity = 1f;

    private float _pixelDelta;

    public void OnDrag(PointerEventData eventData)
    {
        // Replaces rather than adds: of several drags in one frame the last one wins.
        _pixelDelta = sensitivity * (0.001f * eventData.Delta.X);
    }

    protected override void OnUpdate()
    {
        InputManager.horizontal = _pixelDelta;
        _pixelDelta = 0f;
    }

    public void OnPointerDown(PointerEventData eventData) => Events.PointerDown.Call();

    public void OnPointerUp(PointerEventData eventData) => Events.PointerUp.Call();
}
