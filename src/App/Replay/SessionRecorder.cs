using Platform.Scene;

namespace App.Replay;

/// <summary>
/// Records a running session for <c>--record</c>: around every frame the host calls <see cref="BeforeFrame"/> with
/// the frame time it is about to run and <see cref="AfterFrame"/> once the frame is done, which writes the input
/// events the frame applied (the engine's own record of them, whoever queued them: the mouse, the keys, the window,
/// a built-in player or a replay).
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    private readonly Engine engine;
    private readonly RecordingWriter writer;
    private readonly float frameTime;
    private readonly SessionLanding? landing;
    private readonly Action<string> dropped;
    private int width, height;
    private int frames;
    private bool disposed;

    /// <param name="landing">Notes the frames the pictures folder's workers reached the game in; null when nothing notes them.</param>
    public SessionRecorder(Engine engine, RecordingWriter writer, RecordingHeader header, SessionLanding? landing = null)
    {
        this.engine = engine;
        this.writer = writer;
        this.landing = landing;
        frameTime = header.FrameTime;
        width = header.AreaWidth;
        height = header.AreaHeight;
        dropped = Dropped;
        engine.Input.Drops.Posted += dropped;
    }

    /// <summary>Opens the file and writes the header; the game area is the one the first frame will run in.</summary>
    public static SessionRecorder Start(Engine engine, string path, RecordingHeader header, SessionLanding? landing = null)
    {
        var sized = header with { AreaWidth = engine.Screen.Width, AreaHeight = engine.Screen.Height };
        return new(engine, RecordingWriter.Create(path, sized), sized, landing);
    }

    /// <summary>
    /// A file was dropped before the coming frame: what was at that path goes into the recording, so a replay drops
    /// the same bytes without ever reading the player's path. Read here, on the game thread, as the drop arrives.
    /// </summary>
    private void Dropped(string path)
    {
        int frame = engine.Clock.FrameCount + 1;
        string name = Path.GetFileName(path);
        RecordedEvent line;
        try
        {
            if (Directory.Exists(path)) line = RecordedEvent.Dropped(frame, name, DroppedKind.Folder);
            else if (!File.Exists(path)) line = RecordedEvent.Dropped(frame, name, DroppedKind.Nothing);
            else
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                long length = file.Length;
                var data = new byte[(int)Math.Min(length, length <= Recording.MaxDropBytes ? Recording.MaxDropBytes : Recording.DropHeadBytes)];
                file.ReadExactly(data);
                line = length <= Recording.MaxDropBytes
                    ? RecordedEvent.Dropped(frame, name, DroppedKind.File, data)
                    // Past what a replay stages the length is capped: such a file is refused either way.
                    : RecordedEvent.Dropped(frame, name, DroppedKind.Head, data, Math.Min(length, Recording.MaxDropLength));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            line = RecordedEvent.Dropped(frame, name, DroppedKind.Nothing);
        }
        writer.Write(line);
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => frames;

    /// <summary>The host switched scenes (the Tab key) just before the coming frame.</summary>
    public void SceneSwitched(int scene) => writer.Write(RecordedEvent.SceneSwitch(engine.Clock.FrameCount + 1, scene));

    public void BeforeFrame(float delta)
    {
        int frame = engine.Clock.FrameCount + 1;
        var screen = engine.Screen;
        if (screen.Width != width || screen.Height != height)
        {
            width = screen.Width;
            height = screen.Height;
            writer.Write(RecordedEvent.AreaSize(frame, width, height));
        }
        // Bit for bit: a frame time that only looks equal would still play another game.
        if (BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(frameTime))
            writer.Write(RecordedEvent.Delta(frame, delta));
    }

    public void AfterFrame()
    {
        int frame = engine.Clock.FrameCount;
        var events = engine.Input.FrameEvents;
        for (int i = 0; i < events.Length; i++) writer.Write(InputBridge.ToRecorded(frame, events[i], width, height));
        landing?.Drain(writer);
        frames = frame;
        // About once a second the lines so far go to disk, so a crash leaves most of the session behind.
        if ((frame & 63) == 0) writer.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Input.Drops.Posted -= dropped;
        try { writer.Finish(frames); }
        finally { writer.Dispose(); }
    }
}
