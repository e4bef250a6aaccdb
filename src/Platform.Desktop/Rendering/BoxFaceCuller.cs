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
internal sealed class BoxFaceCuller
{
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

    /// <summary>What the culler keeps per block mesh.</summary>
    private struct MeshRecord
    {
        /// <summary>The faces its copies gave last frame, one record per shader kind drawing it.</summary>
        public FaceReplay?[]? Faces;
        /// <summary>The last look for hiding neighbours among its copies, and whether it paid off.</summary>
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

    /// <summary>Batches whose faces were copied from the frame before, since <see cref="BeginFrame"/>.</summary>
    public int BatchesReplayed { get; private set; }

    public void BeginFrame() { FacesDrawn = 0; FacesCovered = 0; BatchesReplayed = 0; }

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
        bool expand = layout.BoxQuads != null && batch.Key.Texture == null && style.JoinsWorldStream && !batch.Key.Turning;
        bool trial = (long)frame - record.NeighbourTrialFrame >= RetryFrames || frame < record.NeighbourTrialFrame;
        // A frame due to try the neighbours again works the faces out afresh.
        int kind = (int)batch.Key.Kind;
        if (expand && !(trial && layout.SolidBox) && record.Faces?[kind] is { } replay && replay.Matches(batch, view))
        {
            replay.Replay(world, draws, mesh);
            FacesDrawn += replay.FacesDrawn;
            FacesCovered += replay.FacesCovered;
            BatchesReplayed++;
            return;
        }
        var items = batch.Items;
        int n = batch.Count;
        Vector3 min = layout.BoundsMin, max = layout.BoundsMax;
        Array.Clear(counts);
        Array.Clear(capCounts);
        bool look = layout.SolidBox && (trial || record.NeighboursPay);
        Vector3 cell = look ? Prepare(items, n, layout, view) : Vector3.Zero;
        int coveredBefore = FacesCovered, drawnBefore = FacesDrawn;
        looked = 0;

        bool tints = style.HasHeightTints;
        bool flat = expand && OneColourPerFace(layout, items, n, tints);
        var template = new DrawItem { Source = flat ? DrawSource.WorldFlatFaces : DrawSource.WorldFaces, Mesh = mesh, Kind = batch.Key.Kind };
        int firstVertex = world.VertexCount, firstIndex = world.IndexCount, segment = world.SegmentBase, firstDraw = draws.Count;
        fleshCount = 0;
        if (expand) world.OpenRun();
        for (int i = 0; i < n; i++)
        {
            int mask = VisibleFaces(items, i, view.Position, min, max, cell);
            if (mask == 0) continue;
            int capBit = 1 << (items[i].CapSide - 1);
            if (expand && items[i].CapSide > 0 && (mask & capBit) != 0 && (items[i].CapColor >> 24) == 0)
            {
                // A cut lit as flesh needs its own program: it joins a run of cut faces after the skin's.
                if (fleshCount == fleshFaces.Length) Array.Resize(ref fleshFaces, fleshFaces.Length * 2);
                fleshFaces[fleshCount++] = (i, items[i].CapSide - 1);
                mask &= ~capBit;
                if (mask == 0) continue;
            }
            if (flat)
            {
                FacesDrawn += ExpandShared(items[i], mask, layout, tints, world, draws, template);
                continue;
            }
            if (expand)
            {
                FacesDrawn += Expand(items[i], mask, layout, tints, world, draws, template);
                continue;
            }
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
        if (expand)
        {
            world.CloseRun(draws, template);
            if (fleshCount > 0) WriteFleshFaces(items, layout, world, draws, mesh);
            record.Faces ??= new FaceReplay?[ShaderKinds.Count];
            (record.Faces[kind] ??= new FaceReplay()).Record(batch, view, world, draws, firstDraw, firstVertex, firstIndex, segment, FacesDrawn - drawnBefore, FacesCovered - coveredBefore);
            return;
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

    /// <summary>Writes the held-back cut faces as one run drawn with the cut-flesh programs, each a quad of its cut colour.</summary>
    private void WriteFleshFaces(InstanceData[] items, MeshLayout layout, WorldStream world, List<DrawItem> draws, GpuMesh mesh)
    {
        var template = new DrawItem { Source = DrawSource.WorldFaces, Mesh = mesh, Kind = ShaderKind.CutFace };
        var quads = layout.BoxQuads!;
        world.OpenRun();
        for (int k = 0; k < fleshCount; k++)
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
        world.CloseRun(draws, template);
        FacesDrawn += fleshCount;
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
    private Vector3 Prepare(InstanceData[] items, int n, MeshLayout layout, in CullView view)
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
            if (b.Occludes) cells.AddUnsafely(KeyOf(c, cell), i);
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
                if (Hidden(i, worldAxis, positive != flip, camera, cell))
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
    private bool Hidden(int i, int axis, bool positive, Vector3 camera, Vector3 cell)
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
                if (j != i && Shadows(boxes[j], b, axis, positive, camera)) return true;
        }
        return false;
    }

    /// <summary>Whether every corner of <paramref name="face"/>'s side is inside <paramref name="occluder"/> or behind it from the camera.</summary>
    private static bool Shadows(in Box occluder, in Box face, int axis, bool positive, Vector3 camera)
    {
        var size = occluder.Hi - occluder.Lo;
        float grow = Slack * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        Vector3 lo = occluder.Lo - new Vector3(grow), hi = occluder.Hi + new Vector3(grow);
        // A camera inside the occluder sees its inside, which is never drawn.
        if (camera.X > lo.X && camera.X < hi.X && camera.Y > lo.Y && camera.Y < hi.Y && camera.Z > lo.Z && camera.Z < hi.Z) return false;
        int u = (axis + 1) % 3, w = (axis + 2) % 3;
        var corner = Vector3.Zero;
        SetComponent(ref corner, axis, BoxShape.Component(positive ? face.Hi : face.Lo, axis));
        for (int k = 0; k < 4; k++)
        {
            SetComponent(ref corner, u, BoxShape.Component((k & 1) == 0 ? face.Lo : face.Hi, u));
            SetComponent(ref corner, w, BoxShape.Component((k & 2) == 0 ? face.Lo : face.Hi, w));
            if (!SegmentMeetsBox(corner, camera, lo, hi)) return false;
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
