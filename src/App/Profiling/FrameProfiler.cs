using System.Diagnostics;

namespace App.Profiling;

/// <summary>
/// Records the time and the managed allocation of each measured frame into arrays made up front, so measuring adds
/// no allocation of its own to the frames it measures.
/// </summary>
/// <remarks>
/// A frame is measured from <see cref="Begin"/> to <see cref="End"/>: the built-in player's turn and the game's frame.
/// The game's own share starts at <see cref="BeginGame"/>; its figures leave out the frames that load a level, where
/// allocating is expected, and the player, which is a test harness rather than the game.
/// </remarks>
public sealed class FrameProfiler
{
    private readonly long[] ticks;
    private readonly long[] bytes;
    private readonly long[] gameBytes;
    private readonly bool[] loads;
    private int count;
    private long startTicks;
    private long startBytes;
    private long gameStartBytes;
    private int startCollections;
    private int collectionsInPlay;

    public FrameProfiler(int frames)
    {
        ticks = new long[Math.Max(0, frames)];
        bytes = new long[ticks.Length];
        gameBytes = new long[ticks.Length];
        loads = new bool[ticks.Length];
    }

    /// <summary>Frames measured so far.</summary>
    public int Count => count;

    /// <summary>Starts measuring one frame.</summary>
    public void Begin()
    {
        startCollections = GC.CollectionCount(0);
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        gameStartBytes = startBytes;
        startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks where the game's own work in the frame starts (after the built-in player's turn).</summary>
    public void BeginGame() => gameStartBytes = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Ends the frame started by <see cref="Begin"/>; frames past the capacity are not recorded.</summary>
    /// <param name="levelLoad">The frame loaded a level (a scene load or the first frame's start-up, the frame after, and the frames in which the game still finishes the load).</param>
    public void End(bool levelLoad = false)
    {
        long endTicks = Stopwatch.GetTimestamp();
        long endBytes = GC.GetAllocatedBytesForCurrentThread();
        // A collection of any generation also counts as one of generation 0.
        if (!levelLoad) collectionsInPlay += GC.CollectionCount(0) - startCollections;
        if (count == ticks.Length) return;
        ticks[count] = endTicks - startTicks;
        bytes[count] = endBytes - startBytes;
        gameBytes[count] = endBytes - gameStartBytes;
        loads[count] = levelLoad;
        count++;
    }

    /// <summary>The figures of the frames recorded, with the live object count given.</summary>
    public ProfileReport Report(int liveObjects)
    {
        var t = ticks.AsSpan(0, count).ToArray();
        var b = bytes.AsSpan(0, count).ToArray();
        long inPlayMax = 0;
        for (int i = 0; i < count; i++)
            if (!loads[i] && gameBytes[i] > inPlayMax) inPlayMax = gameBytes[i];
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
            LiveObjects: liveObjects,
            AllocBytesMaxOutsideLoads: inPlayMax,
            CollectionsOutsideLoads: collectionsInPlay);
    }

    /// <summary>Nearest-rank percentile of sorted values: the smallest value that at least that share of them do not exceed.</summary>
    public static long Percentile(ReadOnlySpan<long> sorted, double share)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
