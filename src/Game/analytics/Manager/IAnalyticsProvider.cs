namespace Ostrel.Analytics;

/// <summary>An analytics back end; it subscribes to the manager's events by itself.</summary>
public interface IAnalyticsProvider
{
    void Initialize(bool consent);
}
