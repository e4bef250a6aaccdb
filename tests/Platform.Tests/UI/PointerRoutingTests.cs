/*
 * Sends touches and keys through the engine's input and checks which objects are notified, and in
 * what order. A press goes to the topmost graphic under the point that takes raycasts, and from
 * there up to the nearest ancestor with a suitable handler. The object pressed is remembered until
 * the release, which decides between a click and a plain up. Probes list what they receive in
 * seen. xUnit creates the class anew for each test, so each has its own UIWorld, which Dispose
 * ends.
 */
using Platform.Tests.Support;
using Platform.Logging;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class PointerRoutingTests : IDisposable
{
    // 540 x 960 pixels: the canvas is 1080 x 1920 units at half scale, so the screen centre (270, 480) is the canvas centre.
    private readonly UIWorld ui = new(540, 960);
    private static readonly Vector2 Centre = new(270, 480);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Puts the handler on the image's own object, so a hit on the image finds it without climbing.
    /// </summary>
    private T Handler<T>(UIImage image) where T : Behaviour, new() => image.SceneObject.AddComponent<T>();

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_press()
    {
        var below = Handler<PointerProbe>(ui.Image("below", Vector2.Zero, new Vector2(400, 400)));
        var above = Handler<PointerProbe>(ui.Image("above", Vector2.Zero, new Vector2(200, 200)));

        ui.Tap(Centre);
        // 80 pixels are 160 units, beyond the upper image's half width of 100 but within the lower
        // one's 200.
        ui.Tap(Centre + new Vector2(80, 0));

        Assert.Equal(new[] { "Down", "Up", "Click" }, above.seen);
        Assert.Equal(new[] { "Down", "Up", "Click" }, below.seen);
    }

    [Fact]
    public void A_higher_sorting_order_beats_hierarchy_order()
    {
        var front = new SceneObject("Front", ui: true).AddComponent<Canvas>();
        front.SortingOrder = 5;
        var frontProbe = Handler<PointerProbe>(ui.Image("front", Vector2.Zero, new Vector2(200, 200), front.Transform));
        // Created later, in the default canvas, so it would win on hierarchy order alone.
        ui.Root.SetAsLastSibling();
        var backProbe = Handler<PointerProbe>(ui.Image("back", Vector2.Zero, new Vector2(200, 200)));

        ui.Tap(Centre);

        Assert.Equal(new[] { "Down", "Up", "Click" }, frontProbe.seen);
        Assert.Empty(backProbe.seen);
    }

    [Fact]
    public void A_graphic_with_raycast_target_off_lets_the_touch_through()
    {
        var below = Handler<PointerProbe>(ui.Image("below", Vector2.Zero, new Vector2(400, 400)));
        var cover = ui.Image("cover", Vector2.Zero, new Vector2(400, 400));
        var coverProbe = Handler<PointerProbe>(cover);
        // The cover keeps its handler and its place on top; this flag alone takes it out of the
        // search.
        cover.RaycastTarget = false;

        ui.Tap(Centre);

        Assert.Empty(coverProbe.seen);
        Assert.Equal(new[] { "Down", "Up", "Click" }, below.seen);
    }

    [Fact]
    public void A_blocking_graphic_without_handlers_stops_the_touch()
    {
        var below = Handler<PointerProbe>(ui.Image("below", Vector2.Zero, new Vector2(400, 400)));
        // The search for a handler climbs from the topmost graphic hit and does not drop to the
        // next graphic beneath, so the touch ends here although nothing handles it.
        ui.Image("blocker", Vector2.Zero, new Vector2(400, 400));

        ui.Tap(Centre);

        Assert.Empty(below.seen);
    }

    [Fact]
    public void Inactive_and_disabled_graphics_are_not_hit()
    {
        var below = Handler<PointerProbe>(ui.Image("below", Vector2.Zero, new Vector2(400, 400)));
        var hidden = ui.Image("hidden", Vector2.Zero, new Vector2(400, 400));
        Handler<PointerProbe>(hidden);
        hidden.SceneObject.SetActive(false);
        var disabled = ui.Image("disabled", Vector2.Zero, new Vector2(400, 400));
        Handler<PointerProbe>(disabled);
        // Switches off the image alone, while its object and probe stay active, unlike the hidden
        // one, whose whole object is off. The tap arriving at the image beneath proves that both
        // were passed over.
        disabled.Enabled = false;

        ui.Tap(Centre);

        Assert.Equal(new[] { "Down", "Up", "Click" }, below.seen);
    }

    [Fact]
    public void Down_goes_on_press_and_up_and_click_on_release()
    {
        var probe = Handler<PointerProbe>(ui.Image("button", Vector2.Zero, new Vector2(200, 200)));

        ui.Press(Centre);
        Assert.Equal(new[] { "Down" }, probe.seen);
        // Two pixels are too little to begin a drag, so the move is not reported and the release
        // still counts as a click.
        ui.Hold(Centre + new Vector2(2, 0));
        Assert.Equal(new[] { "Down" }, probe.seen);
        ui.Release(Centre + new Vector2(2, 0));

        Assert.Equal(new[] { "Down", "Up", "Click" }, probe.seen);
    }

    [Fact]
    public void A_release_elsewhere_gives_the_pressed_object_its_up_but_no_click()
    {
        // The images are centred 300 units either side of the middle, which is 150 pixels on the
        // screen.
        var pressed = Handler<PressProbe>(ui.Image("pressed", new Vector2(-300, 0), new Vector2(200, 200)));
        var other = Handler<PressProbe>(ui.Image("other", new Vector2(300, 0), new Vector2(200, 200)));

        ui.Press(Centre + new Vector2(-150, 0));
        ui.Release(Centre + new Vector2(150, 0));
        ui.Press(Centre + new Vector2(-150, 0));
        // This point is on neither image, while the first release was on the other one. Both times
        // the up goes to the object that was pressed, not to what lies under the release.
        ui.Release(new Vector2(5, 5));

        Assert.Equal(new[] { "Down", "Up", "Down", "Up" }, pressed.seen);
        Assert.Empty(other.seen);
    }

    [Fact]
    public void Handlers_are_found_on_the_nearest_ancestor_that_has_them()
    {
        var panel = ui.Image("panel", Vector2.Zero, new Vector2(600, 600));
        var panelProbe = Handler<PointerProbe>(panel);
        var button = UIWorld.Rect("button", panel.Transform, Vector2.Zero, new Vector2(400, 100));
        var buttonProbe = button.SceneObject.AddComponent<PressProbe>();
        // Shares the object with the probe, and both receive the click: a notification goes to the
        // handlers on the object, not just to the first one.
        var clicker = button.SceneObject.AddComponent<Button>();
        int clicks = 0;
        clicker.OnClick.AddListener(() => clicks++);
        var icon = ui.Image("icon", Vector2.Zero, new Vector2(100, 100), button);

        ui.Tap(Centre);

        // The icon has no handlers: the button above it takes everything, and the panel further up nothing.
        Assert.Equal(new[] { "Down", "Up", "Click" }, buttonProbe.seen);
        Assert.Equal(1, clicks);
        Assert.Empty(panelProbe.seen);
        // The event data names the graphic that was hit, not the ancestor that handled the press.
        Assert.Same(icon.SceneObject, ui.Engine.UI.PointerData.PointerCurrentRaycast);
    }

    [Fact]
    public void Drags_start_past_the_threshold_and_report_pixel_deltas_once_per_moving_frame()
    {
        var probe = Handler<PointerProbe>(ui.Image("pad", Vector2.Zero, new Vector2(800, 800)));

        ui.Press(Centre);
        ui.Hold(Centre + new Vector2(3, 0));
        Assert.Equal(new[] { "Down" }, probe.seen);
        // The move is measured from the press, here about 8.2 pixels, which passes the threshold.
        // BeginDrag and the first Drag come in this same frame, and that drag carries the whole
        // (8, -2), including the 3 pixels held back before.
        ui.Hold(Centre + new Vector2(8, -2));
        // Same position as the frame before, so no drag is reported.
        ui.Hold(Centre + new Vector2(8, -2));
        ui.Hold(Centre + new Vector2(28, -2));
        // The pressed object is also the one dragged, so the drag does not cancel its click.
        // EndDrag comes after Up and Click.
        ui.Release(Centre + new Vector2(28, -2));

        Assert.Equal(new[] { "Down", "BeginDrag", "Drag", "Drag", "Up", "Click", "EndDrag" }, probe.seen);
        // The first drag carries the motion since the press; together they add up to the finger's travel.
        Assert.Equal(new[] { new Vector2(8, -2), new Vector2(20, 0) }, probe.dragDeltas);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_ends_the_childs_press_without_a_click()
    {
        var scroll = ui.Image("scroll", Vector2.Zero, new Vector2(800, 800));
        var drag = Handler<DragProbe>(scroll);
        var button = Handler<PressProbe>(ui.Image("button", Vector2.Zero, new Vector2(200, 200), scroll.Transform));

        ui.Press(Centre);
        // The button's probe takes no drags, so the search climbs to the scroll image. As the drag
        // now belongs to another object, the button gets its up at once, with the finger still
        // down.
        ui.Hold(Centre + new Vector2(0, 20));
        Assert.Equal(new[] { "Down", "Up" }, button.seen);
        // The finger is back over the button, yet the press has already ended, so there is neither
        // a second up nor a click.
        ui.Release(Centre);

        Assert.Equal(new[] { "Down", "Up" }, button.seen);
        Assert.Equal(new[] { "BeginDrag", "Drag", "EndDrag" }, drag.seen);
    }

    [Fact]
    public void A_button_calls_its_listeners_only_while_interactable()
    {
        var button = ui.Image("button", Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(Centre);
        // The second tap lands on the same spot, so the count stays at 1 because of this switch
        // alone.
        button.Interactable = false;
        ui.Tap(Centre);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_an_event_system_nothing_is_delivered_and_the_log_says_why()
    {
        using var bare = new UIWorld(540, 960, eventSystem: false);
        var probe = bare.Image("button", Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<PointerProbe>();

        bare.Tap(Centre);
        // Tapped twice, while a single warning is expected: it must not be repeated for each
        // touch.
        bare.Tap(Centre);

        Assert.Empty(probe.seen);
        Assert.Single(bare.World.Logged, r => r.Level == LogLevel.Warning && r.Message.Contains("no event system"));
    }

    [Theory]
    // taps queued between two frames -> notifications of the button
    [InlineData(1, new[] { "Down", "Up", "Click" })]
    [InlineData(2, new[] { "Down", "Up", "Click", "Down", "Up", "Click" })]
    public void Taps_that_start_and_end_between_two_frames_are_clicks_each(int taps, string[] expected)
    {
        var probe = Handler<PointerProbe>(ui.Image("button", Vector2.Zero, new Vector2(200, 200)));
        for (int i = 0; i < taps; i++)
        {
            // Both events are queued before any frame runs, so the pointer is up again by the time
            // the step looks. Reading the final state alone would miss the tap; the queue has to
            // be worked through in order.
            ui.Engine.Input.Enqueue(InputEvent.PointerDown(Centre));
            ui.Engine.Input.Enqueue(InputEvent.PointerUp(Centre));
        }

        ui.World.Step();

        Assert.Equal(expected, probe.seen);
    }

    [Fact]
    public void A_press_on_an_element_that_takes_clicks_is_its_own_and_not_a_touch_of_the_play_area()
    {
        // The pad takes presses and drags but no clicks, like a play surface; the button on it takes clicks.
        ui.Image("pad", Vector2.Zero, new Vector2(1000, 1800)).SceneObject.AddComponent<DragOnlyProbe>();
        var button = Handler<PointerProbe>(ui.Image("button", new Vector2(300, 600), new Vector2(200, 200)));
        var input = ui.Engine.Input;
        // The button's offset of (300, 600) units, in pixels.
        var onButton = Centre + new Vector2(150, 300);

        // The button still gets its down, but the input reports the press as taken: no pointer
        // down and no touch for the game to act on.
        ui.Press(onButton);
        Assert.True(input.PressOnButton);
        Assert.False(input.PointerDown);
        Assert.Equal(0, input.TouchCount);
        ui.Release(onButton);
        Assert.Equal(new[] { "Down", "Up", "Click" }, button.seen);

        // The pad handles this press too, but since it takes no clicks the touch is left to the
        // play area and counted.
        ui.Press(Centre);
        Assert.False(input.PressOnButton);
        Assert.True(input.PointerDown);
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void The_tap_key_clicks_the_topmost_button_that_answers_it_on_its_way_up()
    {
        var clicks = new List<string>();
        Button MakeButton(string name, Vector2 at, bool answers)
        {
            var b = ui.Image(name, at, new Vector2(200, 200)).SceneObject.AddComponent<Button>();
            b.ClickOnTapKey = answers;
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        MakeButton("lower", new Vector2(-300, 0), answers: true);
        var upper = MakeButton("upper", new Vector2(300, 0), answers: true);
        // Created last, so it is the topmost of the three, and it has to be skipped because it
        // does not answer the key. The buttons do not overlap: the choice goes by drawing order,
        // not by a position.
        MakeButton("deaf", Vector2.Zero, answers: false);
        var input = ui.Engine.Input;

        // The press alone must do nothing; the click belongs to the key's release.
        input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
        ui.World.Step();
        Assert.Empty(clicks);
        input.Enqueue(InputEvent.KeyUp(GameKey.Tap));
        ui.World.Step();
        // With the upper button gone the next one down answers. This time press and release fall
        // in the same frame, which still makes one click.
        upper.SceneObject.SetActive(false);
        input.Enqueue(InputEvent.KeyDown(GameKey.Tap));
        input.Enqueue(InputEvent.KeyUp(GameKey.Tap));
        ui.World.Step();

        Assert.Equal(new[] { "upper", "lower" }, clicks);
    }

    [Fact]
    public void Routing_allocates_nothing_in_steady_state()
    {
        var probe = Handler<CountingProbe>(ui.Image("pad", Vector2.Zero, new Vector2(800, 800)));
        ui.Image("cover", new Vector2(300, 300), new Vector2(100, 100)).RaycastTarget = false;
        var input = ui.Engine.Input;
        // One press frame, twenty moves of 3 pixels up to 60, the release, and one more frame with
        // the pointer up. It drives the input directly, so a world step is not part of what is
        // measured.
        void Gesture()
        {
            input.Feed(true, Centre, Vector2.Zero); input.RunFrame(ui.Engine);
            for (int i = 1; i <= 20; i++) { input.Feed(true, Centre + new Vector2(i * 3, 0), Vector2.Zero); input.RunFrame(ui.Engine); }
            input.Feed(false, Centre + new Vector2(60, 0), Vector2.Zero); input.RunFrame(ui.Engine);
            input.Feed(false, Centre + new Vector2(60, 0), Vector2.Zero); input.RunFrame(ui.Engine);
        }
        // One gesture before measuring gets allocations of first use out of the way. The count is
        // read after it, but the drag distance is not reset, which is the 1 in the last check.
        Gesture();
        int before = probe.count;

        // Runs the block several times and reports how often in rounds, so the expected totals
        // have to be multiplied by it.
        long allocated = Allocations.Least(() => { for (int k = 0; k < 50; k++) Gesture(); }, out int rounds);

        Assert.Equal(0, allocated);
        // Per gesture: down, 19 drags (the threshold falls between 3 and 6 pixels), up and click.
        Assert.Equal(rounds * 50 * 22, probe.count - before);
        // A gesture adds 60 pixels: the first drag brings the 6 since the press, and eighteen more
        // bring 3 each.
        Assert.Equal((1 + rounds * 50) * 60f, probe.dragX);
    }
}

/// <summary>Takes presses and drags but not clicks.</summary>
public sealed class DragOnlyProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public int presses;
    public void OnPointerDown(PointerEventData eventData) => presses++;
    public void OnPointerUp(PointerEventData eventData) { }
    /// <summary>
    /// Does nothing: implementing the interface is what marks the object as taking drags, and the
    /// absence of a click handler is what leaves its presses to the play area.
    /// </summary>
    public void OnDrag(PointerEventData eventData) { }
}
