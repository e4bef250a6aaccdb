namespace Ostrel.Analytics;

/// <summary>
/// The one door through which game code reports analytics. Every call goes straight to
/// <see cref="AnalyticsManager"/>, unchanged; the defaults for absent arguments are applied there.
/// </summary>
public static class KestSDK
{
    public const string Version = "1.0.3";

    public static string token = "";

    public static void OnGameStarted(string? levelNumber) =>
        AnalyticsManager.TrackGameStarted(levelNumber, null);

    public static void OnGameStarted(string? levelNumber, EventProperties? eventProperties) =>
        AnalyticsManager.TrackGameStarted(levelNumber, eventProperties);

    /// <summary>A completed level with this score.</summary>
    public static void OnGameFinished(float score) => OnGameFinished(true, score, null);

    public static void OnGameFinished(bool levelComplete, float score, EventProperties? eventProperties) =>
        OnGameFinished(levelComplete, score, null, eventProperties);

    public static void OnGameFinished(bool levelComplete, float score, string? levelNumber, EventProperties? eventProperties) =>
        AnalyticsManager.TrackGameFinished(levelComplete, score, levelNumber, eventProperties);

    public static void TrackCustomEvent(string? eventName, EventProperties? eventProperties, string? type, List<AnalyticsProvider>? analyticsProviders) =>
        AnalyticsManager.TrackCustomEvent(eventName, eventProperties, type, analyticsProviders);
}
