using System.Diagnostics;
using System.Globalization;
using App.Autoplay;
using App.Profiling;
using App.Replay;
using Platform.Desktop;
using Platform.Scene;

namespace App;

/// <summary>Runs the game in a window.</summary>
public static class DesktopRunner
{
    /// <summary>
    /// Environment variable naming an exact window size such as "540x960" (not shrunk to the monitor), for when the
    /// command line cannot be changed; <c>--window</c> wins over it.
    /// </summary>
    public const string WindowSizeVariable = "TRIMSLICE_WINDOW";

    public static int Run(Engine engine, AppOptions options, SessionHooks? hooks = null, LevelJournal? journal = null)
    {
        using var host = new DesktopHost(engine, Settings(engine, options));
        hooks?.Configure(host);
        hooks?.Begin();
        IAutoPlayer? player = null;
        int playerScene = int.MinValue;
        int frames = options.Frames ?? -1;
        bool wantShot = options.Screenshot != null, shot = false;
        int drawn = 0;
        double startupSeconds = -1;
        var slow = options.Verbose ? new SlowFrames(engine, FrameStats.SlowFrameMs, 0, "events", "player", "game", "drawing") : null;
        while ((frames < 0 || drawn < frames) && !(hooks?.ReplayDone ?? false) && QuitSignals.Received == null)
        {
            slow?.Begin();
            if (!host.BeginFrame(out float delta)) break;
            slow?.Mark();
            if (host.SwitchedScene >= 0) hooks?.SceneSwitched(host.SwitchedScene);
            if (options.Autoplay && engine.Scenes.ActiveIndex != playerScene)
            {
                playerScene = engine.Scenes.ActiveIndex;
                player = options.PlayerFor(playerScene, engine);
            }
            bool replaying = hooks is { Replaying: true };
            if (!replaying)
            {
                if (player != null) player.BeforeFrame(engine);
                else host.FeedInput();
                options.Script?.Feed(engine, drawn + 1);
            }
            if (options.Script != null && options.Script.FixedFrom(drawn + 1)) delta = options.FixedDelta;
            // A replay runs each frame for its recorded time, so the game plays as it did whatever the window's pace.
            if (hooks != null) delta = hooks.BeforeFrame(delta);
            slow?.Mark();
            engine.Frame(delta);
            slow?.Mark();
            hooks?.AfterFrame();
            journal?.AfterFrame();
            drawn++;
            bool last = drawn == frames;
            string? scripted = options.Script?.ShotAt(drawn);
            if (scripted != null && !(last && wantShot)) host.Present(scripted);
            else shot |= host.Present(last && wantShot ? options.Screenshot : null);
            if (drawn == 1)
            {
                startupSeconds = SecondsSinceProcessStart();
                // After the first frame, so start-up is not slower; play meets the first of these seconds later.
                var log = engine.Log;
                Platform.Application.WarmAhead.Start(e => log.Warning($"Warming ahead failed: {e.Message}"),
                    Platform.Application.WarmAhead.EnginePaths, DesktopWarmAhead.Paths, Corvel.GameWarmAhead.Paths);
            }
            slow?.End(drawn, host.Stats.LastPlanTicks, FrameStats.SlowFrameMsAt(host.TargetFps));
        }
        // Quit before the last frame (or no frames asked for): the picture is the scene as it stands.
        if (wantShot && !shot) shot = host.Present(options.Screenshot);

        var s = host.Stats;
        var summary = $"Drew {drawn} {(drawn == 1 ? "frame" : "frames")} in a {host.Area.Width}x{host.Area.Height} game area: "
            + (s.MeasuredFrames > 0 ? $"{s.RunFramesPerSecond:0.0} fps on average after warm-up ({s.AverageWorkMs:0.00} ms of work per frame lately), " : "")
            + $"{s.RunAverageDrawCalls:0.#} draw calls per frame.";
        engine.Log.Info(summary);
        // Where a frame's time goes: the game, the renderer's own bookkeeping, issuing the drawing commands (a
        // software renderer transforms vertices here), and finishing the pixels and showing them (including any
        // wait for the frame-rate cap).
        var phases = s.MeasuredFrames > 0
            ? $"Per frame: update {s.UpdateMs:0.00} ms, draw planning {s.PlanMs:0.00} ms, draw commands {s.SubmitMs:0.00} ms, "
                + $"finishing and showing {s.PresentMs:0.00} ms; last frame {host.BlockFaces.drawn} block faces drawn, "
                + $"{host.BlockFaces.hidden} hidden by neighbours (renderer: {host.Renderer})."
            : null;
        if (phases != null) engine.Log.Info(phases);
        var slowest = s.MeasuredFrames > 0
            ? $"Slowest frame after warm-up: {s.SlowestFrameMs:0.0} ms; {s.SlowFrames} of {s.MeasuredFrames} frames over {s.SlowThresholdMs:0} ms."
            : null;
        if (slowest != null) engine.Log.Info(slowest);
        var startup = startupSeconds >= 0 ? $"Start-up: the first frame was shown {startupSeconds:0.000} s after the process started." : null;
        if (startup != null) engine.Log.Info(startup);
        if (options.Frames != null || options.Uncapped)
        {
            Console.WriteLine(summary);
            if (phases != null) Console.WriteLine(phases);
            if (slowest != null) Console.WriteLine(slowest);
            if (startup != null) Console.WriteLine(startup);
        }
        slow?.WriteTo(Console.Out);
        return wantShot && !shot ? 1 : 0;
    }

    /// <summary>A size such as "720x1280" (either case of x), or null when it is not one.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w > 0 && h > 0)
            return (w, h);
        return null;
    }

    /// <summary>Wall-clock seconds since the operating system started this process (its clock ticks in about 10 ms).</summary>
    private static double SecondsSinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    private static DesktopSettings Settings(Engine engine, AppOptions options)
    {
        var defaults = new DesktopSettings();
        var asked = AskedSize(engine, options);
        return new DesktopSettings
        {
            Title = GameHost.WindowTitle,
            IconPath = GameHost.WindowIconPath(engine),
            Width = asked?.Width ?? defaults.Width,
            Height = asked?.Height ?? defaults.Height,
            // An exact size asked for is kept as it is, not shrunk to fit the monitor.
            FitToMonitor = asked == null,
            Uncapped = options.Uncapped,
        };
    }

    /// <summary>The window size from --window, else from the environment variable, else none.</summary>
    private static (int Width, int Height)? AskedSize(Engine engine, AppOptions options)
    {
        if (options.WindowSize is { } asked) return asked;
        var size = Environment.GetEnvironmentVariable(WindowSizeVariable);
        if (string.IsNullOrWhiteSpace(size)) return null;
        if (ParseSize(size) is { } fromVariable) return fromVariable;
        engine.Log.Warning($"{WindowSizeVariable}='{size}' is not a size like 540x960; using the default window.");
        return null;
    }
}
