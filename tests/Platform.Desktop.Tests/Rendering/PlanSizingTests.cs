using Platform.Desktop.Rendering;
using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Desktop.Tests.Rendering;

/// <summary>
/// A plan sizes its buffers on the frame the scene is made, so that the frames of play after it grow nothing, even
/// the win, when every block of a field gives way to its pieces at once.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlanSizingTests : IDisposable
{
    private const int Columns = 24, Rows = 16;

    private Engine? engine;
    private readonly GpuMeshCache meshes = new(upload: false);
    private readonly TextureCache textures = new(upload: false);
    private readonly GpuMesh quad = GpuMesh.Create(MeshLayout.Build([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], null, 1, _ => [0, 1, 2]), mayUpload: false);
    private int frame;

    public void Dispose() => engine?.Dispose();

    /// <summary>A new engine, current, with a camera looking at where the field goes.</summary>
    private void Start()
    {
        engine?.Dispose();
        engine = new Engine(new EngineOptions { ResourceRoot = Path.Combine(Path.GetTempPath(), "no-resources"), Seed = 1, Headless = true }).MakeCurrent();
        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(Columns / 2f, Rows / 2f, -30f);
    }

    /// <summary>A field of blocks and, pooled for each, a kept and a falling half not shown yet.</summary>
    private sealed class Field
    {
        public readonly List<MeshRenderer> Blocks = new(), Kept = new(), Falling = new();
        public readonly List<Material> Fading = new();
    }

    private Field MakeField(Material grass, Material cut)
    {
        var field = new Field();
        Assert.True(BoxCut.Split(new Vector3(-0.5f), new Vector3(0.5f), Vector3.Zero, Vector3.UnitZ, out var far, out var near));
        for (int i = 0; i < Columns * Rows; i++)
        {
            // Blocks of uneven depth, as a picture's field is.
            var at = new Vector3(i % Columns, i / Columns, 0.1f * (i % 5));
            field.Blocks.Add(Renderer("block", at, [grass], null, active: true));
            field.Kept.Add(Renderer("kept half", at, [grass, cut], far, active: false));
            field.Fading.Add(new Material(ShaderKind.GrassBlock, new Color(0.3f, 0.8f, 0.3f, 0.5f)));
            field.Falling.Add(Renderer("falling half", at, [grass, cut], near, active: false));
        }
        return field;
    }

    private static MeshRenderer Renderer(string name, Vector3 at, Material[] materials, BoxPiece? piece, bool active)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = Cube;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        r.Piece = piece;
        o.SetActive(active);
        return r;
    }

    private static readonly Mesh Cube = MeshFactory.Cube();

    /// <summary>The win: every block gives way to its halves; the falling ones turn, every other one fades.</summary>
    private static void Win(Field f)
    {
        for (int i = 0; i < f.Blocks.Count; i++)
        {
            f.Blocks[i].SceneObject.SetActive(false);
            f.Kept[i].SceneObject.SetActive(true);
            f.Falling[i].SceneObject.SetActive(true);
            if (i % 2 == 1) f.Falling[i].SharedMaterials = [f.Fading[i], f.Falling[i].SharedMaterials[1]];
        }
    }

    /// <summary>
    /// One frame of the win under way: the kept halves fall and heap up toward one spot (filling a few regions far past
    /// what they held), the falling ones turn as they drop, so regions and batches change every frame.
    /// </summary>
    private static void Fall(Field f, int step)
    {
        var heap = new Vector3(Columns / 2f, -4f, 0f);
        for (int i = 0; i < f.Blocks.Count; i++)
        {
            var p = f.Kept[i].Transform.Position;
            f.Kept[i].Transform.Position = p + (heap - p) * 0.35f;
            f.Falling[i].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f * step + 0.01f * i, 0.2f * step, 0f);
            f.Falling[i].Transform.Position += new Vector3(0f, -0.6f, -0.1f);
        }
    }

    /// <summary>
    /// Bytes <paramref name="plan"/> allocates over the frames of a whole win of a field loaded after its first frame
    /// (as a level is), following the load's frame and a few still ones.
    /// </summary>
    private long WinAllocations(FramePlan plan)
    {
        Start();
        plan.Build(engine!, 9f / 16f, ++frame);
        var field = MakeField(new Material(ShaderKind.GrassBlock, new Color(0.3f, 0.8f, 0.3f)), new Material(ShaderKind.CutFace, new Color(0.9f, 0.95f, 0.6f)));
        for (int i = 0; i < 3; i++) plan.Build(engine!, 9f / 16f, ++frame);
        Win(field);
        long allocated = 0;
        int turningIndices = 0, blendedDraws = 0;
        for (int step = 1; step <= 8; step++)
        {
            if (step > 1) Fall(field, step);
            long before = GC.GetAllocatedBytesForCurrentThread();
            plan.Build(engine!, 9f / 16f, ++frame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Null(plan.Problem());
            turningIndices += plan.World.IndexCount;
            blendedDraws += plan.Draws.Count - plan.OpaqueCount;
        }
        // The win drew what it is about: turning pieces in the frame's stream and fading ones blended.
        Assert.True(turningIndices > field.Blocks.Count * 6, $"{turningIndices} indices of turning pieces");
        Assert.True(blendedDraws > 0);
        return allocated;
    }

    [Fact]
    public void A_win_that_cuts_every_block_of_the_field_at_once_allocates_nothing_in_planning()
    {
        // A first plan goes through it all once on an engine of its own, so that what the runtime does the first time
        // code runs is not counted.
        WinAllocations(new FramePlan(meshes, textures, quad));

        long allocated = WinAllocations(new FramePlan(meshes, textures, quad));

        Assert.Equal(0, allocated);
    }
}
