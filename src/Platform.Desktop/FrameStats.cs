namespace Platform.Desktop;

/// <summary>Frame timing and draw-call counts for the overlay and the end-of-run figure.</summary>
public sealed class FrameStats
{
    private const int Window = 60;
    private readonly double[] frameSeconds = new double[Window];
    private readonly double[] workSeconds = new double[Window];
    private int next, filled;
    private double totalSeconds;
    private long totalDrawCalls;
    private int measuredFrames;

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

    public void CountDraw(int calls = 1) => DrawCalls += calls;

    /// <summary>Closes a frame that took <paramref name="seconds"/> from the previous one, <paramref name="work"/> of it busy.</summary>
    public void EndFrame(double seconds, double work)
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
        }
    }

    private double Average(double[] values)
    {
        if (filled == 0) return 0;
        double sum = 0;
        for (int i = 0; i < filled; i++) sum += values[i];
        return sum / filled;
    }
}
