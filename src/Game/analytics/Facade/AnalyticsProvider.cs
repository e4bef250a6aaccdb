namespace Ostrel.Analytics;

/// <summary>The back ends a custom event can be addressed to.</summary>
public enum AnalyticsProvider
{
    KestAnalytics = 0,
    GameAnalytics = 1,
}
