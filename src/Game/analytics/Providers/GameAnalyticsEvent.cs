namespace Ostrel.Kest.Internal.Providers;

/// <summary>An event for the GameAnalytics client, kept until the client may be used.</summary>
public abstract class GameAnalyticsEvent
{
    /// <summary>Sends the event to the client.</summary>
    public abstract void Track();
}
