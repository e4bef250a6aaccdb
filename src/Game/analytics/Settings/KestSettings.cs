using Platform.Assets;

namespace Ostrel.Kest.Internal;

/// <summary>The outside services' identifiers, set when the application is built; loaded from "Kest/Settings".</summary>
public sealed class KestSettings : SettingsAsset
{
    public const string SETTING_RESOURCES_PATH = "Kest/Settings";

    public string gaIosGameKey = "";
    public string gaIosSecretKey = "";
    public string gaAndroidGameKey = "";
    public string gaAndroidSecretKey = "";
    public string facebookAppId = "";
    public string appflyerDevKey = "";
    public string appflyerIosAppId = "";
    public string EditorIdfa = "";

    /// <summary>The settings asset, or null when none lies at the path.</summary>
    public static KestSettings? Load() => Resources.Load<KestSettings>(SETTING_RESOURCES_PATH);

    // The secret keys stay out of any text made from the settings.
    public override string ToString() => $"KestSettings ({ResourcePath})";
}
