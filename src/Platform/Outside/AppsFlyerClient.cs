using System.Text.Json;

namespace Platform.Outside;

/// <summary>
/// Stand-in for the AppsFlyer attribution client: in-app events are recorded in the <see cref="AnalyticsJournal"/>,
/// nothing is sent anywhere. The developer key is kept out of every log line and record.
/// </summary>
public static class AppsFlyerClient
{
    /// <summary>The client's name in the journal.</summary>
    public const string ClientName = "AppsFlyer";

    /// <summary>What the stand-in answers as conversion data: an organic first install.</summary>
    public const string OrganicConversionData = "{\"af_status\":\"Organic\",\"af_message\":\"organic install\",\"is_first_launch\":true}";

    /// <summary>Version text of the client, "name@version".</summary>
    public static string GetSdkVersion() => "AppsFlyer@6.12.0";

    /// <summary>Whether the client writes its own debug lines.</summary>
    public static bool IsDebug => OutsideClients.Current.AppsFlyerDebug;

    /// <summary>Whether <see cref="StartSDK"/> has run in the current engine.</summary>
    public static bool IsStarted => OutsideClients.Current.AppsFlyerStarted;

    /// <summary>Switches the client's own debug lines on or off.</summary>
    public static void SetIsDebug(bool shouldEnable) => OutsideClients.Current.AppsFlyerDebug = shouldEnable;

    /// <summary>Initialises the client; a receiver gets the conversion data on a later frame after <see cref="StartSDK"/>.</summary>
    public static void InitSDK(string? devKey, IAppsFlyerConversionData? conversionReceiver)
    {
        var state = OutsideClients.Current;
        state.AppsFlyerInitialized = true;
        state.AppsFlyerReceiver = conversionReceiver;
        state.Journal.Named(ClientName, "initialize", null);
        string key = string.IsNullOrEmpty(devKey) ? "no developer key" : "developer key set";
        state.Engine.Log.Info($"AppsFlyer: client {GetSdkVersion()} initialised ({key}, debug {(state.AppsFlyerDebug ? "on" : "off")}, conversion data {(conversionReceiver != null ? "on" : "off")}).");
    }

    /// <summary>Starts the initialised client; a second start does nothing.</summary>
    public static void StartSDK()
    {
        var state = OutsideClients.Current;
        if (!state.AppsFlyerInitialized)
        {
            state.Engine.Log.Warning("AppsFlyer: StartSDK before InitSDK; ignored.");
            return;
        }
        if (state.AppsFlyerStarted) return;
        state.AppsFlyerStarted = true;
        state.Journal.Named(ClientName, "start", null);
        var receiver = state.AppsFlyerReceiver;
        if (receiver != null) state.Post(() => receiver.OnConversionDataSuccess(OrganicConversionData));
    }

    /// <summary>Sends an in-app event; events sent before the start are kept by the client and count the same.</summary>
    public static void SendEvent(string? eventName, Dictionary<string, string>? eventValues)
    {
        var state = OutsideClients.Current;
        if (!state.AppsFlyerInitialized)
        {
            state.Engine.Log.Warning("AppsFlyer: SendEvent before InitSDK; ignored.");
            return;
        }
        state.Journal.Named(ClientName, "in_app_event", eventName, null, eventValues);
    }

    /// <summary>The client's own log line, written only in debug mode.</summary>
    public static void AFLog(string methodName, string text)
    {
        var state = OutsideClients.Current;
        if (state.AppsFlyerDebug) state.Engine.Log.Info($"AppsFlyer: {methodName}: {text}");
    }

    /// <summary>Parses a JSON object text into a key/value map; an unreadable text gives an empty map.</summary>
    public static Dictionary<string, object> CallbackStringToDictionary(string? json)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(json)) return result;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject()) result[p.Name] = ToValue(p.Value);
        }
        catch (JsonException) { /* not a JSON object: nothing to map */ }
        return result;
    }

    private static object ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => "",
        _ => e.GetRawText(),
    };
}
