using System.Globalization;
using Platform.Outside;
using Platform.Scene;

namespace Ostrel.Kest.Internal.Providers;

/// <summary>
/// The gate in front of the GameAnalytics client. It collects events until <see cref="Initialize"/>; with consent it
/// starts the client and sends them in order, without consent it drops them and every later one. There is no way back.
/// </summary>
public static class GameAnalyticsWrapper
{
    public const string TAG = "GameAnalyticsWrapper";

    private static bool _isInitialized;
    private static bool _isDisabled;

    /// <summary>Events received before initialisation, oldest first.</summary>
    public static Queue<GameAnalyticsEvent> QueuedEvents { get; } = new();

    public static bool IsInitialized => _isInitialized;
    public static bool IsDisabled => _isDisabled;

    /// <summary>Starts the client and sends the queue with consent, refuses everything without; true once started.</summary>
    public static bool Initialize(bool consent)
    {
        if (consent)
        {
            InstantiateGameAnalytics();
            KestLog.Log(TAG, "GameAnalytics initialized, tracking pending events: " + QueuedEvents.Count.ToString(CultureInfo.InvariantCulture));
            // A throwing client stops the drain here and leaves the rest queued.
            while (QueuedEvents.Count > 0) QueuedEvents.Dequeue().Track();
            _isInitialized = true;
        }
        else Disable();
        return _isInitialized;
    }

    public static void TrackProgressEvent(GAProgressionStatus status, string progress, int? score)
    {
        if (_isDisabled) return;
        var e = new ProgressEvent(status, progress, score);
        Send(e, status.ToString());
    }

    public static void TrackDesignEvent(string? eventName, float? eventValue)
    {
        if (_isDisabled) return;
        var e = new DesignEvent(eventName, eventValue);
        Send(e, eventName);
    }

    private static void Send(GameAnalyticsEvent e, string? what)
    {
        if (_isInitialized)
        {
            KestLog.Log(TAG, "Sending event " + what + " to GameAnalytics");
            e.Track();
        }
        else
        {
            KestLog.Log(TAG, "GameAnalytics NOT initialized queuing event..." + what);
            QueuedEvents.Enqueue(e);
        }
    }

    /// <summary>Adopts the client object of the scene, or creates one, and starts the client.</summary>
    public static void InstantiateGameAnalytics()
    {
        var client = Engine.Current.FindObjectOfType<GameAnalyticsClient>();
        if (client == null)
        {
            var holder = new SceneObject("GameAnalytics");
            holder.AddComponent<GameAnalyticsClient>();
            holder.SetActive(true);
        }
        else client.SceneObject.Name = "GameAnalytics";
        KestLog.Log(TAG, "Initialize GameAnalytics .InstantiateGameAnalytics");
        GameAnalyticsClient.Initialize();
    }

    public static void Disable()
    {
        KestLog.Log(TAG, "Disabling GameAnalytics No User Consent.");
        _isDisabled = true;
        QueuedEvents.Clear();
    }

    internal static void ResetState()
    {
        _isInitialized = false;
        _isDisabled = false;
        QueuedEvents.Clear();
    }
}
