/*
 * Exercises the GameAnalytics, Facebook and AppsFlyer clients, which write their events as JSON
 * lines to a journal file in the data folder. A test starts the clients it needs, sends events and
 * reads the journal back, either raw from JournalPath or parsed through Journal. Client state and
 * the journal belong to the engine that is current, so tests with a second engine switch back with
 * MakeCurrent before they check the first. Facebook also needs a frame after Init before it
 * accepts events.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Outside;
using Platform.Scene;

namespace Game.Tests.Analytics;

public sealed class OutsideClientTests : AnalyticsTestBase
{
    /// <summary>
    /// The client is a component, so it is put on a scene object before Initialize is called.
    /// Starting it writes a journal line of its own, which is why the events of a test begin at
    /// index 1.
    /// </summary>
    private void StartGameAnalytics()
    {
        new SceneObject("GameAnalytics").AddComponent<GameAnalyticsClient>();
        GameAnalyticsClient.Initialize();
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_fields_and_an_iso_time()
    {
        StartGameAnalytics();

        GameAnalyticsClient.NewProgressionEvent(GAProgressionStatus.Fail, "level 3", 17);
        GameAnalyticsClient.NewDesignEvent("shop:open", 2.5f);

        var lines = File.ReadAllLines(JournalPath);
        // One line comes from the start of the client and two from the events, so the progression
        // is at index 1 and the design event at index 2.
        Assert.Equal(3, lines.Length);
        var progression = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("GameAnalytics", progression.GetProperty("client").GetString());
        Assert.Equal("progression", progression.GetProperty("kind").GetString());
        Assert.Equal("Fail", progression.GetProperty("status").GetString());
        Assert.Equal("level 3", progression.GetProperty("label").GetString());
        Assert.Equal(17, progression.GetProperty("value").GetInt32());
        // Parameters that were not given are still written, as a JSON null, so a reader can count
        // on the property being there.
        Assert.Equal(JsonValueKind.Null, progression.GetProperty("parameters").ValueKind);
        // ParseExact with "o" accepts only the round-trip form, so a time in a local format would
        // throw here.
        var time = DateTimeOffset.ParseExact(progression.GetProperty("time").GetString()!, "o", CultureInfo.InvariantCulture);
        Assert.InRange(time, DateTimeOffset.Now.AddMinutes(-1), DateTimeOffset.Now.AddMinutes(1));
        var design = JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal("shop:open", design.GetProperty("name").GetString());
        Assert.Equal(2.5, design.GetProperty("value").GetDouble());
    }

    [Fact]
    public void Parameters_of_any_kind_are_written_as_json_values()
    {
        FacebookClient.Init(null);
        // Init completes on a later frame, and an event logged before that is dropped.
        Frames(1);

        // JSON has no number for NaN, so it has to be written as the string "NaN" instead of
        // making the writer throw.
        FacebookClient.LogAppEvent("purchase", 1.5f, new Dictionary<string, object> { ["item"] = "hat", ["count"] = 2, ["gift"] = true, ["ratio"] = double.NaN });

        var p = Journal().Last().GetProperty("parameters");
        Assert.Equal("hat", p.GetProperty("item").GetString());
        Assert.Equal(2, p.GetProperty("count").GetInt32());
        Assert.True(p.GetProperty("gift").GetBoolean());
        Assert.Equal("NaN", p.GetProperty("ratio").GetString());
    }

    [Fact]
    public void An_event_in_play_costs_the_file_handle_it_opens_and_no_more()
    {
        StartGameAnalytics();
        AppsFlyerClient.InitSDK("", null);
        FacebookClient.Init(null);
        Frames(1);
        var values = new Dictionary<string, string> { ["bundle"] = "com.example" };
        // Writes four journal lines. The AppsFlyer event sent after each call makes the fifth.
        void Events()
        {
            GameAnalyticsClient.NewDesignEvent("launch", 1f);
            FacebookClient.LogAppEvent("activate");
            FacebookClient.LogAppEvent("launch", 8f);
            GameAnalyticsClient.NewProgressionEvent(GAProgressionStatus.Complete, "level 2", 40);
        }
        // A first unmeasured round lets one-time work, such as JIT compilation and the filling of
        // buffers, happen before the counting starts.
        Events();
        AppsFlyerClient.SendEvent("launch", values);

        // The smallest of three rounds is kept, so a stray allocation in one round does not fail
        // the test. The limit is 5 lines times 128 bytes, which is 640 bytes for a round.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Events();
            AppsFlyerClient.SendEvent("launch", values);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Five lines, each opening the file for its own write: building the line and writing it take nothing more.
        Assert.True(least <= 5 * 128, $"five events allocated {least} B");
        var lines = Journal().ToList();
        Assert.Equal("launch", lines[^1].GetProperty("name").GetString());
        Assert.Equal("com.example", lines[^1].GetProperty("parameters").GetProperty("bundle").GetString());
    }

    [Fact]
    public void The_journal_moves_aside_beyond_its_cap_so_long_runs_stay_bounded()
    {
        StartGameAnalytics();
        var journal = AnalyticsJournal.For(engine);
        // The small cap makes 40 short events overflow the file, so the move to analytics.1.jsonl
        // happens within the test.
        journal.MaxFileBytes = 1000;

        for (int i = 0; i < 40; i++) GameAnalyticsClient.NewDesignEvent("event_" + i, i);

        var rotated = Path.Combine(dataDir, "analytics.1.jsonl");
        Assert.True(File.Exists(rotated));
        // Both files must stay within the cap, so the check for space has to come before a line is
        // written, not after it.
        Assert.InRange(new FileInfo(JournalPath).Length, 1, 1000);
        Assert.InRange(new FileInfo(rotated).Length, 1, 1000);
        Assert.Contains("event_39", File.ReadAllLines(JournalPath).Last());
        // Parsing the lines of both files shows that the move falls between lines and does not cut
        // one in two.
        Assert.All(File.ReadAllLines(rotated).Concat(File.ReadAllLines(JournalPath)), l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written()
    {
        // This engine is given resources but no data folder, and MakeCurrent directs the client
        // calls below to it.
        using var memoryOnly = new Engine(new EngineOptions { ResourceRoot = ShippedResources }).MakeCurrent();
        new SceneObject("GameAnalytics").AddComponent<GameAnalyticsClient>();
        GameAnalyticsClient.Initialize();

        GameAnalyticsClient.NewDesignEvent("e");

        Assert.Null(AnalyticsJournal.For(memoryOnly).FilePath);
        // The count stays at zero as well, so events without a file are not counted as written.
        Assert.Equal(0, AnalyticsJournal.For(memoryOnly).LineCount);
        engine.MakeCurrent();
        Assert.False(File.Exists(JournalPath));
    }

    [Fact]
    public void Facebook_answers_its_initialisation_on_a_later_frame()
    {
        int completed = 0;
        FacebookClient.Init(() => completed++);

        Assert.False(FacebookClient.IsInitialized);
        // This event comes before the initialisation is complete and must leave no trace. The
        // summary at the end therefore holds the initialize line alone.
        FacebookClient.LogAppEvent("too_early");
        // The callback must not run inside Init, because a caller may still be in the middle of
        // its own setup.
        Assert.Equal(0, completed);

        Frames(1);
        Assert.True(FacebookClient.IsInitialized);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { "Facebook initialize - -" }, JournalSummary());
    }

    [Fact]
    public void A_fresh_engine_starts_with_fresh_clients()
    {
        StartGameAnalytics();
        AppsFlyerClient.InitSDK("", null);

        using var other = new Engine(new EngineOptions { ResourceRoot = ShippedResources }).MakeCurrent();

        Assert.False(GameAnalyticsClient.IsInitialized);
        Assert.False(FacebookClient.IsInitialized);
        Assert.False(AppsFlyerClient.IsStarted);
        // Going back to the first engine brings its started client back, so the new engine hid
        // that state and did not reset it.
        engine.MakeCurrent();
        Assert.True(GameAnalyticsClient.IsInitialized);
    }

    [Fact]
    public void The_attribution_client_maps_its_callback_texts()
    {
        var map = AppsFlyerClient.CallbackStringToDictionary("{\"af_status\":\"Organic\",\"is_first_launch\":true,\"clicks\":3}");

        Assert.Equal("Organic", map["af_status"]);
        Assert.Equal(true, map["is_first_launch"]);
        // Whole numbers arrive as long, so a caller that casts the boxed value to int would fail.
        Assert.Equal(3L, map["clicks"]);
        // Text that cannot be parsed gives an empty map instead of an exception.
        Assert.Empty(AppsFlyerClient.CallbackStringToDictionary("not json"));
    }
}
