/*
 * Holds one custom event's name and value until GameAnalyticsWrapper calls Track, at once or when
 * its queue drains.
 */
using Platform.Outside;

namespace Ostrel.Kest.Internal.Providers;

/// <summary>A design event: a name and an optional value.</summary>
public sealed class DesignEvent : GameAnalyticsEvent
{
    public readonly string? eventName;
    public readonly float? eventValue;

    public DesignEvent(string? eventName, float? eventValue)
    {
        this.eventName = eventName;
        this.eventValue = eventValue;
    }

    public override void Track()
    {
        // A null value picks the name-only overload, so a value of 0 is still sent.
        if (eventValue is float v) GameAnalyticsClient.NewDesignEvent(eventName, v);
        else GameAnalyticsClient.NewDesignEvent(eventName);
    }
}
