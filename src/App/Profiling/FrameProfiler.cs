using System.Diagnostics;

namespace App.Profiling;

/// <summary>
/// Records the time and the managed allocation of each measured frame into arrays made up front, so measuring adds
/// no allocation of its own to the frames it measures.
/// </summary>
public sealed class FrameProfiler
{
    private readonly long[] ticks;
    private readonly long[] bytes;
    private int count;
    private long startTicks;
    private long startBytes;

    public FrameProfiler(int frames)
    {
        ticks = new long[Math.Max(0, frames)];
        bytes = new long[ticks.Length];
    }

    /// <summary>Frames measured so far.</summary>
    public int Count => count;

    /// <summary>Starts measuring one frame.</summary>
    public void Begin()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame started by <see cref="Begin"/>; frames past the capacity are not recorded.</summary>
    public void End()
    {
        long endTicks = Stopwatch.GetTimestamp();
        long endBytes = GC.GetAllocatedBytesForCurrentThread();
        if (count == ticks.Length) return;
        ticks[count] = endTicks - startTicks;
        bytes[count] = endBytes - startBytes;
        count++;
    }

    /// <summary>The figures of the frames recorded, with the live object count given.</summary>
    public ProfileReport Report(int liveObjects)
    {
        var t = ticks.AsSpan(0, count).ToArray();
        var b = bytes.AsSpan(0, count).ToArray();
        Array.Sort(t);
        Array.Sort(b);
        double msPerTick = 1000.0 / Stopwatch.Frequency;
        return new ProfileReport(
            Frames: count,
            FrameP50Ms: Percentile(t, 0.50) * msPerTick,
            FrameP99Ms: Percentile(t, 0.99) * msPerTick,
            FrameMaxMs: (count == 0 ? 0 : t[^1]) * msPerTick,
            AllocBytesP50: Percentile(b, 0.50),
            AllocBytesMax: count == 0 ? 0 : b[^1],
            LiveObjects: liveObjects);
    }

    /// <summary>Nearest-rank percentile of sorted values: the smallest value that at least that share of them do not exceed.</summary>
    public static long Percentile(ReadOnlySpan<long> sorted, double share)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
