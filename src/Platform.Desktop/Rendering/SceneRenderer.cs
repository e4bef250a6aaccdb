using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Platform.Meshes;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view into the game area: the draws the <see cref="FramePlan"/> made, opaque first,
/// then the background gradient where they left the area empty, then the blended ones far to near.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullOpenGlFront = 0;
    private const int CullOpenGlBack = 1;
    private const int AttribVec4 = 3;

    private static readonly int ShadingCount = Enum.GetValues<Shading>().Length;

    /// <summary>Each kind's instanced mesh program (null for the background, which is never drawn as geometry).</summary>
    private readonly ShaderProgram?[] programs = new ShaderProgram?[ShaderKinds.Count];
    /// <summary>Per <see cref="Shading"/>: copies of small meshes, block faces, and block faces with shared corners.</summary>
    private readonly ShaderProgram[] worldPrograms = new ShaderProgram[ShadingCount];
    private readonly ShaderProgram[] facePrograms = new ShaderProgram[ShadingCount];
    private readonly ShaderProgram[] flatFacePrograms = new ShaderProgram[ShadingCount];
    private readonly List<ShaderProgram> owned = new();
    private readonly ShaderProgram gradient;
    private readonly uint emptyVao;
    private readonly GpuMesh quad;
    private readonly GpuMeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly FramePlan plan;
    private readonly bool software;
    private int frame;
    /// <summary>The scene programs by <see cref="ShaderProgram.Slot"/>, and whether each draws world-stream geometry.</summary>
    private readonly ShaderProgram[] warmable;
    private readonly bool[] warmableWorld;
    private readonly ShaderWarmth warmth;
    /// <summary>This frame's instance and world-stream triangle that cover no pixel, for warming a program (-1 when none).</summary>
    private int warmInstance = -1, warmIndex = -1;

    public SceneRenderer()
    {
        const string lit = ShaderSources.Lighting;
        string vs = ShaderSources.MeshVertex, fs = lit + ShaderSources.MeshFragment;
        for (int k = 0; k < ShaderKinds.Count; k++)
        {
            var style = ShaderKinds.Of((ShaderKind)k);
            if (!style.IsBackground) programs[k] = Compile(style.Name, style.MeshDefines, vs, fs);
        }
        // World-stream geometry carries its final colour (tints included), so only the way it is lit tells programs apart.
        string faceVs = lit + ShaderSources.FaceVertex, faceFs = ShaderSources.FaceFragment;
        for (int s = 0; s < ShadingCount; s++)
        {
            var shading = (Shading)s;
            string defines = ShaderKinds.ShadingDefines(shading), name = shading.ToString();
            worldPrograms[s] = Compile(name + " copies", "#define WORLD\n" + defines, vs, fs);
            facePrograms[s] = Compile(name + " block face", defines, faceVs, faceFs);
            flatFacePrograms[s] = Compile(name + " shared-corner face", "#define FLAT\n" + defines, faceVs, faceFs);
        }
        gradient = Compile("background gradient", "", ShaderSources.GradientVertex, ShaderSources.GradientFragment);
        var scene = new List<ShaderProgram>();
        var world = new List<bool>();
        foreach (var p in programs)
            if (p != null) { p.Slot = scene.Count; scene.Add(p); world.Add(false); }
        foreach (var set in new[] { worldPrograms, facePrograms, flatFacePrograms })
            foreach (var p in set) { p.Slot = scene.Count; scene.Add(p); world.Add(true); }
        warmable = scene.ToArray();
        warmableWorld = world.ToArray();
        warmth = new ShaderWarmth(warmable.Length);
        emptyVao = Rlgl.LoadVertexArray();
        quad = GpuMesh.Create(MeshLayout.Build(
            [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            null, 1, _ => [0, 2, 1, 0, 3, 2]), mayUpload: true);
        plan = new FramePlan(meshes, textures, quad);
        Renderer = GlFlush.Renderer();
        software = GlFlush.IsSoftware(Renderer);
    }

    /// <summary>The OpenGL renderer's name, as the driver gives it.</summary>
    public string Renderer { get; }
    /// <summary>Block faces drawn and faces skipped as hidden by a neighbour, last frame.</summary>
    public int FacesDrawn => plan.Culler.FacesDrawn;
    public int FacesCovered => plan.Culler.FacesCovered;
    /// <summary>Meshes the renderer keeps ready (on the graphics card once drawn instanced).</summary>
    public int MeshCount => meshes.Count;

    /// <summary>Whether the pixels are filled by the processor, so showing a frame waits for its rasteriser threads.</summary>
    public bool IsSoftware => software;

    /// <summary>
    /// Plans the next frame of <paramref name="engine"/>'s scene for <paramref name="area"/>. It touches no graphics
    /// state, so it may run while the previous frame is still being filled and before that frame is shown.
    /// </summary>
    public void Plan(Engine engine, GameArea area, FrameStats stats)
    {
        frame++;
        long start = FrameStats.Now();
        plan.Build(engine, (float)area.Width / area.Height, frame);
        stats.AddPlanning(FrameStats.Now() - start);
    }

    /// <summary>Issues the frame <see cref="Plan"/> made into <paramref name="area"/> of a window <paramref name="windowHeight"/> pixels tall.</summary>
    public void Submit(GameArea area, int windowHeight, FrameStats stats)
    {
        Rlgl.DrawRenderBatchActive();
        int bottom = area.BottomFromWindowBottom(windowHeight);
        Rlgl.Viewport(area.X, bottom, area.Width, area.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, bottom, area.Width, area.Height);
        var bg = plan.Camera?.Background ?? new Color(0.13f, 0.13f, 0.17f);
        Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
        // A background gradient fills every pixel the scene leaves, so the colour needs no clearing of its own.
        GlFlush.ClearDepth(color: !FillsBackground(plan));
        if (plan.Camera != null) DrawPlan(stats);
        Restore();
        if (frame % 60 == 0)
        {
            meshes.Sweep(frame);
            plan.Culler.Sweep(frame);
            textures.Sweep(frame);
        }
    }

    private void DrawPlan(FrameStats stats)
    {
        ReserveWarmGeometry();
        plan.Instances.Upload();
        plan.World.Upload();
        plan.Culler.UploadKept();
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
        // No flush until the frame is complete: every flush makes a software rasteriser's threads load and store
        // each tile once more, which cost them more processor time than an early start saved, now that a frame
        // fills while the next one is planned.
        int opaque = plan.OpaqueCount;
        var span = CollectionsMarshal.AsSpan(plan.Draws);
        for (int i = 0; i < span.Length; i++)
        {
            if (i == opaque)
            {
                bound = DrawBackground(stats);
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
            }
            ref var d = ref span[i];
            var program = ProgramFor(d);
            if (program != bound)
            {
                Use(program);
                bound = program;
            }
            if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            if (d.InWorldStream)
            {
                (d.Stream ?? plan.World).Draw(d.Base, d.First, d.Count, stats);
            }
            else
            {
                var mesh = d.Mesh!;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(d.Texture?.Id ?? whiteTexture);
                ShaderProgram.Set(program.MeshY, mesh.HeightRange);
                if (d.Source == DrawSource.BoxFace) DrawRange(mesh, mesh.BoxFaces![d.Face], d.First, d.Count, stats);
                else
                {
                    var ranges = mesh.SubMesh(d.SubMesh);
                    for (int r = 0; r < ranges.Length; r++) DrawRange(mesh, ranges[r], d.First, d.Count, stats);
                }
            }
            warmth.Drew(program.Slot, i >= opaque);
        }
        if (opaque == span.Length) DrawBackground(stats);
        WarmOne(whiteTexture, stats);
    }

    /// <summary>From the second frame on, while a program is cold: an instance and a world triangle that cover no pixel.</summary>
    private void ReserveWarmGeometry()
    {
        warmInstance = warmIndex = -1;
        if (warmth.Cold == 0 || frame < 2) return;
        // A zero instance matrix puts every corner at one point; so do three indices of one zero vertex.
        warmInstance = plan.Instances.Reserve(1);
        plan.Instances[warmInstance] = default;
        var (vertex, index) = plan.World.Reserve(1, 3, warmDraws, default);
        plan.World.VertexUnsafely(vertex) = default;
        for (int k = 0; k < 3; k++) plan.World.SetIndexUnsafely(index + k, vertex);
        warmIndex = index;
        warmDraws.Clear();
    }

    private readonly List<DrawItem> warmDraws = new();

    /// <summary>
    /// Draws with one cold program in the state its real draws set (opaque: depth written, no blending; blended:
    /// alpha blending, depth kept), through the same vertex layout, so the rasteriser builds that code now.
    /// </summary>
    private void WarmOne(uint whiteTexture, FrameStats stats)
    {
        if (warmInstance < 0 || !warmth.NextCold(out int slot, out bool blended)) return;
        var program = warmable[slot];
        if (blended)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Use(program);
        if (warmableWorld[slot]) plan.World.Draw(plan.World.SegmentBase, warmIndex, 3, stats);
        else
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(whiteTexture);
            ShaderProgram.Set(program.MeshY, quad.HeightRange);
            var ranges = quad.SubMesh(0);
            for (int r = 0; r < ranges.Length; r++) DrawRange(quad, ranges[r], warmInstance, 1, stats);
        }
        warmth.Drew(slot, blended);
    }

    /// <summary>Whether the frame's background gradient will cover every pixel the scene leaves uncovered.</summary>
    private static bool FillsBackground(FramePlan plan) => plan.Camera != null && plan.Background != null;

    /// <summary>
    /// The gradient goes after the opaque draws, on the far plane behind the depth test, so the pixels the scene
    /// already covers are not shaded twice; blended draws come after it and mix with it as before. Leaves the
    /// depth test on, the depth mask off and no mesh program bound.
    /// </summary>
    private ShaderProgram? DrawBackground(FrameStats stats)
    {
        if (plan.Background != null) DrawGradient(plan.Background, stats);
        return null;
    }

    private ShaderProgram ProgramFor(in DrawItem d)
    {
        var style = ShaderKinds.Of(d.Kind);
        return d.Source switch
        {
            DrawSource.WorldFaces => facePrograms[(int)style.Shading],
            DrawSource.WorldFlatFaces => flatFacePrograms[(int)style.Shading],
            DrawSource.WorldMeshes => worldPrograms[(int)style.Shading],
            _ => programs[(int)d.Kind] ?? programs[(int)ShaderKind.LitColor]!,
        };
    }

    private void Use(ShaderProgram p)
    {
        Rlgl.EnableShader(p.Id);
        ShaderProgram.Set(p.ViewProj, plan.ViewProjection);
        ShaderProgram.Set(p.CameraPos, plan.CameraPosition);
        ShaderProgram.Set(p.LightDir, plan.ToLight);
        ShaderProgram.Set(p.LightColor, plan.LightColor);
        ShaderProgram.Set(p.Ambient, plan.Ambient);
        ShaderProgram.Set(p.Texture, 0);
    }

    /// <summary>Draws one index range for <paramref name="count"/> instances.</summary>
    private void DrawRange(GpuMesh mesh, MeshRange range, int first, int count, FrameStats stats)
    {
        Rlgl.EnableVertexArray(mesh.VaoOf(range.Chunk));
        plan.Instances.Bind(first);
        Rlgl.DrawVertexArrayElementsInstanced(range.Offset, range.Count, null, count);
        stats.CountDraw();
    }

    private void DrawGradient(Platform.Rendering.Material m, FrameStats stats)
    {
        Rlgl.EnableDepthTest();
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

    private ShaderProgram Compile(string name, string defines, string vertex, string fragment)
    {
        var p = ShaderProgram.Compile(name, defines, vertex, fragment);
        owned.Add(p);
        return p;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var p in owned) p.Dispose();
        owned.Clear();
        Rlgl.UnloadVertexArray(emptyVao);
        quad.Dispose();
        meshes.Dispose();
        textures.Dispose();
        plan.Instances.Dispose();
        plan.World.Dispose();
        plan.Culler.Dispose();
    }
}
