namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>The iOS advertising-tracking permission's build settings; unused by the Android build.</summary>
public static class IdfaAuthorizationConstants
{
    /// <summary>Folder of the iOS tracking-permission plug-in; its presence switches the permission on.</summary>
    public const string WithAttFolder = "Assets/Ostrel/Kest/Internal/idfaAuthorization/NativeWrapper/Plugins/iOS/WithATT";
    public const string UserTrackingUsageDescription = "Your data may be used by our team and our partners for personalized advertising and analytics purposes.";
    /// <summary>The build symbol that switches the permission prompt on.</summary>
    public const string AppTrackingTransparencySymbol = "KEST_APP_TRACKING_TRANSPARENCY";
}
