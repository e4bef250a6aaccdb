/*
 * Each late update copies the joystick's state to the two images, showing or hiding both together
 * and placing them only while shown; with a reference missing it does nothing.
 */
using Platform.Controls;
using Platform.Scene;
using Platform.UI;

namespace Content.Behaviours;

/// <summary>Draws the on-screen joystick with two interface images: the ring where the finger went down and the knob.</summary>
public sealed class JoystickView : Behaviour
{
    public VariableJoystick? joystick;
    public Canvas? canvas;
    public RectTransform? ring;
    public RectTransform? knob;
    public float knobShare = 0.45f;

    protected override void OnLateUpdate()
    {
        if (joystick == null || canvas == null || ring == null || knob == null) return;
        bool shown = joystick.IsShown;
        if (ring.SceneObject.ActiveSelf != shown) ring.SceneObject.SetActive(shown);
        if (knob.SceneObject.ActiveSelf != shown) knob.SceneObject.SetActive(shown);
        if (!shown) return;
        // Joystick values are in screen pixels, the images in canvas units: at a scale factor of
        // 2, a radius of 150 pixels gives a ring 150 units wide and a knob of 67.5.
        float perUnit = 1f / canvas.ScaleFactor;
        float diameter = 2f * joystick.RadiusPixels * perUnit;
        ring.AnchoredPosition = joystick.BaseScreenPosition * perUnit;
        ring.SizeDelta = new Vector2(diameter);
        knob.AnchoredPosition = joystick.KnobScreenPosition * perUnit;
        knob.SizeDelta = new Vector2(diameter * knobShare);
    }
}
