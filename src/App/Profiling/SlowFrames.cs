using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Scene;

namespace App.Profiling;

/// <summary>
/// A measuring aid behind <c>--verbose</c>: every frame over a threshold is noted with where its time went (the
/// host's stages and the engine's own), the collections, the JIT work and the allocation it saw, and whether it
/// loaded a level. Entries live in an array made up front; the text is made only at exit.
/// </summary>
internal sealed class SlowFrames
{
    /// <summary>Environment variable with another threshold in milliseconds (such as 2 for headless runs).</summary>
    public const string ThresholdVariable = "TRIMSLICE_SLOW_FRAME_MS";
    private const int Capacity = 4096;
    private const int HostStages = 4;

    private readonly Engine engine;
    private double thresholdMs;
    private readonly bool thresholdGiven;
    private readonly string[] hostNames;
    private readonly long[] marks = new long[Engine.StageNames.Length + 1];
    private readonly long[] hostMarks = new long[HostStages + 1];
    private int hostCount;
    private readonly Entry[] entries = new Entry[Capacity];
    private int count, over;
    private int gen0, gen1, gen2, loads, jitMethods;
    /// <summary>Every frame's time, for a p99 per minute of 60 fps frames (headless runs, where the count is known).</summary>
    private readonly double[] allMs;
    private int frames;
    private const int MinuteFrames = 3600;
    private long jitTicks, bytes;
    // The frame waits only for what its own thread compiles; the all-threads figure is mostly the runtime's
    // background recompiles of hot methods, which cost the frame nothing.
    private int mainJitMethods;
    private long mainJitTicks;

    private struct Entry
    {
        public int Frame, Gen0, Gen1, Gen2, JitMethods, MainJitMethods, Hosts, PhysicsSteps;
        public bool Load;
        public double Ms, JitMs, MainJitMs, PlanMs;
        public long Bytes;
        public double H0, H1, H2, H3;
        public double S0, S1, S2, S3, S4, S5, S6, S7;
    }

