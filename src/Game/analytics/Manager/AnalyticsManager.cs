using Ostrel.Kest.Internal;
using Ostrel.Kest.Internal.Providers;

namespace Ostrel.Analytics;

/// <summary>
/// The static hub of the analytics layer: counts games in the preference store and relays starts, finishes and
/// custom events to the back ends subscribed to its events. It sends nothing itself. Handlers run in subscription
/// order on the raising thread; an event without handlers is not raised.
/// </summary>
public static class AnalyticsManager
{
    public const string TAG = "OstrelAnalytics";
    public const string NO_GAME_LEVEL = "game";

    private static Action<int, bool>[] _onGamePlayed = Array.Empty<Action<int, bool>>();
    private static Action<string, EventProperties?>[] _onGameStartedEvent = Array.Empty<Action<string, EventProperties?>>();
    private static Action<bool, float, string, EventProperties?>[] _onGameFinishedEvent = Array.Empty<Action<bool, float, string, EventProperties?>>();
    private static Action<string, float>[] _onTrackCustomValueEvent = Array.Empty<Action<string, float>>();
    private static Action[] _onApplicationFirstLaunchEvent = Array.Empty<Action>();
    private static Action[] _onApplicationLaunchEvent = Array.Empty<Action>();
    private static Action[] _onApplicationResumeEvent = Array.Empty<Action>();
    private static Action<string?, EventProperties?, string?, List<AnalyticsProvider>>[] _onTrackCustomEvent =
        Array.Empty<Action<string?, EventProperties?, string?, List<AnalyticsProvider>>>();

    static AnalyticsManager() => RegisterProviders();

    /// <summary>True between a game start and the next game finish.</summary>
    public static bool HasGameStarted { get; set; }

    /// <summary>Where a custom event goes when its caller names no back end.</summary>
    public static List<AnalyticsProvider> DefaultAnalyticsProvider { get; private set; } = null!;

    /// <summary>The registered back ends.</summary>
    public static List<IAnalyticsProvider> AnalyticsProviders { get; private set; } = null!;

    /// <summary>At each game finish: the played-game count and whether the score is a new high score.</summary>
    public static event Action<int, bool> OnGamePlayed
    {
        add => HandlerList.Add(ref _onGamePlayed, value);
        remove => HandlerList.Remove(ref _onGamePlayed, value);
    }

    /// <summary>At each game start: the level label and the properties.</summary>
    public static event Action<string, EventProperties?> OnGameStartedEvent
    {
        add => HandlerList.Add(ref _onGameStartedEvent, value);
        remove => HandlerList.Remove(ref _onGameStartedEvent, value);
    }

    /// <summary>At each game finish: level complete, score, level label, properties.</summary>
    public static event Action<bool, float, string, EventProperties?> OnGameFinishedEvent
    {
        add => HandlerList.Add(ref _onGameFinishedEvent, value);
        remove => HandlerList.Remove(ref _onGameFinishedEvent, value);
    }

    /// <summary>A named value for the back ends; nothing raises it yet.</summary>
    public static event Action<string, float> OnTrackCustomValueEvent
    {
        add => HandlerList.Add(ref _onTrackCustomValueEvent, value);
        remove => HandlerList.Remove(ref _onTrackCustomValueEvent, value);
    }

    public static event Action OnApplicationFirstLaunchEvent
    {
        add => HandlerList.Add(ref _onApplicationFirstLaunchEvent, value);
        remove => HandlerList.Remove(ref _onApplicationFirstLaunchEvent, value);
    }

    public static event Action OnApplicationLaunchEvent
    {
        add => HandlerList.Add(ref _onApplicationLaunchEvent, value);
        remove => HandlerList.Remove(ref _onApplicationLaunchEvent, value);
    }

    public static event Action OnApplicationResumeEvent
    {
        add => HandlerList.Add(ref _onApplicationResumeEvent, value);
        remove => HandlerList.Remove(ref _onApplicationResumeEvent, value);
    }

    /// <summary>For each custom event: name, properties, type and the back ends it is addressed to.</summary>
    public static event Action<string?, EventProperties?, string?, List<AnalyticsProvider>> OnTrackCustomEvent
    {
        add => HandlerList.Add(ref _onTrackCustomEvent, value);
        remove => HandlerList.Remove(ref _onTrackCustomEvent, value);
    }

