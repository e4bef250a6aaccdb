using System.Numerics;
using Platform.Meshes;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>Where the camera is, as the face culler needs it.</summary>
internal readonly record struct CullView(Vector3 Position, Vector3 Forward, float Near);

/// <summary>
/// Draws blocks face by face: a face is sent only when the camera is on its outer side and no neighbouring block
/// hides all of it. A neighbour hides a face when every corner of the face is inside the neighbour or behind it as
/// seen from the camera (the set of such points is convex, so the corners decide for the whole face); blocks that
/// stand flush, overlap or stick out unevenly from a wall are all handled alike. Software rendering here is bound
/// by vertex work, so a wall of blocks costs about one or two faces per block instead of six.
/// Box pieces (the halves of a cut block, <see cref="BoxPiece"/>) are blocks like any other; the one face of each
/// that shows its cut takes the cut colour, and a cut lit as flesh goes into a run of its own after the skin's.
/// </summary>
internal sealed class BoxFaceCuller : IDisposable
{
    /// <summary>Frames a batch's kept faces stay on the graphics card after it was last drawn.</summary>
    private const int KeepUnusedFrames = 120;
    /// <summary>How much an occluding block is grown, as a share of its smallest edge, so flush faces count as hidden.</summary>
    private const float Slack = 1e-3f;
    /// <summary>Rotation terms below this share of a row's length count as zero (90-degree turns are exact enough).</summary>
    private const float AxisTolerance = 1e-5f;
    /// <summary>
    /// Looking for hiding neighbours costs about as much as drawing a face, so a batch where few faces turn out
    /// hidden (blocks standing out unevenly) skips the look and tries again this many frames later.
    /// </summary>
    private const int RetryFrames = 30;
    /// <summary>Share of the looked-up faces that must turn out hidden for the look to be worth it.</summary>
    private const float WorthIt = 0.15f;

    private readonly InstanceData[][] faces = new InstanceData[BoxShape.FaceCount][];
    private readonly int[] counts = new int[BoxShape.FaceCount];
    /// <summary>Cut faces of pieces drawn face by face, per face, already in their cut colour.</summary>
    private readonly InstanceData[][] capFaces = new InstanceData[BoxShape.FaceCount][];
    private readonly int[] capCounts = new int[BoxShape.FaceCount];
    /// <summary>Cut faces lit as flesh, held back while the skin run is written: (item, face).</summary>
    private (int item, int face)[] fleshFaces = new (int, int)[64];
    private int fleshCount;
    private readonly CellTable cells = new();
    private readonly MeshTable<MeshRecord> records = new();
    private Box[] boxes = new Box[64];
    private int looked;

    /// <summary>Blocks along each edge of a region of the field that is culled and kept as one.</summary>
    internal const int RegionBlocks = 8;
    /// <summary>How far the camera may move from where a region's faces were made before they are made again, as a share of its distance to the region.</summary>
    private const float CameraReach = 0.15f;
    /// <summary>A camera closer than this share of a block's edge to a face plane makes its region's faces hold only for that exact view.</summary>
    private const float PlaneMargin = 1e-3f;
    /// <summary>The most vertices one block's faces take in the world stream (six faces of four corners).</summary>
    private const int MaxBlockVertices = 24;
    /// <summary>
    /// What the faces one block shows to one camera take at most: three faces (no point sees more of a box), of
    /// seven shared corners or twelve of their own, and a cut face lit as flesh in a run of its own.
    /// </summary>
    private const int ShownFlatVertices = 8, ShownVertices = 12, ShownIndices = 18;
    /// <summary>
    /// Kept faces are stored with room for this many times the blocks they were first made from: the pieces of cut
    /// blocks stay in their block's region, and a block cut shows more faces than it did whole.
    /// </summary>
    private const int KeptRoom = 2;

    /// <summary>The camera positions a face taken as hidden must stay hidden from: the corners of a box, or one point.</summary>
    private readonly Vector3[] eyes = new Vector3[8];
    private int eyeCount;
    private Vector3 eyesLo, eyesHi;
    /// <summary>The region of each block of the batch being culled by regions; the region being culled, and whether a block of another one hid a face of it.</summary>
    private FaceRegion?[] regionOf = new FaceRegion?[64];
    private FaceRegion? culling;
    /// <summary>Every region set made, and those whose kept faces were written this frame.</summary>
    private readonly List<RegionSet> sets = new();
    private readonly List<RegionSet> written = new();
    private int leans;

    /// <summary>What the culler keeps per block mesh.</summary>
    private struct MeshRecord
    {
        /// <summary>The regions of its copies, one set per shader kind drawing it.</summary>
        public RegionSet?[]? Regions;
        /// <summary>The last look for hiding neighbours among its copies drawn face by face, and whether it paid off.</summary>
        public int NeighbourTrialFrame;
        public bool NeighboursPay;
    }

    /// <summary>A block that lines up with the world axes: its box, and how its own faces map onto world sides.</summary>
    private struct Box
    {
        public Vector3 Lo, Hi;
        /// <summary>World axis (0..2) of each local axis, and whether the local axis points the world axis's negative way.</summary>
        public byte Axis0, Axis1, Axis2;
        public bool Flip0, Flip1, Flip2;
        public bool Aligned;
        /// <summary>Drawn whole in front of the near plane, so it really hides what is behind it.</summary>
        public bool Occludes;
    }

    public BoxFaceCuller()
    {
        for (int f = 0; f < faces.Length; f++)
        {
            faces[f] = new InstanceData[64];
            capFaces[f] = new InstanceData[16];
        }
    }

    /// <summary>Faces drawn and faces skipped as hidden by a neighbour, since <see cref="BeginFrame"/>.</summary>
    public int FacesDrawn { get; private set; }
    public int FacesCovered { get; private set; }

