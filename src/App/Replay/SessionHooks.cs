using Platform.Desktop;
using Platform.Scene;

namespace App.Replay;

/// <summary>
/// What <c>--record</c>, <c>--replay</c> and <c>--summary</c> add around each frame, in one place for both runners:
/// the replay decides the input and the frame time, the recorder writes what the frame applied, the summary reads
/// what the frame did.
/// </summary>
public sealed class SessionHooks : IDisposable
{
    private readonly Engine engine;
    private readonly string? recordPath;
    private readonly RecordingHeader? recordHeader;
    private bool disposed;

    /// <param name="landing">Decides and notes the frames the pictures folder's workers reach the game in; it is put in the scenes' settings.</param>
    public SessionHooks(Engine engine, ReplayFeeder? feeder, string? recordPath, RecordingHeader? recordHeader, SessionSummary? summary, SessionLanding? landing = null)
    {
        this.engine = engine;
        Feeder = feeder;
        this.recordPath = recordPath;
        this.recordHeader = recordHeader;
        Summary = summary;
        Landing = landing;
        if (landing != null) Content.SceneCatalog.Settings.Landing = landing;
    }

    public SessionLanding? Landing { get; }

    public ReplayFeeder? Feeder { get; }
    public SessionRecorder? Recorder { get; private set; }
    public SessionSummary? Summary { get; }

    /// <summary>The input comes from a recording: no mouse, keys, window events or built-in player.</summary>
    public bool Replaying => Feeder != null;

    /// <summary>The replay has fed its last frame.</summary>
    public bool ReplayDone => Feeder is { Done: true };

    /// <summary>Starts the recording once the host has set up the game area the first frame runs in.</summary>
    public void Begin()
    {
        if (recordPath == null || recordHeader == null || Recorder != null) return;
        Recorder = SessionRecorder.Start(engine, recordPath, recordHeader, Landing);
    }

    /// <summary>Before the frame: the replay's input and frame time (or the host's), noted by the recorder.</summary>
    public float BeforeFrame(float hostDelta)
    {
        float delta = Feeder != null ? Feeder.BeforeFrame() : hostDelta;
        Recorder?.BeforeFrame(delta);
        return delta;
    }

    public void AfterFrame()
    {
        Recorder?.AfterFrame();
        Summary?.AfterFrame();
    }

    /// <summary>The desktop host switched scenes (Tab) before the coming frame.</summary>
    public void SceneSwitched(int scene) => Recorder?.SceneSwitched(scene);

    /// <summary>Lets a desktop host pass the window's events and the Tab key to the game, or not while replaying.</summary>
    public void Configure(DesktopHost host) => host.WindowEventsReachGame = !Replaying;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Landing != null && Content.SceneCatalog.Settings.Landing == Landing) Content.SceneCatalog.Settings.Landing = Content.WorkLanding.Live;
        Recorder?.Dispose();
    }
}
