namespace Platform;

/// <summary>Placeholder until the UI toolkit lands: routes pointer input to UI elements.</summary>
public sealed class UISystem
{
    internal UISystem(Engine engine) { }
    internal void DispatchInput(InputState input) { }

    /// <summary>Width a label needs, in reference units.</summary>
    public float MeasurePreferredWidth(UIText text) => text.Text.Length * text.FontSize * 0.55f;

    public float MeasurePreferredHeight(UIText text) => text.FontSize * 1.2f;
}