    /// <summary>Batches whose faces were all copied from earlier frames, since <see cref="BeginFrame"/>.</summary>
    public int BatchesReplayed { get; private set; }
    /// <summary>Regions culled afresh and regions copied from earlier frames, since <see cref="BeginFrame"/>.</summary>
    public int RegionsCulled { get; private set; }
    public int RegionsReplayed { get; private set; }

    /// <summary>
    /// Sizes what culling fills every frame for up to <paramref name="blocks"/> blocks and pieces in one batch (their
    /// boxes, filing cells, cut faces set aside), so that a frame of play with that many grows nothing.
    /// </summary>
    public void EnsureCapacity(int blocks)
    {
        if (boxes.Length < blocks) boxes = new Box[blocks];
        if (regionOf.Length < blocks) regionOf = new FaceRegion?[blocks];
        if (fleshFaces.Length < blocks) Array.Resize(ref fleshFaces, blocks);
        cells.Clear(blocks);
    }

    public void BeginFrame()
    {
        FacesDrawn = 0;
        FacesCovered = 0;
        BatchesReplayed = 0;
        RegionsCulled = 0;
        RegionsReplayed = 0;
        for (int i = 0; i < written.Count; i++) written[i].Written = false;
        written.Clear();
    }

    /// <summary>Batches whose kept faces were written afresh this frame (and so are to be sent again).</summary>
    public int KeptWritten => written.Count;

    /// <summary>Sends the kept faces written this frame to the graphics card.</summary>
    public void UploadKept()
    {
        for (int i = 0; i < written.Count; i++) written[i].Stream.Upload();
    }

    /// <summary>Frees the graphics card's copy of kept faces no batch has drawn for a while (they are sent again if needed).</summary>
    public void Sweep(int frame)
    {
        for (int i = 0; i < sets.Count; i++)
            if (frame - sets[i].LastUsedFrame > KeepUnusedFrames)
            {
                sets[i].Stream.Dispose();
                sets[i].StreamHolds = false;
            }
    }

    public void Dispose()
    {
        for (int i = 0; i < sets.Count; i++) sets[i].Stream.Dispose();
    }

    /// <summary>
    /// Adds the draws of <paramref name="batch"/>'s visible faces: written into <paramref name="world"/> when the
    /// mesh is plain quads with a plain colour, else as per-face instanced draws from <paramref name="stream"/>.
    /// </summary>
    public void Cull(Batch batch, in CullView view, int frame, InstanceStream stream, WorldStream world, List<DrawItem> draws)
    {
        var mesh = batch.Key.Mesh;
        var layout = mesh.Layout;
        var style = ShaderKinds.Of(batch.Key.Kind);
        ref var record = ref records.Get(mesh, out bool fresh);
        if (fresh) record.NeighbourTrialFrame = int.MinValue;
        if (layout.BoxQuads != null && batch.Key.Texture == null && style.JoinsWorldStream && batch.Key.Turning)
        {
            WriteTurning(batch, view, frame, ref record, world, draws);
            return;
        }
        if (layout.BoxQuads != null && batch.Key.Texture == null && style.JoinsWorldStream)
        {
            record.Regions ??= new RegionSet?[ShaderKinds.Count];
            ref var set = ref record.Regions[(int)batch.Key.Kind];
            if (set == null)
            {
                set = new RegionSet();
                sets.Add(set);
            }
            set.LastUsedFrame = frame;
            CullRegions(batch, set, view, draws);
            return;
        }
        var items = batch.Items;
        int n = batch.Count;
        Vector3 min = layout.BoundsMin, max = layout.BoundsMax;
        Array.Clear(counts);
        Array.Clear(capCounts);
        bool trial = (long)frame - record.NeighbourTrialFrame >= RetryFrames || frame < record.NeighbourTrialFrame;
        bool look = layout.SolidBox && (trial || record.NeighboursPay);
        Vector3 cell = Prepare(items, n, layout, view, look);
        SeeFrom(view.Position);
        int coveredBefore = FacesCovered;
        looked = 0;
        for (int i = 0; i < n; i++)
        {
            int mask = VisibleFaces(items, i, view.Position, min, max, cell);
            if (mask == 0) continue;
            int cap = items[i].CapSide - 1;
            for (int f = 0; f < BoxShape.FaceCount; f++)
            {
                if ((mask & (1 << f)) == 0) continue;
                if (f == cap)
                {
                    AddCapFace(items[i], f);
                    continue;
                }
                if (counts[f] == faces[f].Length) Array.Resize(ref faces[f], faces[f].Length * 2);
                faces[f][counts[f]++] = items[i];
            }
        }
        if (trial && look)
        {
            record.NeighbourTrialFrame = frame;
            record.NeighboursPay = looked > 0 && FacesCovered - coveredBefore >= WorthIt * looked;
        }
        for (int f = 0; f < BoxShape.FaceCount; f++)
        {
            if (counts[f] > 0)
            {
                FacesDrawn += counts[f];
                int first = stream.Append(faces[f].AsSpan(0, counts[f]));
                draws.Add(new DrawItem
                {
                    Source = DrawSource.BoxFace, Mesh = mesh, Face = f, Kind = batch.Key.Kind, Texture = batch.Key.Texture,
                    First = first, Count = counts[f],
                });
            }
            if (capCounts[f] > 0) AddCapDraws(mesh, f, stream, draws);
        }
    }

