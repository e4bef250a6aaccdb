namespace Platform;

/// <summary>Placeholder until the UI toolkit lands: routes pointer input to UI elements.</summary>
public sealed class UISystem
{
    internal UISystem(Engine engine) { }
    internal void DispatchInput(InputState input) { }
}
