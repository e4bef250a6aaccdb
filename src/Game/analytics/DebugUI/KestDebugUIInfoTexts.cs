using Ostrel.Analytics;

namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>The texts of the panel's INFO screen that depend on values rather than on the template.</summary>
public static class KestDebugUIInfoTexts
{
    /// <summary>The analytics layer's short name at the start of the panel's version label.</summary>
    public const string LayerShortName = "KS";
    public const string SecretMask = "********";

    public static string LayerVersion => LayerShortName + " v. " + KestSDK.Version;

    /// <summary>Eight asterisks for any secret that is set, whatever its length; empty otherwise.</summary>
    public static string Mask(string? secret) => string.IsNullOrEmpty(secret) ? "" : SecretMask;

    public static string GameAnalyticsTitle(string version) => "GameAnalytics - v. " + version;

    public static string FacebookTitle(string buildVersion) => "Facebook - v. " + buildVersion;

    /// <summary>The version after the "@" of the client's "name@version" text; a text without "@" is shown whole.</summary>
    public static string AppsFlyerTitle(string? sdkVersion)
    {
        if (string.IsNullOrEmpty(sdkVersion)) return "Appflyer";
        var pieces = sdkVersion.Split('@');
        return "Appflyer - v. " + (pieces.Length > 1 ? pieces[1] : sdkVersion);
    }

    public static string AdIdStatus(bool trackingEnabled) =>
        (trackingEnabled ? IdfaAuthorizationStatus.Authorized : IdfaAuthorizationStatus.Denied).ToString();
}
