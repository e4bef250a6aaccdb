using System.Diagnostics;
using Platform.Desktop.Audio;
using Platform.Desktop.Input;
using Platform.Desktop.Overlay;
using Platform.Desktop.Rendering;
using Platform.Desktop.UI;
using Raylib_cs;
using Platform.Scene;

namespace Platform.Desktop;

/// <summary>
/// The game's desktop window: a resizable portrait window with the game letterboxed at 9:16, the mouse as the
/// finger, sound, and the host keys (F1 keys, F3 frame time, F11 fullscreen, Tab switch game, Esc quit).
/// A frame is <see cref="BeginFrame"/>, input (<see cref="FeedInput"/> or a built-in player), the engine's frame,
/// then <see cref="Present"/>.
/// </summary>
/// <remarks>
/// On a rasteriser that runs on the processor, showing a frame waits until its worker threads have filled every
/// pixel, and they only start once the frame's commands are flushed. So there a drawn frame is flushed and shown
/// one step later, after the next frame's input, game update and draw planning, which run on this thread while the
/// workers fill the pixels. Input is still read just before the update that uses it, so a touch is not seen any
/// later; the picture appears when its pixels are done, as it would have anyway. A graphics card queues frames by
/// itself, so there each frame is shown at once.
/// </remarks>
public sealed class DesktopHost : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(14, 16, 24, 255);

    private readonly Engine engine;
    private readonly SceneRenderer renderer;
    private readonly UIPainter ui;
    private readonly DebugOverlay overlay;
    private readonly SaveNotice saveNotice;
    private readonly RaylibAudio? audio;
    private readonly PointerAndKeys devices = new(new RaylibDevices());
    private readonly int monitorRefresh;
    private readonly bool uncapped;
    /// <summary>The frame-rate cap in frames per second, 0 for none.</summary>
    private int targetFps;
    /// <summary>The frame-rate cap the current frame runs under (0: none), as <see cref="BeginFrame"/> took it.</summary>
    public int TargetFps => targetFps;
    private bool focused = true, minimised;
    private long lastBegin, workStart, workEnd, inputReady;
    private FramePacer pacer;
    /// <summary>Time spent showing the previous frame inside this frame's work, which is not work.</summary>
    private long shownInWork;
    private bool showPending;
    private bool shownOnce;
    private bool disposed;

    public DesktopHost(Engine engine, DesktopSettings settings)
    {
        this.engine = engine;
        uncapped = settings.Uncapped;
        if (DisplayProbe.Problem() is { } problem) throw new WindowUnavailableException(WindowGuard.CannotOpen(problem));
        RaylibLog.RouteTo(engine.Log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync && !uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        WindowGuard.BeginOpening();
        Raylib.InitWindow(Math.Max(90, settings.Width), Math.Max(160, settings.Height), settings.Title);
        WindowGuard.EndOpening();
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException(WindowGuard.CannotOpen("no display or no OpenGL 3.3 driver was found: run it on a desktop, under xvfb-run, or with --headless"));
        WindowIcon.Apply(settings.IconPath, engine.Log);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        int monitor = Raylib.GetCurrentMonitor();
        monitorRefresh = Raylib.GetMonitorRefreshRate(monitor);
        if (settings.FitToMonitor) FitToMonitor(monitor, settings.Width, settings.Height);

        renderer = new SceneRenderer();
        ui = new UIPainter();
        overlay = new DebugOverlay();
        saveNotice = new SaveNotice();
        if (settings.Audio)
        {
            audio = RaylibAudio.Open(engine);
            if (audio != null) engine.Audio.Output = audio;
        }
        UpdateArea();
        // Clicks shorter than a frame are heard as they come where the window layer can be reached; else sampled.
        bool everyClick = MouseButtonHook.Install();
        engine.Log.Info($"Window open, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} pixels{(HasSound ? "" : ", no sound")}{(everyClick ? "" : ", mouse sampled once a frame")}.");
    }

    public FrameStats Stats { get; } = new();
    /// <summary>The letterboxed game rectangle in window pixels.</summary>
    public GameArea Area { get; private set; }
    public bool HasSound => audio != null;
    /// <summary>The OpenGL renderer's name, as the driver gives it.</summary>
    public string Renderer => renderer.Renderer;
    /// <summary>Block faces drawn and faces skipped as hidden by a neighbour, in the last frame drawn.</summary>
    public (int drawn, int hidden) BlockFaces => (renderer.FacesDrawn, renderer.FacesCovered);
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Whether focus changes, minimising and the Tab scene switch reach the game; off while a recording plays, which
    /// brings its own.
    /// </summary>
    public bool WindowEventsReachGame { get; set; } = true;
    /// <summary>The scene the Tab key switched to at the last <see cref="BeginFrame"/>, or -1.</summary>
    public int SwitchedScene { get; private set; } = -1;

    /// <summary>
    /// Takes the window's events and the host keys, and measures the time since the previous frame (at most 0.1 s,
    /// so a stall does not throw the game forward). False once the player asked to quit.
    /// </summary>
    public bool BeginFrame(out float deltaSeconds)
    {
        long now = Stopwatch.GetTimestamp();
        if (lastBegin != 0)
            Stats.EndFrame((now - lastBegin) / (double)Stopwatch.Frequency, (workEnd - workStart - shownInWork) / (double)Stopwatch.Frequency, targetFps);
        deltaSeconds = lastBegin == 0 ? 1f / 60f : (float)Math.Clamp((now - lastBegin) / (double)Stopwatch.Frequency, 1e-4, 0.1);
        lastBegin = now;
        workStart = now;
        // Showing a frame does not take the window's events here (the frame is shown late on some renderers), so
        // they are taken once, right before the update that reads them.
        Raylib.PollInputEvents();

        if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            QuitRequested = true;
            engine.Input.QuitRequested = true;
            return false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.ShowStats = !overlay.ShowStats;
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) overlay.ShowHelp = !overlay.ShowHelp;
        // A replay brings its own input: files dropped on its window are not part of the recorded session.
        if (WindowEventsReachGame) DroppedFiles.Feed(engine.Input.Drops);
        SwitchedScene = -1;
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) && WindowEventsReachGame)
        {
            int next = engine.Scenes.ActiveIndex == 0 ? 1 : 0;
            if (engine.Scenes.Has(next))
            {
                engine.Scenes.Load(next);
                SwitchedScene = next;
            }
        }

        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            if (WindowEventsReachGame) engine.Input.Enqueue(InputEvent.Focus(focused));
        }
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            if (WindowEventsReachGame) engine.Input.Enqueue(InputEvent.Pause(minimised));
            audio?.SetPaused(minimised);
        }

        int want = engine.Clock.TargetFrameRate;
        targetFps = uncapped ? 0 : want > 0 ? want : monitorRefresh > 0 ? monitorRefresh : 60;
        UpdateArea();
        inputReady = Stopwatch.GetTimestamp();
        return true;
    }

    /// <summary>Queues the mouse (the finger), the game keys and a game pad for the engine's next frame.</summary>
    public void FeedInput() => devices.Feed(engine, Area);

    /// <summary>
    /// Draws the frame and shows it (on a processor rasteriser, flushes it and shows it at the next call, see the
    /// remarks). With a path, the frame is also saved there as a PNG; returns whether it was.
    /// </summary>
    public bool Present(string? screenshotPath = null)
    {
        bool saved = false;
        long drawStart = Stopwatch.GetTimestamp();
        if (!minimised) renderer.Plan(engine, Area, Stats);
        long showTicks = ShowPending();
        shownInWork = showTicks;
        Raylib.BeginDrawing();
        // The scene clears and fills its own area; only bars around it need the window cleared.
        if (minimised || HasBars())
        {
            Rlgl.ClearColor(Bars.R, Bars.G, Bars.B, Bars.A);
            GlFlush.ClearDepth(color: true);
        }
        if (!minimised)
        {
            renderer.Submit(Area, Raylib.GetRenderHeight(), Stats);
            ui.Draw(engine, Area, Stats);
            overlay.Draw(Area, Stats, renderer.FacesDrawn, renderer.FacesCovered, engine.Scenes.ActiveIndex);
            Haptics.HapticBuzz.Draw(Area);
            saveNotice.Draw(Area, engine.Prefs.SaveFailing, Stats);
        }
        Rlgl.DrawRenderBatchActive();
        if (screenshotPath != null) saved = Screenshot.Save(screenshotPath, engine.Log);
        GlFlush.Flush();
        workEnd = Stopwatch.GetTimestamp();
        showPending = true;
        // The first frame is shown at once, so start-up is timed to a frame on screen.
        if (!renderer.IsSoftware || !shownOnce) showTicks += ShowPending();
        shownOnce = true;
        Stats.EndPhases(drawStart - inputReady, workEnd - drawStart - showTicks, showTicks);
        audio?.Update();
        return saved;
    }

    /// <summary>
    /// Shows the frame drawn last, if it is not on screen yet, first waiting for its turn under the frame-rate cap
    /// (<see cref="FramePacer"/>). Returns the time it took (timestamp ticks).
    /// </summary>
    private long ShowPending()
    {
        if (!showPending) return 0;
        showPending = false;
        long start = Stopwatch.GetTimestamp();
        long period = targetFps > 0 ? (long)(Stopwatch.Frequency / (double)targetFps) : 0;
        long wait = pacer.Wait(start, period);
        if (wait > 0) Raylib.WaitTime(wait / (double)Stopwatch.Frequency);
        Raylib.SwapScreenBuffer();
        return Stopwatch.GetTimestamp() - start;
    }

    private bool HasBars() => Area.X > 0 || Area.Y > 0 || Area.Width < Raylib.GetRenderWidth() || Area.Height < Raylib.GetRenderHeight();

    private void UpdateArea()
    {
        Area = GameArea.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        MouseButtonHook.SetArea(Area);
        engine.Screen.Width = Area.Width;
        engine.Screen.Height = Area.Height;
    }

    private static void FitToMonitor(int monitor, int width, int height)
    {
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        float k = MathF.Min(1f, MathF.Min(mw * 0.92f / width, mh * 0.9f / height));
        if (k >= 1f) return;
        int w = Math.Max(180, (int)MathF.Round(width * k)), h = Math.Max(320, (int)MathF.Round(height * k));
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ShowPending();
        if (audio != null)
        {
            if (engine.Audio.Output == audio) engine.Audio.Output = null;
            audio.Dispose();
        }
        overlay.Dispose();
        saveNotice.Dispose();
        ui.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        RaylibLog.Release(engine.Log);
    }
}
