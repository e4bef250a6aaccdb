/*
 * Checks what happens when a scene holding the analytics objects boots: the start-up order, the
 * delayed start events, a second copy in a later scene, and the cases where start-up stops early.
 * Most tests register scenes, boot scene 0 and then advance frames, because part of the work shows
 * only after a frame or a delay. Results are read from the log, the journal, the preferences and
 * the static flags of the clients. Two tests need no boot: one calls the hide callback directly
 * and one puts the attribution starter on an object of its own.
 */
using Content;
using Ostrel.Analytics;
using Ostrel.Kest.Internal;
using Ostrel.Kest.Internal.Attribution;
using Ostrel.Kest.Internal.Providers;
using Platform.Logging;
using Platform.Outside;
using Platform.Scene;

namespace Game.Tests.Analytics;

public sealed class BootstrapTests : AnalyticsTestBase
{
    /// <summary>
    /// Both scenes add the same objects, so a later load of scene 1 brings in a second bootstrap.
    /// Only scene 0 is loaded here.
    /// </summary>
    private void BootWithAnalyticsInBothScenes()
    {
        engine.Scenes.Register(0, "first", AnalyticsSceneObjects.AddTo);
        engine.Scenes.Register(1, "second", AnalyticsSceneObjects.AddTo);
        engine.Boot(0);
    }

    /// <summary>
    /// Compares the whole summary line, so a different value or label doesn't count.
    /// </summary>
    private int Count(string summary) => JournalSummary().Count(s => s == summary);

    [Fact]
    public void The_first_scene_starts_the_layer_and_reports_the_launch_then_the_start_events_two_seconds_later()
    {
        BootWithAnalyticsInBothScenes();

        Assert.Contains("Initializing Analytics", KestMessages(KestBehaviour.TAG));
        Assert.True(GameAnalyticsWrapper.IsInitialized);
        Assert.Equal(KestLogLevel.WARNING, KestLog.Level);
        Assert.NotNull(KestBehaviour.Instance);

        Frames(1);
        // The launch itself counts as a game start: the stored count becomes 1 and a Start event
        // is journalled under the name "game".
        Assert.Equal(1, engine.Prefs.GetInt("Kest_GameCount"));
        Assert.Equal(1, Count("GameAnalytics progression Start game -"));
        Assert.True(FacebookClient.IsInitialized);
        Assert.Equal(1, Count("Facebook activate_app - -"));

        // With the frame above this makes 111 frames, about 1.85 seconds, just short of the
        // two-second delay. The 15 frames that follow bring it to 126, or 2.1 seconds.
        Frames(110);
        Assert.Equal(0, Count("GameAnalytics design kestsdk_start_event 1"));
        Frames(15);

        var journal = Journal();
        Assert.Equal(1, Count("GameAnalytics design kestsdk_start_event 1"));
        Assert.Equal(1, Count("Facebook app_event fb_mobile_activate_app -"));
        Assert.Equal(1, Count("Facebook app_event kestsdk_start_event 8"));
        // Assert.Single returns the one match, so its parameters can be read below.
        var inApp = Assert.Single(journal, e => Summary(e) == "AppsFlyer in_app_event kestsdk_start_event -");
        Assert.Equal("com.xx.yy", inApp.GetProperty("parameters").GetProperty("bundle").GetString());
        var order = JournalSummary();
        // IndexOf gives -1 for a missing line, which would pass as "earlier". The checks above
        // rule that out by proving that each line exists exactly once.
        Assert.True(order.IndexOf("AppsFlyer in_app_event kestsdk_start_event -") < order.IndexOf("GameAnalytics design kestsdk_start_event 1"));
        Assert.True(order.IndexOf("GameAnalytics design kestsdk_start_event 1") < order.IndexOf("Facebook app_event fb_mobile_activate_app -"));
    }

    [Fact]
    public void A_copy_in_a_later_scene_removes_itself_and_starts_nothing_twice()
    {
        BootWithAnalyticsInBothScenes();
        var first = KestBehaviour.Instance;
        Frames(1);

        engine.Scenes.Load(1);
        // About 3.3 seconds, well past the delay, so start events sent by the second copy would
        // have shown up by now.
        Frames(200);

        Assert.Same(first, KestBehaviour.Instance);
        Assert.Single(engine.FindObjectsOfType<KestBehaviour>());
        Assert.Single(engine.FindObjectsOfType<AppsFlyerStartup>());
        Assert.Single(KestMessages(KestBehaviour.TAG), m => m == "Initializing Analytics");
        Assert.Single(KestMessages(GameAnalyticsWrapper.TAG), m => m.StartsWith("GameAnalytics initialized", StringComparison.Ordinal));
        Assert.Equal(1, engine.Prefs.GetInt("Kest_GameCount"));
        Assert.Equal(1, Count("AppsFlyer start - -"));
        Assert.Equal(1, Count("GameAnalytics design kestsdk_start_event 1"));
    }

