namespace Ostrel.Analytics;

/// <summary>A random user identifier, made once per installation and kept in the preference store.</summary>
public static class AnalyticsUserIdHelper
{
    public const string UserIdentifierKey = "KEST_ANALYTICS_USER_IDENTIFIER";

    public static string GetUserId()
    {
        if (!Prefs.HasKey(UserIdentifierKey)) Prefs.SetString(UserIdentifierKey, AnalyticsIdentifier.NewUuid());
        return Prefs.GetString(UserIdentifierKey);
    }
}
