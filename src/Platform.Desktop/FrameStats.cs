using System.Diagnostics;

namespace Platform.Desktop;

/// <summary>Frame timing, where the time goes, and draw-call counts, for the overlay and the end-of-run figure.</summary>
public sealed class FrameStats
{
    private const int Window = 60;
    private readonly double[] frameSeconds = new double[Window];
    private readonly double[] workSeconds = new double[Window];
    private int next, filled;
    private double totalSeconds;
    private long totalDrawCalls;
    private int measuredFrames;
    private long planTicks;
    private readonly long[] phaseTotals = new long[4];
    private int phaseFrames;

    /// <summary>Frames left out of the run totals while the program warms up.</summary>
    public int WarmUpFrames { get; set; } = 60;

    /// <summary>Draw calls issued so far in the current frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Draw calls of the last finished frame.</summary>
    public int LastDrawCalls { get; private set; }
    public int Frames { get; private set; }

    /// <summary>Average time from one frame to the next over the last second or so, in milliseconds.</summary>
    public double AverageFrameMs => Average(frameSeconds) * 1000.0;
    /// <summary>Average time the frame kept the processor busy (update and drawing, before waiting for the display).</summary>
    public double AverageWorkMs => Average(workSeconds) * 1000.0;

    /// <summary>Frames per second over the whole run after warm-up (0 before any such frame).</summary>
    public double RunFramesPerSecond => totalSeconds > 0 ? measuredFrames / totalSeconds : 0;
    public double RunAverageDrawCalls => measuredFrames > 0 ? (double)totalDrawCalls / measuredFrames : LastDrawCalls;
    public int MeasuredFrames => measuredFrames;
    /// <summary>The longest frame after warm-up, in milliseconds.</summary>
    public double SlowestFrameMs { get; private set; }
    /// <summary>Frames after warm-up that took longer than <see cref="SlowFrameMsAt"/> the cap they ran under.</summary>
    public int SlowFrames { get; private set; }
    /// <summary>What counts as a slow frame at 120 fps or faster: one that leaves a 120 fps display without a fresh picture.</summary>
    public const double SlowFrameMs = 12.0;
    /// <summary>The slowest threshold any frame of the run was judged by (the figure the end-of-run line gives).</summary>
    public double SlowThresholdMs { get; private set; } = SlowFrameMs;

    /// <summary>
    /// A slow frame under a cap of <paramref name="targetFps"/> (0: none): a scene that asks for 60 fps shows each
    /// picture for two 120 Hz periods by design, so its frames are slow only past the same share of its own period.
    /// </summary>
    public static double SlowFrameMsAt(int targetFps) =>
        targetFps > 0 && targetFps < 120 ? SlowFrameMs * 120.0 / targetFps : SlowFrameMs;

    /// <summary>Average milliseconds per frame after warm-up of the game's own update (input and the engine's frame).</summary>
    public double UpdateMs => PhaseMs(0);
    /// <summary>Average milliseconds per frame spent working out what to draw (gathering, batching, culling, writing geometry).</summary>
    public double PlanMs => PhaseMs(1);
    /// <summary>Average milliseconds per frame spent issuing drawing commands (a software renderer transforms vertices here).</summary>
    public double SubmitMs => PhaseMs(2);
    /// <summary>Average milliseconds per frame from the last command until the frame is shown: the pixels still to fill, the copy to the screen and any frame-rate wait.</summary>
    public double PresentMs => PhaseMs(3);

    /// <summary>Planning time of the last frame drawn (timestamp ticks), warm-up included.</summary>
    public long LastPlanTicks { get; private set; }

    public static long Now() => Stopwatch.GetTimestamp();

    public void CountDraw(int calls = 1) => DrawCalls += calls;

    /// <summary>Adds time spent planning the frame's draws (timestamp ticks).</summary>
    public void AddPlanning(long ticks) => planTicks += ticks;

    /// <summary>
    /// Closes a frame that took <paramref name="seconds"/> from the previous one, <paramref name="work"/> of it busy,
    /// under a cap of <paramref name="targetFps"/> (0: none).
    /// </summary>
    public void EndFrame(double seconds, double work, int targetFps = 0)
    {
        frameSeconds[next] = seconds;
        workSeconds[next] = work;
        next = (next + 1) % Window;
        if (filled < Window) filled++;
        LastDrawCalls = DrawCalls;
        DrawCalls = 0;
        Frames++;
        if (Frames > WarmUpFrames)
        {
            totalSeconds += seconds;
            totalDrawCalls += LastDrawCalls;
            measuredFrames++;
            double ms = seconds * 1000.0;
            if (ms > SlowestFrameMs) SlowestFrameMs = ms;
            double slow = SlowFrameMsAt(targetFps);
            if (slow > SlowThresholdMs) SlowThresholdMs = slow;
            if (ms > slow) SlowFrames++;
        }
    }

    /// <summary>Books the phases of the frame being drawn (timestamp ticks); planning comes out of the drawing time.</summary>
    public void EndPhases(long update, long draw, long present)
    {
        long plan = Math.Min(planTicks, draw);
        planTicks = 0;
        LastPlanTicks = plan;
        // The frame being booked closes at the next EndFrame, so it counts when that one will.
        if (Frames + 1 <= WarmUpFrames) return;
        phaseTotals[0] += update;
        phaseTotals[1] += plan;
        phaseTotals[2] += draw - plan;
        phaseTotals[3] += present;
        phaseFrames++;
    }

    private double PhaseMs(int phase) =>
        phaseFrames > 0 ? phaseTotals[phase] * 1000.0 / Stopwatch.Frequency / phaseFrames : 0;

    private double Average(double[] values)
    {
        if (filled == 0) return 0;
        double sum = 0;
        for (int i = 0; i < filled; i++) sum += values[i];
        return sum / filled;
    }
}
