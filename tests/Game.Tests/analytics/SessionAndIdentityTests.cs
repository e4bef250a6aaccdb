/*
 * Tests how sessions are counted, renewed and timed, how the user id and the advertising id are
 * obtained, and how AnalyticsConfig reads its event list. Session tests give the helper a clock
 * that returns the now field, so moving that field stands for time passing, while the session
 * length comes from a real one-second timer or from direct calls to OnTimerTick. Counts and the
 * user id live in the engine's Prefs, which have to be filled before a helper is initialised. The
 * advertising id arrives through a callback, the first time only after a frame.
 */
using System.Text.RegularExpressions;
using Ostrel.Analytics;
using Ostrel.Kest.Internal.Idfa;
using Platform.Outside;

namespace Game.Tests.Analytics;

public sealed class SessionAndIdentityTests : AnalyticsTestBase
{
    /// <summary>
    /// Lower-case hex with the version digit 4 in the third group and the variant digit 8, 9, a or
    /// b in the fourth, as a random UUID has.
    /// </summary>
    private static readonly Regex UuidV4 = new("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$");
    private const string Tag = AnalyticsSessionHelper.TAG;

    /// <summary>
    /// The helper receives a lambda that reads this field, so a new value here is the time it sees
    /// at its next call.
    /// </summary>
    private DateTime now = new(2024, 5, 1, 12, 0, 0);
    private AnalyticsSessionHelper? helper;

    /// <summary>
    /// Init reads and stores the session count, so Prefs must be set up before this is called. The
    /// helper is kept in the field so that Dispose can stop its timer.
    /// </summary>
    private AnalyticsSessionHelper NewHelper()
    {
        helper = new AnalyticsSessionHelper(() => now);
        helper.Init();
        return helper;
    }

    /// <summary>
    /// The timer runs on its own thread, so it is stopped before the base class tears down what the
    /// test used.
    /// </summary>
    public override void Dispose()
    {
        helper?.StopTimer();
        base.Dispose();
    }

    [Fact]
    public void A_first_run_seeds_the_session_count_from_the_launch_count_without_incrementing()
    {
        // No session count is stored yet, so the launch count of 3 becomes the session count as it
        // is, not 4.
        engine.Prefs.SetInt("Kest_AppLaunchCount", 3);

        var shared = AnalyticsSessionHelper.DefaultHelper();

        Assert.Same(shared, AnalyticsSessionHelper.DefaultHelper());
        Assert.Equal(3, engine.Prefs.GetInt(AnalyticsSessionHelper.SessionCountKey));
        Assert.Equal(3, shared.SessionCount);
        Assert.Matches(UuidV4, shared.SessionId);
        // The new id is the only message, which shows that the increment branch, with its own log
        // line, was not taken.
        Assert.Equal(new[] { "New session id: " + shared.SessionId }, KestMessages(Tag));

        // Shutting the analytics down stops the shared helper's clock instead of leaving it ticking.
        var timer = Assert.IsType<System.Timers.Timer>(shared.SessionLengthTimer);
        AnalyticsSessionHelper.ResetState();
        Assert.False(timer.Enabled);
    }

    /// <summary>
    /// A stored 3 becomes 4. A negative count ends at 1, as if it had been zero, and int.MaxValue
    /// stays where it is instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(-2, 1)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_later_run_increments_the_stored_session_count(int stored, int after)
    {
        engine.Prefs.SetInt("Kest_AppLaunchCount", 3);
        engine.Prefs.SetInt(AnalyticsSessionHelper.SessionCountKey, stored);

        var h = NewHelper();

        Assert.Equal(after, h.SessionCount);
        Assert.Equal(after, engine.Prefs.GetInt(AnalyticsSessionHelper.SessionCountKey));
        Assert.Equal("Session count incremented to: " + after, KestMessages(Tag)[0]);
    }