    [Fact]
    public void A_bootstrap_under_a_parent_reports_the_error_and_initialises_nothing()
    {
        // The bootstrap is built by hand here because it must sit below another object, where its
        // root-level check fails.
        engine.Scenes.Register(0, "nested", _ =>
        {
            var holder = new SceneObject("Holder");
            var kest = SceneObject.Create("Kest", holder.Transform);
            kest.AddComponent<KestBehaviour>();
        });
        engine.Boot(0);

        var error = Assert.Single(logs, l => l.Level == LogLevel.Error);
        Assert.Equal("Kest prefab HAS to be at the ROOT level!", error.Message);
        Assert.Null(KestBehaviour.Instance);
        Assert.False(GameAnalyticsWrapper.IsInitialized);
        Assert.DoesNotContain("Initializing Analytics", KestMessages(KestBehaviour.TAG));

        // The Facebook client was started before the check.
        Frames(1);
        Assert.True(FacebookClient.IsInitialized);
    }

    [Fact]
    public void Without_the_settings_asset_the_bootstrap_stops_and_events_stay_queued()
    {
        // The empty folder replaces the shipped resources chosen by the base constructor, and must
        // be set before Boot so that the settings lookup fails. It lies under dataDir and is
        // deleted with it.
        var emptyResources = Path.Combine(dataDir, "no-resources");
        Directory.CreateDirectory(emptyResources);
        engine.Resources.Root = emptyResources;
        engine.Scenes.Register(0, "first", AnalyticsSceneObjects.AddTo);
        engine.Boot(0);
        Frames(1);

        Assert.Equal("Can't find Kest kestSettings file.", Assert.Single(logs, l => l.Level == LogLevel.Error).Message);
        Assert.False(GameAnalyticsWrapper.IsInitialized);
        // The wrapper was never initialised, so the event raised during start-up is still waiting
        // in its queue.
        Assert.Single(GameAnalyticsWrapper.QueuedEvents);
        Assert.Null(KestBehaviour.Instance);
    }

    [Fact]
    public void Un_pausing_raises_the_resume_event_and_pausing_does_not()
    {
        BootWithAnalyticsInBothScenes();
        Frames(1);
        int resumes = 0;
        AnalyticsManager.OnApplicationResumeEvent += () => resumes++;

        // Checked after each change on its own, so a handler that fired on pausing couldn't be
        // mistaken for the resume.
        engine.SetPaused(true);
        Assert.Equal(0, resumes);
        engine.SetPaused(false);
        Assert.Equal(1, resumes);
    }

    [Fact]
    public void The_facebook_hide_callback_stops_and_restarts_game_time()
    {
        // The argument tells whether the game is shown: false freezes the clock by setting its
        // scale to 0, and true sets it back to 1.
        KestBehaviour.OnHideUnity(false);
        Assert.Equal(0f, engine.Clock.TimeScale);
        KestBehaviour.OnHideUnity(true);
        Assert.Equal(1f, engine.Clock.TimeScale);
    }

    [Fact]
    public void The_attribution_starter_keeps_the_developer_key_out_of_the_log_and_the_journal()
    {
        const string secret = "DevKey-4f7c-SECRET";
        // Must come before Boot, so that the starter finds this key and not the one in the shipped
        // asset.
        UseSettings(devKey: secret);
        engine.Scenes.Register(0, "first", AnalyticsSceneObjects.AddTo);
        engine.Boot(0);
        // 150 frames are 2.5 seconds, so the delayed start events are already in the journal when
        // it is searched for the key.
        Frames(150);

        Assert.True(AppsFlyerClient.IsStarted);
        Assert.True(AppsFlyerClient.IsDebug);
        Assert.Equal(1, Count("AppsFlyer initialize - -"));
        Assert.DoesNotContain(Messages(), m => m.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(secret, File.ReadAllText(JournalPath), StringComparison.Ordinal);
    }

    [Fact]
    public void With_conversion_data_asked_for_the_starter_receives_it_on_a_later_frame()
    {
        UseSettings();
        var o = new SceneObject("AppsFlyer");
        var starter = o.AddComponent<AppsFlyerStartup>();
        // Set after AddComponent but before the first frame, so the starter has to read the flag
        // later than its own creation.
        starter.getConversionData = true;
        Frames(1);
        Assert.DoesNotContain(Messages(), m => m.Contains("didReceiveConversionData", StringComparison.Ordinal));

        Frames(1);

        Assert.Contains(Messages(), m => m.StartsWith("AppsFlyer: didReceiveConversionData: {", StringComparison.Ordinal));
    }
}
