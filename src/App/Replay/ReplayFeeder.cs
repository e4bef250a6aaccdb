using Platform.Scene;

namespace App.Replay;

/// <summary>
/// Plays a recording for <c>--replay</c>: before each frame the host asks it for the frame time, and it queues that
/// frame's recorded input on the engine in place of the mouse, the keys, the window's events or a built-in player.
/// Headless it also sets the game area to the recorded one, so every position lands on the same pixel; in a window
/// the positions are scaled to the window's game area.
/// </summary>
public sealed class ReplayFeeder
{
    private readonly Engine engine;
    private readonly Recording recording;
    private readonly bool setsArea;
    private readonly Action<string> warn;
    private readonly DropStage? drops;
    private int next;
    private int width, height;
    private bool warnedKey;

    /// <param name="drops">Where the recorded drops are put back on disk to be dropped again; null leaves them out.</param>
    public ReplayFeeder(Engine engine, Recording recording, bool setsArea, Action<string> warn, DropStage? drops = null)
    {
        this.engine = engine;
        this.drops = drops;
        this.recording = recording;
        this.setsArea = setsArea;
        this.warn = warn;
        width = recording.Header.AreaWidth;
        height = recording.Header.AreaHeight;
        if (setsArea) SetArea();
    }

    /// <summary>Frames the recorded session ran; the replay ends there.</summary>
    public int Frames => recording.Frames;

    /// <summary>True once every recorded frame has been fed.</summary>
    public bool Done => engine.Clock.FrameCount >= recording.Frames;

    /// <summary>Queues the coming frame's input and returns the frame time it ran with.</summary>
    public float BeforeFrame()
    {
        int frame = engine.Clock.FrameCount + 1;
        float delta = recording.Header.FrameTime;
        var events = recording.Events;
        for (; next < events.Count && events[next].Frame <= frame; next++)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case RecordedKind.FrameTime: delta = e.Seconds; break;
                case RecordedKind.Area:
                    width = e.Width;
                    height = e.Height;
                    if (setsArea) SetArea();
                    break;
                case RecordedKind.Scene:
                    if (engine.Scenes.Has(e.Width)) engine.Scenes.Load(e.Width);
                    else warn($"The recording switches to scene {e.Width} at frame {e.Frame}, which this build does not have; staying in this one.");
                    break;
                case RecordedKind.Drop:
                    Drop(e);
                    break;
                case RecordedKind.Ready:
                case RecordedKind.Seen:
                    // Read by the session's landing when the game asks, not fed before the frame.
                    break;
                default:
                    // Units are fractions of the game area: they land on the same spot of whatever area plays them.
                    var screen = engine.Screen;
                    if (InputBridge.ToEngine(e, screen.Width, screen.Height) is { } input) engine.Input.Enqueue(input);
                    else if (!warnedKey)
                    {
                        warnedKey = true;
                        warn($"The recording presses a key \"{e.Key}\" (frame {e.Frame}) that this build does not know; such presses are left out.");
                    }
                    break;
            }
        }
        return delta;
    }

    /// <summary>The recorded file goes back on disk in the replay's own folder, and that path is dropped.</summary>
    private void Drop(in RecordedEvent e)
    {
        if (drops == null)
        {
            warn($"The recording drops {e.Key} at frame {e.Frame}; this replay leaves drops out.");
            return;
        }
        string path;
        bool renamed;
        try { path = drops.Stage(e, out renamed); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            warn($"The recording drops {e.Key} at frame {e.Frame}, which cannot be put back on disk ({x.Message}); left out.");
            return;
        }
        if (renamed) warn($"The recording drops a file at frame {e.Frame} whose name cannot be used here; it is dropped as {DropStage.StandInName}.");
        engine.Input.Drops.Post(path);
    }

    private void SetArea()
    {
        engine.Screen.Width = width;
        engine.Screen.Height = height;
    }
}
