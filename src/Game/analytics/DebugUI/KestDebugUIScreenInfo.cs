using Platform.Application;
using Platform.Outside;
using Platform.UI;

namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>
/// The INFO screen: the application's identity, the outside clients' versions, the identifiers from the settings
/// (secrets masked) and the device's advertising id, asked for once per panel. The Adjust texts keep what the
/// template shows.
/// </summary>
public sealed class KestDebugUIScreenInfo : KestDebugUIScreen
{
    public UIText? appName;
    public UIText? appBundleID;
    public UIText? appVersion;
    public UIText? gaTitle;
    public UIText? gaIosGameKey;
    public UIText? gaIosSecretKey;
    public UIText? gaAndroidGameKey;
    public UIText? gaAndroidSecretKey;
    public UIText? fbTitle;
    public UIText? fbAppID;
    public UIText? adjustTitle;
    public UIText? adjustIosToken;
    public UIText? adjustAndroidToken;
    public UIText? appflyerTitle;
    public UIText? appflyerDevKey;
    public UIText? appflyerIosAppId;
    public UIText? idfaTitle;
    public UIText? idfaStatusTitle;
    public UIText? idfaIDTitle;
    public UIText? idfaStatus;
    public UIText? idfaID;
    public string notDeterminedText = "Not determined";
    public bool googleAAIDStatus;
    public string googleAAID = "";

    public override void UpdateInfo()
    {
        var s = KESTSettings;
        Show(appName, ApplicationInfo.ProductName);
        Show(appBundleID, ApplicationInfo.Identifier);
        Show(appVersion, ApplicationInfo.Version);
        Show(gaTitle, KestDebugUIInfoTexts.GameAnalyticsTitle(GameAnalyticsClient.Version));
        Show(gaIosGameKey, s?.gaIosGameKey ?? "");
        Show(gaIosSecretKey, KestDebugUIInfoTexts.Mask(s?.gaIosSecretKey));
        Show(gaAndroidGameKey, s?.gaAndroidGameKey ?? "");
        Show(gaAndroidSecretKey, KestDebugUIInfoTexts.Mask(s?.gaAndroidSecretKey));
        Show(fbTitle, KestDebugUIInfoTexts.FacebookTitle(FacebookClient.BuildVersion));
        Show(fbAppID, s?.facebookAppId ?? "");
        Show(appflyerTitle, KestDebugUIInfoTexts.AppsFlyerTitle(AppsFlyerClient.GetSdkVersion()));
        Show(appflyerDevKey, KestDebugUIInfoTexts.Mask(s?.appflyerDevKey));
        Show(appflyerIosAppId, s?.appflyerIosAppId ?? "");
        Show(idfaTitle, " Google AAID");
        Show(idfaStatusTitle, "  AAID Status:");
        Show(idfaIDTitle, "  AAID:");

        if (!string.IsNullOrEmpty(googleAAID)) UpdateGoogleAdId();
        else AdvertisingId.Request(OnAdvertisingId);
    }

    /// <summary>Shows the advertising-id answer this panel received.</summary>
    public void UpdateGoogleAdId()
    {
        Show(idfaStatus, KestDebugUIInfoTexts.AdIdStatus(googleAAIDStatus));
        Show(idfaID, googleAAID);
    }

    private void OnAdvertisingId(string advertisingId, bool trackingEnabled, string error)
    {
        // The answer comes a frame later; a panel closed meanwhile has nothing left to show it on.
        if (!IsAlive) return;
        googleAAIDStatus = trackingEnabled;
        googleAAID = trackingEnabled ? advertisingId : notDeterminedText;
        UpdateGoogleAdId();
    }

    private static void Show(UIText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
