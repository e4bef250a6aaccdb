using System.Collections;
using Platform.Scene;

namespace Platform;

/// <summary>Yield this from a routine to wait a number of game (scaled) seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Yield this from a routine to wait a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Handle of a waiting routine: stop it through its owner, or check whether it is still running.</summary>
public sealed class Routine
{
    internal Behaviour? owner;
    internal IEnumerator? body;
    internal double resumeAt;
    internal bool realTime;
    internal Routine? waitFor;
    internal int lastStepFrame = -1;
    /// <summary>Held in the runner's lists; a handle is reused only once it has left them.</summary>
    internal bool listed;
    public bool IsRunning => body != null;
}

/// <summary>Runs every waiting routine of an engine; resumed once per frame after the every-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly Clock clock;
    private readonly Action<Exception> fault;
    private readonly List<Routine> running = new(RunningRoom);
    private readonly List<Routine> added = new(RunningRoom);
    // Owners' lists of their routines, handed back when all of an owner's routines are stopped at once (it is
    // disabled or destroyed), so the routines of objects made later, a new level's, allocate no list.
    private readonly Spares<List<Routine>> spareLists = new(SpareLists, SpareRoom, static () => new List<Routine>(OwnerRoom));
    private const int SpareLists = 32;
    private const int SpareRoom = 512;
    private const int OwnerRoom = 4;
    private const int RunningRoom = 64;

    /// <summary>A runner that reads game and real time from <paramref name="clock"/> and reports a routine's fault to <paramref name="fault"/>.</summary>
    internal RoutineRunner(Clock clock, Action<Exception> fault)
    {
        this.clock = clock;
        this.fault = fault;
        // An owner's list finds an ended routine by the type's default comparer, which is made on its first use: here.
        _ = EqualityComparer<Routine>.Default;
    }

    public int Count => running.Count + added.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, Routine? reuse = null)
    {
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive object '{owner.Name}'.");
        Routine r;
        if (reuse is { body: null, listed: false })
        {
            r = reuse;
            r.resumeAt = 0;
            r.realTime = false;
            r.waitFor = null;
            r.lastStepFrame = -1;
        }
        else r = new Routine();
        r.owner = owner;
        r.body = body;
        r.listed = true;
        (owner.routines ??= spareLists.Take()).Add(r);
        added.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.body == null) return;
        r.body = null;
        r.owner?.routines?.Remove(r);
        r.owner = null;
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.routines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--) { list[i].body = null; list[i].owner = null; }
        list.Clear();
        owner.routines = null;
        spareLists.Give(list);
    }

    private void Step(Routine r)
    {
        var body = r.body;
        if (body == null) return;
        r.lastStepFrame = clock.FrameCount;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            // A routine that failed cannot be resumed: it ends here, and its owner's other work goes on.
            Stop(r);
            fault(e);
            return;
        }
        if (!more) { Stop(r); return; }
        if (r.body == null) return; // stopped from inside its own step
        switch (body.Current)
        {
            case null:
                r.resumeAt = double.NegativeInfinity; r.waitFor = null;
                break;
            case WaitSeconds w:
                r.realTime = false; r.resumeAt = clock.Time + w.Seconds; r.waitFor = null;
                break;
            case WaitRealSeconds w:
                r.realTime = true; r.resumeAt = clock.RealTime + w.Seconds; r.waitFor = null;
                break;
            case Routine other:
                r.waitFor = other; r.resumeAt = double.NegativeInfinity;
                break;
            case IEnumerator nested:
                r.waitFor = Start(r.owner!, nested); r.resumeAt = double.NegativeInfinity;
                break;
            default:
                r.resumeAt = double.NegativeInfinity; r.waitFor = null;
                break;
        }
    }

    internal void Tick()
    {
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        int frame = clock.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.body == null || r.lastStepFrame == frame) continue;
            if (r.waitFor != null)
            {
                if (r.waitFor.IsRunning) continue;
                r.waitFor = null;
            }
            else if (r.resumeAt != double.NegativeInfinity)
            {
                double now = r.realTime ? clock.RealTime : clock.Time;
                if (now < r.resumeAt) continue;
            }
            Step(r);
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.body == null) r.listed = false;
            else running[kept++] = r;
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}
