namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>
/// The hidden analytics panel, one instance at a time: a second copy removes itself at creation, and closing the
/// panel destroys it so the opening gesture counts from zero again. Its screens arrive with the UI toolkit.
/// </summary>
public sealed class KestDebugUIBehaviour : Behaviour
{
    public string infoScreenName = "INFO";
    public string eventsScreenName = "EVENTS";

    private static KestDebugUIBehaviour? _instance;

    /// <summary>The open panel, or null.</summary>
    public static KestDebugUIBehaviour? Instance => _instance.Alive() ? _instance : null;

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            SceneObject.DestroyNow();
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void CloseDebugUI() => SceneObject.Destroy();

    internal static void ResetState() => _instance = null;
}
