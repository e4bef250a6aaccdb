using BenchmarkDotNet.Attributes;
using Platform.Meshes;
using Platform.Rendering;
using Platform.Scene;

namespace Benchmarks.Reveal;

/// <summary>
/// The CPU side of drawing the picture-reveal scene with its full 3,500-block field, both ways a renderer can go:
/// gathering every mesh renderer into instance buffers grouped by mesh and shader (one instanced draw per group,
/// as the desktop renderer does), or one draw submission per renderer, each with its own uniforms (the model-view-
/// projection and normal matrices and the material's values) and its own state binds. Headless, so the graphics
/// driver's own cost per draw call, which is what instancing saves most, is not in either figure.
/// </summary>
[MemoryDiagnoser]
public class FieldDrawBenchmarks
{
    private static readonly int TintLow = ShaderProperty.ToId("Color_5587ACD3");
    private static readonly int TintHigh = ShaderProperty.ToId("Color_B6543DC1");

    private RevealPlay play = null!;
    private TrackedSet<MeshRenderer> renderers = null!;
    private Matrix4x4 viewProj;
    private Instance[] instances = new Instance[1024];
    private readonly Dictionary<(Mesh, ShaderKind), int> groupOf = new();
    private readonly List<int> groupSizes = new();
    private Submission[] submissions = new Submission[1024];

    [GlobalSetup]
    public void Setup()
    {
        play = new RevealPlay();
        play.StartLevel();
        renderers = play.Engine.Tracked<MeshRenderer>();
        var camera = Camera.Main ?? throw new InvalidOperationException("The scene has no camera.");
        var ct = camera.Transform;
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(ct.Rotation) * Matrix4x4.CreateTranslation(ct.Position);
        Matrix4x4.Invert(cameraToWorld, out var view);
        viewProj = view * Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, 9f / 16f, camera.NearClip, camera.FarClip);
        if (InstanceBuffers() < RevealPlay.FullField || PerRendererSubmissions() < RevealPlay.FullField)
            throw new InvalidOperationException("The field's blocks should all be drawn.");
    }

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    /// <summary>One submission per renderer: its matrices are computed and its uniforms and binds recorded.</summary>
    [Benchmark(Baseline = true)]
    public int PerRendererSubmissions()
    {
        int n = 0;
        Mesh? boundMesh = null;
        ShaderKind boundShader = (ShaderKind)(-1);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawable(r, out var mesh, out var m)) continue;
            if (n == submissions.Length) Array.Resize(ref submissions, n * 2);
            ref var s = ref submissions[n++];
            var world = r.Transform.LocalToWorld;
            s.ModelViewProjection = world * viewProj;
            Matrix4x4.Invert(world, out var inverse);
            s.Normal = Matrix4x4.Transpose(inverse);
            s.Color = m.GetVector(ShaderProperty.Color);
            s.A = m.HasProperty(TintLow) ? m.GetVector(TintLow) : Vector4.One;
            s.B = m.HasProperty(TintHigh) ? m.GetVector(TintHigh) : Vector4.One;
            s.BindsMesh = !ReferenceEquals(mesh, boundMesh);
            s.BindsShader = m.Shader != boundShader;
            boundMesh = mesh;
            boundShader = m.Shader;
        }
        return n;
    }

    /// <summary>Every renderer's instance written into the buffer of its mesh and shader; the view matrix is applied on the card.</summary>
    [Benchmark]
    public int InstanceBuffers()
    {
        groupOf.Clear();
        groupSizes.Clear();
        int n = 0;
        Mesh? lastMesh = null;
        ShaderKind lastShader = default;
        int last = -1;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawable(r, out var mesh, out var m)) continue;
            if (last < 0 || !ReferenceEquals(mesh, lastMesh) || m.Shader != lastShader)
            {
                if (!groupOf.TryGetValue((mesh, m.Shader), out last))
                {
                    last = groupSizes.Count;
                    groupOf[(mesh, m.Shader)] = last;
                    groupSizes.Add(0);
                }
                lastMesh = mesh;
                lastShader = m.Shader;
            }
            if (n == instances.Length) Array.Resize(ref instances, n * 2);
            ref var d = ref instances[n];
            d.World = r.Transform.LocalToWorld;
            d.Color = m.GetVector(ShaderProperty.Color);
            d.A = m.HasProperty(TintLow) ? m.GetVector(TintLow) : Vector4.One;
            d.B = m.HasProperty(TintHigh) ? m.GetVector(TintHigh) : Vector4.One;
            groupSizes[last]++;
            n++;
        }
        return n;
    }

    private static bool Drawable(MeshRenderer r, out Mesh mesh, out Material material)
    {
        mesh = null!;
        material = null!;
        if (!r.Enabled || !r.SceneObject.ActiveInHierarchy) return false;
        var filter = r.SceneObject.GetComponent<MeshFilter>();
        var mats = r.SharedMaterials;
        if (filter?.Mesh is not { } m || mats.Length == 0 || mats[0] is not { } first) return false;
        mesh = m;
        material = first;
        return true;
    }

    private struct Instance
    {
        public Matrix4x4 World;
        public Vector4 Color, A, B;
    }

    private struct Submission
    {
        public Matrix4x4 ModelViewProjection, Normal;
        public Vector4 Color, A, B;
        public bool BindsMesh, BindsShader;
    }
}
