namespace Platform.Outside;

/// <summary>Receiver of the AppsFlyer client's conversion and attribution answers (JSON texts).</summary>
public interface IAppsFlyerConversionData
{
    /// <summary>The install's conversion data arrived.</summary>
    void OnConversionDataSuccess(string conversionData);
    /// <summary>The conversion data could not be had.</summary>
    void OnConversionDataFail(string error);
    /// <summary>The app was opened through an attributed link.</summary>
    void OnAppOpenAttribution(string attributionData);
    /// <summary>The app-open attribution could not be had.</summary>
    void OnAppOpenAttributionFailure(string error);
}
