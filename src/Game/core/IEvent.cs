using Platform.Scene;

namespace Corvel.Core;

/// <summary>An abstract class despite the interface-style name. A named event of the slicing game; the variants differ only in the values handed to subscribers.</summary>
public abstract class IEvent
{
    /// <summary>The event's name, used in its error reports.</summary>
    public readonly string name;

    protected IEvent(string name)
    {
        this.name = name;
    }

    /// <summary>How many handlers are subscribed now.</summary>
    public abstract int SubscriberCount { get; }

    /// <summary>Removes the first subscriber equal to <paramref name="handler"/>, as the minus operator does.</summary>
    internal abstract void RemoveSubscriber(Delegate handler);

    /// <summary>Writes the duplicate-subscription error to the engine's log as an exception record; does not throw.</summary>
    public void ThrowSubscribeException()
    {
        var error = new InvalidOperationException("Event duplicate subscription detected: " + name);
        if (Engine.HasCurrent) Engine.Current.Log.Exception(error);
        else Console.Error.WriteLine(error.Message);
    }
}
