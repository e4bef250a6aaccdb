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
    private int next;
    private int width, height;
    private bool warnedKey;

    public ReplayFeeder(Engine engine, Recording recording, bool setsArea, Action<string> warn)
    {
        this.engine = engine;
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

    private void SetArea()
    {
        engine.Screen.Width = width;
        engine.Screen.Height = height;
    }
}
