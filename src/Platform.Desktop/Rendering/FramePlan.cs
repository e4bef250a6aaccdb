using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Assets;
using Platform.Meshes;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Desktop.Rendering;

/// <summary>
/// The processor's half of drawing a frame: the main camera's view, the light, every visible mesh, sprite and
/// confetti piece sorted into draws, with their instances and world-space geometry written out ready to upload.
/// Opaque instances are batched by mesh, sub-mesh, shader kind and texture (colour rides with each instance, so
/// it never splits a batch); blocks go through the face culler, small meshes into the world stream, blended
/// things far to near after everything opaque. Nothing here touches the graphics card.
/// </summary>
internal sealed class FramePlan : IWorldCopies
{
    private static readonly Vector3 DefaultToLight = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.35f));
    private static readonly Vector3 DefaultLightColor = new(1f, 0.95f, 0.86f);
    private static readonly Vector3 DefaultAmbient = new(0.45f, 0.5f, 0.6f);
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly int KindCount = ShaderKinds.Count;
    /// <summary>The most corners and indices one box piece turned off the axes writes into the frame's stream: three faces.</summary>
    private const int PieceVertices = 12, PieceIndices = 18;
    /// <summary>A batch of blocks at least this large is a field, all of whose blocks may be cut into turning pieces at once.</summary>
    private const int FieldBlocks = 64;

    private readonly GpuMeshCache meshes;
    private readonly bool keepRenderers;
    /// <summary>The engine's hierarchy and renderer-set versions at the last walk.</summary>
    private int seenHierarchy = -1;
    /// <summary>The engine whose draw changes this plan takes; another engine is walked in full first.</summary>
    private Engine? keptFor;
    private List<MeshRenderer> changed = new();
    /// <summary>Renderers to look at again next frame, and this frame's from last frame.</summary>
    private List<MeshRenderer> repeat = new();
    private List<MeshRenderer> again = new();
    /// <summary>How many renderers the frame's buffers are sized for (see <see cref="SizeFor"/>).</summary>
    private int sizedFor;
    private readonly TextureCache textures;
    private readonly QuadGatherer quads;
    private readonly TransparentQueue transparent = new();
    /// <summary>This frame's copies of small meshes for the world stream, one list per shader kind.</summary>
    private readonly Copy[][] copies = new Copy[KindCount][];
    private readonly int[] copyCounts = new int[KindCount];
    /// <summary>
    /// Per mesh, the last world-space copy written of each sub-mesh and what it was written for: a mesh that stays
    /// put is copied from here instead of being transformed again every frame.
    /// </summary>
    private readonly MeshTable<CopyRecord> copyRecords = new();

    private struct CopyRecord
    {
        public CopyCache[]? SubMeshes;
    }

    private struct CopyCache
    {
        public InstanceData For;
        public WorldVertex[]? Vertices;
    }

    /// <summary>One copy of a small mesh's sub-mesh to write into the world stream.</summary>
    private struct Copy
    {
        public GpuMesh Mesh;
        public int SubMesh;
        public InstanceData Data;
    }

    /// <summary>
    /// Without <paramref name="keepRenderers"/> every renderer is worked out afresh every frame and none of them is
    /// given a record (a reference plan for tests).
    /// </summary>
    public FramePlan(GpuMeshCache meshes, TextureCache textures, GpuMesh quad, bool keepRenderers = true)
    {
        this.keepRenderers = keepRenderers;
        this.meshes = meshes;
        this.textures = textures;
        quads = new QuadGatherer(quad);
        for (int k = 0; k < KindCount; k++) copies[k] = new Copy[16];
    }

    /// <summary>Copies of small meshes gathered this frame for the world stream.</summary>
    public int CopyCount
    {
        get
        {
            int n = 0;
            for (int k = 0; k < KindCount; k++) n += copyCounts[k];
            return n;
        }
    }

    public InstanceStream Instances { get; } = new();
    public WorldStream World { get; } = new();
    public BatchSet Batches { get; } = new();
    public BoxFaceCuller Culler { get; } = new();
    /// <summary>This frame's draws: <see cref="OpaqueCount"/> opaque ones first, then the blended ones in drawing order.</summary>
    public List<DrawItem> Draws { get; } = new();
    public int OpaqueCount { get; private set; }

    public Camera? Camera { get; private set; }
    /// <summary>The first background-gradient material met, drawn behind everything.</summary>
    public Material? Background { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public Vector3 ToLight { get; private set; }
    public Vector3 LightColor { get; private set; }
    public Vector3 Ambient { get; private set; }

    /// <summary>Plans <paramref name="engine"/>'s frame for a view <paramref name="aspect"/> wide per unit of height.</summary>
    public void Build(Engine engine, float aspect, int frame)
    {
        Instances.Reset();
        World.Reset();
        transparent.Clear();
        Array.Clear(copyCounts);
        Draws.Clear();
        Culler.BeginFrame();
        OpaqueCount = 0;
        Background = null;
        Camera = Camera.MainIn(engine);
        if (Camera == null) return;

        var ct = Camera.Transform;
        CameraPosition = ct.Position;
        var forward = ct.Forward;
        ViewProjection = ViewMath.ViewProjection(CameraPosition, ct.Rotation, Camera.FieldOfView, aspect, Camera.NearClip, Camera.FarClip);
        PickLight(engine);

        GatherMeshes(engine, forward, frame);
        var view = new ViewFrame(CameraPosition, forward, ct.Right, ct.Up);
        quads.GatherSprites(engine, view, transparent, textures, frame);
        quads.GatherConfetti(engine, view, transparent);

        var cull = new CullView(CameraPosition, forward, Camera.NearClip);
        var active = Batches.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var b = active[i];
            var mesh = b.Key.Mesh;
            if (b.Key.SubMesh == 0 && mesh.BoxFaces != null) Culler.Cull(b, cull, frame, Instances, World, Draws);
            else
            {
                int first = Instances.Append(b.Items.AsSpan(0, b.Count));
                Draws.Add(new DrawItem { Source = DrawSource.Instances, Mesh = mesh, SubMesh = b.Key.SubMesh, Kind = b.Key.Kind, Texture = b.Key.Texture, First = first, Count = b.Count });
            }
        }
        WriteMerged();
        OpaqueCount = Draws.Count;
        CollectionsMarshal.AsSpan(Draws).Sort(OpaqueOrder);
        transparent.Flush(Instances, Draws, this);
        var renderers = engine.Tracked<MeshRenderer>();
        if (renderers.Count > sizedFor) SizeFor(renderers);
        Validate();
    }

    /// <summary>
    /// Sizes the buffers a frame fills for a scene of <paramref name="renderers"/>, on the frame the scene grows (a
    /// level load, which makes the field and its pooled halves at once), so that no frame of play grows them. The
    /// first win used to: every block of the field is cut into pieces that turn and fade in the same few frames, so
    /// the pieces' batches, the frame's stream, the blended queue and the culler's storage all grew at once, with a
    /// collection.
    /// Every renderer may become one instance, one blended draw or one turning piece's faces. (Records need no room
    /// made: a renderer joining the scene is worked out on the frame it joins.)
    /// </summary>
    private void SizeFor(TrackedSet<MeshRenderer> renderers)
    {
        int n = renderers.Count + renderers.Count / 4;
        sizedFor = n;
        Instances.EnsureCapacity(Instances.Count + n);
        World.EnsureCapacity(World.VertexCount + n * PieceVertices, World.IndexCount + n * PieceIndices);
        transparent.EnsureCapacity(n);
        Culler.EnsureCapacity(n);
        if (repeat.Capacity < n) repeat.Capacity = n;
        if (again.Capacity < n) again.Capacity = n;
        // The engine fills the other list of the two it trades with the plan, in the frame everything changes at once.
        if (changed.Capacity < n) changed.Capacity = n;
        // Draws come from batches and runs, not renderers, but blended pieces of several kinds may split runs.
        if (Draws.Capacity < 2 * Draws.Count + 16) Draws.Capacity = 2 * Draws.Count + 16;
        // A field's pieces join its batch while they lie square and a twin batch while they turn.
        var active = Batches.Active;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var b = active[i];
            if (b.Key.SubMesh != 0 || b.Key.Mesh.BoxFaces == null || b.Count < FieldBlocks) continue;
            b.EnsureCapacity(n);
            Batches.Get(b.Key with { Turning = !b.Key.Turning }).EnsureCapacity(n);
        }
        Batches.DropEmpty();
    }

    /// <summary>Debug builds: throws when a draw reaches past the instances or world geometry written for it.</summary>
    [Conditional("DEBUG")]
    public void Validate()
    {
        if (Problem() is { } p) throw new InvalidOperationException("Frame plan: " + p);
    }

    /// <summary>What <see cref="Validate"/> would throw for, or null.</summary>
    internal string? Problem()
    {
        if (World.Problem() is { } world) return world;
        var span = CollectionsMarshal.AsSpan(Draws);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var d = ref span[i];
            if (d.Stream?.Problem() is { } kept) return kept;
            int limit = d.InWorldStream ? (d.Stream ?? World).IndexCount : Instances.Count;
            if (d.First < 0 || d.Count <= 0 || d.First + d.Count > limit)
                return $"draw {i} ({d.Source}) covers [{d.First}, {d.First + d.Count}) of {limit}.";
            if (!d.InWorldStream && d.Mesh == null) return $"draw {i} ({d.Source}) has no mesh.";
        }
        return null;
    }

    /// <summary>
    /// The drawable copy of <paramref name="mesh"/>. A field's thousands of renderers share one mesh, so the last one
    /// asked for is kept for the rest of the frame (nothing changes a mesh while a frame is planned).
    /// </summary>
    private GpuMesh GpuOf(Mesh mesh, int frame)
    {
        if (ReferenceEquals(mesh, lastMesh)) return lastGpu!;
        lastGpu = meshes.Get(mesh, frame);
        lastMesh = mesh;
        return lastGpu;
    }

    private Mesh? lastMesh;
    private GpuMesh? lastGpu;

    private void GatherMeshes(Engine engine, Vector3 forward, int frame)
    {
        lastMesh = null;
        lastGpu = null;
        var renderers = engine.Tracked<MeshRenderer>();
        if (!keepRenderers)
        {
            Batches.Clear();
            for (int i = 0; i < renderers.Count; i++) GatherRenderer(renderers[i], null, forward, frame);
            return;
        }
        bool everyone = !engine.CollectsDrawChanges || engine != keptFor;
        if (everyone)
        {
            // From now on the engine tells which renderers changed; everything before that is looked at once.
            if (keptFor != null && keptFor != engine) Batches.Clear();
            engine.CollectDrawChanges();
            engine.TakeDrawChanges(ref changed);
            keptFor = engine;
        }
        bool hierarchyMoved = engine.HierarchyVersion != seenHierarchy;
        seenHierarchy = engine.HierarchyVersion;
        (again, repeat) = (repeat, again);
        repeat.Clear();
        TouchBatches(frame);
        if (everyone)
        {
            for (int i = 0; i < renderers.Count; i++) Visit(renderers[i], renderers, hierarchyMoved, forward, frame);
        }
        else
        {
            engine.TakeDrawChanges(ref changed);
            // The engine and the plan trade two lists back and forth: the one handed over now gets its room too.
            if (changed.Capacity < sizedFor) changed.Capacity = sizedFor;
            for (int i = 0; i < changed.Count; i++) Visit(changed[i], renderers, hierarchyMoved, forward, frame);
        }
        for (int i = 0; i < again.Count; i++) Visit(again[i], renderers, hierarchyMoved, forward, frame);
        again.Clear();
        changed.Clear();
        Batches.DropEmpty();
    }

    /// <summary>
    /// Brings one renderer's instances up to date, once a frame: a renderer that left the scene gives its instances
    /// back; one that draws something worked out afresh is looked at again next frame.
    /// </summary>
    private void Visit(MeshRenderer r, TrackedSet<MeshRenderer> renderers, bool hierarchyMoved, Vector3 forward, int frame)
    {
        var e = r.DrawState as RendererDraw;
        if (e != null && e.Plan == this && e.SeenFrame == frame) return;
        if (!renderers.Contains(r))
        {
            if (e != null && e.Plan == this) e.Release();
            return;
        }
        if (e == null || e.Plan != this)
        {
            e = new RendererDraw { Plan = this, Renderer = r };
            r.DrawState = e;
        }
        e.SeenFrame = frame;
        var fit = e.Check(r, hierarchyMoved);
        if (fit == Fit.Changed || (fit == Fit.Moved && !Move(e, r)))
        {
            e.Release();
            e.Record(r);
            GatherRenderer(r, e, forward, frame);
            // Drawing nothing while active and enabled may be for now only (a mesh filled in later): look again next frame.
            if (e.SlotCount == 0 && e.Active && r.Enabled) e.EveryFrame = true;
        }
        if (e.EveryFrame) repeat.Add(r);
    }

    /// <summary>
    /// Moves the instances of a renderer that only changed its world pose; false when that is not enough (a box
    /// piece that turned onto or off the axes changes batch).
    /// </summary>
    private static bool Move(RendererDraw e, MeshRenderer r)
    {
        var t = e.Transform!;
        var world = t.LocalToWorld;
        if (r.Piece is { } piece)
        {
            if (e.SlotCount != 1) return false;
            var b = e.SlotBatch[0]!;
            var gpu = b.Key.Mesh;
            world = PieceFrame(gpu.BoundsMin, gpu.BoundsMax, piece) * world;
            if (BoxFaceCuller.IsSquare(world) == b.Key.Turning) return false;
        }
        for (int k = 0; k < e.SlotCount; k++)
        {
            var b = e.SlotBatch[k]!;
            b.Items[e.SlotIndex[k]].World = world;
            b.Version++;
        }
        e.TransformVersion = t.Version;
        return true;
    }

    /// <summary>
    /// Looks every batch's mesh and texture up again, so that nothing still drawn is freed as unused; a batch whose
    /// drawable copies were made anew, or whose texture changed, has every renderer in it worked out again.
    /// </summary>
    private void TouchBatches(int frame)
    {
        var active = Batches.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var b = active[i];
            bool stale = b.SourceMesh == null || !ReferenceEquals(GpuOf(b.SourceMesh, frame), b.Key.Mesh);
            if (b.SourceTexture != null)
            {
                var tex = textures.Get(b.SourceTexture, frame);
                stale |= !ReferenceEquals(tex, b.Key.Texture) || tex.Version != b.TextureVersion || tex.HasAlpha;
            }
            stale |= b.SourceMesh != null && b.SourceMesh.Version != b.SourceMeshVersion;
            if (!stale) continue;
            for (int k = 0; k < b.Count; k++)
                if (b.Owners[k] is { } owner)
                {
                    owner.Current = false;
                    again.Add(owner.Renderer!);
                }
        }
    }

    /// <summary>
    /// Works out what one renderer draws this frame. With a <paramref name="record"/>, its batch instances are
    /// remembered there, and anything that has to be worked out again every frame marks it so.
    /// </summary>
    private void GatherRenderer(MeshRenderer r, RendererDraw? record, Vector3 forward, int frame)
    {
        if (!r.Enabled) return;
        var obj = r.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var mesh = obj.GetComponent<MeshFilter>()?.Mesh;
        var mats = r.SharedMaterials;
        if (mesh == null || mats.Length == 0) return;
        if (r.Piece is { } piece)
        {
            GatherPiece(r, record, mesh, mats, piece, forward, frame);
            return;
        }
        GpuMesh? gpu = null;
        Matrix4x4 world = default;
        int subs = Math.Min(mesh.SubMeshCount, mats.Length);
        for (int s = 0; s < subs; s++)
        {
            var m = mats[s];
            if (m == null) continue;
            var style = ShaderKinds.Of(m.Shader);
            if (style.IsBackground)
            {
                Background ??= m;
                if (record != null) record.EveryFrame = true;
                continue;
            }
            if (gpu == null)
            {
                if (mesh.Vertices.Length == 0) break;
                gpu = GpuOf(mesh, frame);
                world = r.Transform.LocalToWorld;
            }
            if (gpu.SubMesh(s).Length == 0) continue;
            var tex = m.Texture != null ? textures.Get(m.Texture, frame) : null;
            var color = m.GetVector(ShaderProperty.Color);
            if (m.Shader == ShaderKind.CutFace && s > 0 && mats[0] is { } skin) color = CutFaceOn(skin, color);
            if (color.W < 0.999f || tex is { HasAlpha: true })
            {
                if (record != null) record.EveryFrame = true;
                int at = transparent.Reserve(1);
                Fill(ref transparent.Data(at), world, m, style, color);
                var centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, world);
                transparent.Add(new TransparentItem
                {
                    Depth = Vector3.Dot(centre - CameraPosition, forward), Mesh = gpu, SubMesh = s, Kind = m.Shader,
                    Texture = tex, First = at, Count = 1,
                    Copy = tex == null && gpu.IsSmall && style.JoinsWorldStream,
                });
            }
            else if (tex == null && gpu.IsSmall && style.JoinsWorldStream && !(s == 0 && gpu.BoxFaces != null))
            {
                // Small meshes need no batching: every copy goes into its kind's run of the world stream.
                if (record != null) record.EveryFrame = true;
                ref var list = ref copies[(int)m.Shader];
                ref int count = ref copyCounts[(int)m.Shader];
                if (count == list.Length) Array.Resize(ref list, list.Length * 2);
                ref var copy = ref list[count++];
                copy.Mesh = gpu;
                copy.SubMesh = s;
                Fill(ref copy.Data, world, m, style, color);
            }
            else Fill(ref AddInstance(new BatchKey(gpu, s, m.Shader, tex), mesh, m.Texture, record), world, m, style, color);
        }
    }

    /// <summary>An instance slot in the batch of <paramref name="key"/>, owned by <paramref name="record"/> when there is one.</summary>
    private ref InstanceData AddInstance(in BatchKey key, Mesh mesh, Texture? texture, RendererDraw? record)
    {
        var batch = Batches.Get(key);
        if (batch.SourceMesh == null || batch.SourceMeshVersion != mesh.Version)
        {
            batch.SourceMesh = mesh;
            batch.SourceMeshVersion = mesh.Version;
        }
        if (texture != null && key.Texture != null)
        {
            batch.SourceTexture = texture;
            batch.TextureVersion = key.Texture.Version;
        }
        if (record == null) return ref batch.Add();
        return ref batch.Add(record, record.AddSlot(batch));
    }

    /// <summary>
    /// A box piece: the block's own mesh squeezed onto the piece's box, skin in the first material and the cap face
    /// in the last. It joins its block mesh's batch, so the face culler draws it like any block.
    /// </summary>
    private void GatherPiece(MeshRenderer r, RendererDraw? record, Mesh mesh, Material?[] mats, BoxPiece piece, Vector3 forward, int frame)
    {
        var skin = mats[0];
        if (skin == null || mesh.Vertices.Length == 0) return;
        var style = ShaderKinds.Of(skin.Shader);
        if (style.IsBackground) return;
        var gpu = GpuOf(mesh, frame);
        if (gpu.BoxFaces == null) return;
        var world = PieceFrame(gpu.BoundsMin, gpu.BoundsMax, piece) * r.Transform.LocalToWorld;
        var tex = skin.Texture != null ? textures.Get(skin.Texture, frame) : null;
        var color = skin.GetVector(ShaderProperty.Color);
        if (color.W < 0.999f || tex is { HasAlpha: true })
        {
            // A see-through piece shows no cut of its own colour: it is drawn as its skin, far to near.
            if (record != null) record.EveryFrame = true;
            int at = transparent.Reserve(1);
            Fill(ref transparent.Data(at), world, skin, style, color);
            var centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, world);
            transparent.Add(new TransparentItem
            {
                Depth = Vector3.Dot(centre - CameraPosition, forward), Mesh = gpu, Kind = skin.Shader, Texture = tex,
                First = at, Count = 1,
            });
            return;
        }
        bool turning = !BoxFaceCuller.IsSquare(world);
        ref var d = ref AddInstance(new BatchKey(gpu, 0, skin.Shader, tex, turning), mesh, skin.Texture, record);
        Fill(ref d, world, skin, style, color);
        if (piece.CapFace < 0 || piece.CapFace >= BoxShape.FaceCount || mats.Length < 2 || mats[^1] is not { } cap) return;
        var capColor = CutFaceOn(skin, cap.GetVector(ShaderProperty.Color));
        capColor.W = ShaderKinds.Of(cap.Shader).Shading == Shading.CutFlesh ? 0f : 1f;
        d.CapSide = piece.CapFace + 1;
        d.CapColor = WorldStream.Pack(capColor);
    }

    /// <summary>The matrix that puts the box [<paramref name="min"/>, <paramref name="max"/>] onto the piece's box (row vectors).</summary>
    internal static Matrix4x4 PieceFrame(Vector3 min, Vector3 max, BoxPiece piece)
    {
        var size = max - min;
        var scale = new Vector3(size.X > 0f ? piece.Size.X / size.X : 1f, size.Y > 0f ? piece.Size.Y / size.Y : 1f, size.Z > 0f ? piece.Size.Z / size.Z : 1f);
        return Matrix4x4.CreateTranslation(-min) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(piece.Min);
    }

    /// <summary>The colour a cut face of colour <paramref name="cut"/> shows on a piece whose skin is <paramref name="skin"/>: its kind's table entry says.</summary>
    internal static Vector4 CutFaceOn(Material skin, Vector4 cut) => ShaderKinds.Of(skin.Shader).CutFaceOn(skin, cut);

    private static void Fill(ref InstanceData d, in Matrix4x4 world, Material m, ShaderKindStyle style, Vector4 color)
    {
        d.World = world;
        d.Color = color;
        d.CapSide = 0;
        d.CapColor = 0;
        style.FillVectors(ref d, m);
    }

    /// <summary>Writes the copies of small meshes into the world stream, one run per shader kind.</summary>
    private void WriteMerged()
    {
        for (int kind = 0; kind < KindCount; kind++)
        {
            int n = copyCounts[kind];
            if (n == 0) continue;
            var template = new DrawItem { Source = DrawSource.WorldMeshes, Kind = (ShaderKind)kind };
            World.OpenRun();
            var list = copies[kind];
            for (int i = 0; i < n; i++) WriteCopy(list[i].Mesh, list[i].SubMesh, list[i].Data, template);
            World.CloseRun(Draws, template);
        }
    }

    /// <summary>Writes one copy of a small mesh's sub-mesh into the world stream as part of the run shaped like <paramref name="template"/>.</summary>
    public void WriteCopy(GpuMesh mesh, int subMesh, in InstanceData d, in DrawItem template)
    {
        bool tints = ShaderKinds.Of(template.Kind).HasHeightTints;
        var layout = mesh.Layout;
        var (used, indices) = layout.Compact(subMesh);
        // Scenery the camera has turned from (clouds and bushes off the sides while the camera follows the mowing)
        // would still cost a software rasteriser its vertex work and triangle setup.
        if (indices.Length == 0 || OutOfView(mesh.BoundsMin, mesh.BoundsMax, d.World)) return;
        var (at, index) = World.Reserve(used.Length, indices.Length, Draws, template);
        ref var record = ref copyRecords.Get(mesh, out _);
        record.SubMeshes ??= new CopyCache[layout.SubMeshes.Length];
        ref var cache = ref record.SubMeshes[subMesh];
        var written = World.Vertices(at, used.Length);
        if (cache.Vertices != null && Same(cache.For, d)) cache.Vertices.CopyTo(written);
        else
        {
            Transform(layout, used, d, tints, written);
            if (cache.Vertices == null || cache.Vertices.Length != used.Length) cache.Vertices = new WorldVertex[used.Length];
            written.CopyTo(cache.Vertices);
            cache.For = d;
        }
        if (template.DoubleSided)
        {
            World.CopyIndicesUnsafely(indices, index, at);
            return;
        }
        // Only the triangles that face the camera: a software rasteriser would set up the others only to drop them.
        int kept = World.WriteFrontFacing(indices, at, index, CameraPosition);
        World.Unreserve(indices.Length - kept);
    }

    /// <summary>
    /// Whether the box [<paramref name="min"/>, <paramref name="max"/>] placed by <paramref name="world"/> lies wholly
    /// beyond one side of the view: then every point of it does (the view is the meet of six half-spaces), so nothing
    /// of it can show.
    /// </summary>
    private bool OutOfView(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var clip = world * ViewProjection;
        int outside = 0x3F;
        for (int c = 0; c < 8 && outside != 0; c++)
        {
            var q = Vector4.Transform(new Vector4((c & 1) != 0 ? max.X : min.X, (c & 2) != 0 ? max.Y : min.Y, (c & 4) != 0 ? max.Z : min.Z, 1f), clip);
            int beyond = 0;
            if (q.X < -q.W) beyond |= 1;
            if (q.X > q.W) beyond |= 2;
            if (q.Y < -q.W) beyond |= 4;
            if (q.Y > q.W) beyond |= 8;
            if (q.Z < -q.W) beyond |= 16;
            if (q.Z > q.W) beyond |= 32;
            outside &= beyond;
        }
        return outside != 0;
    }

    /// <summary>Places the vertices <paramref name="used"/> of the layout's chunk in the world, with their final colours.</summary>
    private static void Transform(MeshLayout layout, int[] used, in InstanceData d, bool tints, Span<WorldVertex> written)
    {
        var chunk = layout.Chunks[0];
        var colors = chunk.Colors;
        var heights = layout.HeightRange;
        ref readonly var m = ref d.World;
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        // Cofactor rows: normals stay perpendicular under non-uniform scale, as in the instanced shader.
        Vector3 c0 = Vector3.Cross(r1, r2), c1 = Vector3.Cross(r2, r0), c2 = Vector3.Cross(r0, r1);
        // Height tints that agree give one colour all over, like a mesh without vertex colours.
        bool graded = tints && d.A != d.B;
        uint flat = WorldStream.Pack(tints ? d.Color * d.A : d.Color);
        var positions = chunk.Positions;
        var normals = chunk.Normals;
        for (int k = 0; k < used.Length; k++)
        {
            int src = used[k];
            ref var v = ref written[k];
            var p = positions[src];
            var nrm = normals[src];
            v.Position = Vector3.Transform(p, m);
            v.Normal = nrm.X * c0 + nrm.Y * c1 + nrm.Z * c2;
            if (colors == null && !graded) v.Color = flat;
            else
            {
                var c = d.Color;
                if (colors != null) c *= colors[src].ToVector4();
                if (tints) c *= graded ? Vector4.Lerp(d.A, d.B, Math.Clamp((p.Y - heights.X) * heights.Y, 0f, 1f)) : d.A;
                v.Color = WorldStream.Pack(c);
            }
        }
    }

    private static bool Same(in InstanceData a, in InstanceData b) =>
        a.World == b.World && a.Color == b.Color && a.A == b.A && a.B == b.B;

    private void PickLight(Engine engine)
    {
        ToLight = DefaultToLight;
        LightColor = DefaultLightColor;
        Ambient = DefaultAmbient;
        var lights = engine.Tracked<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.SceneObject.ActiveInHierarchy) continue;
            var dir = l.Direction;
            if (dir.LengthSquared() > 1e-12f) ToLight = -Vector3.Normalize(dir);
            LightColor = new Vector3(l.Color.r, l.Color.g, l.Color.b) * l.Intensity;
            Ambient = new Vector3(l.Ambient.r, l.Ambient.g, l.Ambient.b);
            break;
        }
    }

    /// <summary>Opaque draws grouped by shader kind, then by where their geometry comes from, then by mesh, so programs and vertex arrays switch rarely.</summary>
    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        if (a.Kind != b.Kind) return ((int)a.Kind).CompareTo((int)b.Kind);
        if (a.Source != b.Source) return ((int)a.Source).CompareTo((int)b.Source);
        if (a.InWorldStream) return a.First.CompareTo(b.First);
        return RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Mesh));
    }
}