    /// <summary>
    /// Writes the faces of plain blocks turned off the axes (falling pieces) into this frame's stream. They move every
    /// frame, so nothing is kept; but software OpenGL pays per instance and per pixel of the instanced mesh program
    /// about twice what the same faces cost as a few corners lit once each in the stream, so writing them is cheaper
    /// than drawing them face by face from instances.
    /// </summary>
    private void WriteTurning(Batch batch, in CullView view, int frame, ref MeshRecord record, WorldStream world, List<DrawItem> draws)
    {
        var mesh = batch.Key.Mesh;
        var layout = mesh.Layout;
        var items = batch.Items;
        int n = batch.Count;
        bool tints = ShaderKinds.Of(batch.Key.Kind).HasHeightTints;
        bool flat = OneColourPerFace(layout, items, n, tints);
        bool trial = (long)frame - record.NeighbourTrialFrame >= RetryFrames || frame < record.NeighbourTrialFrame;
        bool look = layout.SolidBox && (trial || record.NeighboursPay);
        Vector3 cell = Prepare(items, n, layout, view, look);
        SeeFrom(view.Position);
        int coveredBefore = FacesCovered;
        looked = 0;
        Vector3 min = layout.BoundsMin, max = layout.BoundsMax;
        var template = new DrawItem { Source = flat ? DrawSource.WorldFlatFaces : DrawSource.WorldFaces, Mesh = mesh, Kind = batch.Key.Kind };
        fleshCount = 0;
        world.OpenRun();
        for (int i = 0; i < n; i++)
        {
            int mask = VisibleFaces(items, i, view.Position, min, max, cell);
            if (mask != 0) WriteBlock(items, i, mask, layout, flat, tints, world, draws, template);
        }
        world.CloseRun(draws, template);
        if (trial && look)
        {
            record.NeighbourTrialFrame = frame;
            record.NeighboursPay = looked > 0 && FacesCovered - coveredBefore >= WorthIt * looked;
        }
        if (fleshCount == 0) return;
        var fleshTemplate = new DrawItem { Source = DrawSource.WorldFaces, Mesh = mesh, Kind = ShaderKind.CutFace };
        world.OpenRun();
        WriteFleshFaces(items, 0, fleshCount, layout, world, draws, fleshTemplate);
        world.CloseRun(draws, fleshTemplate);
    }