    /// <summary>
    /// The default interval is 300 seconds and the comparison is strict: a gap of exactly 300 keeps
    /// the session and 301 renews it.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void A_gap_longer_than_the_renewal_interval_starts_a_new_session(int gapSeconds, bool renewed)
    {
        var h = NewHelper();
        string id = h.SessionId;
        int count = h.SessionCount;
        // A length other than zero is needed to tell a session that was kept, at 7, from a renewed
        // one, which starts again at 0.
        for (int i = 0; i < 7; i++) h.OnTimerTick();

        now = now.AddSeconds(gapSeconds);
        h.OnNewEvent();

        Assert.Equal(renewed, h.SessionId != id);
        Assert.Equal(renewed ? count + 1 : count, h.SessionCount);
        Assert.Equal(renewed ? 0 : 7, h.SessionLength);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_session_begun_by_init_or_by_hand_counts_its_quiet_spell_from_then(bool renewByHand)
    {
        helper = new AnalyticsSessionHelper(() => now);
        // The clock moves between construction and Init. Measured from construction, the event
        // below would come after 410 seconds and renew the session; measured from Init, the gap is
        // 10.
        now = now.AddSeconds(400);
        helper.Init();
        if (renewByHand)
        {
            // The same holds for a renewal by hand: 10 seconds from RenewSession, but 410 from
            // Init.
            now = now.AddSeconds(400);
            helper.RenewSession();
        }
        string id = helper.SessionId;

        now = now.AddSeconds(10);
        helper.OnNewEvent();

        Assert.Equal(id, helper.SessionId);
    }

    [Fact]
    public void The_gap_is_measured_from_the_previous_event()
    {
        var h = NewHelper();
        string id = h.SessionId;

        // Two gaps of 200 seconds add up to 400, over the limit of 300, yet neither gap alone is.
        // OnNewEvent must therefore record its own time when it does not renew.
        now = now.AddSeconds(200);
        h.OnNewEvent();
        now = now.AddSeconds(200);
        h.OnNewEvent();

        Assert.Equal(id, h.SessionId);
    }

    [Fact]
    public void The_session_length_counts_atomically_and_its_timer_repeats_every_second()
    {
        var h = NewHelper();
        var timer = Assert.IsType<System.Timers.Timer>(h.SessionLengthTimer);
        Assert.True(timer.Enabled);
        Assert.True(timer.AutoReset);
        Assert.Equal(1000, timer.Interval);
        // The real timer has to stop first, or one of its ticks could add to the 20000 made below.
        h.StopTimer();
        Assert.False(timer.Enabled);

        // Ticks from several threads at once would lose counts if the increment were a plain read
        // and write.
        Parallel.For(0, 20000, _ => h.OnTimerTick());
        Assert.Equal(20000, h.SessionLength);

        h.ResetSession();
        Assert.Equal(0, h.SessionLength);
    }

    [Fact]
    public void The_timer_ticks_on_its_own()
    {
        var h = NewHelper();

        // This wait uses the system clock because the injected one stands still. It ends at the
        // first tick, and ten seconds is only the limit for a slow machine.
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (h.SessionLength == 0 && DateTime.UtcNow < limit) Thread.Sleep(50);

        Assert.True(h.SessionLength > 0);
    }

    [Fact]
    public void The_user_id_is_a_uuid_that_stays_across_runs_until_its_key_is_deleted()
    {
        string id = AnalyticsUserIdHelper.GetUserId();
        Assert.Matches(UuidV4, id);
        Assert.Equal(id, AnalyticsUserIdHelper.GetUserId());

        // The next engine can only find the id if it was saved before that engine is created.
        engine.Prefs.Save();
        using (var next = NewEngine())
        {
            Assert.Equal(id, AnalyticsUserIdHelper.GetUserId());
            // The id is not cached beyond the stored key: once the key is gone, the next call
            // makes a new one.
            next.Prefs.DeleteKey(AnalyticsUserIdHelper.UserIdentifierKey);
            string fresh = AnalyticsUserIdHelper.GetUserId();
            Assert.Matches(UuidV4, fresh);
            Assert.NotEqual(id, fresh);
        }
    }

    [Fact]
    public void The_advertising_id_is_asked_for_once_and_then_answered_at_once()
    {
        var answers = new List<(string id, bool limited)>();

        AnalyticsSessionHelper.GetAdvertisingId((id, limited) => answers.Add((id, limited)));
        // The first answer waits for a frame, so a caller must not expect it when the call
        // returns.
        Assert.Empty(answers);
        Frames(1);
        Assert.Equal(new[] { (AdvertisingId.For(dataDir), false) }, answers);

        AnalyticsSessionHelper.GetAdvertisingId((id, limited) => answers.Add((id, limited)));
        Assert.Equal(2, answers.Count);
        Assert.Equal(answers[0], answers[1]);
        // The second request was answered inside the call. Another frame shows that no late
        // duplicate follows.
        Frames(1);
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void Limited_tracking_is_reported_with_the_real_id_on_this_platform()
    {
        AdvertisingId.LimitAdTracking = true;
        (string id, bool limited)? answer = null;

        // This route passes the real id on together with the limited flag, so the receiver has to
        // respect the flag itself.
        AnalyticsSessionHelper.GetAdvertisingId((id, limited) => answer = (id, limited));
        Frames(1);

        Assert.Equal((AdvertisingId.For(dataDir), true), answer);
    }

    /// <summary>
    /// Zeros need both flags. Limited tracking alone still yields the real id, and the option alone
    /// does nothing while tracking is allowed.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void Zeros_replace_the_id_only_when_tracking_is_limited_and_the_option_is_set(bool limited, bool zerosOption, bool zeros)
    {
        AdvertisingId.LimitAdTracking = limited;
        (string id, bool tracking, string error)? answer = null;

        IdfaHelper.RequestAdvertisingId((id, t, e) => answer = (id, t, e), true, zerosOption);
        Frames(1);

        Assert.NotNull(answer);
        Assert.Equal(zeros ? IdfaHelper.LimitedAdTrackingId : AdvertisingId.For(dataDir), answer.Value.id);
        // The flag in this callback means that tracking is allowed, the opposite of the limited
        // flag that GetAdvertisingId passes on.
        Assert.Equal(!limited, answer.Value.tracking);
        Assert.Equal("", answer.Value.error);
    }

    [Fact]
    public void The_advertising_id_is_stable_for_a_data_folder_and_differs_between_folders()
    {
        Assert.Matches(UuidV4, AdvertisingId.For(dataDir));
        // A trailing "." names the same folder, so the path must be normalised before the id is
        // derived from it.
        Assert.Equal(AdvertisingId.For(dataDir), AdvertisingId.For(dataDir + Path.DirectorySeparatorChar + "."));
        Assert.NotEqual(AdvertisingId.For(dataDir), AdvertisingId.For(dataDir + "-other"));
    }

    /// <summary>
    /// The list is split at "|". An empty text means no filter and prints as "all", while "a||b"
    /// keeps the empty entry in the middle.
    /// </summary>
    [Theory]
    [InlineData("", "all", new string[0])]
    [InlineData("level_start|level_end", "level_start, level_end", new[] { "level_start", "level_end" })]
    [InlineData("a||b", "a, , b", new[] { "a", "", "b" })]
    public void The_configuration_lists_its_enabled_events(string enabled, string shown, string[] events)
    {
        var config = new AnalyticsConfig { enabledEvents = enabled };

        Assert.Equal(events, config.EnabledEvents());
        Assert.EndsWith("\n- enabled events: " + shown, config.ToString());
    }

    [Fact]
    public void The_default_configuration_reads_as_four_lines()
    {
        Assert.Equal("- wait interval: 5\n- max number of events per file: 50\n- session id renewal interval: 300\n- enabled events: all",
            new AnalyticsConfig().ToString());
    }
}
