/*
 * Checks the hidden tap gesture that opens the debug panel: two taps each at the top left, top
 * right, bottom left, top left and top right. The constructor sets a portrait screen and gives the
 * manager a panel template, and the tests then feed taps through the engine's input and read the
 * manager's three corner counters. They cover the edges of the corner cells, resets after a wrong
 * tap or a long pause, and the rule of one open panel. The last two tests check the texts that the
 * panel shows.
 */
using Ostrel.Kest.Internal.DebugUI;
using Platform.Scene;

namespace Game.Tests.Analytics;

public sealed class DebugGestureTests : AnalyticsTestBase
{
    /// <summary>
    /// Screen coordinates start at the bottom left and y grows upwards, so the top corners have the
    /// large y values.
    /// </summary>
    private static readonly Vector2 TopLeft = new(10, 1900);
    private static readonly Vector2 TopRight = new(1070, 1900);
    private static readonly Vector2 BottomLeft = new(10, 10);
    private static readonly Vector2 Middle = new(540, 960);

    private readonly KestDebugUIManager manager;

    public DebugGestureTests()
    {
        // The size must be set before the manager's first frame, so that its cells come out as 180
        // x 240.
        engine.Screen.Width = 1080;
        engine.Screen.Height = 1920;
        var template = SceneObject.CreateTemplate("Debug panel");
        var panel = template.AddComponent<KestDebugUIBehaviour>();
        manager = new SceneObject("Debug UI manager").AddComponent<KestDebugUIManager>();
        manager.debugPanelTemplate = panel;
        Frames(1);
    }

    /// <summary>
    /// A press and its release take one frame each. Without the release the next tap would look
    /// like the same finger still held down.
    /// </summary>
    private void Tap(Vector2 at)
    {
        engine.Input.Feed(true, at, default);
        engine.Frame(Step);
        engine.Input.Feed(false, at, default);
        engine.Frame(Step);
    }

