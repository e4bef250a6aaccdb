namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>Advertising-tracking permission states; the panel shows the member names.</summary>
public enum IdfaAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