    /// <summary>
    /// Writes a batch of plain blocks into the world stream region by region: a region whose blocks are as they were
    /// and whose stored faces hold for this camera is copied back, any other is culled afresh and kept. The skin of
    /// every region goes in one run, then the cut faces lit as flesh in another.
    /// </summary>
    private void CullRegions(Batch batch, RegionSet set, in CullView view, List<DrawItem> draws)
    {
        var mesh = batch.Key.Mesh;
        var layout = mesh.Layout;
        var items = batch.Items;
        int n = batch.Count;
        bool tints = ShaderKinds.Of(batch.Key.Kind).HasHeightTints;
        bool flat = OneColourPerFace(layout, items, n, tints);
        if (set.Size == Vector3.Zero) set.Size = RegionSize(items[0].World, layout);
        set.Begin();
        if (regionOf.Length < n) regionOf = new FaceRegion[Math.Max(n, regionOf.Length * 2)];
        var centre = (layout.BoundsMin + layout.BoundsMax) * 0.5f;
        var inverse = Vector3.One / set.Size;
        for (int i = 0; i < n; i++)
        {
            var c = Vector3.Transform(centre, items[i].World) * inverse;
            var r = set.For((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
            r.Add(items[i], i);
            regionOf[i] = r;
        }
        var regions = set.Regions;
        for (int k = 0; k < regions.Count; k++) regions[k].Changed = !regions[k].SameBlocks();
        int perBlock = flat ? ShownFlatVertices : ShownVertices;
        if (n > set.SizedFor) SizeRegions(set, n, perBlock);
        for (int k = 0; k < regions.Count; k++)
            if (regions[k].SizedFor < set.RegionRoom) SizeRegion(regions[k], set.RegionRoom, set.SizedFor, perBlock);
        bool all = true, none = false;
        for (int k = 0; k < regions.Count; k++)
        {
            var r = regions[k];
            r.Replayed = r.Count > 0 && !r.Changed && r.Holds(view, flat) && !(r.LeansOn != 0 && set.LeanedOnChanged(r));
            if (!r.Replayed) all = false;
            if (r.Count == 0) none = true;
        }
        if (all && set.StreamHolds && !set.Written)
        {
            // Nothing changed anywhere: the faces on the graphics card are this frame's.
            for (int k = 0; k < regions.Count; k++)
            {
                FacesDrawn += regions[k].FacesDrawn;
                FacesCovered += regions[k].FacesCovered;
            }
            RegionsReplayed += regions.Count;
            BatchesReplayed++;
            draws.AddRange(set.Draws);
            return;
        }
        all &= !none;
        var world = set.Stream;
        world.Reset();
        int firstDraw = draws.Count;
        // Any region to cull: every block of the batch may hide a face of it.
        Vector3 cell = all ? Vector3.Zero : Prepare(items, n, layout, view, layout.SolidBox);

        var template = new DrawItem { Source = flat ? DrawSource.WorldFlatFaces : DrawSource.WorldFaces, Mesh = mesh, Kind = batch.Key.Kind, Stream = world };
        fleshCount = 0;
        world.OpenRun();
        for (int k = 0; k < regions.Count; k++)
        {
            var r = regions[k];
            if (r.Count == 0) continue;
            if (r.Replayed)
            {
                r.Skin.Replay(world, draws, template);
                FacesDrawn += r.FacesDrawn;
                FacesCovered += r.FacesCovered;
                RegionsReplayed++;
                continue;
            }
            RegionsCulled++;
            CullRegion(r, items, set.Size, cell, layout, view, flat, tints, world, draws, template);
        }
        world.CloseRun(draws, template);

        var fleshTemplate = new DrawItem { Source = DrawSource.WorldFaces, Mesh = mesh, Kind = ShaderKind.CutFace, Stream = world };
        world.OpenRun();
        for (int k = 0; k < regions.Count; k++)
        {
            var r = regions[k];
            if (r.Count == 0) continue;
            if (r.Replayed)
            {
                r.Flesh.Replay(world, draws, fleshTemplate);
                continue;
            }
            world.Fit(r.FleshCount * 4, draws, fleshTemplate);
            int firstVertex = world.VertexCount, firstIndex = world.IndexCount, segment = world.SegmentBase;
            WriteFleshFaces(items, r.FleshFirst, r.FleshCount, layout, world, draws, fleshTemplate);
            r.FacesDrawn += r.FleshCount;
            if (Keeps(r)) r.Flesh.Record(world, firstVertex, firstIndex, segment);
            else r.Flesh.Drop();
            if (!r.Flesh.Valid) r.Forget();
        }
        world.CloseRun(draws, fleshTemplate);
        if (all) BatchesReplayed++;
        set.DropEmpty();
        Array.Clear(regionOf, 0, n);
        world.Validate();
        set.Draws.Clear();
        for (int d = firstDraw; d < draws.Count; d++) set.Draws.Add(draws[d]);
        // Copied back only while every region keeps its faces: one culled afresh may not have kept them all.
        set.StreamHolds = true;
        for (int k = 0; k < regions.Count; k++) set.StreamHolds &= regions[k].SameBlocks();
        set.Written = true;
        written.Add(set);
    }

    /// <summary>
    /// Sizes a set's kept faces for <paramref name="blocks"/> blocks as it is first met (a level load), with room for
    /// <see cref="KeptRoom"/> times as many, and every region, spare ones included, for that many times the fullest
    /// region. Cutting the field up moves pieces into regions of their own, and the win moves every block: in the
    /// frame the field crosses into new cells, the regions it leaves are still there, so the new ones (as many
    /// again, and the row and column more that a shifted field straddles) are taken from the spares.
    /// </summary>
    private static void SizeRegions(RegionSet set, int blocks, int perBlock)
    {
        set.SizedFor = KeptRoom * blocks;
        int vertices = set.SizedFor * (perBlock + 4);
        set.Stream.EnsureCapacity(vertices, set.SizedFor * (ShownIndices + 6));
        // A draw per segment of the stream, for the skin's run and the flesh's.
        int draws = 2 * (vertices / WorldStream.MaxSegmentVertices + 2);
        if (set.Draws.Capacity < draws) set.Draws.Capacity = draws;
        var regions = set.Regions;
        int fullest = 0;
        for (int k = 0; k < regions.Count; k++) fullest = Math.Max(fullest, regions[k].Count);
        set.RegionRoom = Math.Max(set.RegionRoom, KeptRoom * fullest);
        set.EnsureCapacity((KeptRoom + 1) * regions.Count);
        for (int k = set.SpareCount; k < KeptRoom * regions.Count; k++)
        {
            var spare = new FaceRegion();
            SizeRegion(spare, set.RegionRoom, set.SizedFor, perBlock);
            set.AddSpare(spare);
        }
    }

    /// <summary>
    /// Gives region <paramref name="r"/> room for the kept faces of <paramref name="room"/> blocks, and for listing
    /// <paramref name="blocks"/> (four bytes each): a heap of the whole field may land in one cell.
    /// </summary>
    private static void SizeRegion(FaceRegion r, int room, int blocks, int perBlock)
    {
        r.SizedFor = room;
        r.EnsureCapacity(blocks);
        r.Skin.EnsureCapacity(room * perBlock, room * ShownIndices);
        r.Flesh.EnsureCapacity(room * 4, room * 6);
    }

    /// <summary>Culls one region's blocks into the open skin run, holds back its cut faces lit as flesh, and keeps what it wrote.</summary>
    private void CullRegion(FaceRegion r, InstanceData[] items, Vector3 regionSize, Vector3 cell, MeshLayout layout, in CullView view, bool flat, bool tints, WorldStream world, List<DrawItem> draws, in DrawItem template)
    {
        int n = r.Count;
        var index = r.Indices;
        // The camera box the faces hold for: no face plane of the region inside it (so every face keeps turning
        // the same way), and near this camera for its distance (so faces hidden now are likely hidden from all of it).
        var camera = view.Position;
        Vector3 boundsLo = new(float.MaxValue), boundsHi = new(float.MinValue);
        bool exact = false;
        for (int k = 0; k < n; k++)
        {
            ref readonly var b = ref boxes[index[k]];
            if (!b.Aligned)
            {
                exact = true;
                break;
            }
            boundsLo = Vector3.Min(boundsLo, b.Lo);
            boundsHi = Vector3.Max(boundsHi, b.Hi);
        }
        var boundsCentre = (boundsLo + boundsHi) * 0.5f;
        var boundsHalf = (boundsHi - boundsLo) * 0.5f;
        var reach = new Vector3(CameraReach * Vector3.Distance(camera, boundsCentre));
        Vector3 lo = camera - reach, hi = camera + reach;
        for (int k = 0; k < n && !exact; k++)
        {
            ref readonly var b = ref boxes[index[k]];
            for (int a = 0; a < 3; a++)
            {
                float c = BoxShape.Component(camera, a);
                Narrow(ref lo, ref hi, a, c, BoxShape.Component(b.Lo, a));
                Narrow(ref lo, ref hi, a, c, BoxShape.Component(b.Hi, a));
            }
        }
        var margin = regionSize * (PlaneMargin / RegionBlocks);
        lo += margin;
        hi -= margin;
        exact = exact || !(camera.X > lo.X && camera.X < hi.X && camera.Y > lo.Y && camera.Y < hi.Y && camera.Z > lo.Z && camera.Z < hi.Z)
            || !FaceRegion.InFront(boundsCentre, boundsHalf, view);
        if (exact) SeeFrom(camera);
        else SeeFrom(lo, hi);

        world.Fit(n * (flat ? 8 : MaxBlockVertices), draws, template);
        int firstVertex = world.VertexCount, firstIndex = world.IndexCount, segment = world.SegmentBase;
        int coveredBefore = FacesCovered, drawnBefore = FacesDrawn;
        Vector3 min = layout.BoundsMin, max = layout.BoundsMax;
        r.FleshFirst = fleshCount;
        culling = r;
        leans = 0;
        for (int k = 0; k < n; k++)
        {
            int i = index[k];
            int mask = VisibleFaces(items, i, camera, min, max, cell);
            if (mask != 0) WriteBlock(items, i, mask, layout, flat, tints, world, draws, template);
        }
        culling = null;
        r.LeansOn = leans;
        r.FleshCount = fleshCount - r.FleshFirst;
        r.FacesDrawn = FacesDrawn - drawnBefore;
        r.FacesCovered = FacesCovered - coveredBefore;
        if (Keeps(r)) r.Skin.Record(world, firstVertex, firstIndex, segment);
        else r.Skin.Drop();
        r.Remember(view, flat, exact, lo, hi, boundsCentre, boundsHalf);
    }

    /// <summary>
    /// Whether a region culled afresh keeps what it wrote. One holding more blocks than it has room for, and other
    /// blocks than last time, does not: the win piles a moving field into a few cells, whose faces would not hold
    /// next frame anyway, and keeping them would grow the region's storage in play. Once its blocks stand still it
    /// keeps them again.
    /// </summary>
    private static bool Keeps(FaceRegion r) => r.Count <= r.SizedFor || !r.Changed;

    /// <summary>Narrows [lo, hi] along <paramref name="axis"/> to the side of <paramref name="plane"/> that <paramref name="camera"/> is on.</summary>
    private static void Narrow(ref Vector3 lo, ref Vector3 hi, int axis, float camera, float plane)
    {
        if (plane <= camera)
        {
            if (plane > BoxShape.Component(lo, axis)) SetComponent(ref lo, axis, plane);
        }
        else if (plane < BoxShape.Component(hi, axis)) SetComponent(ref hi, axis, plane);
    }

    /// <summary>A region's edge: <see cref="RegionBlocks"/> times the world size of a block placed by <paramref name="m"/>.</summary>
    private static Vector3 RegionSize(in Matrix4x4 m, MeshLayout layout)
    {
        var half = (layout.BoundsMax - layout.BoundsMin) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z) * (2f * RegionBlocks);
        return new Vector3(extent.X > 1e-6f ? extent.X : 1f, extent.Y > 1e-6f ? extent.Y : 1f, extent.Z > 1e-6f ? extent.Z : 1f);
    }

    /// <summary>Faces count as hidden only when hidden from this one camera position.</summary>
    private void SeeFrom(Vector3 camera)
    {
        eyes[0] = camera;
        eyeCount = 1;
        eyesLo = eyesHi = camera;
    }

    /// <summary>Faces count as hidden only when hidden from every camera position in [lo, hi].</summary>
    private void SeeFrom(Vector3 lo, Vector3 hi)
    {
        for (int k = 0; k < 8; k++) eyes[k] = new Vector3((k & 1) != 0 ? hi.X : lo.X, (k & 2) != 0 ? hi.Y : lo.Y, (k & 4) != 0 ? hi.Z : lo.Z);
        eyeCount = 8;
        eyesLo = lo;
        eyesHi = hi;
    }

    /// <summary>
    /// Writes the faces of block <paramref name="i"/> named by <paramref name="mask"/>. A cut lit as flesh needs its
    /// own program, so it is set aside to join the run of cut faces after the skin's.
    /// </summary>
    private void WriteBlock(InstanceData[] items, int i, int mask, MeshLayout layout, bool flat, bool tints, WorldStream world, List<DrawItem> draws, in DrawItem template)
    {
        int capBit = 1 << (items[i].CapSide - 1);
        if (items[i].CapSide > 0 && (mask & capBit) != 0 && (items[i].CapColor >> 24) == 0)
        {
            if (fleshCount == fleshFaces.Length) Array.Resize(ref fleshFaces, fleshFaces.Length * 2);
            fleshFaces[fleshCount++] = (i, items[i].CapSide - 1);
            mask &= ~capBit;
            if (mask == 0) return;
        }
        FacesDrawn += flat ? ExpandShared(items[i], mask, layout, tints, world, draws, template) : Expand(items[i], mask, layout, tints, world, draws, template);
    }

    /// <summary>Writes the held-back cut faces [first, first + count) of the list as quads of their cut colour.</summary>
    private void WriteFleshFaces(InstanceData[] items, int first, int count, MeshLayout layout, WorldStream world, List<DrawItem> draws, in DrawItem template)
    {
        var quads = layout.BoxQuads!;
        for (int k = first; k < first + count; k++)
        {
            var (i, f) = fleshFaces[k];
            ref readonly var m = ref items[i].World;
            int axis = f >> 1;
            var row = axis == 0 ? new Vector3(m.M11, m.M12, m.M13) : axis == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
            var normal = Vector3.Normalize(row) * ((f & 1) == 0 ? 1f : -1f);
            uint color = items[i].CapColor | 0xFF000000u;
            var (at, index) = world.Reserve(4, 6, draws, template);
            world.QuadIndicesUnsafely(index, at);
            for (int c = 0; c < 4; c++)
            {
                ref var v = ref world.VertexUnsafely(at + c);
                v.Position = Vector3.Transform(quads[f * 4 + c], m);
                v.Normal = normal;
                v.Color = color;
            }
        }
        FacesDrawn += count;
    }

    /// <summary>Files a piece's visible cut face for drawing face by face, in its cut colour and untextured.</summary>
    private void AddCapFace(in InstanceData item, int f)
    {
        if (capCounts[f] == capFaces[f].Length) Array.Resize(ref capFaces[f], capFaces[f].Length * 2);
        ref var d = ref capFaces[f][capCounts[f]++];
        d = item;
        uint c = item.CapColor;
        d.Color = new Vector4((c & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f, 1f);
        // The alpha byte only says how the cut is lit.
        d.A = ((c >> 24) & 0xFF) == 0 ? Vector4.Zero : Vector4.One;
    }

    /// <summary>The draws of face <paramref name="f"/>'s cut faces: one per way of lighting them.</summary>
    private void AddCapDraws(GpuMesh mesh, int f, InstanceStream stream, List<DrawItem> draws)
    {
        var list = capFaces[f];
        int n = capCounts[f];
        FacesDrawn += n;
        for (int pass = 0; pass < 2; pass++)
        {
            var kind = pass == 0 ? ShaderKind.CutFace : ShaderKind.LitColor;
            int first = -1, count = 0;
            for (int i = 0; i < n; i++)
            {
                bool flesh = list[i].A == Vector4.Zero;
                if (flesh != (pass == 0)) continue;
                ref var slot = ref stream[stream.Reserve(1)];
                slot = list[i];
                slot.A = InstanceData.FullRect;
                slot.B = default;
                if (first < 0) first = stream.Count - 1;
                count++;
            }
            if (count > 0) draws.Add(new DrawItem { Source = DrawSource.BoxFace, Mesh = mesh, Face = f, Kind = kind, First = first, Count = count });
        }
    }

    /// <summary>Whether <paramref name="m"/> only turns by multiples of 90 degrees, mirrors and scales, so a box under it stays square to the axes.</summary>
    internal static bool IsSquare(in Matrix4x4 m)
    {
        var b = default(Box);
        return Permutation(m, ref b);
    }

    /// <summary>Works out each item's world box and files the blocks that can hide others; returns the filing cell size (zero when none can).</summary>
    private Vector3 Prepare(InstanceData[] items, int n, MeshLayout layout, in CullView view, bool file)
    {
        if (boxes.Length < n) boxes = new Box[Math.Max(n, boxes.Length * 2)];
        cells.Clear(n);
        Vector3 centre = (layout.BoundsMin + layout.BoundsMax) * 0.5f, half = (layout.BoundsMax - layout.BoundsMin) * 0.5f;
        Vector3 cell = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref boxes[i];
            b = default;
            ref readonly var m = ref items[i].World;
            if (!Permutation(m, ref b)) continue;
            var c = Vector3.Transform(centre, m);
            var h = Vector3.Zero;
            SetComponent(ref h, b.Axis0, MathF.Abs(BoxShape.Component(new Vector3(m.M11, m.M12, m.M13), b.Axis0)) * half.X);
            SetComponent(ref h, b.Axis1, MathF.Abs(BoxShape.Component(new Vector3(m.M21, m.M22, m.M23), b.Axis1)) * half.Y);
            SetComponent(ref h, b.Axis2, MathF.Abs(BoxShape.Component(new Vector3(m.M31, m.M32, m.M33), b.Axis2)) * half.Z);
            if (h.X <= 0f || h.Y <= 0f || h.Z <= 0f) continue;
            b.Lo = c - h;
            b.Hi = c + h;
            b.Aligned = true;
            float reach = MathF.Abs(view.Forward.X) * h.X + MathF.Abs(view.Forward.Y) * h.Y + MathF.Abs(view.Forward.Z) * h.Z;
            b.Occludes = Vector3.Dot(c - view.Position, view.Forward) - reach > view.Near;
            if (cell == Vector3.Zero) cell = 2f * h;
            if (b.Occludes && file) cells.AddUnsafely(KeyOf(c, cell), i);
        }
        cells.Validate();
        return cells.IsEmpty ? Vector3.Zero : cell;
    }

    /// <summary>Bit f set when face f faces the camera and no neighbour hides it.</summary>
    private int VisibleFaces(InstanceData[] items, int i, Vector3 camera, Vector3 min, Vector3 max, Vector3 cell)
    {
        ref readonly var m = ref items[i].World;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var rel = camera - new Vector3(m.M41, m.M42, m.M43);
        // The camera in the block's own frame (rotation and scale, no skew).
        var local = new Vector3(Vector3.Dot(rel, x) / x.LengthSquared(), Vector3.Dot(rel, y) / y.LengthSquared(), Vector3.Dot(rel, z) / z.LengthSquared());
        bool neighbours = cell != Vector3.Zero && boxes[i].Aligned;
        int mask = 0;
        for (int f = 0; f < BoxShape.FaceCount; f++)
        {
            int axis = f >> 1;
            bool positive = (f & 1) == 0;
            float c = BoxShape.Component(local, axis);
            if (positive ? c <= BoxShape.Component(max, axis) : c >= BoxShape.Component(min, axis)) continue;
            if (neighbours)
            {
                looked++;
                ref readonly var box = ref boxes[i];
                int worldAxis = axis == 0 ? box.Axis0 : axis == 1 ? box.Axis1 : box.Axis2;
                bool flip = axis == 0 ? box.Flip0 : axis == 1 ? box.Flip1 : box.Flip2;
                if (Hidden(i, worldAxis, positive != flip, cell))
                {
                    FacesCovered++;
                    continue;
                }
            }
            mask |= 1 << f;
        }
        return mask;
    }

    /// <summary>Whether a block near the side (<paramref name="axis"/>, <paramref name="positive"/>) of block <paramref name="i"/> hides that face.</summary>
    private bool Hidden(int i, int axis, bool positive, Vector3 cell)
    {
        ref readonly var b = ref boxes[i];
        // Where a same-sized neighbour on that side would have its centre.
        var target = (b.Lo + b.Hi) * 0.5f;
        float step = BoxShape.Component(b.Hi - b.Lo, axis);
        SetComponent(ref target, axis, BoxShape.Component(target, axis) + (positive ? step : -step));

        // The neighbour's centre may sit off the grid point by up to half a cell: look in the cell of the point
        // and, along each axis where the point is off-centre, in the next cell that way too.
        var t = target / cell;
        int x0 = (int)MathF.Round(t.X), y0 = (int)MathF.Round(t.Y), z0 = (int)MathF.Round(t.Z);
        int dx = Toward(t.X, x0), dy = Toward(t.Y, y0), dz = Toward(t.Z, z0);
        for (int k = 0; k < 8; k++)
        {
            int ox = k & 1, oy = (k >> 1) & 1, oz = (k >> 2) & 1;
            if ((ox != 0 && dx == 0) || (oy != 0 && dy == 0) || (oz != 0 && dz == 0)) continue;
            for (int j = cells.First(CellTable.Key(x0 + ox * dx, y0 + oy * dy, z0 + oz * dz)); j >= 0; j = cells.Next(j))
                if (j != i && Shadows(boxes[j], b, axis, positive))
                {
                    if (culling != null && regionOf[j] != culling) leans |= RegionSet.LeanBit(culling, regionOf[j]!);
                    return true;
                }
        }
        return false;
    }

    /// <summary>
    /// Whether every corner of <paramref name="face"/>'s side is inside <paramref name="occluder"/> or behind it from
    /// every camera position the faces are made for. Those positions are one point or the corners of a box: the
    /// cameras from which a point is behind a box form a convex set, so the box's corners decide for all of it.
    /// </summary>
    private bool Shadows(in Box occluder, in Box face, int axis, bool positive)
    {
        var size = occluder.Hi - occluder.Lo;
        float grow = Slack * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        Vector3 lo = occluder.Lo - new Vector3(grow), hi = occluder.Hi + new Vector3(grow);
        // A camera inside the occluder sees its inside, which is never drawn.
        if (eyesHi.X > lo.X && eyesLo.X < hi.X && eyesHi.Y > lo.Y && eyesLo.Y < hi.Y && eyesHi.Z > lo.Z && eyesLo.Z < hi.Z) return false;
        int u = (axis + 1) % 3, w = (axis + 2) % 3;
        var corner = Vector3.Zero;
        SetComponent(ref corner, axis, BoxShape.Component(positive ? face.Hi : face.Lo, axis));
        for (int k = 0; k < 4; k++)
        {
            SetComponent(ref corner, u, BoxShape.Component((k & 1) == 0 ? face.Lo : face.Hi, u));
            SetComponent(ref corner, w, BoxShape.Component((k & 2) == 0 ? face.Lo : face.Hi, w));
            for (int e = 0; e < eyeCount; e++)
                if (!SegmentMeetsBox(corner, eyes[e], lo, hi)) return false;
        }
        return true;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> touches the box [lo, hi].</summary>
    internal static bool SegmentMeetsBox(Vector3 from, Vector3 to, Vector3 lo, Vector3 hi)
    {
        var d = to - from;
        float enter = 0f, leave = 1f;
        for (int a = 0; a < 3; a++)
        {
            float p = BoxShape.Component(from, a), v = BoxShape.Component(d, a);
            float l = BoxShape.Component(lo, a), h = BoxShape.Component(hi, a);
            if (MathF.Abs(v) < 1e-12f)
            {
                if (p < l || p > h) return false;
                continue;
            }
            float t0 = (l - p) / v, t1 = (h - p) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < leave) leave = t1;
            if (enter > leave) return false;
        }
        return true;
    }

    /// <summary>Writes the faces in <paramref name="mask"/> into the world stream as quads with their final colours; returns how many.</summary>
    private static int Expand(in InstanceData d, int mask, MeshLayout layout, bool tints, WorldStream world, List<DrawItem> draws, in DrawItem template)
    {
        var quads = layout.BoxQuads!;
        var quadColors = layout.BoxQuadColors;
        ref readonly var m = ref d.World;
        var heights = layout.HeightRange;
        uint flat = WorldStream.Pack(d.Color);
        int written = 0;
        for (int f = 0; f < BoxShape.FaceCount; f++)
        {
            if ((mask & (1 << f)) == 0) continue;
            int axis = f >> 1;
            var row = axis == 0 ? new Vector3(m.M11, m.M12, m.M13) : axis == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
            // Without skew a face's normal keeps the direction of its axis's matrix row.
            var normal = Vector3.Normalize(row) * ((f & 1) == 0 ? 1f : -1f);
            var (at, index) = world.Reserve(4, 6, draws, template);
            world.QuadIndicesUnsafely(index, at);
            bool cut = f == d.CapSide - 1;
            for (int k = 0; k < 4; k++)
            {
                var corner = quads[f * 4 + k];
                ref var v = ref world.VertexUnsafely(at + k);
                v.Position = Vector3.Transform(corner, m);
                v.Normal = normal;
                if (cut) v.Color = d.CapColor;
                else if (quadColors == null && !tints) v.Color = flat;
                else
                {
                    var c = d.Color;
                    if (quadColors != null) c *= quadColors[f * 4 + k];
                    if (tints) c *= Vector4.Lerp(d.A, d.B, Math.Clamp((corner.Y - heights.X) * heights.Y, 0f, 1f));
                    v.Color = WorldStream.Pack(c);
                }
            }
            written++;
        }
        return written;
    }

    /// <summary>Whether every face of every block in the batch has one colour: a solid box without vertex colours, whose height tints (if any) agree.</summary>
    private static bool OneColourPerFace(MeshLayout layout, InstanceData[] items, int n, bool tints)
    {
        if (!layout.SolidBox || layout.BoxQuadColors != null) return false;
        if (!tints) return true;
        for (int i = 0; i < n; i++)
        {
            ref readonly var d = ref items[i];
            if (d.A.X != d.B.X || d.A.Y != d.B.Y || d.A.Z != d.B.Z || d.A.W != d.B.W) return false;
        }
        return true;
    }

    /// <summary>
    /// Writes the faces in <paramref name="mask"/> with shared corners: each corner once, and each face's two
    /// triangles ending on a corner no other drawn face has, which carries the face's normal and colour.
    /// Returns how many faces.
    /// </summary>
    private static int ExpandShared(in InstanceData d, int mask, MeshLayout layout, bool tints, WorldStream world, List<DrawItem> draws, in DrawItem template)
    {
        var ids = layout.BoxCorners!;
        Vector3 min = layout.BoundsMin, max = layout.BoundsMax;
        ref readonly var m = ref d.World;
        var c = tints ? d.Color * d.A : d.Color;
        uint color = WorldStream.Pack(c);
        // Which of the eight corners the drawn faces use, and each corner's slot among the written ones.
        int used = 0, faces = 0;
        for (int f = 0; f < BoxShape.FaceCount; f++)
        {
            if ((mask & (1 << f)) == 0) continue;
            faces++;
            for (int k = 0; k < 4; k++) used |= 1 << ids[f * 4 + k];
        }
        int count = System.Numerics.BitOperations.PopCount((uint)used);
        var (at, index) = world.Reserve(count, faces * 6, draws, template);
        Span<int> slot = stackalloc int[8];
        int next = 0;
        for (int k = 0; k < 8; k++)
        {
            if ((used & (1 << k)) == 0) continue;
            slot[k] = at + next++;
            var local = new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z);
            ref var v = ref world.VertexUnsafely(slot[k]);
            v.Position = Vector3.Transform(local, m);
            v.Normal = Vector3.UnitY;
            v.Color = color;
        }
        for (int f = 0; f < BoxShape.FaceCount; f++)
        {
            if ((mask & (1 << f)) == 0) continue;
            int last = UniqueCorner(ids, f, mask);
            int axis = f >> 1;
            var row = axis == 0 ? new Vector3(m.M11, m.M12, m.M13) : axis == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
            ref var provoking = ref world.VertexUnsafely(slot[ids[f * 4 + last]]);
            provoking.Normal = Vector3.Normalize(row) * ((f & 1) == 0 ? 1f : -1f);
            if (f == d.CapSide - 1) provoking.Color = d.CapColor;
            // The quad's corners in its own winding, turned so the chosen corner comes last: (0, 1, 3), (1, 2, 3).
            int q0 = slot[ids[f * 4 + (last + 1) % 4]], q1 = slot[ids[f * 4 + (last + 2) % 4]];
            int q2 = slot[ids[f * 4 + (last + 3) % 4]], q3 = slot[ids[f * 4 + last]];
            world.SetIndexUnsafely(index, q0); world.SetIndexUnsafely(index + 1, q1); world.SetIndexUnsafely(index + 2, q3);
            world.SetIndexUnsafely(index + 3, q1); world.SetIndexUnsafely(index + 4, q2); world.SetIndexUnsafely(index + 5, q3);
            index += 6;
        }
        return faces;
    }

