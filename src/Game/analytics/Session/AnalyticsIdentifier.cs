namespace Ostrel.Analytics;

/// <summary>Random identifiers of the analytics layer.</summary>
internal static class AnalyticsIdentifier
{
    /// <summary>A random version-4 UUID: 32 lower-case hexadecimal digits in groups of 8-4-4-4-12.</summary>
    public static string NewUuid() => Guid.NewGuid().ToString("D");
}
