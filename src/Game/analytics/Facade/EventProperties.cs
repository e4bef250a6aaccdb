namespace Ostrel.Analytics;

/// <summary>Values of any kind attached to an analytics event, by text key.</summary>
public class EventProperties : Dictionary<string, object>
{
    public EventProperties() : base(StringComparer.Ordinal) { }
}
