/*
 * Follows game events from AnalyticsManager through the GameAnalytics wrapper to the journal.
 * Until Initialize runs, the wrapper holds events in QueuedEvents; with consent, Initialize
 * creates the client object and sends the queue in order, and later events go out at once. When
 * consent is refused, the queue is dropped, the handlers leave the manager and the wrapper ignores
 * direct calls. The other tests cover how scores become whole numbers and which custom events
 * reach the service.
 */
using Ostrel.Analytics;
using Ostrel.Kest.Internal.Providers;
using Platform.Outside;
using Platform.Scene;

namespace Game.Tests.Analytics;

public sealed class GameAnalyticsBridgeTests : AnalyticsTestBase
{
    private const string Wrapper = GameAnalyticsWrapper.TAG;

    [Fact]
    public void Events_before_initialisation_are_queued_then_sent_in_order_with_the_count_logged()
    {
        AnalyticsManager.TrackGameStarted(null, null);
        AnalyticsManager.TrackGameFinished(true, 12.9f, "2", null);
        AnalyticsManager.TrackCustomEvent("opened_shop", null, null, null);

        Assert.Equal(3, GameAnalyticsWrapper.QueuedEvents.Count);
        Assert.Empty(Journal());
        Assert.Equal(new[]
        {
            "GameAnalytics NOT initialized queuing event...Start",
            "GameAnalytics NOT initialized queuing event...Complete",
            "GameAnalytics NOT initialized queuing event...opened_shop",
        }, KestMessages(Wrapper));

        // The second argument is the user's consent. With true, the three waiting events are sent
        // during this call.
        AnalyticsManager.Initialize(null, true);

        Assert.True(GameAnalyticsWrapper.IsInitialized);
        Assert.Empty(GameAnalyticsWrapper.QueuedEvents);
        // Skips the three queuing messages already checked above.
        Assert.Equal(new[]
        {
            "Initialize GameAnalytics .InstantiateGameAnalytics",
            "GameAnalytics initialized, tracking pending events: 3",
        }, KestMessages(Wrapper).Skip(3));
        // The client's own initialize line must come before the queued events. The missing level
        // shows as "game", and the score 12.9 is sent as 12.
        Assert.Equal(new[]
        {
            "GameAnalytics initialize - -",
            "GameAnalytics progression Start game -",
            "GameAnalytics progression Complete 2 12",
            "GameAnalytics design opened_shop -",
        }, JournalSummary());
    }

    [Fact]
    public void After_initialisation_events_are_sent_at_once()
    {
        AnalyticsManager.Initialize(null, true);

        AnalyticsManager.TrackGameStarted("4", null);

        Assert.Equal("Sending event Start to GameAnalytics", KestMessages(Wrapper).Last());
        Assert.Equal("GameAnalytics progression Start 4 -", JournalSummary().Last());
        Assert.Empty(GameAnalyticsWrapper.QueuedEvents);
    }

    [Fact]
    public void A_design_event_carries_its_value_to_the_back_end_and_one_without_sends_none()
    {
        AnalyticsManager.Initialize(null, true);

        // A design value keeps its fraction, unlike the score of a finished game.
        GameAnalyticsWrapper.TrackDesignEvent("shop", 2.5f);
        GameAnalyticsWrapper.TrackDesignEvent("plain", null);

        Assert.Equal(new[] { "GameAnalytics design shop 2.5", "GameAnalytics design plain -" }, JournalSummary().TakeLast(2));
    }

    [Fact]
    public void Initialisation_creates_one_client_object_kept_across_loads()
    {
        // The scene adds nothing itself, so a client found after the second load must be the one
        // made by Initialize.
        engine.Scenes.Register(0, "empty", _ => { });
        engine.Boot(0);
        AnalyticsManager.Initialize(null, true);
        engine.Scenes.Load(0);
        Frames(1);

        var clients = engine.FindObjectsOfType<GameAnalyticsClient>();
        Assert.Single(clients);
        Assert.Equal("GameAnalytics", clients[0].SceneObject.Name);
        Assert.True(GameAnalyticsClient.IsInitialized);
    }

    [Fact]
    public void An_existing_client_object_is_renamed_instead_of_a_second_one_made()
    {
        // Made before Initialize, which has to find this object and reuse it.
        var existing = new SceneObject("Analytics client");
        existing.AddComponent<GameAnalyticsClient>();

        GameAnalyticsWrapper.Initialize(true);

        Assert.Equal("GameAnalytics", existing.Name);
        Assert.Single(engine.FindObjectsOfType<GameAnalyticsClient>());
    }

