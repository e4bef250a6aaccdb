using Content;
using Platform.Scene;

namespace App.Replay;

/// <summary>
/// The frames in which the pictures folder's workers reach the game, for <c>--record</c> and <c>--replay</c>.
/// Recording, it answers as the game would live and notes every result taken (<c>ready</c> lines) and every change
/// of a number the game reads from a worker (<c>seen</c> lines). Replaying, it answers from those notes alone: it
/// waits for the worker in the frame the result was taken and not a frame earlier, so the replay takes each result
/// in the same frame whatever the machine's pace.
/// </summary>
/// <remarks>
/// A result is noted against the frame that is running (the first frame for work taken while the first scene is
/// built). Within a frame, a kind that was not ready stays not ready, and a number is read once: so the notes say
/// everything a replay needs, in the order it asks.
/// </remarks>
public sealed class SessionLanding : WorkLanding
{
    private const int Kinds = 4;
    private readonly Engine engine;
    private readonly Queue<int>[]? landings;
    private readonly List<(int frame, int value)>[]? values;
    private readonly int[] valueCursor = new int[Kinds];
    private readonly int[] lastValue = new int[Kinds];
    private readonly int[] sampledFrame = [-1, -1, -1, -1];
    private readonly int[] notReadyFrame = [-1, -1, -1, -1];
    private readonly List<RecordedEvent> notes = new();
    private readonly bool recording;

    /// <param name="replay">The recording whose notes decide, or null to answer live.</param>
    /// <param name="recording">Notes what the answers were, for a recorder to write.</param>
    public SessionLanding(Engine engine, Recording? replay, bool recording)
    {
        this.engine = engine;
        this.recording = recording;
        if (replay == null) return;
        landings = new Queue<int>[Kinds];
        values = new List<(int, int)>[Kinds];
        for (int k = 0; k < Kinds; k++)
        {
            landings[k] = new Queue<int>();
            values[k] = new List<(int, int)>();
        }
        foreach (var e in replay.Events)
        {
            if (e.Kind == RecordedKind.Ready) landings[e.Width].Enqueue(e.Frame);
            else if (e.Kind == RecordedKind.Seen) values[e.Width].Add((e.Frame, e.Height));
        }
    }

    /// <summary>The frame work taken now belongs to: the running one, or the first while the first scene is built.</summary>
    private int Frame => Math.Max(1, engine.Clock.FrameCount);

    public override bool Landed(WorkKind kind, Task? task, int waitMilliseconds = 0)
    {
        int k = (int)kind;
        int frame = Frame;
        bool landed;
        if (landings != null)
        {
            var queue = landings[k];
            landed = queue.Count > 0 && queue.Peek() <= frame;
            if (landed)
            {
                queue.Dequeue();
                // The recorded session took the result now: wait for this machine's worker to have it too.
                if (task != null)
                {
                    try { task.Wait(); }
                    catch (AggregateException) { }
                }
            }
        }
        else
        {
            landed = notReadyFrame[k] != frame && base.Landed(kind, task, waitMilliseconds);
            if (!landed) notReadyFrame[k] = frame;
        }
        if (landed && recording) notes.Add(RecordedEvent.WorkReady(frame, kind));
        return landed;
    }

    public override int Seen(WorkKind kind, int live)
    {
        int k = (int)kind;
        int frame = Frame;
        if (values != null)
        {
            var list = values[k];
            int before = lastValue[k];
            while (valueCursor[k] < list.Count && list[valueCursor[k]].frame <= frame) lastValue[k] = list[valueCursor[k]++].value;
            if (recording && lastValue[k] != before) notes.Add(RecordedEvent.WorkSeen(frame, kind, lastValue[k]));
            return lastValue[k];
        }
        if (sampledFrame[k] == frame) return lastValue[k];
        sampledFrame[k] = frame;
        if (live != lastValue[k])
        {
            lastValue[k] = live;
            if (recording) notes.Add(RecordedEvent.WorkSeen(frame, kind, live));
        }
        return live;
    }

    /// <summary>Writes the notes taken so far, in the order they were taken.</summary>
    public void Drain(RecordingWriter writer)
    {
        if (notes.Count == 0) return;
        for (int i = 0; i < notes.Count; i++) writer.Write(notes[i]);
        notes.Clear();
    }
}
