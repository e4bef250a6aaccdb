/*
 * Pins how AnalyticsManager turns tracking calls into stored counters and events, and how
 * AnalyticsStorageHelper reads those counters back. Most tests subscribe a recording handler, make
 * the tracking call, then compare what was relayed with what the preferences hold. The engine
 * whose preferences are used comes from the base class, and several tests write keys there
 * directly to set up a state. The last tests cover the event subscriptions themselves: order,
 * removal, exceptions and concurrent use.
 */
using Ostrel.Analytics;

namespace Game.Tests.Analytics;

public sealed class AnalyticsManagerTests : AnalyticsTestBase
{
    /// <summary>
    /// Only a null level is replaced by the label "game"; an empty one is relayed as it is.
    /// </summary>
    [Theory]
    [InlineData(null, "game")]
    [InlineData("", "")]
    [InlineData("7", "7")]
    public void A_game_start_is_counted_and_relayed_with_its_label(string? level, string relayed)
    {
        var seen = new List<string>();
        var props = new EventProperties { ["k"] = 1 };
        EventProperties? seenProps = null;
        AnalyticsManager.OnGameStartedEvent += (l, p) => { seen.Add(l); seenProps = p; };

        AnalyticsManager.TrackGameStarted(level, props);

        Assert.Equal(1, engine.Prefs.GetInt("Kest_GameCount"));
        Assert.True(AnalyticsManager.HasGameStarted);
        Assert.Equal(new[] { relayed }, seen);
        // The handler receives the caller's own properties object, not a copy.
        Assert.Same(props, seenProps);
    }

    [Fact]
    public void Two_starts_in_a_row_count_two_games_and_a_finish_without_start_clears_the_flag()
    {
        AnalyticsManager.TrackGameStarted("1", null);
        AnalyticsManager.TrackGameStarted("1", null);
        Assert.Equal(2, AnalyticsStorageHelper.GetGameCount());

        // The second finish has no start left to match: the flag stays false and the game count
        // stays at 2, because only starts add to it.
        AnalyticsManager.TrackGameFinished(false, 0f, "1", null);
        AnalyticsManager.TrackGameFinished(false, 0f, "1", null);
        Assert.False(AnalyticsManager.HasGameStarted);
        Assert.Equal(2, AnalyticsStorageHelper.GetGameCount());
    }

    [Theory]
    [InlineData("5", "5", true, "5")]
    [InlineData("", null, false, "")]
    [InlineData(null, null, false, "game")]
    public void A_finish_stores_or_forgets_the_level(string? level, string? stored, bool hasLevel, string relayed)
    {
        // An old level is stored first, so the empty and null cases prove that a finish removes it
        // rather than merely storing nothing. What is relayed is separate: empty stays empty,
        // while null becomes "game".
        engine.Prefs.SetString("Kest_Level", "old");
        var seen = new List<string>();
        AnalyticsManager.OnGameFinishedEvent += (_, _, l, _) => seen.Add(l);

        AnalyticsManager.TrackGameFinished(true, 1f, level, null);

        Assert.Equal(hasLevel, AnalyticsStorageHelper.HasLevel());
        if (stored != null) Assert.Equal(stored, AnalyticsStorageHelper.GetLevel());
        Assert.Equal(new[] { relayed }, seen);
    }

    [Fact]
    public void Only_completed_finishes_add_to_the_success_count_whether_or_not_a_start_came_first()
    {
        AnalyticsManager.TrackGameFinished(false, 3f, "1", null);
        Assert.Equal(0, AnalyticsStorageHelper.GetSuccessfulGameCount());

        AnalyticsManager.TrackGameFinished(true, 3f, "1", null);
        Assert.Equal(1, AnalyticsStorageHelper.GetSuccessfulGameCount());
        // No start was tracked, so there is one success against zero games; the two counters are
        // independent.
        Assert.Equal(0, AnalyticsStorageHelper.GetGameCount());
    }

