using Platform.Scene;

namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>Base of the panel's screens: handing it the analytics settings makes it fill itself in.</summary>
public class KestDebugUIScreen : Behaviour
{
    private KestSettings? kestSettings;

    /// <summary>The settings the screen shows; setting them refreshes the screen.</summary>
    public KestSettings? KESTSettings
    {
        get => kestSettings;
        set
        {
            kestSettings = value;
            UpdateInfo();
        }
    }

    public virtual void UpdateInfo() { }
}
