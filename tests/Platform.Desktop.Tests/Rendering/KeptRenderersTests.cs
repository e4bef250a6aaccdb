/*
 * Runs two frame plans side by side over one scene and fails as soon as they differ. One plan is
 * left to keep its renderers, the other is made with keepRenderers false and serves as the
 * reference. A table of named changes alters blocks, rows, materials and meshes; after a change
 * PlanBoth builds both plans, and only then does AssertSame compare batches, draws, copy count and
 * background. One test pairs each change with all of them on two chosen blocks, the other mixes
 * them at random from a fixed seed. Scene state carries over from step to step within a test.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Assets;
using Platform.Desktop.Rendering;
using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Desktop.Tests.Rendering;

/// <summary>
/// A plan that keeps each renderer's instances from frame to frame must give what a plan working everything out
/// afresh gives, whatever happens to the scene in between.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class KeptRenderersTests : IDisposable
{
    private readonly Engine engine;
    private readonly FramePlan kept;
    private readonly FramePlan fresh;
    private readonly Mesh cube = MeshFactory.Cube();
    /// <summary>
    /// The cube's corners as first made. The reshape change scales from these and not from the
    /// current ones, so repeated reshaping switches between heights 1 and 1.5 instead of growing.
    /// </summary>
    private readonly Vector3[] cubeCorners;
    /// <summary>
    /// Kept so that the big ball can be filled again after a change has emptied its vertices.
    /// </summary>
    private readonly Vector3[] bigBallCorners;
    private readonly Mesh ball = MeshFactory.UvSphere(0.5f, 12, 6);
    private readonly Mesh bigBall = MeshFactory.UvSphere(0.5f, 48, 24);
    private readonly Material shared = new(ShaderKind.LitColor, new Color(0.2f, 0.6f, 0.3f));
    private readonly Material cutFace = new(ShaderKind.CutFace, new Color(1f, 0.9f, 0.6f));
    /// <summary>
    /// Four pixels of four bytes, each 255, so it starts opaque white; one change switches the
    /// alpha of its first pixel between 0.5 and 1.
    /// </summary>
    private readonly Texture texture = new(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
    private readonly List<SceneObject> parents = new();
    /// <summary>
    /// Slots rather than fixed objects: changes that destroy a block put its successor at the same
    /// index, so read a block from here again after each change.
    /// </summary>
    private readonly List<MeshRenderer> blocks = new();
    /// <summary>
    /// Number of the last frame planned. It also feeds the block numbers used when a block is made
    /// anew.
    /// </summary>
    private int frame;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts from this same scene, whatever
    /// earlier cases did to theirs.
    /// </summary>
    public KeptRenderersTests()
    {
        cubeCorners = cube.Vertices;
        bigBallCorners = bigBall.Vertices;
        // Made current before any scene object, since the objects below are created without naming
        // an engine.
        engine = new Engine(new EngineOptions { ResourceRoot = Path.Combine(Path.GetTempPath(), "no-resources"), Seed = 1, Headless = true }).MakeCurrent();
        // Both plans share the drawable copies, so their batches can be compared key for key.
        var meshes = new GpuMeshCache(upload: false);
        var textures = new TextureCache(upload: false);
        var quad = GpuMesh.Create(MeshLayout.Build([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], null, 1, _ => [0, 1, 2]), mayUpload: false);
        kept = new FramePlan(meshes, textures, quad);
        fresh = new FramePlan(meshes, textures, quad, keepRenderers: false);
        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(4f, 6f, -12f);
        camera.Transform.LookAt(new Vector3(4f, 0f, 4f), Vector3.UnitY);
        for (int p = 0; p < 3; p++) parents.Add(new SceneObject("row " + p));
        // Block picks its row by i % parents.Count, so the rows must be there first; with none,
        // the remainder would divide by zero.
        for (int i = 0; i < 40; i++) blocks.Add(Block(i));
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Derives everything from the number, so a number gives the same kind of block each time.
    /// Block 5 is a big ball with its own material, block 6 a cube with the shared one at (0, 0,
    /// 1). Block 38 meets both ball conditions and gets the small ball, as that is tested first.
    /// </summary>
    private MeshRenderer Block(int i)
    {
        var o = SceneObject.Create("block " + i, parents[i % parents.Count].Transform);
        o.Transform.LocalPosition = new Vector3(i % 6, 0f, i / 6);
        o.AddComponent<MeshFilter>().Mesh = i % 7 == 3 ? ball : i % 11 == 5 ? bigBall : cube;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = i % 3 == 0 ? shared : new Material(ShaderKind.GrassBlock, new Color(0.5f + 0.02f * i, 0.8f, 0.4f));
        // Only a block's own material is tinted here; the shared one is left as it was made.
        if (i % 3 != 0)
        {
            r.SharedMaterial!.SetColor("Color_5587ACD3", new Color(0.9f, 1f, 0.8f));
            r.SharedMaterial!.SetColor("Color_B6543DC1", new Color(0.6f, 0.7f, 0.5f));
        }
        return r;
    }

    /// <summary>
    /// Both plans get the same frame number and see the same scene, as nothing changes between the
    /// two builds. A difference can then only come from what the kept plan carried over.
    /// </summary>
    private void PlanBoth()
    {
        frame++;
        kept.Build(engine, 9f / 16f, frame);
        fresh.Build(engine, 9f / 16f, frame);
    }

    /// <summary>Every non-empty batch as its key and the sorted bytes of its instances.</summary>
    private static SortedDictionary<string, List<string>> Batches(FramePlan plan)
    {
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var result = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var b in plan.Batches.Active)
        {
            // A batch with no instances draws nothing, so one that only one of the plans still
            // lists is not a difference.
            if (b.Count == 0) continue;
            var k = b.Key;
            // Mesh and texture are named by object identity, which matches across the plans only
            // because they share their caches. A missing texture is written as -1.
            string key = $"{Id(k.Mesh)}/{k.SubMesh}/{k.Kind}/{(k.Texture == null ? -1 : Id(k.Texture))}/{k.Turning}";
            var items = new List<string>();
            // Goes by Count, not by the length of Items. Each instance becomes the hex of its raw
            // bytes, so equality is to the bit, with no tolerance for rounding.
            for (int i = 0; i < b.Count; i++)
                items.Add(Convert.ToHexString(MemoryMarshal.AsBytes(b.Items.AsSpan(i, 1))));
            // Order within a batch is left out of the comparison; sorting makes the same instances
            // in another order equal.
            items.Sort(StringComparer.Ordinal);
            // Without this, a second batch of the same key would overwrite the first below and
            // hide its instances.
            Assert.False(result.ContainsKey(key), "two batches of one key");
            result[key] = items;
        }
        return result;

        int Id(object o) => RuntimeHelpers.GetHashCode(o);
    }

    /// <summary>The draws as what they draw and how much, in a fixed order.</summary>
    private static List<string> Draws(FramePlan plan)
    {
        // Counts are summed per key, so how the work is split does not matter: draws of 3 and 4
        // with one key read as 7, the same as a single draw of 7.
        var sums = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var d in plan.Draws)
        {
            string key = $"{d.Source}/{d.Kind}/{d.SubMesh}/{d.Face}/{d.DoubleSided}/{(d.Mesh == null ? 0 : RuntimeHelpers.GetHashCode(d.Mesh))}";
            sums[key] = sums.GetValueOrDefault(key) + d.Count;
        }
        return sums.Select(p => p.Key + "=" + p.Value).ToList();
    }

    /// <summary>
    /// Needs PlanBoth after the latest change, or it compares plans of an older scene. The step
    /// text is what leads from a failure back to the change.
    /// </summary>
    private void AssertSame(string step)
    {
        var a = Batches(kept);
        var b = Batches(fresh);
        // Keys are compared first, so that the lookups in the next line find each key in both.
        Assert.True(a.Keys.SequenceEqual(b.Keys), $"{step}: batches {string.Join(", ", a.Keys)} against {string.Join(", ", b.Keys)}");
        foreach (var key in a.Keys) Assert.True(a[key].SequenceEqual(b[key]), $"{step}: instances of batch {key} differ");
        Assert.Equal(Draws(fresh), Draws(kept));
        Assert.Equal(fresh.CopyCount, kept.CopyCount);
        Assert.Same(fresh.Background, kept.Background);
        Assert.Null(kept.Problem());
    }

    /// <summary>Things that happen to renderers in play, each a step of the run below.</summary>
    private static readonly (string Name, Action<KeptRenderersTests, MeshRenderer, Random> Do)[] Changes =
    [
        ("move", (t, r, rng) => r.Transform.LocalPosition += new Vector3(0f, (float)rng.NextDouble(), 0.25f)),
        ("move its row", (t, r, rng) => r.Transform.Parent?.Translate(new Vector3(0.1f, 0f, 0f), Space.World)),
        ("turn", (t, r, rng) => r.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble(), 0.3f, 0f)),
        ("square again", (t, r, rng) => r.Transform.LocalRotation = Quaternion.Identity),
        ("move to another row", (t, r, rng) => r.Transform.SetParent(t.parents[rng.Next(t.parents.Count)].Transform, false)),
        ("take out of its row", (t, r, rng) => r.Transform.SetParent(null, true)),
        ("recolour its own material", (t, r, rng) => r.Material!.Color = new Color((float)rng.NextDouble(), 0.5f, 0.5f)),
        ("recolour the shared material", (t, r, rng) => t.shared.Color = new Color(0.2f, (float)rng.NextDouble(), 0.3f)),
        ("change a tint", (t, r, rng) => r.SharedMaterial!.SetColor("Color_5587ACD3", new Color((float)rng.NextDouble(), 1f, 1f))),
        ("change the shader", (t, r, rng) => r.SharedMaterial!.Shader = r.SharedMaterial.Shader == ShaderKind.Unlit ? ShaderKind.LitColor : ShaderKind.Unlit),
        ("see through or solid", (t, r, rng) => r.SharedMaterial!.Color = new Color(1f, 1f, 1f, r.SharedMaterial.Color.a < 1f ? 1f : 0.5f)),
        ("texture", (t, r, rng) => r.SharedMaterial!.Texture = r.SharedMaterial.Texture == null ? t.texture : null),
        ("swap to the shared material", (t, r, rng) => r.SetSharedMaterial(0, t.shared)),
        ("share another block's own material", (t, r, rng) => r.SetSharedMaterial(0, t.blocks[(t.blocks.IndexOf(r) + 1) % t.blocks.Count].Material)),
        ("recolour the next block's own material", (t, r, rng) => t.blocks[(t.blocks.IndexOf(r) + 1) % t.blocks.Count].Material!.Color = new Color(0.1f, 0.2f, (float)rng.NextDouble())),
        ("hollow or fill the big ball", (t, r, rng) => t.bigBall.Vertices = t.bigBall.Vertices.Length > 0 ? [] : t.bigBallCorners),
        ("a new list of materials", (t, r, rng) => r.SharedMaterials = [new Material(ShaderKind.LitColor, new Color((float)rng.NextDouble(), 0.3f, 0.3f))]),
        ("disable or enable", (t, r, rng) => r.Enabled = !r.Enabled),
        ("deactivate or activate", (t, r, rng) => r.SceneObject.SetActive(!r.SceneObject.ActiveSelf)),
        ("deactivate or activate its row", (t, r, rng) => r.Transform.Parent?.SceneObject.SetActive(!r.Transform.Parent.SceneObject.ActiveSelf)),
        ("swap the mesh", (t, r, rng) => { if (r.GetComponent<MeshFilter>() is { } f) f.Mesh = rng.Next(2) == 0 ? t.cube : t.ball; }),
        ("empty the mesh holder", (t, r, rng) => { if (r.GetComponent<MeshFilter>() is { } f) f.Mesh = null; }),
        ("reshape the block mesh", (t, r, rng) => t.cube.Vertices = t.cubeCorners.Select(v => v * (t.cube.Bounds.Size.Y > 1.1f ? Vector3.One : new Vector3(1f, 1.5f, 1f))).ToArray()),
        ("texture turns see-through or solid", (t, r, rng) => t.texture.SetPixel(0, 0, new Color(1f, 1f, 1f, t.texture.GetPixel(0, 0).a < 1f ? 1f : 0.5f))),
        ("cut into a piece", (t, r, rng) =>
        {
            // The current first material stays first, so cutting an already cut block gives two
            // materials again, not three.
            r.SharedMaterials = [r.SharedMaterial, t.cutFace];
            // The top lies from 0 up to just below 0.5: a draw of 0.5 puts it at 0.25, leaving
            // three quarters of a unit cube.
            r.Piece = new BoxPiece(new Vector3(-0.5f), new Vector3(0.5f, (float)rng.NextDouble() * 0.5f, 0.5f), 2);
        }),
        ("whole again", (t, r, rng) => r.Piece = null),
        ("copy a template in its place", (t, r, rng) =>
        {
            // A copy takes its materials over before it joins the scene, so it must be told of their changes all the same.
            int i = t.blocks.IndexOf(r);
            var template = SceneObject.CreateTemplate("template");
            template.AddComponent<MeshFilter>().Mesh = t.cube;
            template.AddComponent<MeshRenderer>().SharedMaterial = t.shared;
            var copy = t.engine.Instantiate(template, t.parents[i % t.parents.Count].Transform);
            // Reads the old block's position, so it has to come before that block is destroyed.
            copy.Transform.LocalPosition = r.Transform.LocalPosition + new Vector3(0f, 2f, 0f);
            t.engine.DestroyNow(r.SceneObject);
            t.blocks[i] = copy.GetComponent<MeshRenderer>()!;
        }),
        ("destroy and make anew", (t, r, rng) =>
        {
            int i = t.blocks.IndexOf(r);
            t.engine.DestroyNow(r.SceneObject);
            // The frame number makes the new block differ from the old: slot 1 at frame 3 becomes
            // block 301, at x 1 and z 50.
            t.blocks[i] = t.Block(i + 100 * t.frame);
        }),
        ("destroy the mesh holder", (t, r, rng) =>
        {
            r.GetComponent<MeshFilter>()?.Destroy();
            // Runs an engine frame between the destroy and the next plan, unlike the changes using
            // DestroyNow, which are planned straight away.
            t.engine.Frame(1f / 60f);
        }),
        ("give a mesh holder", (t, r, rng) => { if (r.GetComponent<MeshFilter>() == null) r.SceneObject.AddComponent<MeshFilter>().Mesh = t.cube; }),
    ];

    /// <summary>Back to a plain, drawn block, changing only what differs.</summary>
    private void Restore(MeshRenderer r)
    {
        if (!r.Enabled) r.Enabled = true;
        if (!r.SceneObject.ActiveSelf) r.SceneObject.SetActive(true);
        // Waking the row also brings back its other blocks, except those switched off themselves.
        if (r.Transform.Parent is { } row && !row.SceneObject.ActiveSelf) row.SceneObject.SetActive(true);
        var filter = r.GetComponent<MeshFilter>() ?? r.SceneObject.AddComponent<MeshFilter>();
        if (filter.Mesh == null) filter.Mesh = cube;
        var m = r.SharedMaterial!;
        // Only alpha is reset. If the material is shared, all blocks using it turn solid with this
        // one.
        if (m.Color.a < 1f) m.Color = new Color(m.Color.r, m.Color.g, m.Color.b, 1f);
        if (m.Texture != null) m.Texture = null;
    }

    /// <summary>
    /// Passes names instead of delegates, so each test case is labelled by its change. Names must
    /// stay unique, as the lookup by Single throws on a duplicate.
    /// </summary>
    public static TheoryData<string> ChangeNames() => new(Changes.Select(c => c.Name));

    /// <summary>
    /// The first change is applied again before each second one, so a switch such as disable or
    /// enable meets the others from both of its states.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Each_change_then_any_other_on_one_block_gives_what_a_fresh_plan_gives(string first)
    {
        var rng = new Random(3);
        var (_, change) = Changes.Single(c => c.Name == first);
        // Gives the kept plan something to carry over before the first change.
        PlanBoth();
        foreach (var (then, next) in Changes)
        {
            // Both start as cubes in different rows: block 1 has its own material, block 6 the
            // shared one.
            foreach (int i in new[] { 1, 6 })
            {
                if (blocks[i].IsAlive) change(this, blocks[i], rng);
                PlanBoth();
                AssertSame($"{first} on block {i}");
                if (blocks[i].IsAlive) next(this, blocks[i], rng);
                PlanBoth();
                AssertSame($"{first}, then {then} on block {i}");
            }
        }
    }

    [Fact]
    public void Over_frames_of_every_kind_of_change_the_kept_plan_equals_a_fresh_one()
    {
        PlanBoth();
        AssertSame("first frame");
        // The fixed seed repeats the same run, so a failing step number can be reached again.
        var rng = new Random(17);
        int richSteps = 0;
        for (int step = 0; step < 400; step++)
        {
            // One to three changes go in before a single plan, so the kept plan must also cope
            // with several at once, perhaps on the same block.
            int changes = 1 + rng.Next(3);
            string names = "";
            for (int c = 0; c < changes; c++)
            {
                var (name, change) = Changes[rng.Next(Changes.Length)];
                var r = blocks[rng.Next(blocks.Count)];
                if (!r.IsAlive) continue;
                change(this, r, rng);
                names += name + "; ";
            }
            // Most changes have a way back: taking it often keeps the scene full of drawn blocks.
            if (rng.Next(3) > 0)
            {
                var r = blocks[rng.Next(blocks.Count)];
                if (r.IsAlive) Restore(r);
                names += "restore; ";
            }
            PlanBoth();
            AssertSame($"step {step} ({names})");
            // Counted after AssertSame, so the fresh plan holds the same instances.
            if (kept.Batches.Active.Sum(b => b.Count) >= 10) richSteps++;
            // Frames without a change must hold as well.
            if (step % 5 == 0)
            {
                PlanBoth();
                AssertSame($"still frame after step {step}");
            }
        }
        // The run only shows something while the scene keeps many renderers in batches.
        Assert.True(richSteps > 300, $"only {richSteps} steps had ten or more instances in batches");
    }
}
