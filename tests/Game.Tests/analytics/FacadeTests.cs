/*
 * Checks that calls on KestSDK reach the events of AnalyticsManager with the right arguments and
 * move the stored counters. The handlers turn each call into one line of text, so a test compares
 * all the arguments at once.
 */
using Ostrel.Analytics;

namespace Game.Tests.Analytics;

public sealed class FacadeTests : AnalyticsTestBase
{
    private readonly List<string> finishes = new();

    public FacadeTests()
    {
        // Writes "none" for missing properties and otherwise their number.
        AnalyticsManager.OnGameFinishedEvent += (c, s, l, p) => finishes.Add($"{c} {s} {l} {p?.Count.ToString() ?? "none"}");
    }

    [Fact]
    public void A_finish_with_only_a_score_is_a_completed_game_without_level()
    {
        // A level is stored first, so that the HasLevel check below proves that a finish without a
        // level removes it.
        engine.Prefs.SetString("Kest_Level", "3");

        KestSDK.OnGameFinished(42.5f);

        Assert.Equal(new[] { "True 42.5 game none" }, finishes);
        Assert.False(AnalyticsStorageHelper.HasLevel());
        Assert.Equal(1, AnalyticsStorageHelper.GetSuccessfulGameCount());
    }

    [Fact]
    public void A_failed_finish_with_properties_keeps_the_success_count_and_passes_the_properties()
    {
        var props = new EventProperties { ["moves"] = 12 };
        EventProperties? seen = null;
        AnalyticsManager.OnGameFinishedEvent += (_, _, _, p) => seen = p;

        KestSDK.OnGameFinished(false, 5f, props);

        Assert.Equal(new[] { "False 5 game 1" }, finishes);
        // The handler gets the caller's own instance, not a copy.
        Assert.Same(props, seen);
        Assert.Equal(0, AnalyticsStorageHelper.GetSuccessfulGameCount());
        // A finish doesn't raise the game count; the two starts in the next test do.
        Assert.Equal(0, AnalyticsStorageHelper.GetGameCount());
    }

    [Fact]
    public void Starts_and_custom_events_reach_the_manager_unchanged()
    {
        var started = new List<string>();
        var custom = new List<string>();
        AnalyticsManager.OnGameStartedEvent += (l, p) => started.Add($"{l} {p?.Count.ToString() ?? "none"}");
        AnalyticsManager.OnTrackCustomEvent += (n, p, t, list) => custom.Add($"{n} {p?.Count.ToString() ?? "none"} {t ?? "none"} {string.Join('+', list)}");

        KestSDK.OnGameStarted(null);
        KestSDK.OnGameStarted("", new EventProperties { ["a"] = 1, ["b"] = "x" });
        KestSDK.TrackCustomEvent("buy", null, "shop", new List<AnalyticsProvider> { AnalyticsProvider.KestAnalytics, AnalyticsProvider.GameAnalytics });
        KestSDK.TrackCustomEvent("tap", null, null, new List<AnalyticsProvider>());

        // A null level is reported as "game".
        Assert.Equal(new[] { "game none", " 2" }, started);
        // A given provider list keeps its order, while a list with no entries becomes
        // GameAnalytics alone.
        Assert.Equal(new[] { "buy none shop KestAnalytics+GameAnalytics", "tap none none GameAnalytics" }, custom);
        Assert.Equal(2, AnalyticsStorageHelper.GetGameCount());
    }
}