    private void Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += Step) engine.Frame(Step);
    }

    private void FullGesture()
    {
        Tap(TopLeft); Tap(TopLeft);
        Tap(TopRight); Tap(TopRight);
        Tap(BottomLeft); Tap(BottomLeft);
        Tap(TopLeft); Tap(TopLeft);
        Tap(TopRight); Tap(TopRight);
    }

    /// <summary>
    /// Ordered top left, top right, bottom left, as in the tuples that the tests compare.
    /// </summary>
    private (int tl, int tr, int bl) Counts => (manager.countTapTL, manager.countTapTR, manager.countTapBL);

    /// <summary>
    /// A width below the height gives 6 columns and 8 rows; otherwise it is 8 by 6, also for a
    /// square. Cell sizes are cut to whole pixels: 1000 / 6 is 166.67 and becomes 166.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 6, 8, 180, 240)]
    [InlineData(1920, 1080, 8, 6, 240, 180)]
    [InlineData(1000, 1000, 8, 6, 125, 166)]
    public void The_grid_puts_six_cells_along_the_shorter_side(int width, int height, int columns, int rows, int cellWidth, int cellHeight)
    {
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        // Needs a new manager, because the one from the constructor has already run a frame at
        // 1080 x 1920.
        var m = new SceneObject("another").AddComponent<KestDebugUIManager>();
        Frames(1);

        Assert.Equal((columns, rows, cellWidth, cellHeight), (m.screenWidthSliceNb, m.screenHeightSliceNb, m.ScreenSliceWidth, m.ScreenSliceHeight));
    }

    /// <summary>
    /// The top row starts at 1920 - 240 = 1680 and the left cell ends at 180, both edges included.
    /// One step beyond either edge is a miss.
    /// </summary>
    [Theory]
    [InlineData(180, 1680, 2)]
    [InlineData(0, 1920, 2)]
    [InlineData(181, 1680, 0)]
    [InlineData(180, 1679, 0)]
    public void A_top_left_tap_needs_x_at_most_one_cell_and_y_in_the_top_row(float x, float y, int countAfter)
    {
        Tap(TopLeft);

        // A miss resets the first tap too.
        Tap(new Vector2(x, y));

        Assert.Equal(countAfter, manager.countTapTL);
    }

    // Cells of 180 x 240: the top-right one from x 900 and y 1680, the bottom-left one up to x 180 and y 240.
    [Theory]
    [InlineData("top right", 900, 1680, 2)]
    [InlineData("top right", 1080, 1920, 2)]
    [InlineData("top right", 899, 1680, 0)]
    [InlineData("top right", 900, 1679, 0)]
    [InlineData("bottom left", 180, 240, 2)]
    [InlineData("bottom left", 0, 0, 2)]
    [InlineData("bottom left", 181, 240, 0)]
    [InlineData("bottom left", 180, 241, 0)]
    public void The_other_corners_take_taps_only_inside_their_cells(string corner, float x, float y, int countAfter)
    {
        // Brings the gesture to the point where the corner under test already has one tap, so a
        // hit gives 2 and a miss gives 0.
        Tap(TopLeft); Tap(TopLeft);
        Tap(TopRight);
        if (corner == "bottom left") { Tap(TopRight); Tap(BottomLeft); }

        Tap(new Vector2(x, y));

        Assert.Equal(countAfter, corner == "top right" ? manager.countTapTR : manager.countTapBL);
    }

    [Fact]
    public void The_whole_gesture_opens_one_panel_and_starts_counting_afresh()
    {
        // Every part is needed: eight of the ten taps open nothing.
        Tap(TopLeft); Tap(TopLeft);
        Tap(TopRight); Tap(TopRight);
        Tap(BottomLeft); Tap(BottomLeft);
        Tap(TopLeft); Tap(TopLeft);
        Assert.Null(KestDebugUIBehaviour.Instance);
        // The counters add up over the whole gesture: the second pair at the top left takes that
        // corner from 2 to 4.
        Assert.Equal((4, 2, 2), Counts);
        Tap(TopRight); Tap(TopRight);

        Assert.NotNull(KestDebugUIBehaviour.Instance);
        Assert.Single(engine.FindObjectsOfType<KestDebugUIBehaviour>());
        // Opening the panel clears the counters at once, before any further frame is run.
        Assert.Equal((0, 0, 0), Counts);
        Frames(1);
        Assert.True(manager.isDebugUIOpen);
    }

    [Fact]
    public void A_tap_in_the_wrong_corner_resets_and_the_next_tap_must_be_top_left_again()
    {
        Tap(TopLeft); Tap(TopLeft); Tap(TopRight);
        Assert.Equal((2, 1, 0), Counts);

        Tap(Middle);
        Assert.Equal((0, 0, 0), Counts);
        Assert.Equal(0f, manager.countDown);

        // After a reset the gesture is back at its first step, so a tap at the top right isn't
        // counted.
        Tap(TopRight);
        Assert.Equal((0, 0, 0), Counts);
        Tap(TopLeft);
        Assert.Equal((1, 0, 0), Counts);
    }

    /// <summary>
    /// After 2.4 seconds the second tap still adds to the first. After 2.6 the first is forgotten,
    /// and the second counts as the start of a new gesture.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 1)]
    public void A_pause_longer_than_the_allowed_one_forgets_the_taps(float pause, int countAfter)
    {
        Tap(TopLeft);
        Wait(pause);
        Tap(TopLeft);

        Assert.Equal(countAfter, manager.countTapTL);
    }

    [Fact]
    public void Taps_while_the_panel_is_open_do_not_count_and_closing_starts_from_zero()
    {
        FullGesture();
        Frames(1);

        // Repeats all ten taps, which would open a second panel if the manager still counted them.
        FullGesture();
        Assert.Single(engine.FindObjectsOfType<KestDebugUIBehaviour>());
        Assert.Equal((0, 0, 0), Counts);

        KestDebugUIBehaviour.Instance!.CloseDebugUI();
        // Gives the closed panel time to go away and the manager time to notice it.
        Frames(2);
        Assert.Null(KestDebugUIBehaviour.Instance);
        Assert.False(manager.isDebugUIOpen);

        FullGesture();
        Assert.NotNull(KestDebugUIBehaviour.Instance);
    }

    [Fact]
    public void A_second_panel_removes_itself_at_creation()
    {
        FullGesture();
        var first = KestDebugUIBehaviour.Instance;

        // Goes around the manager, so it is the panel's own check for an existing instance that is
        // tested.
        engine.Instantiate(manager.debugPanelTemplate!);

        Assert.Same(first, KestDebugUIBehaviour.Instance);
        Assert.Single(engine.FindObjectsOfType<KestDebugUIBehaviour>());
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("x", "********")]
    [InlineData("a-much-longer-secret-value", "********")]
    public void Secrets_show_as_eight_asterisks_whatever_their_length(string secret, string shown)
    {
        // One character and twenty-six give the same text, so the panel doesn't reveal the length.
        Assert.Equal(shown, KestDebugUIInfoTexts.Mask(secret));
    }

    [Theory]
    [InlineData(null, "Appflyer")]
    [InlineData("", "Appflyer")]
    [InlineData("AppsFlyer@6.12.0", "Appflyer - v. 6.12.0")]
    [InlineData("6.12.0", "Appflyer - v. 6.12.0")]
    public void The_attribution_title_shows_the_version_after_the_at_sign(string? version, string title)
    {
        // A version without an at sign is used whole, and null leaves the bare title.
        Assert.Equal(title, KestDebugUIInfoTexts.AppsFlyerTitle(version));
    }
}
