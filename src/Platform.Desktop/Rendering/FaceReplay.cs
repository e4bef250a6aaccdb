using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Desktop.Rendering;

/// <summary>
/// One run of world-space faces a region wrote, kept so that a later frame can copy it back instead of culling and
/// writing it anew. Indices are kept counting from the run's first vertex, so the copy can go anywhere in a later
/// frame's stream.
/// </summary>
internal sealed class StoredRun
{
    private WorldVertex[] vertices = Array.Empty<WorldVertex>();
    private ushort[] indices = Array.Empty<ushort>();
    private int vertexCount, indexCount;

    /// <summary>Whether the last <see cref="Record"/> could keep the run (it stayed in one segment).</summary>
    public bool Valid { get; private set; }

    /// <summary>Grows the storage to keep at least <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices.</summary>
    public void EnsureCapacity(int vertexCount, int indexCount)
    {
        if (vertices.Length < vertexCount) vertices = new WorldVertex[vertexCount];
        if (indices.Length < indexCount) indices = new ushort[indexCount];
    }

    /// <summary>Keeps nothing: the run cannot be replayed until it is recorded again.</summary>
    public void Drop()
    {
        Valid = false;
        vertexCount = indexCount = 0;
    }

    /// <summary>Keeps what was written from vertex <paramref name="firstVertex"/> and index <paramref name="firstIndex"/> on, unless it crossed into a new segment.</summary>
    public void Record(WorldStream world, int firstVertex, int firstIndex, int segmentBase)
    {
        Valid = world.SegmentBase == segmentBase;
        if (!Valid) return;
        vertexCount = world.VertexCount - firstVertex;
        indexCount = world.IndexCount - firstIndex;
        if (vertices.Length < vertexCount) vertices = new WorldVertex[Math.Max(vertexCount, vertices.Length * 2)];
        if (indices.Length < indexCount) indices = new ushort[Math.Max(indexCount, indices.Length * 2)];
        world.Vertices(firstVertex, vertexCount).CopyTo(vertices);
        int shift = firstVertex - segmentBase;
        for (int i = 0; i < indexCount; i++) indices[i] = (ushort)(world.Index(firstIndex + i) - shift);
    }

    /// <summary>Writes the kept run into <paramref name="world"/>'s open run, in one segment.</summary>
    public void Replay(WorldStream world, List<DrawItem> draws, in DrawItem template)
    {
        if (indexCount == 0) return;
        var (at, index) = world.Reserve(vertexCount, indexCount, draws, template);
        vertices.AsSpan(0, vertexCount).CopyTo(world.Vertices(at, vertexCount));
        world.CopyIndicesUnsafely(indices.AsSpan(0, indexCount), index, at);
    }
}

/// <summary>
/// The blocks of one batch that lie in one cell of a coarse grid, and the faces they gave when last culled. A cut
/// or a moved block changes only its own region, and the faces of a region hold for every camera inside a box
/// around the camera they were made for (no face plane of the region crosses it, and every face taken as hidden
/// stays hidden from all of it), so a field under a moving camera is culled again only piece by piece.
/// </summary>
internal sealed class FaceRegion
{
    public long Key;
    /// <summary>The region's cell of the coarse grid.</summary>
    public int X, Y, Z;
    /// <summary>Where each of this frame's blocks is in its batch.</summary>
    public int[] Indices = new int[16];
    public int Count;
    /// <summary>How many blocks the region's storage was last sized for (zero for one made in play).</summary>
    public int SizedFor;
    /// <summary>This frame's blocks differ from those the stored faces were made from.</summary>
    public bool Changed;
    /// <summary>
    /// The neighbouring regions whose blocks hide some of the stored faces (bit (dx + 1) + 3 (dy + 1) + 9 (dz + 1)),
    /// so a change in one of them calls for culling this one again.
    /// </summary>
    public int LeansOn;

