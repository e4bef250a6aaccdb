using Platform.Scene;
using Platform.UI;

namespace Content.Behaviours;

/// <summary>Colours a tab button by whether it takes presses: the shown tab (not interactable) reads as selected.</summary>
public sealed class TabTint : Behaviour
{
    public Button? button;
    public UIGraphic? face;
    public Color normal = Color.White;
    public Color selected = Color.White;

    protected override void OnLateUpdate()
    {
        if (button == null || face == null) return;
        face.Color = button.Interactable ? normal : selected;
    }
}
