using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view into the game area: the background gradient, opaque meshes in instanced batches
/// (blocks face by face), then blended meshes, sprites and confetti from far to near.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly int TintLow = ShaderProperty.ToId("Color_5587ACD3");
    private static readonly int TintHigh = ShaderProperty.ToId("Color_B6543DC1");
    private static readonly Vector3 DefaultToLight = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.35f));
    private static readonly Vector3 DefaultLightColor = new(1f, 0.95f, 0.86f);
    private static readonly Vector3 DefaultAmbient = new(0.45f, 0.5f, 0.6f);

    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private const int CullOpenGlFront = 0;
    private const int CullOpenGlBack = 1;
    private const int AttribVec4 = 3;

    private readonly ShaderProgram?[] programs = new ShaderProgram?[Enum.GetValues<ShaderKind>().Length];
    private readonly ShaderProgram?[] facePrograms = new ShaderProgram?[Enum.GetValues<ShaderKind>().Length];
    private readonly ShaderProgram gradient;
    private readonly FaceStream faceStream = new();
    private readonly uint emptyVao;
    private readonly GpuMesh quad;
    private readonly GpuMeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly InstanceStream stream = new();
    private readonly BatchSet batches = new();
    private readonly BoxFaceCuller culler = new();
    private readonly TransparentQueue transparent = new();
    private readonly List<DrawItem> draws = new();
    private readonly QuadGatherer quads;
    private int frame;

    private Matrix4x4 viewProj;
    private Vector3 cameraPos, toLight, lightColor, ambient;

    public SceneRenderer()
    {
        const string lit = ShaderSources.Lighting;
        string vs = ShaderSources.MeshVertex, fs = lit + ShaderSources.MeshFragment;
        programs[(int)ShaderKind.LitColor] = ShaderProgram.Compile("lit colour", "#define UV_RECT\n", vs, fs);
        programs[(int)ShaderKind.Unlit] = ShaderProgram.Compile("unlit", "#define UNLIT\n#define UV_RECT\n", vs, fs);
        programs[(int)ShaderKind.Slicable] = ShaderProgram.Compile("slicable", "#define SLICABLE\n", vs, fs);
        programs[(int)ShaderKind.GrassBlock] = ShaderProgram.Compile("grass block", "#define GRASS\n", vs, fs);
        programs[(int)ShaderKind.CutFace] = ShaderProgram.Compile("cut face", "#define CUT_FACE\n#define UV_RECT\n", vs, fs);
        string faceVs = lit + ShaderSources.FaceVertex, faceFs = ShaderSources.FaceFragment;
        facePrograms[(int)ShaderKind.LitColor] = ShaderProgram.Compile("lit block face", "", faceVs, faceFs);
        facePrograms[(int)ShaderKind.Unlit] = ShaderProgram.Compile("unlit block face", "#define UNLIT\n", faceVs, faceFs);
        facePrograms[(int)ShaderKind.GrassBlock] = facePrograms[(int)ShaderKind.LitColor];
        facePrograms[(int)ShaderKind.CutFace] = ShaderProgram.Compile("cut block face", "#define CUT_FACE\n", faceVs, faceFs);
        gradient = ShaderProgram.Compile("background gradient", "", ShaderSources.GradientVertex, ShaderSources.GradientFragment);
        emptyVao = Rlgl.LoadVertexArray();
        quad = GpuMesh.Upload(
            [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            null, 1, _ => [0, 2, 1, 0, 3, 2]);
        quads = new QuadGatherer(quad);
    }

    /// <summary>Block faces drawn and faces skipped as covered by a neighbour, last frame.</summary>
    public int FacesDrawn => culler.FacesDrawn;
    public int FacesCovered => culler.FacesCovered;
    /// <summary>Meshes held on the graphics card.</summary>
    public int MeshCount => meshes.Count;

    /// <summary>Draws <paramref name="engine"/>'s scene into <paramref name="area"/> of a window <paramref name="windowHeight"/> pixels tall.</summary>
    public void Draw(Engine engine, GameArea area, int windowHeight, FrameStats stats)
    {
        frame++;
        Rlgl.DrawRenderBatchActive();
        var camera = MainCamera(engine);
        int bottom = area.BottomFromWindowBottom(windowHeight);
        Rlgl.Viewport(area.X, bottom, area.Width, area.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, bottom, area.Width, area.Height);
        var bg = camera?.Background ?? new Color(0.13f, 0.13f, 0.17f);
        Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
        Rlgl.ClearScreenBuffers();
        if (camera != null) DrawView(engine, camera, area, stats);
        Restore();
        if (frame % 60 == 0)
        {
            meshes.Sweep(frame);
            textures.Sweep(frame);
        }
    }

    private void DrawView(Engine engine, Camera camera, GameArea area, FrameStats stats)
    {
        var ct = camera.Transform;
        cameraPos = ct.Position;
        var forward = ct.Forward;
        viewProj = ViewMath.ViewProjection(cameraPos, ct.Rotation, camera.FieldOfView, (float)area.Width / area.Height, camera.NearClip, camera.FarClip);
        PickLight(engine);

        stream.Reset();
        faceStream.Reset();
        batches.Clear();
        transparent.Clear();
        draws.Clear();
        culler.BeginFrame();

        var background = GatherMeshes(engine, forward);
        var view = new ViewFrame(cameraPos, forward, ct.Right, ct.Up);
        quads.GatherSprites(engine, view, transparent, textures, frame);
        quads.GatherConfetti(engine, view, transparent);

        var active = batches.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var b = active[i];
            if (b.Key.SubMesh == 0 && b.Key.Mesh.BoxFaces != null) culler.Cull(b, cameraPos, stream, faceStream, draws);
            else
            {
                int first = stream.Append(b.Items.AsSpan(0, b.Count));
                draws.Add(new DrawItem { Mesh = b.Key.Mesh, SubMesh = b.Key.SubMesh, Face = -1, Kind = b.Key.Kind, Texture = b.Key.Texture, First = first, Count = b.Count });
            }
        }
        int opaque = draws.Count;
        CollectionsMarshal.AsSpan(draws)[..opaque].Sort(OpaqueOrder);
        transparent.Flush(stream, draws);
        stream.Upload();
        faceStream.Upload();

        if (background != null) DrawGradient(background, stats);
        // Our front faces run clockwise on screen (left-handed winding, and the z mirror does not mirror the
        // picture), so OpenGL's counter-clockwise "front" is our back.
        Rlgl.SetCullFace(CullOpenGlFront);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault((int)GpuMesh.ColorLocation, &white, AttribVec4, 4);
        ShaderProgram? bound = null;
        uint whiteTexture = Rlgl.GetTextureIdDefault();
        var span = CollectionsMarshal.AsSpan(draws);
        for (int i = 0; i < span.Length; i++)
        {
            if (i == opaque)
            {
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
            }
            ref var d = ref span[i];
            var program = (d.Expanded ? facePrograms : programs)[(int)d.Kind] ?? programs[(int)ShaderKind.LitColor]!;
            if (program != bound)
            {
                Use(program);
                bound = program;
            }
            if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(d.Texture?.Id ?? whiteTexture);
            ShaderProgram.Set(program.MeshY, d.Mesh.HeightRange);
            if (d.Expanded) faceStream.Draw(d.First, d.Count, stats);
            else if (d.Face >= 0) DrawRange(d.Mesh, d.Mesh.BoxFaces![d.Face], d.First, d.Count, stats);
            else
            {
                var ranges = d.Mesh.SubMesh(d.SubMesh);
                for (int r = 0; r < ranges.Length; r++) DrawRange(d.Mesh, ranges[r], d.First, d.Count, stats);
            }
        }
    }

    private Material? GatherMeshes(Engine engine, Vector3 forward)
    {
        Material? background = null;
        var renderers = engine.Tracked<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled) continue;
            var obj = r.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            var mesh = obj.GetComponent<MeshFilter>()?.Mesh;
            var mats = r.SharedMaterials;
            if (mesh == null || mats.Length == 0) continue;
            GpuMesh? gpu = null;
            Matrix4x4 world = default;
            int subs = Math.Min(mesh.SubMeshCount, mats.Length);
            for (int s = 0; s < subs; s++)
            {
                var m = mats[s];
                if (m == null) continue;
                if (m.Shader == ShaderKind.BackgroundGradient)
                {
                    background ??= m;
                    continue;
                }
                if (gpu == null)
                {
                    if (mesh.Vertices.Length == 0) break;
                    gpu = meshes.Get(mesh, frame);
                    world = r.Transform.LocalToWorld;
                }
                if (gpu.SubMesh(s).Length == 0) continue;
                var tex = m.Texture != null ? textures.Get(m.Texture, frame) : null;
                var color = m.GetVector(ShaderProperty.Color);
                if (color.W < 0.999f || tex is { HasAlpha: true })
                {
                    int at = transparent.Reserve(1);
                    Fill(ref transparent.Data(at), world, m, color);
                    var centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, world);
                    transparent.Add(new TransparentItem
                    {
                        Depth = Vector3.Dot(centre - cameraPos, forward), Mesh = gpu, SubMesh = s, Kind = m.Shader,
                        Texture = tex, First = at, Count = 1,
                    });
                }
                else Fill(ref batches.Add(new BatchKey(gpu, s, m.Shader, tex)), world, m, color);
            }
        }
        return background;
    }

    private static void Fill(ref InstanceData d, in Matrix4x4 world, Material m, Vector4 color)
    {
        d.World = world;
        d.Color = color;
        switch (m.Shader)
        {
            case ShaderKind.Slicable:
                d.A = m.GetVector(ShaderProperty.Point1);
                d.B = m.GetVector(ShaderProperty.Point2);
                break;
            case ShaderKind.GrassBlock:
                d.A = m.HasProperty(TintLow) ? m.GetVector(TintLow) : Vector4.One;
                d.B = m.HasProperty(TintHigh) ? m.GetVector(TintHigh) : Vector4.One;
                break;
            default:
                d.A = InstanceData.FullRect;
                d.B = default;
                break;
        }
    }

    private void PickLight(Engine engine)
    {
        toLight = DefaultToLight;
        lightColor = DefaultLightColor;
        ambient = DefaultAmbient;
        var lights = engine.Tracked<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.SceneObject.ActiveInHierarchy) continue;
            var dir = l.Direction;
            if (dir.LengthSquared() > 1e-12f) toLight = -Vector3.Normalize(dir);
            lightColor = new Vector3(l.Color.r, l.Color.g, l.Color.b) * l.Intensity;
            ambient = new Vector3(l.Ambient.r, l.Ambient.g, l.Ambient.b);
            break;
        }
    }

    private void Use(ShaderProgram p)
    {
        Rlgl.EnableShader(p.Id);
        ShaderProgram.Set(p.ViewProj, viewProj);
        ShaderProgram.Set(p.CameraPos, cameraPos);
        ShaderProgram.Set(p.LightDir, toLight);
        ShaderProgram.Set(p.LightColor, lightColor);
        ShaderProgram.Set(p.Ambient, ambient);
        ShaderProgram.Set(p.Texture, 0);
    }

    private void DrawRange(GpuMesh mesh, GpuMesh.Range range, int first, int count, FrameStats stats)
    {
        Rlgl.EnableVertexArray(mesh.VaoOf(range.Chunk));
        stream.Bind(first);
        Rlgl.DrawVertexArrayElementsInstanced(range.Offset, range.Count, null, count);
        stats.CountDraw();
    }

    private void DrawGradient(Material m, FrameStats stats)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(gradient.Id);
        var fallback = m.GetVector(ShaderProperty.Color);
        ShaderProgram.Set(gradient.Top, m.HasProperty(ShaderProperty.ColorTop) ? m.GetVector(ShaderProperty.ColorTop) : fallback);
        ShaderProgram.Set(gradient.Bottom, m.HasProperty(ShaderProperty.ColorBot) ? m.GetVector(ShaderProperty.ColorBot) : fallback);
        Rlgl.EnableVertexArray(emptyVao);
        Rlgl.DrawVertexArray(0, 3);
        stats.CountDraw();
    }

    private static void Restore()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullOpenGlBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static Camera? MainCamera(Engine engine)
    {
        var set = engine.Tracked<Camera>();
        Camera? best = null;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            if (!c.SceneObject.ActiveInHierarchy) continue;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var p in programs) p?.Dispose();
        foreach (var p in facePrograms.Distinct()) p?.Dispose();
        faceStream.Dispose();
        gradient.Dispose();
        Rlgl.UnloadVertexArray(emptyVao);
        quad.Dispose();
        meshes.Dispose();
        textures.Dispose();
        stream.Dispose();
    }

    /// <summary>Opaque draws grouped by shader, then by mesh, so programs and vertex arrays switch rarely.</summary>
    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        if (a.Kind != b.Kind) return ((int)a.Kind).CompareTo((int)b.Kind);
        if (a.Expanded != b.Expanded) return a.Expanded ? 1 : -1;
        return RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Mesh));
    }
}
