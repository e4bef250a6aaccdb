/*
 * Drives the debug panel from creation to closing: its two screens and tabs, the values it shows,
 * its test events and the tap gesture that opens it. Most tests call Open, which clones the
 * template and runs one frame, then reach a screen through Info or Events and act on buttons or
 * methods. Settings and the tracking limit must be in place before the panel is created, since it
 * takes them over as it opens. The advertising id needs one more frame than Open runs.
 */
using Content;
using Ostrel.Analytics;
using Ostrel.Kest.Internal;
using Ostrel.Kest.Internal.DebugUI;
using Platform.Application;
using Platform.Logging;
using Platform.Outside;
using Platform.UI;

namespace Game.Tests.Analytics.Debug;

/// <summary>The panel as the game ships it: the authored template, copied into the scene as the gesture does.</summary>
public sealed class DebugPanelTests : AnalyticsTestBase
{
    /// <summary>
    /// Kept for the length of a test so that several panels are clones of the same template. It is
    /// filled by the first Open or by the test itself.
    /// </summary>
    private KestDebugUIBehaviour? template;

    /// <summary>
    /// The frame lets the new panel run its start-up, but it is too short for the advertising id to
    /// arrive.
    /// </summary>
    private KestDebugUIBehaviour Open()
    {
        template ??= DebugPanel.Template(engine);
        var panel = engine.Instantiate(template);
        Frames(1);
        return panel;
    }

    /// <summary>
    /// The panel holds its screens under a more general type, and the casts give the tests the
    /// fields and methods of each one.
    /// </summary>
    private static KestDebugUIScreenInfo Info(KestDebugUIBehaviour panel) => (KestDebugUIScreenInfo)panel.infoScreen!;
    private static KestDebugUIScreenEvents Events(KestDebugUIBehaviour panel) => (KestDebugUIScreenEvents)panel.eventsScreen!;

    /// <summary>
    /// Keys of 1, 6 and 27 characters give the same eight asterisks, so the display does not reveal
    /// their length. The third row shows that each field is masked by its own value.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", "", "")]
    [InlineData("k", "s3cr3t", "dev-key-that-is-rather-long", "********", "********", "********")]
    [InlineData("", "", "x", "", "", "********")]
    public void Secrets_show_as_eight_asterisks_when_set_and_as_nothing_when_empty(
        string gaIos, string gaAndroid, string devKey, string iosShown, string androidShown, string devShown)
    {
        // The developer key comes first here, unlike in the parameter list of the test. The
        // returned object can still be filled in because no panel has been opened yet.
        var settings = UseSettings(devKey, gaIos, gaAndroid);
        settings.gaIosGameKey = "ios-game";
        settings.gaAndroidGameKey = "android-game";
        settings.facebookAppId = "fb-123";
        settings.appflyerIosAppId = "id42";

        var info = Info(Open());

        Assert.Equal((iosShown, androidShown, devShown), (info.gaIosSecretKey!.Text, info.gaAndroidSecretKey!.Text, info.appflyerDevKey!.Text));
        Assert.Equal(("ios-game", "android-game", "fb-123", "id42"), (info.gaIosGameKey!.Text, info.gaAndroidGameKey!.Text, info.fbAppID!.Text, info.appflyerIosAppId!.Text));
    }

    [Fact]
    public void The_header_and_the_info_screen_name_the_app_the_layer_and_every_client()
    {
        var panel = Open();
        var info = Info(panel);

        Assert.Equal("KS v. 1.0.3", panel.layerVersion!.Text);
        Assert.Equal(ApplicationInfo.ProductName, panel.appNameTop!.Text);
        Assert.Equal(ApplicationInfo.EngineVersion, panel.engineVersion!.Text);
        Assert.Equal((ApplicationInfo.ProductName, ApplicationInfo.Identifier, ApplicationInfo.Version), (info.appName!.Text, info.appBundleID!.Text, info.appVersion!.Text));
        Assert.Equal("GameAnalytics - v. " + GameAnalyticsClient.Version, info.gaTitle!.Text);
        Assert.Equal("Facebook - v. " + FacebookClient.BuildVersion, info.fbTitle!.Text);
        // The version text has parts separated by "@", and the panel shows the second one.
        Assert.Equal("Appflyer - v. " + AppsFlyerClient.GetSdkVersion().Split('@')[1], info.appflyerTitle!.Text);
        Assert.Equal((" Google AAID", "  AAID Status:", "  AAID:"), (info.idfaTitle!.Text, info.idfaStatusTitle!.Text, info.idfaIDTitle!.Text));
        // The Adjust texts are the template's own.
        Assert.Equal("-", info.adjustIosToken!.Text);
    }

