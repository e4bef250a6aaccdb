namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>The panel's two tabs.</summary>
public enum KestDebugUIActiveScreen
{
    Info = 0,
    Events = 1,
}
