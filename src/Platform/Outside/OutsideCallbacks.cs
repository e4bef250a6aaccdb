using Platform.Scene;

namespace Platform.Outside;

/// <summary>Delivers the stand-in clients' answers: each one in the first frame after the one it was asked in.</summary>
internal sealed class OutsideCallbacks : Behaviour
{
    private List<(int frame, Action action)> pending = new();
    private List<(int frame, Action action)> spare = new();

    public void Post(Action action, int frame) => pending.Add((frame, action));

    protected internal override void OnUpdate()
    {
        if (pending.Count == 0) return;
        int now = Engine.Clock.FrameCount;
        // Answers posted by these callbacks land in the fresh list and wait for the next frame.
        var batch = pending;
        pending = spare;
        int i = 0;
        try
        {
            for (; i < batch.Count; i++)
            {
                var (frame, action) = batch[i];
                if (frame < now) action();
                else pending.Add(batch[i]);
            }
        }
        finally
        {
            // A throwing callback must not swallow the answers behind it.
            for (i++; i < batch.Count; i++) pending.Add(batch[i]);
            batch.Clear();
            spare = batch;
        }
    }
}
