namespace Platform.Outside;

/// <summary>Called when the Facebook client has finished initialising, successfully or not.</summary>
public delegate void FacebookInitCallback();

/// <summary>Called when the Facebook client hides or shows the game; true when the game is shown.</summary>
public delegate void FacebookHideCallback(bool isGameShown);

/// <summary>
/// Stand-in for the Facebook client: initialisation answers on a later frame, app events are recorded in the
/// <see cref="AnalyticsJournal"/>; nothing is sent anywhere.
/// </summary>
public static class FacebookClient
{
    /// <summary>The client's name in the journal.</summary>
    public const string ClientName = "Facebook";

    /// <summary>Build version text of the client.</summary>
    public static string BuildVersion => "16.0.2";

    /// <summary>Whether the client has answered its initialisation in the current engine.</summary>
    public static bool IsInitialized => OutsideClients.Current.FacebookInitialized;

    /// <summary>Starts the client; <paramref name="onInitComplete"/> runs on a later frame.</summary>
    public static void Init(FacebookInitCallback? onInitComplete, FacebookHideCallback? onHideUnity = null, string? authResponse = null)
    {
        var state = OutsideClients.Current;
        if (state.FacebookInitialized || state.FacebookInitPending)
        {
            state.Engine.Log.Warning("Facebook: Init was called again; the client initialises once.");
            return;
        }
        state.FacebookInitPending = true;
        state.FacebookHide = onHideUnity;
        state.Post(() =>
        {
            state.FacebookInitPending = false;
            state.FacebookInitialized = true;
            state.Journal.Named(ClientName, "initialize", null);
            state.Engine.Log.Info($"Facebook {BuildVersion}: client initialised; app events are recorded in {AnalyticsJournal.FileName}, nothing is sent.");
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Reports that the application was activated.</summary>
    public static void ActivateApp()
    {
        var state = OutsideClients.Current;
        if (!Ready(state, "ActivateApp")) return;
        state.Journal.Named(ClientName, "activate_app", null);
    }

    /// <summary>Logs an app event with an optional value to sum and parameters.</summary>
    public static void LogAppEvent(string? logEvent, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        var state = OutsideClients.Current;
        if (!Ready(state, "LogAppEvent")) return;
        state.Journal.Named(ClientName, "app_event", logEvent, valueToSum, parameters);
    }

    private static bool Ready(OutsideClients state, string call)
    {
        if (state.FacebookInitialized) return true;
        state.Engine.Log.Warning($"Facebook: {call} before the client is initialised; ignored.");
        return false;
    }
}
