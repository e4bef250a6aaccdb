using BenchmarkDotNet.Attributes;
using Content;
using Corvel.Core;
using Platform.Scene;

namespace Benchmarks.Slicing;

/// <summary>
/// Headless frames of the full slicing scene mid-strike: the finger has just released over a mesh that was ready
/// to cut, and the cleaver rises and falls onto it. Each iteration plays on (unmeasured) to the next mesh that is
/// ready, releases over it, then measures the 40 frames before the blade reaches the board, where the cut is applied.
/// The figure is the time and allocation per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class StrikeFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const int MeasuredFrames = 40;

    private Engine engine = null!;
    private Tessaro.Cutter cutter = null!;
    private Vector2 finger;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 4 }).MakeCurrent();
        SceneCatalog.RegisterAll(engine);
        engine.StartupHook = static _ => AutoLoader.LoadAutoLoadableObjects();
        engine.Boot(SceneCatalog.Slice);
        finger = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.4f);
        // Past the start-up work of the first seconds.
        Step(150, held: false);
        cutter = engine.FindObjectOfType<Tessaro.Cutter>() ?? throw new InvalidOperationException("The slicing scene has no cutter.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var root in new List<SceneObject>(engine.Roots)) engine.DestroyNow(root);
        engine.Dispose();
    }

    [IterationSetup]
    public void ReleaseOverAReadyMesh()
    {
        // Taps start a level and carry the finish screen on to the next; a mesh that is ready waits for the release.
        for (int i = 0; !cutter.canCut; i++)
        {
            if (i > 3000) throw new InvalidOperationException("No mesh became ready to cut.");
            bool tap = i % 40 < 3;
            Step(1, held: tap);
        }
        Step(3, held: true);
        Step(1, held: false);
        if (cutter.canCut) throw new InvalidOperationException("The release did not start a strike.");
        Step(1, held: false);
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public float StrikeFrame()
    {
        Step(MeasuredFrames, held: false);
        return cutter.cutter!.Transform.Position.Y;
    }

    private void Step(int frames, bool held)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Input.Feed(held, finger, default);
            engine.Frame(FrameTime);
        }
    }
}
