namespace Ostrel.Kest.Internal.Providers;

/// <summary>Ad-impression hook of the analytics client; no ad network is integrated, so it never calls back.</summary>
public static class GAFyberIntegration
{
    public static void ListenForImpressions(Action<string>? callback) { }
}

/// <summary>Ad-impression hook of the analytics client; no ad network is integrated, so it never calls back.</summary>
public static class GAIronSourceIntegration
{
    public static void ListenForImpressions(Action<string>? callback) { }
}

/// <summary>Ad-impression hook of the analytics client; no ad network is integrated, so it never calls back.</summary>
public static class GAMopubIntegration
{
    public static void ListenForImpressions(Action<string>? callback) { }
}
