using Platform.Scene;

namespace Platform.Outside;

/// <summary>
/// Stand-in for the GameAnalytics client: a component that must sit on an object of the scene, started once, whose
/// events are recorded in the <see cref="AnalyticsJournal"/> instead of being sent anywhere.
/// </summary>
public sealed class GameAnalyticsClient : Behaviour
{
    /// <summary>The client's name in the journal.</summary>
    public const string ClientName = "GameAnalytics";

    /// <summary>Version text of the client.</summary>
    public static string Version => "7.4.0";

    /// <summary>Whether <see cref="Initialize"/> has started the client in the current engine.</summary>
    public static bool IsInitialized => OutsideClients.Current.GameAnalyticsStarted;

    protected internal override void OnCreate()
    {
        // The client outlives scene loads, so one started object serves the whole run.
        SceneObject.KeepAcrossLoads();
    }

    /// <summary>Starts the client; it needs its component on an active object of the scene.</summary>
    public static void Initialize()
    {
        var state = OutsideClients.Current;
        if (state.GameAnalyticsStarted)
        {
            state.Engine.Log.Warning("GameAnalytics: the client is already initialised.");
            return;
        }
        if (state.Engine.FindObjectOfType<GameAnalyticsClient>() == null)
        {
            state.Engine.Log.Warning("GameAnalytics: cannot initialise, no GameAnalytics component on an active object of the scene.");
            return;
        }
        state.GameAnalyticsStarted = true;
        state.Journal.Named(ClientName, "initialize", null);
        state.Engine.Log.Info($"GameAnalytics {Version}: client started; events are recorded in {AnalyticsJournal.FileName}, nothing is sent.");
    }

    /// <summary>Records a progression event: a status and the level label.</summary>
    public static void NewProgressionEvent(GAProgressionStatus status, string? progression01) =>
        Progression(status, progression01, null);

    /// <summary>Records a progression event with a score.</summary>
    public static void NewProgressionEvent(GAProgressionStatus status, string? progression01, int score) =>
        Progression(status, progression01, score);

    /// <summary>Records a design event by name.</summary>
    public static void NewDesignEvent(string? eventName) => Design(eventName, null);

    /// <summary>Records a design event with a value.</summary>
    public static void NewDesignEvent(string? eventName, float eventValue) => Design(eventName, eventValue);

    private static void Progression(GAProgressionStatus status, string? label, int? score)
    {
        var state = OutsideClients.Current;
        if (!Ready(state, "progression")) return;
        state.Journal.Progression(ClientName, status.ToString(), label, score);
    }

    private static void Design(string? name, float? value)
    {
        var state = OutsideClients.Current;
        if (!Ready(state, "design")) return;
        state.Journal.Named(ClientName, "design", name, value);
    }

    private static bool Ready(OutsideClients state, string kind)
    {
        if (state.GameAnalyticsStarted) return true;
        state.Engine.Log.Warning($"GameAnalytics: not initialised, {kind} event ignored.");
        return false;
    }
}
