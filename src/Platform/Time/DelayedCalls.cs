namespace Platform;

/// <summary>One pending call of a behaviour's method by name.</summary>
internal sealed class DelayedCall
{
    public Behaviour? owner;
    public string name = "";
    public Action? action;
    public double due;
    public float repeat;
    public bool cancelled;
}

/// <summary>
/// Delayed calls by method name, in game time. The method is resolved once per type and name; a repeating call
/// re-queues the same record, so thousands of repeating calls cost no allocation once scheduled.
/// </summary>
public sealed class DelayedCallScheduler
{
    private readonly Engine engine;
    private readonly PriorityQueue<DelayedCall, (double due, long seq)> queue = new();
    private long sequence;
    private int live;

    internal DelayedCallScheduler(Engine engine) { this.engine = engine; }

    /// <summary>Calls scheduled and not yet fired or cancelled.</summary>
    public int PendingCount => live;

    internal void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        var method = owner.typeInfo.FindMethod(methodName);
        if (method == null)
        {
            engine.Log.Warning($"Trying to call method {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var call = new DelayedCall
        {
            owner = owner,
            name = methodName,
            action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method),
            due = engine.Clock.Time + Math.Max(0f, delay),
            repeat = repeat,
        };
        (owner.delayedCalls ??= new List<DelayedCall>()).Add(call);
        queue.Enqueue(call, (call.due, sequence++));
        live++;
    }

    internal void Cancel(Behaviour owner, string methodName)
    {
        var list = owner.delayedCalls;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].name != methodName) continue;
            Drop(list[i]);
            list.RemoveAt(i);
        }
    }

    internal void CancelAll(Behaviour owner)
    {
        var list = owner.delayedCalls;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) Drop(list[i]);
        list.Clear();
    }

    internal bool IsPending(Behaviour owner, string methodName)
    {
        var list = owner.delayedCalls;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++) if (list[i].name == methodName) return true;
        return false;
    }

    private void Drop(DelayedCall c)
    {
        if (c.cancelled) return;
        c.cancelled = true;
        live--;
    }

    internal void Tick()
    {
        double now = engine.Clock.Time;
        while (queue.TryPeek(out var call, out var key) && key.due <= now)
        {
            queue.Dequeue();
            if (call.cancelled) continue;
            var owner = call.owner!;
            if (!owner.IsAlive) { Drop(call); continue; }
            if (call.repeat > 0f)
            {
                call.due += call.repeat;
                if (call.due <= now) call.due = now + call.repeat;
                queue.Enqueue(call, (call.due, sequence++));
            }
            else
            {
                Drop(call);
                owner.delayedCalls?.Remove(call);
            }
            call.action!();
        }
    }
}
