/*
 * Checks the process-wide events held in the static fields of Events: their names, order and
 * types, that += and -= keep the registered instance, and that a duplicate subscription is logged
 * but still added. Because those events outlive a test, each test that subscribes to one takes its
 * handlers off in a finally block. LogCapture supplies the current engine whose log receives the
 * duplicate reports, so it must exist before the subscription that is expected to be reported.
 */
using System.Reflection;
using Corvel.Core;
using Platform.Logging;

namespace Game.Tests.Core;

[Collection(ProcessWideCollection.Name)]
public sealed class EventsRegistryTests
{
    /// <summary>
    /// Must match the declaration order of the public static fields in Events; adding, renaming or
    /// moving one there means changing this list too.
    /// </summary>
    private static readonly string[] WiringOrder =
    {
        "ApplicationPaused", "ApplicationResumed", "SceneLoaded", "SuccessfulSlice", "PreReset", "PostReset",
        "GameStart", "GameFinish", "RequestFinish", "RequestReset", "RequestSplash", "PointerDown", "PointerUp",
        "ProgressChanged", "RequestHpFill", "HpFilled", "HpChanged",
    };

    /// <summary>
    /// xUnit makes a new instance for each test, so this starts at zero.
    /// </summary>
    private int pointerUps;
    private void OnPointerUp() => pointerUps++;

    [Fact]
    public void Registry_holds_the_seventeen_events_in_wiring_order_named_after_their_fields()
    {
        var fields = typeof(Events).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Reflection promises no field order, so the fields are sorted by metadata token, which
        // follows their declaration order.
        Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));

        Assert.Equal(WiringOrder, Array.ConvertAll(fields, f => f.Name));
        foreach (var f in fields)
        {
            var e = Assert.IsAssignableFrom<IEvent>(f.GetValue(null));
            Assert.Equal(f.Name, e.name);
            Assert.Equal(f.Name == "SuccessfulSlice" ? typeof(Event<int, int>) : typeof(Event), f.FieldType);
        }
    }

    [Fact]
    public void Compound_subscription_keeps_the_registered_event()
    {
        var before = Events.GameStart;
        Action handler = OnPointerUp;
        try
        {
            Events.GameStart += handler;
            Assert.Same(before, Events.GameStart);
            Events.GameStart -= handler;
            Assert.Same(before, Events.GameStart);
        }
        finally
        {
            // Finds nothing when the test passed; it matters when an assertion failed between +=
            // and -=.
            Events.GameStart.subscribers.Remove(handler);
        }
    }

    [Fact]
    public void Duplicate_subscription_is_logged_once_and_kept()
    {
        using var log = new LogCapture();
        int before = Events.PointerUp.subscribers.Count;
        try
        {
            Events.PointerUp += OnPointerUp;
            // A first subscription is silent, so the record found below comes from the second one.
            Assert.Empty(log.Exceptions());

            Events.PointerUp += OnPointerUp;

            var record = Assert.Single(log.Records, r => r.Message.Contains("duplicate"));
            Assert.Equal(LogLevel.Exception, record.Level);
            Assert.Contains("Event duplicate subscription detected: PointerUp", record.Message);
            Assert.EndsWith("PointerUp", record.Message);

            Events.PointerUp.Call();
            Assert.Equal(2, pointerUps);

            // Takes off one of the two equal entries, so the next raise adds one call: 2 + 1 = 3.
            Events.PointerUp -= OnPointerUp;
            Events.PointerUp.Call();
            Assert.Equal(3, pointerUps);
            Assert.Equal(before + 1, Events.PointerUp.subscribers.Count);
        }
        finally
        {
            // One copy is still subscribed here. Each use of the method name creates a new
            // delegate, so the match is by equality, which covers both copies if the test stopped
            // early.
            Events.PointerUp.subscribers.RemoveAll(s => s.Equals((Action)OnPointerUp));
        }
        Assert.Equal(before, Events.PointerUp.subscribers.Count);
    }

    [Fact]
    public void Duplicate_report_names_the_event_for_every_variant()
    {
        using var log = new LogCapture();
        Action<int> one = _ => { };
        Action<int, int> two = (_, _) => { };
        Action<int, int, int> three = (_, _, _) => { };
        var e1 = new Event<int>("One") + one + one;
        var e2 = new Event<int, int>("Two") + two + two;
        var e3 = new Event<int, int, int>("Three") + three + three;

        // Keeps the text after the last space of each message, which is the event's name.
        // Comparing the whole list also shows one report per event.
        Assert.Equal(new[] { "One", "Two", "Three" }, log.Exceptions().ConvertAll(r => r.Message[(r.Message.LastIndexOf(' ') + 1)..]));
        Assert.Equal(2, e1.subscribers.Count);
        Assert.Equal(2, e2.subscribers.Count);
        Assert.Equal(2, e3.subscribers.Count);
    }

    [Fact]
    public void SuccessfulSlice_hands_left_then_right_to_every_subscriber()
    {
        var seen = new List<(string who, int left, int right)>();
        Action<int, int> camera = (l, r) => seen.Add(("camera", l, r));
        Action<int, int> rating = (l, r) => seen.Add(("rating", l, r));
        try
        {
            Events.SuccessfulSlice += camera;
            Events.SuccessfulSlice += rating;

            Events.SuccessfulSlice.Call(37, 63);

            // Unequal values, 37 and 63, would expose swapped arguments; rating comes first as the
            // newer subscriber.
            Assert.Equal(new[] { ("rating", 37, 63), ("camera", 37, 63) }, seen);
        }
        finally
        {
            Events.SuccessfulSlice -= rating;
            Events.SuccessfulSlice -= camera;
        }
    }
}
