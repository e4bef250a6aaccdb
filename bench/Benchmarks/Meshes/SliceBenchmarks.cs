using BenchmarkDotNet.Attributes;
using Platform.Meshes;
using Platform.Meshes.Shapes;

namespace Benchmarks.Meshes;

/// <summary>One cut of a sphere through its middle, at three mesh sizes.</summary>
[MemoryDiagnoser]
public class SliceBenchmarks
{
    private Mesh sphere = null!;

    /// <summary>Approximate triangle count: 1k, 10k and 100k.</summary>
    [Params(1_000, 10_000, 100_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A sphere with s segments and s/2 rings has about s * s triangles.
        int segments = (int)MathF.Round(MathF.Sqrt(Triangles));
        this.sphere = MeshFactory.UvSphere(0.5f, segments, segments / 2);
    }

    [Benchmark]
    public SliceResult? SliceThroughMiddle() =>
        MeshSlicer.Slice(this.sphere, new Vector3(0.01f, 0.02f, 0f), new Vector3(0.3f, 1f, 0.1f));
}
