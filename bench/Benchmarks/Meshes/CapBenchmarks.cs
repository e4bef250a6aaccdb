using BenchmarkDotNet.Attributes;

namespace Benchmarks.Meshes;

/// <summary>Cuts whose caps need hole handling or concave triangulation.</summary>
[MemoryDiagnoser]
public class CapBenchmarks
{
    private Mesh _torus = null!;
    private Mesh _donut = null!;

    [GlobalSetup]
    public void Setup()
    {
        _torus = MeshFactory.Torus(0.35f, 0.15f, 96, 48);
        _donut = MeshFactory.Donut();
    }

    [Benchmark]
    public SliceResult? TorusRingCap() => MeshSlicer.Slice(_torus, new Vector3(0f, 0.01f, 0f), new Vector3(0.05f, 1f, 0f));

    [Benchmark]
    public SliceResult? DonutTwoDiscs() => MeshSlicer.Slice(_donut, Vector3.Zero, new Vector3(1f, 0.1f, 0.2f));
}