    [Fact]
    public void Refused_consent_drops_the_queue_unsubscribes_and_silences_the_wrapper()
    {
        AnalyticsManager.TrackGameStarted(null, null);

        AnalyticsManager.Initialize(null, false);

        Assert.Equal("Disabling GameAnalytics No User Consent.", KestMessages(Wrapper).Last());
        Assert.Empty(GameAnalyticsWrapper.QueuedEvents);
        Assert.False(GameAnalyticsWrapper.IsInitialized);
        // Taken after the disabling message, so every later call has to leave the count as it is.
        int linesBefore = KestMessages(Wrapper).Count;

        AnalyticsManager.TrackGameStarted("1", null);
        AnalyticsManager.TrackGameFinished(true, 1f, "1", null);
        AnalyticsManager.TrackCustomEvent("e", null, null, null);
        // The calls above go through the manager, whose handlers are gone. These two go straight
        // to the wrapper, which must turn them away itself.
        GameAnalyticsWrapper.TrackDesignEvent("direct", 2f);
        GameAnalyticsWrapper.TrackProgressEvent(GAProgressionStatus.Start, "direct", null);

        Assert.Equal(linesBefore, KestMessages(Wrapper).Count);
        Assert.Empty(GameAnalyticsWrapper.QueuedEvents);
        Assert.Empty(Journal());
        // The manager keeps counting; only the back end stopped listening.
        Assert.Equal(2, AnalyticsStorageHelper.GetGameCount());
        // Refusing consent doesn't take the provider out of the manager's list.
        Assert.Single(AnalyticsManager.AnalyticsProviders);
    }

    /// <summary>
    /// The wrapper's own refusal would hide a handler that was still subscribed, so the removal
    /// needs a test of its own.
    /// </summary>
    [Fact]
    public void Refused_consent_removes_the_three_handlers_from_the_manager()
    {
        AnalyticsManager.Initialize(null, false);
        // Reopen the gate: anything still subscribed would now be queued.
        GameAnalyticsWrapper.ResetState();

        AnalyticsManager.TrackGameStarted("1", null);
        AnalyticsManager.TrackGameFinished(true, 1f, "1", null);
        AnalyticsManager.TrackCustomEvent("e", null, null, null);

        Assert.Empty(GameAnalyticsWrapper.QueuedEvents);
    }

    /// <summary>
    /// Truncation isn't rounding down: -3.7 becomes -3, not -4. A score of 0.99 is sent as 0 and
    /// isn't left out.
    /// </summary>
    [Theory]
    [InlineData(true, 12.9f, "Complete", 12)]
    [InlineData(false, -3.7f, "Fail", -3)]
    [InlineData(true, 0.99f, "Complete", 0)]
    public void A_finish_sends_its_outcome_and_the_score_truncated_toward_zero(bool complete, float score, string status, int sent)
    {
        AnalyticsManager.Initialize(null, true);

        AnalyticsManager.TrackGameFinished(complete, score, "lvl", null);

        Assert.Equal($"GameAnalytics progression {status} lvl {sent}", JournalSummary().Last());
    }

    /// <summary>
    /// 2147483520 is the largest float below 2^31 and passes unchanged. int.MaxValue itself has no
    /// exact float and rounds up to 2^31, which is already out of range, while -2^31 is exact and
    /// still fits.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(2147483520f, 2147483520)]
    [InlineData(-2147483648f, int.MinValue)]
    [InlineData(-0.99f, 0)]
    public void Scores_outside_the_int_range_clamp_and_not_a_number_sends_zero(float score, int sent)
    {
        Assert.Equal(sent, GameAnalyticsProvider.ToScore(score));
    }

    [Fact]
    public void Custom_events_reach_the_service_only_when_addressed_to_it()
    {
        AnalyticsManager.Initialize(null, true);
        // Taken after Initialize, whose own journal line must not count as a sent event.
        int before = Journal().Count;

        // The list names only another provider, so nothing may be written.
        AnalyticsManager.TrackCustomEvent("elsewhere", new EventProperties { ["a"] = 1 }, "t", new List<AnalyticsProvider> { AnalyticsProvider.KestAnalytics });
        Assert.Equal(before, Journal().Count);

        // A list with no entries falls back to GameAnalytics, so this event arrives.
        AnalyticsManager.TrackCustomEvent("here", new EventProperties { ["a"] = 1 }, "t", new List<AnalyticsProvider>());
        var line = Journal().Last();
        Assert.Equal("GameAnalytics design here -", Summary(line));
        // Design events don't carry the custom properties: "a" was passed in, yet the journal line
        // has null parameters.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, line.GetProperty("parameters").ValueKind);
    }
}