    /// <summary>A corner (0..3) of face <paramref name="f"/> that no other face in <paramref name="mask"/> has; three faces of a box meeting at a corner always leave one.</summary>
    private static int UniqueCorner(byte[] ids, int f, int mask)
    {
        for (int k = 0; k < 4; k++)
        {
            int id = ids[f * 4 + k];
            bool shared = false;
            for (int g = 0; g < BoxShape.FaceCount && !shared; g++)
            {
                if (g == f || (mask & (1 << g)) == 0) continue;
                for (int j = 0; j < 4 && !shared; j++) shared = ids[g * 4 + j] == id;
            }
            if (!shared) return k;
        }
        return 0;
    }

    /// <summary>
    /// Reads a matrix that only turns by multiples of 90 degrees, mirrors and scales: each local axis then runs
    /// along one world axis. False for any other turn.
    /// </summary>
    private static bool Permutation(in Matrix4x4 m, ref Box b)
    {
        if (!Dominant(new Vector3(m.M11, m.M12, m.M13), out b.Axis0, out b.Flip0)) return false;
        if (!Dominant(new Vector3(m.M21, m.M22, m.M23), out b.Axis1, out b.Flip1)) return false;
        if (!Dominant(new Vector3(m.M31, m.M32, m.M33), out b.Axis2, out b.Flip2)) return false;
        return b.Axis0 != b.Axis1 && b.Axis1 != b.Axis2 && b.Axis0 != b.Axis2;
    }

    private static bool Dominant(Vector3 row, out byte axis, out bool flip)
    {
        var a = Vector3.Abs(row);
        axis = a.X >= a.Y && a.X >= a.Z ? (byte)0 : a.Y >= a.Z ? (byte)1 : (byte)2;
        float big = BoxShape.Component(a, axis);
        flip = BoxShape.Component(row, axis) < 0f;
        if (big <= 0f) return false;
        float rest = a.X + a.Y + a.Z - big;
        return rest <= AxisTolerance * big;
    }

    /// <summary>-1 or 1 toward the side of <paramref name="rounded"/> that <paramref name="t"/> leans to, or 0 when it sits near the middle.</summary>
    private static int Toward(float t, int rounded)
    {
        float off = t - rounded;
        return off > 0.2f ? 1 : off < -0.2f ? -1 : 0;
    }

    private static long KeyOf(Vector3 p, Vector3 cell) =>
        CellTable.Key((int)MathF.Round(p.X / cell.X), (int)MathF.Round(p.Y / cell.Y), (int)MathF.Round(p.Z / cell.Z));

    private static void SetComponent(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}