    [Theory]
    [InlineData(false, "Authorized", true)]
    [InlineData(true, "Denied", false)]
    public void The_advertising_id_arrives_a_frame_later_and_shows_its_status(bool limitTracking, string status, bool showsId)
    {
        AdvertisingId.LimitAdTracking = limitTracking;
        template = DebugPanel.Template(engine);
        // Open is avoided here because its frame would already have run before the empty status is
        // checked.
        var panel = engine.Instantiate(template);
        var info = Info(panel);
        Assert.Equal("", info.idfaStatus!.Text);

        // Two frames are needed, one for the start of the panel and one for the answer of the
        // advertising id.
        Frames(2);

        Assert.Equal(status, info.idfaStatus.Text);
        // With tracking limited the panel hides the id behind a fixed text, even though the
        // platform still hands over the real one.
        Assert.Equal(showsId ? AdvertisingId.For(dataDir) : "Not determined", info.idfaID!.Text);
        Assert.Equal(limitTracking, !info.googleAAIDStatus);
    }

    [Fact]
    public void The_panel_opens_on_info_and_the_tabs_switch_screens_and_take_presses_only_when_hidden()
    {
        var panel = Open();
        Assert.Equal(KestDebugUIActiveScreen.Info, panel.ActiveScreen);
        Assert.Equal((true, false, false, true), Tabs(panel));

        panel.eventsTabBtn!.OnClick.Invoke();
        Assert.Equal(KestDebugUIActiveScreen.Events, panel.ActiveScreen);
        Assert.Equal((false, true, true, false), Tabs(panel));

        panel.infoTabBtn!.OnClick.Invoke();
        Assert.Equal((true, false, false, true), Tabs(panel));
    }

    /// <summary>
    /// A tab button takes presses only while its screen is hidden, so the last two values mirror
    /// the first two: (true, false, false, true) on Info and (false, true, true, false) on Events.
    /// </summary>
    private static (bool infoShown, bool eventsShown, bool infoTakesPresses, bool eventsTakesPresses) Tabs(KestDebugUIBehaviour p) =>
        (p.infoScreen!.SceneObject.ActiveSelf, p.eventsScreen!.SceneObject.ActiveSelf, p.infoTabBtn!.Interactable, p.eventsTabBtn!.Interactable);

    [Theory]
    [InlineData("info")]
    [InlineData("Events")]
    [InlineData("EVENTS ")]
    [InlineData("")]
    public void An_unknown_screen_name_is_logged_as_an_error_and_changes_nothing(string name)
    {
        var panel = Open();
        // Starting on Events makes a wrong fall back to the Info screen visible, which a panel
        // just opened would hide.
        panel.Set_ActiveScreen(panel.eventsScreenName);
        // Earlier messages are dropped so that the single error found below can only come from the
        // unknown name.
        logs.Clear();

        panel.Set_ActiveScreen(name);

        Assert.Equal(KestDebugUIActiveScreen.Events, panel.ActiveScreen);
        Assert.Equal((false, true, true, false), Tabs(panel));
        var error = Assert.Single(logs, l => l.Level == LogLevel.Error);
        Assert.Equal("Screen name is not existing", error.Message);
    }

    [Fact]
    public void A_second_panel_destroys_itself_at_creation()
    {
        var first = Open();
        // Counted with the first panel in place. The total must return to this number, so the
        // second panel may not leave children or helpers behind.
        int objects = engine.ObjectCount;

        var second = engine.Instantiate(template!);
        Frames(1);

        Assert.False(second.IsAlive);
        Assert.Same(first, KestDebugUIBehaviour.Instance);
        Assert.Equal(objects, engine.ObjectCount);
        Assert.Single(engine.FindObjectsOfType<KestDebugUIBehaviour>());
    }

    [Fact]
    public void Closing_destroys_the_panel_and_reopening_builds_a_fresh_one_that_asks_for_the_id_again()
    {
        var first = Open();
        // Together with the frame inside Open this makes the two frames the id needs.
        Frames(1);
        Assert.Equal("Authorized", Info(first).idfaStatus!.Text);

        // Leaving the first panel on Events shows that the next one starts on Info by itself and
        // does not inherit the tab.
        first.eventsTabBtn!.OnClick.Invoke();
        Button(first, "Close Button").OnClick.Invoke();
        Frames(1);
        Assert.Null(KestDebugUIBehaviour.Instance);
        Assert.False(first.SceneObject.IsAlive);

        // The limit changes between the panels, so "Denied" can only come from a new request and
        // not from the first panel's answer.
        AdvertisingId.LimitAdTracking = true;
        var second = Open();
        Frames(1);

        Assert.NotSame(first, second);
        Assert.Same(second, KestDebugUIBehaviour.Instance);
        Assert.Equal(KestDebugUIActiveScreen.Info, second.ActiveScreen);
        Assert.Equal("Denied", Info(second).idfaStatus!.Text);
    }

    [Fact]
    public void Opening_adds_an_event_system_only_when_the_scene_has_none()
    {
        // An open, a close and a second open must end with exactly one event system, so the panel
        // has to look for an existing one before adding its own.
        Open().CloseDebugUI();
        Frames(1);
        Open();

        var systems = engine.FindObjectsOfType<EventSystem>();
        var only = Assert.Single(systems);
        Assert.Equal("EventSystem", only.Name);
        Assert.NotNull(only.GetComponent<StandaloneInput>());
    }

