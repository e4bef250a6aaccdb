namespace Corvel.Core;

/// <summary>A named event whose subscribers receive two values.</summary>
public sealed class Event<T1, T2> : IEvent
{
    /// <summary>Subscribers in the order they subscribed; a raise walks it from the newest to the oldest.</summary>
    public readonly List<Action<T1, T2>> subscribers = new();

    public Event(string name) : base(name) { }

    /// <summary>Subscribes; a duplicate is reported and still added.</summary>
    public static Event<T1, T2> operator +(Event<T1, T2> e, Action<T1, T2> subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        e.DoubleSubscriptionCheck(subscriber);
        e.subscribers.Add(subscriber);
        return e;
    }

    /// <summary>Removes the first equal subscriber, if any.</summary>
    public static Event<T1, T2> operator -(Event<T1, T2> e, Action<T1, T2> subscriber)
    {
        e.subscribers.Remove(subscriber);
        return e;
    }

    public override int SubscriberCount => subscribers.Count;

    internal override void RemoveSubscriber(Delegate handler) => subscribers.Remove((Action<T1, T2>)handler);

    public void DoubleSubscriptionCheck(Action<T1, T2> subscriber)
    {
        if (subscribers.Contains(subscriber)) ThrowSubscribeException();
    }

    /// <summary>Calls every subscriber with the values, newest first; subscribers added during the raise are not called by it.</summary>
    public void Call(T1 value1, T2 value2)
    {
        int n = subscribers.Count;
        for (int i = n - 1; i >= 0; i--) subscribers[i](value1, value2);
    }
}
