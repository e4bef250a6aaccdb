using BenchmarkDotNet.Attributes;

namespace Benchmarks.Reveal;

/// <summary>
/// Headless frames of play in the full picture-reveal scene while the blade mows a 50 x 70 field (3,500 blocks) row
/// by row at the game's steering speed: about four cuts a frame, every cut block split, its falling half thrown with
/// its own body and collider for five seconds, and every block's repeating colour call running. Each iteration
/// reloads the level and mows four seconds unmeasured, so the falling halves have built up to their working number,
/// then measures the next two seconds. The figure is the time and allocation per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CuttingFrameBenchmarks
{
    private const int WarmFrames = 240;
    private const int MeasuredFrames = 120;

    private RevealPlay play = null!;
    private readonly Serpentine path = new();

    [GlobalSetup]
    public void Setup() => play = new RevealPlay();

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    [IterationSetup]
    public void StartMowing()
    {
        play.StartLevel();
        path.Restart();
        for (int i = 0; i < WarmFrames; i++) Mow();
        int left = play.Game.levelspawn.Count;
        if (left > RevealPlay.FullField - 500 || left < RevealPlay.FullField / 2)
            throw new InvalidOperationException($"The warm-up should have cut a good part of the field, {left} blocks are left.");
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public int MowingFrame()
    {
        for (int i = 0; i < MeasuredFrames; i++) Mow();
        return play.Game.levelspawn.Count;
    }

    private void Mow()
    {
        var (y, z) = path.Target(play.Game.cutFellowManager!.Transform.Position);
        play.SteerToward(y, z);
    }
}