    /// <summary>
    /// This frame's blocks and those the stored faces were made from, told apart by a 128-bit fingerprint that
    /// ignores their order: the renderers of a field change places as cut blocks leave, which changes no face.
    /// </summary>
    private ulong sum, mixed, madeSum, madeMixed;
    private int madeCount;
    private bool valid, flat, exact;
    private CullView view;
    /// <summary>Outside exact mode, the faces hold for a camera strictly inside this box...</summary>
    private Vector3 cameraLo, cameraHi;
    /// <summary>...as long as every block of the region is wholly in front of the near plane (this is their box).</summary>
    private Vector3 boundsCentre, boundsHalf;

    public readonly StoredRun Skin = new(), Flesh = new();
    public int FacesDrawn, FacesCovered;

    /// <summary>This frame: whether the stored faces were used, and where its cut faces lit as flesh are in the culler's list.</summary>
    public bool Replayed;
    public int FleshFirst, FleshCount;

    public void Add(in InstanceData d, int index)
    {
        if (Count == Indices.Length) Array.Resize(ref Indices, Indices.Length * 2);
        Indices[Count++] = index;
        ulong h = Fingerprint(d);
        sum += h;
        mixed ^= h * 0xD6E8FEB86659FD93UL;
    }

    /// <summary>Grows the block storage to hold at least <paramref name="n"/> blocks.</summary>
    public void EnsureCapacity(int n)
    {
        if (Indices.Length < n) Array.Resize(ref Indices, n);
    }

    /// <summary>Empties the region for a new frame's blocks.</summary>
    public void Clear()
    {
        Count = 0;
        sum = mixed = 0;
    }

    /// <summary>A 64-bit hash of every bit of <paramref name="d"/>.</summary>
    private static ulong Fingerprint(in InstanceData d)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(MemoryMarshal.AsBytes(new ReadOnlySpan<InstanceData>(in d)));
        ulong h = 0x243F6A8885A308D3UL;
        for (int i = 0; i < words.Length; i++)
        {
            h = (h ^ words[i]) * 0x9E3779B97F4A7C15UL;
            h ^= h >> 31;
        }
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        return h ^ (h >> 33);
    }

    /// <summary>Whether this frame's blocks are exactly those the stored faces were made from.</summary>
    public bool SameBlocks() => valid && Count == madeCount && sum == madeSum && mixed == madeMixed;

    /// <summary>Whether the stored faces hold when seen from <paramref name="now"/>.</summary>
    public bool Holds(in CullView now, bool flatFaces)
    {
        if (!valid || flat != flatFaces) return false;
        return exact ? now == view : Inside(now.Position) && InFront(boundsCentre, boundsHalf, now);
    }

    private bool Inside(Vector3 p) =>
        p.X > cameraLo.X && p.X < cameraHi.X && p.Y > cameraLo.Y && p.Y < cameraHi.Y && p.Z > cameraLo.Z && p.Z < cameraHi.Z;

    /// <summary>Whether the box (centre, half size) lies wholly beyond the near plane of <paramref name="v"/>.</summary>
    public static bool InFront(Vector3 centre, Vector3 half, in CullView v)
    {
        float reach = MathF.Abs(v.Forward.X) * half.X + MathF.Abs(v.Forward.Y) * half.Y + MathF.Abs(v.Forward.Z) * half.Z;
        return Vector3.Dot(centre - v.Position, v.Forward) - reach > v.Near;
    }

    /// <summary>Notes what the faces just written were made from and for; <see cref="Skin"/> must have been recorded.</summary>
    public void Remember(in CullView made, bool flatFaces, bool exactView, Vector3 lo, Vector3 hi, Vector3 centre, Vector3 half)
    {
        madeCount = Count;
        madeSum = sum;
        madeMixed = mixed;
        view = made;
        flat = flatFaces;
        exact = exactView;
        cameraLo = lo;
        cameraHi = hi;
        boundsCentre = centre;
        boundsHalf = half;
        valid = Skin.Valid;
    }

    /// <summary>The stored faces can no longer be used (a run of them could not be kept).</summary>
    public void Forget() => valid = false;
}

/// <summary>The regions of one block mesh drawn with one shader kind, kept from frame to frame.</summary>
internal sealed class RegionSet
{
    private const int FarBit = 13;
    private readonly Dictionary<long, FaceRegion> map = new();
    private readonly List<FaceRegion> list = new();
    private readonly Stack<FaceRegion> spare = new();
    private FaceRegion? last;

