namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>Build-time checks of the iOS tracking permission.</summary>
public static class IdfaAuthorizationUtils
{
    /// <summary>Whether the iOS tracking-permission plug-in folder exists (relative to the working folder).</summary>
    public static bool IsAttEnabled() => Directory.Exists(IdfaAuthorizationConstants.WithAttFolder);
}
