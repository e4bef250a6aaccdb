using Ostrel.Analytics;
using Platform.Outside;
using Platform.Scene;

namespace Ostrel.Kest.Internal;

/// <summary>
/// Starts the analytics layer from a root object of the first scene and lives for the whole run: starts the Facebook
/// client, initialises the manager with consent, reports the launch as one game start and, two seconds later, one
/// start event to each outside service. Copies in later scenes remove themselves.
/// </summary>
public sealed class KestBehaviour : Behaviour
{
    public const string TAG = "Kest";
    public const string StartEventName = "kestsdk_start_event";

    private static KestBehaviour? _instance;
    private KestSettings? kestSettings;

    /// <summary>The live bootstrap, or null before the first one is created.</summary>
    public static KestBehaviour? Instance => _instance;

    protected override void OnCreate()
    {
        // The client starts even when a check below stops the rest.
        if (FacebookClient.IsInitialized) FacebookClient.ActivateApp();
        else FacebookClient.Init(InitCallback, OnHideUnity);

        if (Transform.Parent != null)
        {
            Engine.Log.Error("Kest prefab HAS to be at the ROOT level!");
            return;
        }

        this.kestSettings = KestSettings.Load();
        if (this.kestSettings == null)
        {
            Engine.Log.Error("Can't find Kest kestSettings file.");
            return;
        }

        if (_instance.Alive())
        {
            // Destroyed now, not at the end of the frame, so the copy never reaches its start.
            SceneObject.DestroyNow();
            return;
        }

        _instance = this;
        SceneObject.KeepAcrossLoads();
        KestLog.Initialize(KestLogLevel.WARNING);
        KestLog.Log(TAG, "Initializing Analytics");
        AnalyticsManager.Initialize(this.kestSettings, true);
    }

    protected override void OnStart()
    {
        KestSDK.OnGameStarted(null);
        CallLater(nameof(_lazyReport), 2.0f);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (!paused) AnalyticsManager.OnApplicationResume();
    }

    // Only read by the client, so one map serves every launch.
    private static readonly Dictionary<string, string> StartEventValues = new() { ["bundle"] = "com.xx.yy" };

    private void _lazyReport()
    {
        AppsFlyerClient.SendEvent(StartEventName, StartEventValues);
        // Straight to the client: neither queued nor stopped by a refused consent.
        GameAnalyticsClient.NewDesignEvent(StartEventName, 1.0f);
        if (FacebookClient.IsInitialized)
        {
            FacebookClient.LogAppEvent("fb_mobile_activate_app");
            FacebookClient.LogAppEvent(StartEventName, 8.0f);
        }
    }

    private static void InitCallback()
    {
        if (FacebookClient.IsInitialized) FacebookClient.ActivateApp();
        else Log.Info("Failed to Initialize the Facebook SDK");
    }

    internal static void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    internal static void ResetState() => _instance = null;
}
