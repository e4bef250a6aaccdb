/*
 * Pins down how an event treats its subscribers: a raise calls the newest first, an exception ends
 * it, and changes made during a raise neither skip nor repeat anyone. Tests that hold for any
 * number of arguments run for arities 0 to 3 through AnyEvent, which forwards to one of four
 * events and wraps a plain Action where there is a payload. The rest use events directly, where
 * argument values, returned references or the subscriber list matter. Each test makes its own
 * events, so they share no state and can run in any order.
 */
using Corvel.Core;

namespace Game.Tests.Core;

/// <summary>Raising and subscribing on events of their own, away from the process-wide registry.</summary>
public sealed class EventRaiseTests
{
    /// <summary>One event of any arity behind a common face, so one table covers all four.</summary>
    private sealed class AnyEvent
    {
        /// <summary>
        /// All four events are made for each instance, but the switches touch only the one Arity
        /// selects, so the other three stay without subscribers.
        /// </summary>
        private readonly Event e0 = new("e0");
        private readonly Event<int> e1 = new("e1");
        private readonly Event<int, int> e2 = new("e2");
        private readonly Event<int, int, int> e3 = new("e3");
        public readonly int Arity;

        public AnyEvent(int arity) { Arity = arity; }

        public void Subscribe(Action handler)
        {
            switch (Arity)
            {
                case 0: _ = e0 + handler; break;
                // The handler takes no arguments, so a lambda wraps it and drops the payload. That
                // wrapper is not kept, so a test that must unsubscribe needs SubscribeUndoably
                // instead.
                case 1: _ = e1 + (_ => handler()); break;
                case 2: _ = e2 + ((_, _) => handler()); break;
                default: _ = e3 + ((_, _, _) => handler()); break;
            }
        }

        /// <summary>Subscribes and hands back what takes that same subscriber off again.</summary>
        public Action SubscribeUndoably(Action handler)
        {
            switch (Arity)
            {
                case 0: _ = e0 + handler; return () => _ = e0 - handler;
                // The wrapper is held in h because removal goes by delegate equality: a second
                // lambda written inside the undo action would be a different method and would
                // remove nothing.
                case 1: { Action<int> h = _ => handler(); _ = e1 + h; return () => _ = e1 - h; }
                case 2: { Action<int, int> h = (_, _) => handler(); _ = e2 + h; return () => _ = e2 - h; }
                default: { Action<int, int, int> h = (_, _, _) => handler(); _ = e3 + h; return () => _ = e3 - h; }
            }
        }

        public void SubscribeThrough(Subscriptions subscriptions, Action handler)
        {
            switch (Arity)
            {
                case 0: subscriptions.On(e0, handler); break;
                case 1: subscriptions.On(e1, _ => handler()); break;
                case 2: subscriptions.On(e2, (_, _) => handler()); break;
                default: subscriptions.On(e3, (_, _, _) => handler()); break;
            }
        }

        public void SubscribeNull()
        {
            switch (Arity)
            {
                // Null goes in unwrapped, since a wrapping lambda would itself be non-null and the
                // refusal would not be tested.
                case 0: _ = e0 + (Action)null!; break;
                case 1: _ = e1 + (Action<int>)null!; break;
                case 2: _ = e2 + (Action<int, int>)null!; break;
                default: _ = e3 + (Action<int, int, int>)null!; break;
            }
        }

        /// <summary>
        /// Equals the count of the selected event, as the other three add zero.
        /// </summary>
        public int Count => e0.SubscriberCount + e1.SubscriberCount + e2.SubscriberCount + e3.SubscriberCount;

