using BenchmarkDotNet.Attributes;
using Platform.Desktop.Rendering;
using Platform.Meshes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace Benchmarks.Reveal;

/// <summary>
/// A frame of the picture-reveal scene in which 20 blocks of the 3,500-block field are cut, then the engine's frame
/// and the renderer's planning of the draw (gathering, face culling, writing world geometry; no graphics card). The
/// way the game cuts now (box pieces of the block's own mesh from a pool, drawn by the face culler) beside the way
/// it cut before (the mesh slicer builds two new meshes and two new objects, and every half is copied into the
/// world stream every frame). Each iteration reloads the level and cuts 30 frames unmeasured, so halves are in the
/// air and in the pool as in play, then measures 40 frames.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CutPieceBenchmarks
{
    private const int CutsPerFrame = 20;
    private const int WarmFrames = 30;
    private const int MeasuredFrames = 40;

    private RevealPlay play = null!;
    private FramePlan plan = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        play = new RevealPlay();
        var quad = GpuMesh.Create(MeshLayout.Build([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], null, 1, _ => [0, 1, 2]), mayUpload: false);
        plan = new FramePlan(new GpuMeshCache(upload: false), new TextureCache(upload: false), quad);
    }

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    [IterationSetup(Target = nameof(MeshHalves))]
    public void WarmMeshHalves() => Warm(pieces: false);

    [IterationSetup(Target = nameof(BoxPieces))]
    public void WarmBoxPieces() => Warm(pieces: true);

    [Benchmark(Baseline = true, OperationsPerInvoke = MeasuredFrames)]
    public int MeshHalves() => Frames(MeasuredFrames, pieces: false);

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public int BoxPieces() => Frames(MeasuredFrames, pieces: true);

    private void Warm(bool pieces)
    {
        play.StartLevel();
        Frames(WarmFrames, pieces);
    }

    private int Frames(int count, bool pieces)
    {
        var game = play.Game;
        var cutter = game.cutter!;
        var blade = cutter.Transform;
        for (int f = 0; f < count; f++)
        {
            var rest = blade.Position;
            var turn = blade.Rotation;
            for (int c = 0; c < CutsPerFrame; c++)
            {
                var block = game.levelspawn[game.levelspawn.Count / 2];
                var at = block.Transform.Position;
                blade.Position = at;
                blade.LookAt(at + Vector3.UnitX, Vector3.UnitY);
                if (pieces) cutter.SliceIt(block);
                else CutAsBefore(game, cutter, block);
            }
            // The blade goes back before the frame runs, so its trigger cuts nothing more.
            blade.Position = rest;
            blade.Rotation = turn;
            play.Lift();
            plan.Build(play.Engine, 9f / 16f, ++frame);
        }
        return plan.Draws.Count;
    }

    /// <summary>The cut as the game made it before box pieces: two new hull objects with new meshes, components and a tween.</summary>
    private static void CutAsBefore(GameManager game, Cutter cutter, SceneObject obj)
    {
        var plane = cutter.slicePoints!;
        var hull = SliceHulls.Slice(obj, plane.Position, plane.Forward, cutter.mat!) ?? throw new InvalidOperationException("The plane missed the block.");
        obj.GetComponent<MeshRenderer>()!.Enabled = false;
        var at = obj.Transform.Position;
        var kept = hull.CreateUpperHull(obj, cutter.mat!);
        kept.Transform.Position = at;
        kept.Transform.SetParent(cutter.diPool, true);
        var falling = hull.CreateLowerHull(obj, cutter.mat!);
        var body = falling.AddComponent<Rigidbody>();
        falling.AddComponent<BoxCollider>();
        var ft = falling.Transform;
        ft.Position = at;
        var random = obj.Engine.Random;
        body.AddForce(Vector3.UnitY * random.Range(2f, 3f), ForceMode.Impulse);
        body.AngularVelocity = random.InsideUnitSphere() * random.Range(20f, 40f);
        ft.TweenLocalScale(ft.LocalScale * 0.85f, 0.5f);
        ft.SetParent(game.grassPool, true);
        falling.Destroy(5f);
        obj.GetComponent<Collider>()!.Enabled = false;
        game.RemoveFromList(obj);
        obj.Destroy(0.1f);
    }
}