    /// <param name="hostNames">Names of the host's stages between <see cref="Begin"/> and <see cref="End"/>, in order.</param>
    public SlowFrames(Engine engine, double defaultThresholdMs, int knownFrames, params string[] hostNames)
    {
        allMs = new double[Math.Clamp(knownFrames, 0, 100 * MinuteFrames)];
        this.engine = engine;
        this.hostNames = hostNames;
        var text = Environment.GetEnvironmentVariable(ThresholdVariable);
        thresholdGiven = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) && t > 0;
        thresholdMs = thresholdGiven ? t : defaultThresholdMs;
        engine.StageMarks = marks;
    }

    /// <summary>The frame starts.</summary>
    public void Begin()
    {
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        loads = engine.Scenes.LoadCount;
        jitMethods = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        jitTicks = System.Runtime.JitInfo.GetCompilationTime(currentThread: false).Ticks;
        mainJitMethods = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        mainJitTicks = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        hostCount = 0;
        Array.Clear(marks);
        hostMarks[hostCount++] = Stopwatch.GetTimestamp();
    }

    /// <summary>The host's current stage ends.</summary>
    public void Mark()
    {
        if (hostCount < hostMarks.Length) hostMarks[hostCount++] = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The frame ends; <paramref name="planTicks"/> of its drawing went to planning (shown apart). A positive
    /// <paramref name="frameThresholdMs"/> is what counts as slow for this frame (under a lower frame-rate cap), unless
    /// the environment set a threshold.
    /// </summary>
    public void End(int frame, long planTicks = 0, double frameThresholdMs = 0)
    {
        if (!thresholdGiven && frameThresholdMs > 0) thresholdMs = frameThresholdMs;
        long end = Stopwatch.GetTimestamp();
        double ms = (end - hostMarks[0]) * 1000.0 / Stopwatch.Frequency;
        if (frames < allMs.Length) allMs[frames++] = ms;
        if (ms <= thresholdMs) return;
        over++;
        if (count == Capacity) return;
        Mark();
        ref var e = ref entries[count++];
        e.Frame = frame;
        e.Ms = ms;
        e.Gen0 = GC.CollectionCount(0) - gen0;
        e.Gen1 = GC.CollectionCount(1) - gen1;
        e.Gen2 = GC.CollectionCount(2) - gen2;
        e.JitMethods = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - jitMethods;
        e.JitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: false).Ticks - jitTicks) / (double)TimeSpan.TicksPerMillisecond;
        e.MainJitMethods = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - mainJitMethods;
        e.MainJitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks - mainJitTicks) / (double)TimeSpan.TicksPerMillisecond;
        e.Bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        e.Load = engine.Scenes.LoadCount != loads;
        e.PhysicsSteps = engine.PhysicsStepsLastFrame;
        e.Hosts = hostCount - 1;
        e.H0 = HostMs(0); e.H1 = HostMs(1); e.H2 = HostMs(2); e.H3 = HostMs(3);
        e.PlanMs = planTicks * 1000.0 / Stopwatch.Frequency;
        // Planning is part of the last stage (the drawing): shown as its own figure, out of the drawing's.
        if (e.PlanMs > 0 && e.Hosts >= 1) SetHost(ref e, e.Hosts - 1, Host(e, e.Hosts - 1) - e.PlanMs);
        e.S0 = StageMs(0); e.S1 = StageMs(1); e.S2 = StageMs(2); e.S3 = StageMs(3);
        e.S4 = StageMs(4); e.S5 = StageMs(5); e.S6 = StageMs(6); e.S7 = StageMs(7);
    }

    private double HostMs(int i) => i + 1 < hostCount ? (hostMarks[i + 1] - hostMarks[i]) * 1000.0 / Stopwatch.Frequency : 0;
    private double StageMs(int i) => marks[0] != 0 && marks[i + 1] != 0 ? (marks[i + 1] - marks[i]) * 1000.0 / Stopwatch.Frequency : 0;

    private static double Host(in Entry e, int i) => i switch { 0 => e.H0, 1 => e.H1, 2 => e.H2, _ => e.H3 };

    private static void SetHost(ref Entry e, int i, double v)
    {
        switch (i)
        {
            case 0: e.H0 = v; break;
            case 1: e.H1 = v; break;
            case 2: e.H2 = v; break;
            default: e.H3 = v; break;
        }
    }

    /// <summary>Writes one line per slow frame, then a count, to the log (debug) and to <paramref name="output"/>.</summary>
    public void WriteTo(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            line.Clear();
            line.Append(c, $"slow frame {e.Frame}: {e.Ms:0.00} ms");
            if (e.Load) line.Append(" [level load]");
            line.Append(" |");
            for (int h = 0; h < e.Hosts && h < hostNames.Length; h++) line.Append(c, $" {hostNames[h]} {Host(e, h):0.00}");
            if (e.PlanMs > 0) line.Append(c, $" planning {e.PlanMs:0.00}");
            line.Append(" | engine:");
            double[] s = [e.S0, e.S1, e.S2, e.S3, e.S4, e.S5, e.S6, e.S7];
            for (int k = 0; k < s.Length; k++)
                if (s[k] >= 0.05) line.Append(c, $" {Engine.StageNames[k]} {s[k]:0.00}");
            line.Append(c, $" | gc {e.Gen0}/{e.Gen1}/{e.Gen2}, {e.PhysicsSteps} physics steps, jit {e.JitMethods} methods {e.JitMs:0.00} ms, {e.Bytes} B");
            line.Append(c, $", jit on the main thread {e.MainJitMethods} methods {e.MainJitMs:0.00} ms");
            var text = line.ToString();
            output.WriteLine(text);
            engine.Log.Debug(text);
        }
        for (int from = 0; from + MinuteFrames <= frames; from += MinuteFrames)
        {
            var minute = allMs.AsSpan(from, MinuteFrames).ToArray();
            Array.Sort(minute);
            var p = string.Format(c, "frames {0}-{1}: p99 {2:0.000} ms, max {3:0.00} ms", from + 1, from + MinuteFrames, minute[(int)Math.Ceiling(0.99 * MinuteFrames) - 1], minute[^1]);
            output.WriteLine(p);
            engine.Log.Debug(p);
        }
        var total = string.Format(c, "{0} frames over {1:0.##} ms{2}", over, thresholdMs, over > count ? $" ({count} listed)" : "");
        output.WriteLine(total);
        engine.Log.Debug(total);
    }
}