    [Fact]
    public void The_finish_relays_outcome_score_and_properties_unchanged()
    {
        var props = new EventProperties();
        (bool complete, float score, string level, EventProperties? p)? seen = null;
        AnalyticsManager.OnGameFinishedEvent += (c, s, l, p) => seen = (c, s, l, p);

        AnalyticsManager.TrackGameFinished(false, -3.7f, "x", props);

        // A negative score passes through without clamping or rounding. The properties are
        // compared apart from the rest, by reference.
        Assert.Equal((false, -3.7f, "x"), (seen!.Value.complete, seen.Value.score, seen.Value.level));
        Assert.Same(props, seen.Value.p);
    }

    /// <summary>
    /// The high score is handled only when OnGamePlayed has a subscriber, so even a completed game
    /// with a score of 50 leaves no key behind.
    /// </summary>
    [Fact]
    public void Without_a_game_played_handler_the_high_score_is_never_written()
    {
        AnalyticsManager.TrackGameStarted("1", null);
        AnalyticsManager.TrackGameFinished(true, 50f, "1", null);

        Assert.False(AnalyticsStorageHelper.HasGameHighestScore());
    }

    [Fact]
    public void With_a_game_played_handler_only_a_higher_score_is_stored()
    {
        var played = new List<(int count, bool best)>();
        AnalyticsManager.OnGamePlayed += (c, b) => played.Add((c, b));
        engine.Prefs.SetFloat("Kest_HighScore", 10f);
        AnalyticsManager.TrackGameStarted("1", null);
        AnalyticsManager.TrackGameStarted("1", null);

        // Equal to the stored 10, so it is not a new best; the score must be strictly higher, as
        // 11.5 is below.
        AnalyticsManager.TrackGameFinished(true, 10f, "1", null);
        Assert.Equal(10f, AnalyticsStorageHelper.GetGameHighestScore());
        AnalyticsManager.TrackGameFinished(true, 11.5f, "1", null);
        Assert.Equal(11.5f, AnalyticsStorageHelper.GetGameHighestScore());

        // The count is the number of games started, 2 from the two starts above, and finishing
        // does not change it.
        Assert.Equal(new[] { (2, false), (2, true) }, played);
    }

    /// <summary>
    /// One success in 4 games gives 0.25, and 3 in 2 would give 1.5 but is capped at 1. Zero games
    /// gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.0)]
    [InlineData(4, 1, 0.25)]
    [InlineData(2, 3, 1.0)]
    public void The_win_rate_is_successes_per_game_capped_at_one(int games, int successes, double rate)
    {
        engine.Prefs.SetInt("Kest_GameCount", games);
        engine.Prefs.SetInt("Kest_SuccessfulGameCount", successes);

        Assert.Equal(rate, AnalyticsStorageHelper.GetWinRate());
        // Having a rate depends on both keys being present, not on their values, so it holds for 0
        // and 0 too.
        Assert.True(AnalyticsStorageHelper.HasWinRate());
    }

    [Fact]
    public void There_is_no_win_rate_until_both_counters_exist()
    {
        Assert.Equal(0.0, AnalyticsStorageHelper.GetWinRate());
        // Creates the game counter alone; the success counter is still missing, so there is still
        // no rate.
        AnalyticsStorageHelper.IncrementGameCount();
        Assert.False(AnalyticsStorageHelper.HasWinRate());
    }

