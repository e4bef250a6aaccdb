using BenchmarkDotNet.Attributes;
using Platform.Physics;
using Platform.Scene;

namespace Benchmarks.Physics;

/// <summary>
/// One fixed physics step with a wall of 3,500 static blocks (50 x 70, 0.1 apart) and a kinematic trigger blade
/// sweeping across it, through the grid and through the every-collider baseline.
/// </summary>
[MemoryDiagnoser]
public class BladeSweepBenchmarks
{
    private const int Columns = 50, Rows = 70;
    private const float Spacing = 0.1f;
    private const int SweepSteps = 500;

    private Engine engine = null!;
    private Transform blade = null!;
    private int step;

    [Params(false, true)]
    public bool Naive { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 1, Headless = true }).MakeCurrent();
        var field = new SceneObject("field");
        field.Transform.Position = new Vector3(178f, 1.1f, 8.4f);
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            var block = SceneObject.Create("grass", field.Transform);
            block.Tag = "Grass";
            block.Transform.LocalPosition = new Vector3(0f, row * Spacing, -col * Spacing);
            block.AddComponent<BoxCollider>().Size = new Vector3(Spacing, Spacing, Spacing);
        }
        var b = new SceneObject("blade");
        b.AddComponent<Rigidbody>().IsKinematic = true;
        var box = b.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.15f, 0.6f);
        box.IsTrigger = true;
        blade = b.Transform;
        engine.Physics.BruteForce = Naive;
        // One full sweep first, so the pair sets have grown to their working size.
        for (int i = 0; i < SweepSteps; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void FixedStep() => Step();

    private void Step()
    {
        float t = (step++ % SweepSteps) / (float)SweepSteps;
        blade.Position = new Vector3(178.1f, 1.2f + 6.6f * t, 8.3f - 4.7f * (0.5f + 0.5f * MathF.Sin(t * 40f)));
        engine.Physics.Step(0.02f);
    }
}
