namespace Corvel.Core;

/// <summary>A named event without payload.</summary>
public sealed class Event : IEvent
{
    /// <summary>Subscribers in the order they subscribed; a raise walks it from the newest to the oldest.</summary>
    public readonly List<Action> subscribers = new();

    public Event(string name) : base(name) { }

    /// <summary>Subscribes; a duplicate is reported and still added.</summary>
    public static Event operator +(Event e, Action subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        e.DoubleSubscriptionCheck(subscriber);
        e.subscribers.Add(subscriber);
        return e;
    }

    /// <summary>Removes the first equal subscriber, if any.</summary>
    public static Event operator -(Event e, Action subscriber)
    {
        e.subscribers.Remove(subscriber);
        return e;
    }

    public override int SubscriberCount => subscribers.Count;

    internal override void RemoveSubscriber(Delegate handler) => subscribers.Remove((Action)handler);

    public void DoubleSubscriptionCheck(Action subscriber)
    {
        if (subscribers.Contains(subscriber)) ThrowSubscribeException();
    }

    /// <summary>Calls every subscriber, newest first; subscribers added during the raise are not called by it.</summary>
    public void Call()
    {
        int n = subscribers.Count;
        for (int i = n - 1; i >= 0; i--) subscribers[i]();
    }
}