    // A damaged or hand-edited file: a negative count reads as none, and the top of the range is kept, not wrapped.
    [Theory]
    [InlineData(-4, 1)]
    [InlineData(6, 7)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Every_counter_reads_a_negative_count_as_none_and_stops_at_the_top(int stored, int after)
    {
        // One key for each of the five increments below. A stored -4 is taken as 0 and becomes 1.
        string[] keys = ["Kest_GameCount", "Kest_SuccessfulGameCount", "Kest_AppLaunchCount", "Kest_FSShownCount", "Kest_RVShownCount"];
        foreach (var key in keys) engine.Prefs.SetInt(key, stored);

        AnalyticsStorageHelper.IncrementGameCount();
        AnalyticsStorageHelper.IncrementSuccessfulGameCount();
        AnalyticsStorageHelper.IncrementAppLaunchCount();
        Assert.Equal(after, AnalyticsStorageHelper.IncrementInterstitialShownCount());
        Assert.Equal(after, AnalyticsStorageHelper.IncrementRewardedVideoShownCount());

        // The first three increments are checked only here, through the stored values.
        Assert.All(keys, key => Assert.Equal(after, engine.Prefs.GetInt(key)));
    }

    [Fact]
    public void The_advertisement_counters_return_the_new_count()
    {
        Assert.Equal(1, AnalyticsStorageHelper.IncrementInterstitialShownCount());
        Assert.Equal(2, AnalyticsStorageHelper.IncrementInterstitialShownCount());
        Assert.Equal(1, AnalyticsStorageHelper.IncrementRewardedVideoShownCount());
        // The stored values match the last returned ones, and each kind of advertisement keeps its
        // own count.
        Assert.Equal(2, engine.Prefs.GetInt("Kest_FSShownCount"));
        Assert.Equal(1, engine.Prefs.GetInt("Kest_RVShownCount"));
    }

    [Fact]
    public void A_custom_event_without_providers_goes_to_the_default_list()
    {
        var seen = new List<List<AnalyticsProvider>>();
        AnalyticsManager.OnTrackCustomEvent += (_, _, _, p) => seen.Add(p);
        var empty = new List<AnalyticsProvider>();
        var own = new List<AnalyticsProvider> { AnalyticsProvider.KestAnalytics };

        AnalyticsManager.TrackCustomEvent("e", null, null, empty);
        AnalyticsManager.TrackCustomEvent("e", null, null, null);
        AnalyticsManager.TrackCustomEvent("e", null, null, own);

        Assert.Equal(new[] { AnalyticsProvider.GameAnalytics }, AnalyticsManager.DefaultAnalyticsProvider);
        // An empty list and null are both replaced by the default list itself, the same instance;
        // a list with an entry is passed on untouched.
        Assert.Same(AnalyticsManager.DefaultAnalyticsProvider, seen[0]);
        Assert.NotSame(empty, seen[0]);
        Assert.Same(AnalyticsManager.DefaultAnalyticsProvider, seen[1]);
        Assert.Same(own, seen[2]);
        // Custom events do not count as games.
        Assert.Equal(0, AnalyticsStorageHelper.GetGameCount());
    }

    [Fact]
    public void Launch_reports_raise_the_first_launch_event_only_the_first_time()
    {
        var order = new List<string>();
        AnalyticsManager.OnApplicationFirstLaunchEvent += () => order.Add("first");
        AnalyticsManager.OnApplicationLaunchEvent += () => order.Add("launch");

        AnalyticsManager.TrackApplicationLaunch();
        AnalyticsManager.TrackApplicationLaunch();

        // On the first launch the first-launch event comes before the ordinary one, and the second
        // launch raises only the ordinary one.
        Assert.Equal(new[] { "first", "launch", "launch" }, order);
        Assert.Equal(2, AnalyticsStorageHelper.GetAppLaunchCount());
        Assert.False(AnalyticsStorageHelper.IsFirstAppLaunch());
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_an_equal_handler_unsubscribes()
    {
        var order = new List<int>();
        var first = new Recorder(order, 1);
        var second = new Recorder(order, 2);
        AnalyticsManager.OnApplicationResumeEvent += first.Fire;
        AnalyticsManager.OnApplicationResumeEvent += second.Fire;
        AnalyticsManager.OnApplicationResume();

        // A new delegate of the same target and method is equal to the subscribed one.
        AnalyticsManager.OnApplicationResumeEvent -= first.Fire;
        AnalyticsManager.OnApplicationResume();

        // The first raise gives 1, 2; after the removal the second gives only 2.
        Assert.Equal(new[] { 1, 2, 2 }, order);
    }

    /// <summary>
    /// Adding or removing null is allowed and has no effect, and so is removing a handler that was
    /// never added.
    /// </summary>
    [Fact]
    public void Unsubscribing_takes_the_latest_equal_handler_and_an_unknown_or_null_one_changes_nothing()
    {
        var order = new List<int>();
        var first = new Recorder(order, 1);
        var second = new Recorder(order, 2);
        var stranger = new Recorder(order, 3);
        AnalyticsManager.OnApplicationResumeEvent += first.Fire;
        AnalyticsManager.OnApplicationResumeEvent += second.Fire;
        AnalyticsManager.OnApplicationResumeEvent += first.Fire;
        AnalyticsManager.OnApplicationResumeEvent += null;

        AnalyticsManager.OnApplicationResumeEvent -= stranger.Fire;
        AnalyticsManager.OnApplicationResumeEvent -= null;
        AnalyticsManager.OnApplicationResume();
        AnalyticsManager.OnApplicationResumeEvent -= first.Fire;
        AnalyticsManager.OnApplicationResume();

        // The handlers stand as 1, 2, 1 for the first raise. Removing one equal handler takes the
        // last, leaving 1, 2 for the second raise; taking the earliest would have left 2, 1.
        Assert.Equal(new[] { 1, 2, 1, 1, 2 }, order);
    }

    /// <summary>
    /// Gives each handler a target of its own, so that delegates made from the same instance are
    /// equal and those from different instances are not.
    /// </summary>
    private sealed class Recorder(List<int> into, int id)
    {
        public void Fire() => into.Add(id);
    }

    [Fact]
    public void A_throwing_handler_stops_the_handlers_after_it_and_reaches_the_caller()
    {
        var order = new List<int>();
        AnalyticsManager.OnApplicationResumeEvent += () => order.Add(1);
        AnalyticsManager.OnApplicationResumeEvent += () => throw new InvalidOperationException("boom");
        AnalyticsManager.OnApplicationResumeEvent += () => order.Add(3);

        Assert.Throws<InvalidOperationException>(AnalyticsManager.OnApplicationResume);
        // The first handler has already run when the second throws, and its effect stays; the
        // third is not reached.
        Assert.Equal(new[] { 1 }, order);
    }

    [Fact]
    public void Subscriptions_from_many_threads_at_once_are_never_lost()
    {
        const int threads = 8, each = 400;
        int calls = 0;
        var handlers = new Action[threads * each];
        // The lambda captures only the shared counter, so these delegates are equal to one
        // another. The test therefore checks how many subscriptions survive, not which ones.
        for (int i = 0; i < handlers.Length; i++) handlers[i] = () => Interlocked.Increment(ref calls);

        using (var go = new Barrier(threads))
        {
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                // Holds each thread until all 8 are ready, so that their subscriptions overlap as
                // much as possible.
                go.SignalAndWait();
                // Each thread takes its own block of 400: thread 0 has 0 to 399, thread 1 has 400
                // to 799.
                for (int i = 0; i < each; i++) AnalyticsManager.OnApplicationResumeEvent += handlers[t * each + i];
            })).ToList();
            workers.ForEach(w => w.Start());
            // Waits for all threads before the barrier is disposed and the event raised, so the
            // count of 3200 is final.
            workers.ForEach(w => w.Join());
        }
        AnalyticsManager.OnApplicationResume();
        Assert.Equal(threads * each, calls);

        using (var go = new Barrier(threads))
        {
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                go.SignalAndWait();
                for (int i = 0; i < each; i++) AnalyticsManager.OnApplicationResumeEvent -= handlers[t * each + i];
            })).ToList();
            workers.ForEach(w => w.Start());
            workers.ForEach(w => w.Join());
        }
        // Clears the 3200 calls of the first raise, so that any call counted now comes from a
        // removal that was lost.
        calls = 0;
        AnalyticsManager.OnApplicationResume();
        Assert.Equal(0, calls);
    }
}
