using Ostrel.Analytics;
using Platform.Outside;

namespace Ostrel.Kest.Internal.Providers;

/// <summary>The GameAnalytics back end: game starts and finishes become progression events, custom events design events.</summary>
public sealed class GameAnalyticsProvider : IAnalyticsProvider
{
    public const string TAG = "GameAnalyticsProvider";

    // Cached so subscribing and unsubscribing use the same handler objects.
    private static readonly Action<string, EventProperties?> onGameStarted = OnGameStarted;
    private static readonly Action<bool, float, string, EventProperties?> onGameFinished = OnGameFinished;
    private static readonly Action<string?, EventProperties?, string?, List<AnalyticsProvider>> trackCustomEvent = TrackCustomEvent;

    public GameAnalyticsProvider() => RegisterEvents();

    public void Initialize(bool consent)
    {
        if (!GameAnalyticsWrapper.Initialize(consent)) UnregisterEvents();
    }

    public void RegisterEvents()
    {
        AnalyticsManager.OnGameStartedEvent += onGameStarted;
        AnalyticsManager.OnGameFinishedEvent += onGameFinished;
        AnalyticsManager.OnTrackCustomEvent += trackCustomEvent;
    }

    public void UnregisterEvents()
    {
        AnalyticsManager.OnGameStartedEvent -= onGameStarted;
        AnalyticsManager.OnGameFinishedEvent -= onGameFinished;
        AnalyticsManager.OnTrackCustomEvent -= trackCustomEvent;
    }

    private static void OnGameStarted(string level, EventProperties? eventProperties) =>
        GameAnalyticsWrapper.TrackProgressEvent(GAProgressionStatus.Start, level, null);

    private static void OnGameFinished(bool levelComplete, float score, string level, EventProperties? eventProperties) =>
        GameAnalyticsWrapper.TrackProgressEvent(levelComplete ? GAProgressionStatus.Complete : GAProgressionStatus.Fail, level, ToScore(score));

    private static void TrackCustomEvent(string? eventName, EventProperties? eventProperties, string? type, List<AnalyticsProvider> analyticsProviders)
    {
        if (analyticsProviders.Contains(AnalyticsProvider.GameAnalytics)) GameAnalyticsWrapper.TrackDesignEvent(eventName, null);
    }

    /// <summary>
    /// The score the service gets: truncated toward zero; not a number gives 0, and a score beyond the 32-bit range
    /// (infinities included) gives the nearest end of that range.
    /// </summary>
    internal static int ToScore(float score)
    {
        if (float.IsNaN(score)) return 0;
        double s = score;
        if (s >= int.MaxValue) return int.MaxValue;
        if (s <= int.MinValue) return int.MinValue;
        return (int)s;
    }
}
