using Ostrel.Kest.Internal.DebugUI;
using Platform.Scene;

namespace Content.Behaviours;

/// <summary>
/// A hidden switch for pictures of the interface, read from <see cref="Variable"/> when the reveal scene is built:
/// "options" opens the options panel half a second in; "debug-info" and "debug-events" open the analytics panel on
/// that tab (the EVENTS one after a press of its start button, so the feedback shows). Unset, nothing is added.
/// </summary>
public sealed class Showcase : Behaviour
{
    public const string Variable = "TRIMSLICE_SHOWCASE";

    public string what = "";
    public OptionManager? options;
    private KestDebugUIBehaviour? panel;

    internal static void AddIfAsked(OptionManager manager)
    {
        var what = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(what)) return;
        var showcase = manager.SceneObject.AddComponent<Showcase>();
        showcase.what = what.Trim().ToLowerInvariant();
        showcase.options = manager;
    }

    protected override void OnStart() => CallLater(nameof(Open), 0.5f);

    private void Open()
    {
        switch (what)
        {
            case "options":
                options?.OnClickOption();
                break;
            case "debug-info":
            case "debug-events":
                panel = Engine.Instantiate(DebugPanel.Template(Engine));
                if (what == "debug-events") CallLater(nameof(PressStart), 0.2f);
                break;
            default:
                Engine.Log.Warning($"{Variable}='{what}' is not options, debug-info or debug-events.");
                break;
        }
    }

    private void PressStart()
    {
        if (panel == null || !panel.IsAlive) return;
        panel.Set_ActiveScreen(panel.eventsScreenName);
        (panel.eventsScreen as KestDebugUIScreenEvents)?.Send_StartEvent();
    }
}
