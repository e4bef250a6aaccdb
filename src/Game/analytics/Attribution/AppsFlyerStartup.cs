/*
 * Configures and starts the attribution client once, when the behaviour starts, and passes what
 * the client reports back through the four callbacks to the client's own log.
 */
using Platform.Outside;
using Platform.Scene;

namespace Ostrel.Kest.Internal.Attribution;

/// <summary>Starts the attribution client with the developer key of the analytics settings.</summary>
public sealed class AppsFlyerStartup : Behaviour, IAppsFlyerConversionData
{
    /// <summary>
    /// Read only in OnStart, like the flag below, so a later change has no effect.
    /// </summary>
    public bool isDebug = true;
    public bool getConversionData;

    private KestSettings? kestSettings;

    protected override void OnStart()
    {
        kestSettings = KestSettings.Load();
        // Without settings there is no developer key, so the client is neither configured nor
        // started here.
        if (kestSettings == null) return;
        AppsFlyerClient.SetIsDebug(isDebug);
        // With getConversionData false the client gets null instead of this object as its
        // receiver.
        AppsFlyerClient.InitSDK(kestSettings.appflyerDevKey, getConversionData ? this : null);
        AppsFlyerClient.StartSDK();
    }

    public void OnConversionDataSuccess(string conversionData)
    {
        AppsFlyerClient.AFLog("didReceiveConversionData", conversionData);
        AppsFlyerClient.CallbackStringToDictionary(conversionData);
    }

    public void OnConversionDataFail(string error) => AppsFlyerClient.AFLog("didReceiveConversionDataWithError", error);

    public void OnAppOpenAttribution(string attributionData)
    {
        AppsFlyerClient.AFLog("onAppOpenAttribution", attributionData);
        AppsFlyerClient.CallbackStringToDictionary(attributionData);
    }

    public void OnAppOpenAttributionFailure(string error) => AppsFlyerClient.AFLog("onAppOpenAttributionFailure", error);
}
