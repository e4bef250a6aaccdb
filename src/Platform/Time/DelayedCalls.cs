using System.Reflection;
using Platform.Logging;
using Platform.Scene;

namespace Platform;

/// <summary>One pending call of a behaviour's method by name.</summary>
internal sealed class DelayedCall
{
    public Behaviour? owner;
    public string name = "";
    /// <summary>The method as an open delegate, shared by every call of that name on that type.</summary>
    public Action<Behaviour>? action;
    public double due;
    public long seq;
    public float repeat;
    public bool cancelled;
}

/// <summary>
/// Delayed calls by method name, in game time. The method is resolved once per type and name into a shared open
/// delegate, and a repeating call re-queues the same record, so thousands of repeating calls cost no allocation
/// once scheduled. Calls fire in order of due time, then of scheduling. Repeating calls of one rate keep their own
/// first-in first-out lane (re-queued at due + rate they stay in order), so a field of objects that all repeat at
/// the same rate costs a constant time per call instead of a heap operation; everything else waits in a heap.
/// </summary>
public sealed class DelayedCallScheduler
{
    private const int MaxLanes = 8;

    private readonly Clock clock;
    private readonly LogService log;
    private readonly Action<Exception> fault;
    private readonly PriorityQueue<DelayedCall, (double due, long seq)> queue = new(SpareCalls);
    private readonly Lane[] lanes = new Lane[MaxLanes];
    private int laneCount;
    private long sequence;
    private int live;
    // Records of calls that fired or were dropped, and owners' emptied lists, for later calls: scheduling in play
    // allocates nothing.
    private readonly Spares<DelayedCall> spareCalls = new(SpareCalls, SpareRoom, static () => new DelayedCall());
    private readonly Spares<List<DelayedCall>> spareLists = new(SpareLists, SpareRoom, static () => new List<DelayedCall>(OwnerRoom));
    private const int SpareCalls = 64;
    private const int SpareLists = 32;
    private const int SpareRoom = 512;
    private const int OwnerRoom = 4;

    /// <summary>A scheduler on <paramref name="clock"/>'s game time that warns in <paramref name="log"/> and reports a call's fault to <paramref name="fault"/>.</summary>
    internal DelayedCallScheduler(Clock clock, LogService log, Action<Exception> fault)
    {
        this.clock = clock;
        this.log = log;
        this.fault = fault;
        // An owner's list finds a fired call by the type's default comparer, which is made on its first use: here.
        _ = EqualityComparer<DelayedCall>.Default;
    }

    /// <summary>Calls scheduled and not yet fired or cancelled.</summary>
    public int PendingCount => live;

    internal void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        var action = owner.typeInfo.FindCall(methodName);
        if (action == null)
        {
            log.Warning($"Trying to call method {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var call = spareCalls.Take();
        call.owner = owner;
        call.name = methodName;
        call.action = action;
        call.due = clock.Time + Math.Max(0f, delay);
        call.repeat = repeat;
        call.cancelled = false;
        (owner.delayedCalls ??= spareLists.Take()).Add(call);
        Enqueue(call);
        live++;
    }

    private void Enqueue(DelayedCall call)
    {
        call.seq = sequence++;
        if (call.repeat > 0f)
        {
            var lane = LaneFor(call.repeat);
            if (lane != null && lane.TryAppend(call)) return;
        }
        queue.Enqueue(call, (call.due, call.seq));
    }

    private Lane? LaneFor(float repeat)
    {
        for (int i = 0; i < laneCount; i++) if (lanes[i].repeat == repeat) return lanes[i];
        if (laneCount == MaxLanes) return null;
        return lanes[laneCount++] = new Lane(repeat);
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
        owner.delayedCalls = null;
        spareLists.Give(list);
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
        double now = clock.Time;
        while (true)
        {
            // The earliest due call among the heap and the lanes' heads, ties by scheduling order.
            DelayedCall? call = null;
            int from = -1;
            if (queue.TryPeek(out var top, out var key) && key.due <= now) call = top;
            for (int i = 0; i < laneCount; i++)
            {
                var head = lanes[i].Peek();
                if (head == null || head.due > now) continue;
                if (call == null || head.due < call.due || (head.due == call.due && head.seq < call.seq)) { call = head; from = i; }
            }
            if (call == null) break;
            if (from < 0) queue.Dequeue();
            else lanes[from].Pop();

            // A call out of the queue for good is in no list any more: its record serves a later call.
            if (call.cancelled) { Recycle(call); continue; }
            var owner = call.owner!;
            if (!owner.IsAlive)
            {
                Drop(call);
                owner.delayedCalls?.Remove(call);
                Recycle(call);
                continue;
            }
            var act = call.action!;
            if (call.repeat > 0f)
            {
                call.due += call.repeat;
                if (call.due <= now) call.due = now + call.repeat;
                Enqueue(call);
            }
            else
            {
                Drop(call);
                owner.delayedCalls?.Remove(call);
                Recycle(call);
            }
            try { act(owner); }
            catch (Exception e) { fault(e); }
        }
    }

    private void Recycle(DelayedCall call)
    {
        call.owner = null;
        call.action = null;
        call.name = "";
        spareCalls.Give(call);
    }

    /// <summary>Repeating calls of one rate, in due order: a ring buffer that only ever appends at the back.</summary>
    private sealed class Lane(float repeat)
    {
        public readonly float repeat = repeat;
        private DelayedCall[] ring = new DelayedCall[64];
        private int head, count;

        public DelayedCall? Peek() => count == 0 ? null : ring[head];

        public void Pop()
        {
            ring[head] = null!;
            head = (head + 1) & (ring.Length - 1);
            count--;
        }

        /// <summary>Appends when the call comes no earlier than the last one, which keeps the lane in order.</summary>
        public bool TryAppend(DelayedCall call)
        {
            if (count > 0)
            {
                var tail = ring[(head + count - 1) & (ring.Length - 1)];
                if (call.due < tail.due) return false;
            }
            if (count == ring.Length) Grow();
            ring[(head + count) & (ring.Length - 1)] = call;
            count++;
            return true;
        }

        private void Grow()
        {
            var bigger = new DelayedCall[ring.Length * 2];
            for (int i = 0; i < count; i++) bigger[i] = ring[(head + i) & (ring.Length - 1)];
            ring = bigger;
            head = 0;
        }
    }
}

/// <summary>Turns a parameterless instance method into a delegate that takes its target, made once per method.</summary>
internal static class OpenCalls
{
    private static readonly MethodInfo Maker = typeof(OpenCalls).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Behaviour> For(MethodInfo method)
    {
        if (method.ReturnType != typeof(void) || method.DeclaringType == null || !typeof(Behaviour).IsAssignableFrom(method.DeclaringType))
            return b => method.Invoke(b, null);
        return (Action<Behaviour>)Maker.MakeGenericMethod(method.DeclaringType).Invoke(null, new object[] { method })!;
    }

    private static Action<Behaviour> Make<T>(MethodInfo method) where T : Behaviour
    {
        var open = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), null, method);
        return b => open((T)b);
    }
}