    /// <summary>Edge of a region along each world axis; zero until the first block sets it.</summary>
    public Vector3 Size;

    /// <summary>
    /// The faces of all the regions as last written, kept on the graphics card: a frame in which every region
    /// holds as it was draws them again without writing or sending anything.
    /// </summary>
    public readonly WorldStream Stream = new();
    /// <summary>The draws of <see cref="Stream"/>, and whether they still show this frame's regions.</summary>
    public readonly List<DrawItem> Draws = new();
    public bool StreamHolds;
    /// <summary>How many blocks <see cref="Stream"/> was last sized for, and how many each region has room for.</summary>
    public int SizedFor, RegionRoom;

    public int SpareCount => spare.Count;

    /// <summary>Makes room for <paramref name="regions"/> regions, in use or put aside.</summary>
    public void EnsureCapacity(int regions)
    {
        map.EnsureCapacity(regions);
        if (list.Capacity < regions) list.Capacity = regions;
        spare.EnsureCapacity(regions);
    }

    /// <summary>Keeps <paramref name="r"/> aside for a cell that gets blocks later.</summary>
    public void AddSpare(FaceRegion r) => spare.Push(r);
    /// <summary>Written this frame, so to be sent before drawing; the last frame it was drawn.</summary>
    public bool Written;
    public int LastUsedFrame;

    /// <summary>The regions in the order they were first met (so a still field is written the same way every frame).</summary>
    public List<FaceRegion> Regions => list;

    /// <summary>Empties every region for a new frame's blocks.</summary>
    public void Begin()
    {
        for (int i = 0; i < list.Count; i++) list[i].Clear();
        last = null;
    }

    public FaceRegion For(int x, int y, int z)
    {
        long key = CellTable.Key(x, y, z);
        // Blocks are usually planted row by row, so the next one is most often in the same region.
        if (last != null && last.Key == key) return last;
        if (!map.TryGetValue(key, out var r))
        {
            r = spare.Count > 0 ? spare.Pop() : new FaceRegion();
            r.Key = key;
            (r.X, r.Y, r.Z) = (x, y, z);
            r.LeansOn = 0;
            r.Clear();
            r.Forget();
            map[key] = r;
            list.Add(r);
        }
        last = r;
        return r;
    }

    /// <summary>Whether a region that <paramref name="r"/> leans on holds other blocks than it did.</summary>
    public bool LeanedOnChanged(FaceRegion r)
    {
        for (int bits = r.LeansOn; bits != 0; bits &= bits - 1)
        {
            int b = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (b == FarBit) return true;
            int dx = b % 3 - 1, dy = b / 3 % 3 - 1, dz = b / 9 - 1;
            // A region that is gone held blocks that hid some faces, so it has changed too.
            if (!map.TryGetValue(CellTable.Key(r.X + dx, r.Y + dy, r.Z + dz), out var n) || n.Changed) return true;
        }
        return false;
    }

    /// <summary>
    /// The bit of <see cref="FaceRegion.LeansOn"/> for <paramref name="other"/> seen from <paramref name="r"/>. A block
    /// much larger than the region's takes the middle bit, which no neighbour has: the region is then culled every frame.
    /// </summary>
    public static int LeanBit(FaceRegion r, FaceRegion other)
    {
        int dx = other.X - r.X, dy = other.Y - r.Y, dz = other.Z - r.Z;
        if (dx < -1 || dx > 1 || dy < -1 || dy > 1 || dz < -1 || dz > 1) return 1 << FarBit;
        return 1 << ((dx + 1) + 3 * (dy + 1) + 9 * (dz + 1));
    }

    /// <summary>Drops the regions no block fell in this frame.</summary>
    public void DropEmpty()
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Count > 0)
            {
                list[kept++] = r;
                continue;
            }
            map.Remove(r.Key);
            r.Forget();
            spare.Push(r);
        }
        list.RemoveRange(kept, list.Count - kept);
        last = null;
    }
}
