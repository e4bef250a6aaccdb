using Platform.Outside;

namespace Ostrel.Kest.Internal.Idfa;

/// <summary>Asks the platform for the device's advertising identifier, with zeros when ad tracking is limited.</summary>
public static class IdfaHelper
{
    public const string LimitedAdTrackingId = "00000000-0000-0000-0000-000000000000";

    public delegate void RequestAdvertisingIdCallback(string advertisingId, bool trackingEnabled, string error);

    /// <summary>
    /// Passes the platform's answer on: id, tracking flag and error unchanged, except that with tracking disabled and
    /// the Android option set the id becomes zeros. The iOS option has no effect in this build.
    /// </summary>
    public static void RequestAdvertisingId(RequestAdvertisingIdCallback callback, bool forceZerosForLimitedAdTrackingIos,
        bool forceZerosForLimitedAdTrackingAndroid)
    {
        AdvertisingId.Request((id, trackingEnabled, error) =>
        {
            if (!trackingEnabled && forceZerosForLimitedAdTrackingAndroid) id = LimitedAdTrackingId;
            callback(id, trackingEnabled, error);
        });
    }
}
