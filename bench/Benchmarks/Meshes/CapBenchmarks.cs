/*
 * Builds two ring-shaped meshes once, outside the measured time, then cuts each with its own
 * fixed, slightly tilted plane. Each benchmark returns its slice result, which keeps the work from
 * being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Platform.Meshes;
using Platform.Meshes.Shapes;

namespace Benchmarks.Meshes;

/// <summary>Cuts whose caps need hole handling or concave triangulation.</summary>
[MemoryDiagnoser]
public class CapBenchmarks
{
    private Mesh torus = null!;
    private Mesh donut = null!;

    [GlobalSetup]
    public void Setup()
    {
        torus = MeshFactory.Torus(0.35f, 0.15f, 96, 48);
        donut = MeshFactory.Donut();
    }

    [Benchmark]
    public SliceResult? TorusRingCap() => MeshSlicer.Slice(torus, new Vector3(0f, 0.01f, 0f), new Vector3(0.05f, 1f, 0f));

    [Benchmark]
    public SliceResult? DonutTwoDiscs() => MeshSlicer.Slice(donut, Vector3.Zero, new Vector3(1f, 0.1f, 0.2f));
}
