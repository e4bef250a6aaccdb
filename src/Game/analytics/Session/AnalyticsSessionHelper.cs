using System.Globalization;
using Ostrel.Kest.Internal;
using Ostrel.Kest.Internal.Idfa;

namespace Ostrel.Analytics;

/// <summary>
/// The analytics session: an id renewed after a quiet spell, a running length in seconds counted by a timer on a
/// worker thread, and a session counter kept in the preference store. Idle until <see cref="DefaultHelper"/> is asked for.
/// </summary>
public sealed class AnalyticsSessionHelper
{
    public const string TAG = "Analytics - SessionHelper";
    public const string SessionCountKey = "KEST_ANALYTICS_SESSION_COUNT";

    public delegate void OnAdvertisingIdReceived(string advertisingId, bool limitAdTracking);

    private readonly Func<DateTime> now;
    private DateTime lastEventCreationDate;
    private System.Timers.Timer? sessionLengthTimer;
    private int sessionIdRenewalIntervalInSeconds;
    private int sessionLength;

    private static string? _advertisingId;
    private static bool _trackingEnabled;
    private static AnalyticsSessionHelper? _defaultHelper;

    public AnalyticsSessionHelper() : this(static () => DateTime.Now) { }

    /// <summary>A helper that reads the time from <paramref name="now"/> (tests move it by hand).</summary>
    internal AnalyticsSessionHelper(Func<DateTime> now)
    {
        this.now = now;
        lastEventCreationDate = now();
    }

    /// <summary>Seconds since the current session began; ticked on a worker thread.</summary>
    public int SessionLength
    {
        get => Volatile.Read(ref sessionLength);
        set => Interlocked.Exchange(ref sessionLength, value);
    }

    public string SessionId { get; set; } = "";

    public int SessionCount { get; set; } = -1;

    internal System.Timers.Timer? SessionLengthTimer => sessionLengthTimer;

    /// <summary>The shared helper, made and initialised on the first call.</summary>
    public static AnalyticsSessionHelper DefaultHelper()
    {
        if (_defaultHelper == null)
        {
            _defaultHelper = new AnalyticsSessionHelper();
            _defaultHelper.Init();
        }
        return _defaultHelper;
    }

    public void Init()
    {
        sessionIdRenewalIntervalInSeconds = AnalyticsConfig.sessionIdRenewalIntervalInSeconds;
        if (sessionLengthTimer == null)
        {
            sessionLengthTimer = new System.Timers.Timer(1000) { Enabled = true, AutoReset = true };
            sessionLengthTimer.Elapsed += (_, _) => OnTimerTick();
            sessionLengthTimer.Start();
        }
        // A first run seeds the counter from the launches reported so far.
        if (Prefs.HasKey(SessionCountKey)) IncrementSessionCount();
        else Prefs.SetInt(SessionCountKey, AnalyticsStorageHelper.GetAppLaunchCount());
        SessionCount = Math.Max(0, Prefs.GetInt(SessionCountKey, 0));
        ResetSession();
        RefreshCreationDate();
    }

    internal void OnTimerTick() => Interlocked.Increment(ref sessionLength);

    /// <summary>Call for every recorded event: starts a new session when the previous event is too old.</summary>
    public void OnNewEvent()
    {
        var t = now();
        if (lastEventCreationDate.AddSeconds(sessionIdRenewalIntervalInSeconds) < t) RenewSession();
        lastEventCreationDate = t;
    }

    public void RenewSession()
    {
        ResetSession();
        IncrementSessionCount();
        RefreshCreationDate();
    }

    public void ResetSession()
    {
        SessionLength = 0;
        SessionId = AnalyticsIdentifier.NewUuid();
        KestLog.Log(TAG, "New session id: " + SessionId);
    }

    public void IncrementSessionCount()
    {
        // A negative stored count reads as none; the top of the range is kept rather than wrapped round.
        int stored = Math.Max(0, Prefs.GetInt(SessionCountKey, 0));
        SessionCount = stored == int.MaxValue ? stored : stored + 1;
        Prefs.SetInt(SessionCountKey, SessionCount);
        KestLog.Log(TAG, "Session count incremented to: " + SessionCount.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshCreationDate() => lastEventCreationDate = now();

    /// <summary>Gives the advertising id and the limit-ad-tracking flag; the platform is asked only until it answers once.</summary>
    public static void GetAdvertisingId(OnAdvertisingIdReceived? callback)
    {
        if (_advertisingId != null)
        {
            callback?.Invoke(_advertisingId, !_trackingEnabled);
            return;
        }
        IdfaHelper.RequestAdvertisingId((id, trackingEnabled, _) =>
        {
            _advertisingId = id;
            _trackingEnabled = trackingEnabled;
            callback?.Invoke(id, !trackingEnabled);
        }, true, false);
    }

    internal void StopTimer()
    {
        sessionLengthTimer?.Dispose();
        sessionLengthTimer = null;
    }

    internal static void ResetState()
    {
        _defaultHelper?.StopTimer();
        _defaultHelper = null;
        _advertisingId = null;
        _trackingEnabled = false;
    }
}