    /// <summary>Initialises every back end in list order; the settings are not used here.</summary>
    public static void Initialize(KestSettings? settings, bool consent)
    {
        var providers = AnalyticsProviders;
        for (int i = 0; i < providers.Count; i++) providers[i].Initialize(consent);
    }

    public static void OnApplicationResume()
    {
        var handlers = HandlerList.Snapshot(ref _onApplicationResumeEvent);
        for (int i = 0; i < handlers.Length; i++) handlers[i]();
    }

    public static void TrackApplicationLaunch()
    {
        AnalyticsStorageHelper.IncrementAppLaunchCount();
        if (AnalyticsStorageHelper.GetAppLaunchCount() == 1)
        {
            var first = HandlerList.Snapshot(ref _onApplicationFirstLaunchEvent);
            for (int i = 0; i < first.Length; i++) first[i]();
        }
        var handlers = HandlerList.Snapshot(ref _onApplicationLaunchEvent);
        for (int i = 0; i < handlers.Length; i++) handlers[i]();
    }

    public static void TrackGameStarted(string? level, EventProperties? eventProperties)
    {
        HasGameStarted = true;
        AnalyticsStorageHelper.IncrementGameCount();
        var handlers = HandlerList.Snapshot(ref _onGameStartedEvent);
        string label = level ?? NO_GAME_LEVEL;
        for (int i = 0; i < handlers.Length; i++) handlers[i](label, eventProperties);
    }

    public static void TrackGameFinished(bool levelComplete, float score, string? level, EventProperties? eventProperties)
    {
        HasGameStarted = false;
        AnalyticsStorageHelper.UpdateLevel(level);
        if (levelComplete) AnalyticsStorageHelper.IncrementSuccessfulGameCount();

        var played = HandlerList.Snapshot(ref _onGamePlayed);
        if (played.Length > 0)
        {
            int count = AnalyticsStorageHelper.GetGameCount();
            bool newHighScore = AnalyticsStorageHelper.UpdateGameHighestScore(score);
            for (int i = 0; i < played.Length; i++) played[i](count, newHighScore);
        }

        var handlers = HandlerList.Snapshot(ref _onGameFinishedEvent);
        string label = level ?? NO_GAME_LEVEL;
        for (int i = 0; i < handlers.Length; i++) handlers[i](levelComplete, score, label, eventProperties);
    }

    public static void TrackCustomEvent(string? eventName, EventProperties? eventProperties, string? type, List<AnalyticsProvider>? analyticsProviders)
    {
        var providers = analyticsProviders is { Count: > 0 } ? analyticsProviders : DefaultAnalyticsProvider;
        var handlers = HandlerList.Snapshot(ref _onTrackCustomEvent);
        for (int i = 0; i < handlers.Length; i++) handlers[i](eventName, eventProperties, type, providers);
    }

    private static void RegisterProviders()
    {
        DefaultAnalyticsProvider = new List<AnalyticsProvider> { AnalyticsProvider.GameAnalytics };
        var gameAnalytics = new GameAnalyticsProvider();
        AnalyticsProviders = new List<IAnalyticsProvider> { gameAnalytics };
    }

    /// <summary>Back to the state of a fresh process: no handlers, no game started, the back end registered anew.</summary>
    internal static void ResetState()
    {
        _onGamePlayed = Array.Empty<Action<int, bool>>();
        _onGameStartedEvent = Array.Empty<Action<string, EventProperties?>>();
        _onGameFinishedEvent = Array.Empty<Action<bool, float, string, EventProperties?>>();
        _onTrackCustomValueEvent = Array.Empty<Action<string, float>>();
        _onApplicationFirstLaunchEvent = Array.Empty<Action>();
        _onApplicationLaunchEvent = Array.Empty<Action>();
        _onApplicationResumeEvent = Array.Empty<Action>();
        _onTrackCustomEvent = Array.Empty<Action<string?, EventProperties?, string?, List<AnalyticsProvider>>>();
        HasGameStarted = false;
        RegisterProviders();
    }
}
