using BenchmarkDotNet.Attributes;
using Platform.Scene;
using Platform.Tweening;

namespace Benchmarks.Tweening;

/// <summary>The tweening service's per-frame cost and the cost of starting and finishing tweens, pooled or not.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Engine engine = null!;
    private Transform[] targets = null!;

    [Params(10_000)]
    public int Count;

    [GlobalSetup(Target = nameof(UpdateRunningPositionTweens))]
    public void SetupRunning()
    {
        engine = new Engine().MakeCurrent();
        engine.Tweens.Init(recycleAllByDefault: true, useSafeMode: false, LogBehaviour.ErrorsOnly);
        engine.Tweens.SetTweensCapacity(Count + 100, 100);
        targets = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            targets[i] = new SceneObject("t" + i).Transform;
            targets[i].TweenPositionX(100f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        for (int i = 0; i < 10; i++) engine.Tweens.Update(1f / 60f, 1f / 60f);
    }

    /// <summary>One frame of 10,000 endlessly looping position tweens (divide by Count for the cost per tween).</summary>
    [Benchmark]
    public void UpdateRunningPositionTweens() => engine.Tweens.Update(1f / 60f, 1f / 60f);

    [GlobalSetup(Targets = new[] { nameof(StartAndCompleteSequencesPooled), nameof(StartAndCompleteSequencesFresh), nameof(Shake) })]
    public void SetupSequences()
    {
        engine = new Engine().MakeCurrent();
        targets = new Transform[1000];
        for (int i = 0; i < targets.Length; i++) targets[i] = new SceneObject("s" + i).Transform;
    }

    /// <summary>1,000 three-step sequences started and played to their end, with recycling on (after warm-up: no allocation).</summary>
    [Benchmark]
    public void StartAndCompleteSequencesPooled() => RunSequences(recycle: true);

    /// <summary>The same with recycling off: every tween and sequence is a new object.</summary>
    [Benchmark(Baseline = true)]
    public void StartAndCompleteSequencesFresh() => RunSequences(recycle: false);

    private void RunSequences(bool recycle)
    {
        var tweens = engine.Tweens;
        tweens.RecycleAllByDefault = recycle;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            tweens.CreateSequence()
                .Append(t.TweenLocalPositionY(1f, 0.1f))
                .AppendInterval(0.05f)
                .Append(t.TweenLocalScale(0.5f, 0.1f));
        }
        for (int f = 0; f < 20; f++) tweens.Update(1f / 60f, 1f / 60f);
    }

    /// <summary>A camera-style shake played to its end.</summary>
    [Benchmark]
    public void Shake()
    {
        var t = targets[0];
        engine.Tweens.RecycleAllByDefault = true;
        t.TweenShakePosition(0.4f, 0.1f, 14, 45f, true);
        for (int f = 0; f < 25; f++) engine.Tweens.Update(1f / 60f, 1f / 60f);
    }
}