        public void Call()
        {
            switch (Arity)
            {
                case 0: e0.Call(); break;
                case 1: e1.Call(1); break;
                case 2: e2.Call(1, 2); break;
                default: e3.Call(1, 2, 3); break;
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Raise_calls_newest_subscriber_first(int arity)
    {
        var e = new AnyEvent(arity);
        var order = new List<string>();
        e.Subscribe(() => order.Add("A"));
        e.Subscribe(() => order.Add("B"));
        e.Subscribe(() => order.Add("C"));

        e.Call();

        Assert.Equal(new[] { "C", "B", "A" }, order);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Raise_without_subscribers_does_nothing(int arity)
    {
        Assert.Null(Record.Exception(() => new AnyEvent(arity).Call()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Raise_after_the_last_unsubscription_calls_nobody(int arity)
    {
        var e = new AnyEvent(arity);
        int calls = 0;
        var unsubscribe = e.SubscribeUndoably(() => calls++);
        unsubscribe();

        e.Call();

        Assert.Equal(0, e.Count);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void What_an_object_subscribed_through_its_subscriptions_is_all_removed_at_once(int arity)
    {
        var e = new AnyEvent(arity);
        var subscriptions = new Subscriptions();
        int calls = 0;
        e.SubscribeThrough(subscriptions, () => calls++);
        e.SubscribeThrough(subscriptions, () => calls += 10);

        e.Call();
        // The handlers add 1 and 10, so 11 shows that each ran exactly once.
        Assert.Equal((11, 2, 2), (calls, e.Count, subscriptions.Count));

        subscriptions.RemoveAll();
        e.Call();
        // The total stays at 11 after another raise, so neither handler ran again, and both the
        // event and the subscriptions object have let go.
        Assert.Equal((11, 0, 0), (calls, e.Count, subscriptions.Count));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_null_subscriber_is_refused_and_nothing_is_added(int arity)
    {
        var e = new AnyEvent(arity);

        Assert.Throws<ArgumentNullException>(e.SubscribeNull);

        Assert.Equal(0, e.Count);
        // A raise after the refusal shows that no null entry was left behind to be invoked.
        Assert.Null(Record.Exception(e.Call));
    }

    [Fact]
    public void Payload_values_reach_every_subscriber_in_order()
    {
        var e1 = new Event<string>("one");
        var e3 = new Event<int, string, float>("three");
        var seen = new List<string>();
        _ = e1 + (a => seen.Add("1:" + a));
        _ = e3 + ((a, b, c) => seen.Add($"3:{a},{b},{c}"));
        _ = e3 + ((a, b, c) => seen.Add($"3':{a},{b},{c}"));

        e1.Call("x");
        e3.Call(7, "y", 0.5f);

        // The second handler of the three-argument event comes before the first because the newest
        // is called first; the arguments themselves keep their order.
        Assert.Equal(new[] { "1:x", "3':7,y,0.5", "3:7,y,0.5" }, seen);
    }

    [Fact]
    public void Operators_return_the_same_event()
    {
        var e = new Event("same");
        var e2 = new Event<int, int>("same2");
        Action a = () => { };
        Action<int, int> b = (_, _) => { };

        // Returning the same instance is what lets a caller chain subscriptions or use += on a
        // field without replacing the event.
        Assert.Same(e, e + a);
        Assert.Same(e, e - a);
        Assert.Same(e2, e2 + b);
        Assert.Same(e2, e2 - b);
    }

    [Fact]
    public void Self_unsubscription_during_a_raise_skips_nobody_and_repeats_nobody()
    {
        var e = new Event("self");
        var calls = new List<string>();
        // Declared before it is assigned, because the lambda has to name its own delegate to
        // unsubscribe it.
        Action? middle = null;
        Action first = () => calls.Add("first");
        middle = () => { calls.Add("middle"); _ = e - middle!; };
        Action last = () => calls.Add("last");
        _ = e + first;
        _ = e + middle;
        _ = e + last;

        e.Call();
        e.Call();

        // The first raise runs last, middle, first, with middle leaving as it runs; the second
        // runs last, first. A raise that lost its place after the removal would miss first or call
        // last twice.
        Assert.Equal(new[] { "last", "middle", "first", "last", "first" }, calls);
        Assert.Equal(2, e.subscribers.Count);
    }

    [Fact]
    public void An_exception_in_a_subscriber_ends_the_raise_there()
    {
        var e = new Event("throws");
        var calls = new List<string>();
        _ = e + (() => calls.Add("oldest"));
        _ = e + (() => throw new InvalidOperationException("boom"));
        _ = e + (() => calls.Add("newest"));

        var thrown = Assert.Throws<InvalidOperationException>(() => e.Call());

        Assert.Equal("boom", thrown.Message);
        // The newest ran before the throw; the oldest was still waiting and is never reached.
        Assert.Equal(new[] { "newest" }, calls);
    }

    [Fact]
    public void A_subscriber_added_during_a_raise_waits_for_the_next_raise()
    {
        var e = new Event("adds");
        int lateCalls = 0;
        Action late = () => lateCalls++;
        bool added = false;
        // The flag limits this to one subscription; without it the second raise would add the late
        // handler again.
        _ = e + (() => { if (!added) { added = true; _ = e + late; } });

        e.Call();
        Assert.Equal(0, lateCalls);

        // The late handler is in the list before this raise starts, so it now gets its one call.
        e.Call();
        Assert.Equal(1, lateCalls);
    }

    [Fact]
    public void Unsubscribing_an_absent_subscriber_changes_nothing()
    {
        var e = new Event("absent");
        int calls = 0;
        _ = e + (() => calls++);

        // This lambda is a different method from the one subscribed, so the removal finds no
        // match.
        _ = e - (() => { });
        e.Call();

        Assert.Single(e.subscribers);
        Assert.Equal(1, calls);
    }
}