    [Fact]
    public void The_event_buttons_send_the_test_events_through_the_facade()
    {
        var seen = new List<string>();
        // The handlers note the arguments as text, with "none" for null, so that one list
        // comparison checks the values and the order of the three events.
        AnalyticsManager.OnGameStartedEvent += (l, _) => seen.Add("start " + l);
        AnalyticsManager.OnGameFinishedEvent += (c, s, l, p) => seen.Add($"finish {c} {s} {l} {p?.Count.ToString() ?? "none"}");
        AnalyticsManager.OnTrackCustomEvent += (n, p, t, list) => seen.Add($"custom {n} {p?.Count.ToString() ?? "none"} {t ?? "none"} {string.Join('+', list)}");
        var panel = Open();
        panel.Set_ActiveScreen(panel.eventsScreenName);

        Button(panel, "Start Event Button").OnClick.Invoke();
        Button(panel, "Finish Event Button").OnClick.Invoke();
        Button(panel, "Custom Event Button").OnClick.Invoke();

        Assert.Equal(new[]
        {
            "start (!)_START_EVENT_DEBUG_(!)",
            "finish True 999999 (!)_FINISH_EVENT_DEBUG_(!) none",
            "custom (!)_CUSTOM_EVENT_DEBUG_(!) none none GameAnalytics",
        }, seen);
        // The test events take the same path as real ones: the finish stores its level, and one
        // start with one successful finish counts as one game and one success.
        Assert.Equal("(!)_FINISH_EVENT_DEBUG_(!)", engine.Prefs.GetString("Kest_Level"));
        Assert.Equal((1, 1), (AnalyticsStorageHelper.GetGameCount(), AnalyticsStorageHelper.GetSuccessfulGameCount()));
        Assert.Equal("Custom event sent successfully.", Events(panel).feedbackText!.Text);
    }

    /// <summary>
    /// The quarter time scale shows that the message runs on real time. On game time it would last
    /// four times as long and still be visible at the last check.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void A_new_press_restarts_the_feedback_for_the_full_duration_in_real_time(float timeScale)
    {
        var panel = Open();
        var events = Events(panel);
        var feedback = events.feedbackText!.SceneObject;
        panel.Set_ActiveScreen(panel.eventsScreenName);
        Assert.False(feedback.ActiveSelf);
        engine.Clock.TimeScale = timeScale;

        events.Send_StartEvent();
        Assert.True(feedback.ActiveSelf);
        Assert.Equal("Start event sent successfully.", events.feedbackText.Text);
        Frames(60);
        events.Send_FinishEvent();
        // The first press is now 144 frames old and the second 84. The message would be gone if
        // the second press had not restarted the wait.
        Frames(84);
        Assert.True(feedback.ActiveSelf);
        Assert.Equal("Finish event sent successfully.", events.feedbackText.Text);
        // At 92 frames after the second press it must be hidden, so its duration lies between 84
        // and 92 frames.
        Frames(8);

        Assert.False(feedback.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_events_tab_takes_a_showing_message_away()
    {
        var panel = Open();
        panel.Set_ActiveScreen(panel.eventsScreenName);
        Events(panel).Send_CustomEvent();

        // Hiding the screen does not change the ActiveSelf of the text below it. The message has
        // to be switched off itself, or it would be back on return.
        panel.Set_ActiveScreen(panel.infoScreenName);
        panel.Set_ActiveScreen(panel.eventsScreenName);

        Assert.False(Events(panel).feedbackText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_gesture_opens_the_authored_panel()
    {
        // The size is fixed because the points below are meant as corners, lying 10 or 20 pixels
        // from the edges.
        engine.Screen.Width = 1080;
        engine.Screen.Height = 1920;
        DebugPanel.AddTo(engine);
        Frames(1);
        // The gesture is five corner visits in this order with two taps at each, ten taps in all.
        var corners = new[] { new Vector2(10, 1900), new Vector2(1070, 1900), new Vector2(10, 10), new Vector2(10, 1900), new Vector2(1070, 1900) };

        foreach (var at in corners)
        {
            for (int i = 0; i < 2; i++)
            {
                // Press and release go into separate frames, since input is read once a frame and
                // a tap within one frame could be missed.
                engine.Input.Feed(true, at, default);
                engine.Frame(Step);
                engine.Input.Feed(false, at, default);
                engine.Frame(Step);
            }
        }
        Frames(1);

        var panel = KestDebugUIBehaviour.Instance;
        Assert.NotNull(panel);
        Assert.Equal(KestDebugUIActiveScreen.Info, panel.ActiveScreen);
        Assert.Equal("KS v. 1.0.3", panel.layerVersion!.Text);
    }

    /// <summary>
    /// Inactive children are searched as well, because the event buttons sit on a hidden screen
    /// while Info is shown. A missing name throws, which points at the template and not at a later
    /// null.
    /// </summary>
    private static Button Button(KestDebugUIBehaviour panel, string name)
    {
        foreach (var b in panel.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.Name == name) return b;
        throw new InvalidOperationException($"no button {name}");
    }

    public override void Dispose()
    {
        // The limit is static and outlives the engine, so it is put back for the tests that
        // follow.
        AdvertisingId.LimitAdTracking = false;
        base.Dispose();
    }
}
