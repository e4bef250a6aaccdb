/*
 * Keeps the sender's settings in public fields, read through getter methods, and lists them as
 * text in ToString.
 */
using System.Globalization;
using System.Text;

namespace Ostrel.Analytics;

/// <summary>The sender's configuration values.</summary>
public sealed class AnalyticsConfig : IConfig
{
    public int waitIntervalSeconds = 5;
    public int maxNumberOfEventsPerFile = 50;
    /// <summary>Names of the events to send, separated by "|"; empty sends all.</summary>
    public string enabledEvents = "";
    /// <summary>
    /// Static, so one value serves all instances. AnalyticsSessionHelper copies it in Init; a later
    /// change has no effect on that helper until Init runs again.
    /// </summary>
    public static int sessionIdRenewalIntervalInSeconds = 300;

    public int GetSenderWaitIntervalSeconds() => waitIntervalSeconds;

    public int GetMaxNumberOfEventsPerFile() => maxNumberOfEventsPerFile;

    /// <summary>
    /// Splits anew on each call, so editing the returned list leaves the setting alone. Names are
    /// not trimmed and empty parts stay: "a||b" gives "a", "" and "b".
    /// </summary>
    public List<string> EnabledEvents() =>
        string.IsNullOrEmpty(enabledEvents) ? new List<string>() : new List<string>(enabledEvents.Split('|'));

    public int SessionIdRenewalIntervalInSeconds() => sessionIdRenewalIntervalInSeconds;

    public override string ToString()
    {
        var events = EnabledEvents();
        var text = new StringBuilder();
        text.Append("- wait interval: ").Append(waitIntervalSeconds.ToString(CultureInfo.InvariantCulture));
        text.Append("\n- max number of events per file: ").Append(maxNumberOfEventsPerFile.ToString(CultureInfo.InvariantCulture));
        text.Append("\n- session id renewal interval: ").Append(sessionIdRenewalIntervalInSeconds.ToString(CultureInfo.InvariantCulture));
        text.Append("\n- enabled events: ").Append(events.Count == 0 ? "all" : string.Join(", ", events));
        return text.ToString();
    }
}
