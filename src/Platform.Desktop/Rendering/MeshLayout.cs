using System.Numerics;
using Platform.Meshes;

namespace Platform.Desktop.Rendering;

/// <summary>Indices [Offset, Offset + Count) of one chunk of a <see cref="MeshLayout"/>.</summary>
internal readonly record struct MeshRange(int Chunk, int Offset, int Count);

/// <summary>
/// A mesh arranged for drawing, before anything touches the graphics card: vertex chunks of at most 65,535 vertices
/// (raylib draws 16-bit indices), each sub-mesh's index ranges, the bounds, and for block-shaped meshes where each
/// face's triangles are and the corners and corner colours of each face.
/// </summary>
internal sealed class MeshLayout
{
    public const int MaxVertices = 65535;

    /// <summary>One vertex array's worth of a mesh: its own vertices and 16-bit indices into them.</summary>
    internal sealed class Chunk
    {
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        public required Vector2[] Uvs;
        public Color[]? Colors;
        public required ushort[] Indices;
    }

    private MeshLayout(List<Chunk> chunks, MeshRange[][] subMeshes)
    {
        Chunks = chunks;
        SubMeshes = subMeshes;
    }

    public List<Chunk> Chunks { get; }
    public MeshRange[][] SubMeshes { get; }
    public int VertexCount { get; private set; }
    public bool HasColors { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>Per-face index ranges (in chunk 0) when sub-mesh 0 of a one-sub-mesh mesh is a box; else null.</summary>
    public MeshRange[]? BoxFaces { get; private set; }
    /// <summary>When every face of the box is one quad: its four corners per face (24 in all), wound as the mesh is.</summary>
    public Vector3[]? BoxQuads { get; private set; }
    /// <summary>The vertex colours at <see cref="BoxQuads"/>' corners, when the mesh has colours.</summary>
    public Vector4[]? BoxQuadColors { get; private set; }
    /// <summary>
    /// Each face is one quad spanning the whole side of the bounds: the mesh is a closed, solid box that hides
    /// whatever is behind it.
    /// </summary>
    public bool SolidBox { get; private set; }
    /// <summary>
    /// For a solid box, which of the eight bounds corners each of <see cref="BoxQuads"/>' corners is (bit 0 set
    /// for the high x, bit 1 the high y, bit 2 the high z), so faces can share their corners.
    /// </summary>
    public byte[]? BoxCorners { get; private set; }

    /// <summary>
    /// The vertices (of chunk 0) that sub-mesh <paramref name="subMesh"/> uses, and its indices renumbered into that
    /// list, so a copy of one sub-mesh writes only its own vertices. Worked out on first use.
    /// </summary>
    public (int[] vertices, ushort[] indices) Compact(int subMesh)
    {
        compact ??= new (int[], ushort[])?[SubMeshes.Length];
        if (compact[subMesh] is { } done) return done;
        var ranges = SubMeshes[subMesh];
        var chunk = Chunks.Count > 0 ? Chunks[0] : null;
        var map = new int[chunk?.Positions.Length ?? 0];
        Array.Fill(map, -1);
        var used = new List<int>();
        var renumbered = new List<ushort>();
        foreach (var r in ranges)
        {
            if (r.Chunk != 0) continue;
            for (int i = r.Offset; i < r.Offset + r.Count; i++)
            {
                int v = chunk!.Indices[i];
                if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                renumbered.Add((ushort)map[v]);
            }
        }
        var result = (used.ToArray(), renumbered.ToArray());
        compact[subMesh] = result;
        return result;
    }

    private (int[] vertices, ushort[] indices)?[]? compact;

    /// <summary>Mesh height for height tints: lowest y and 1 / height.</summary>
    public Vector2 HeightRange => new(BoundsMin.Y, BoundsMax.Y - BoundsMin.Y > 1e-6f ? 1f / (BoundsMax.Y - BoundsMin.Y) : 0f);

    public static MeshLayout Of(Mesh mesh) =>
        Build(mesh.Vertices, mesh.Normals, mesh.UVs, mesh.Colors, mesh.SubMeshCount, mesh.GetTriangles);

    /// <summary>Arranges a mesh given as arrays; <paramref name="colors"/> (one per vertex, or null) tint the material colour.</summary>
    public static MeshLayout Build(Vector3[] v, Vector3[] normals, Vector2[] uvs, Color[]? colors, int subMeshCount, Func<int, int[]> triangles)
    {
        if (colors != null && colors.Length != v.Length) colors = null;
        if (normals.Length != v.Length) normals = SmoothNormals(v, subMeshCount, triangles);
        Vector3 boundsMin = default, boundsMax = default;
        if (v.Length > 0)
        {
            boundsMin = boundsMax = v[0];
            for (int i = 1; i < v.Length; i++) { boundsMin = Vector3.Min(boundsMin, v[i]); boundsMax = Vector3.Max(boundsMax, v[i]); }
        }
        var lists = new int[subMeshCount][];
        for (int s = 0; s < subMeshCount; s++) lists[s] = Valid(triangles(s), v.Length);
        (int start, int count)[]? faces = null;
        if (subMeshCount == 1 && v.Length <= MaxVertices)
        {
            var sorted = BoxShape.Sort(v, normals, lists[0], out var f);
            if (sorted != null) { lists[0] = sorted; faces = f; }
        }

        // Split into chunks of at most 65,535 referenced vertices, keeping each triangle whole.
        var chunks = new List<Chunk>();
        var remap = new int[v.Length];
        var stamp = new int[v.Length];
        int chunkStamp = 1;
        var local = new List<int>();
        var indices = new List<ushort>();
        var subMeshes = new MeshRange[subMeshCount][];
        var ranges = new List<MeshRange>();
        for (int s = 0; s < subMeshCount; s++)
        {
            ranges.Clear();
            var tri = lists[s];
            int rangeStart = indices.Count;
            for (int t = 0; t + 2 < tri.Length; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (stamp[tri[t + k]] != chunkStamp) fresh++;
                if (local.Count + fresh > MaxVertices)
                {
                    if (indices.Count > rangeStart) ranges.Add(new MeshRange(chunks.Count, rangeStart, indices.Count - rangeStart));
                    chunks.Add(MakeChunk(v, normals, uvs, colors, local, indices));
                    chunkStamp++;
                    rangeStart = 0;
                }
                for (int k = 0; k < 3; k++)
                {
                    int g = tri[t + k];
                    if (stamp[g] != chunkStamp) { stamp[g] = chunkStamp; remap[g] = local.Count; local.Add(g); }
                    indices.Add((ushort)remap[g]);
                }
            }
            if (indices.Count > rangeStart) ranges.Add(new MeshRange(chunks.Count, rangeStart, indices.Count - rangeStart));
            subMeshes[s] = ranges.ToArray();
        }
        if (local.Count > 0) chunks.Add(MakeChunk(v, normals, uvs, colors, local, indices));

        var layout = new MeshLayout(chunks, subMeshes)
        {
            VertexCount = v.Length, HasColors = colors != null, BoundsMin = boundsMin, BoundsMax = boundsMax,
        };
        if (faces != null && chunks.Count == 1)
        {
            var boxFaces = new MeshRange[BoxShape.FaceCount];
            for (int f = 0; f < faces.Length; f++) boxFaces[f] = new MeshRange(0, faces[f].start, faces[f].count);
            layout.BoxFaces = boxFaces;
            var quads = BoxShape.Quads(v, lists[0], faces, out var corners);
            if (quads != null)
            {
                layout.BoxQuads = quads;
                layout.SolidBox = BoxShape.SpansBounds(quads, boundsMin, boundsMax);
                if (layout.SolidBox) layout.BoxCorners = BoxShape.CornerIds(quads, boundsMin, boundsMax);
                if (colors != null)
                {
                    var quadColors = new Vector4[corners.Length];
                    for (int k = 0; k < corners.Length; k++) quadColors[k] = colors[corners[k]].ToVector4();
                    layout.BoxQuadColors = quadColors;
                }
            }
        }
        return layout;
    }

    private static Chunk MakeChunk(Vector3[] v, Vector3[] n, Vector2[] uv, Color[]? colors, List<int> local, List<ushort> indices)
    {
        int count = local.Count;
        var pos = new Vector3[count];
        var nor = new Vector3[count];
        var tex = new Vector2[count];
        var col = colors != null ? new Color[count] : null;
        bool hasUv = uv.Length == v.Length;
        for (int i = 0; i < count; i++)
        {
            int g = local[i];
            pos[i] = v[g];
            nor[i] = n[g];
            tex[i] = hasUv ? uv[g] : Vector2.Zero;
            if (col != null) col[i] = colors![g];
        }
        var chunk = new Chunk { Positions = pos, Normals = nor, Uvs = tex, Colors = col, Indices = indices.ToArray() };
        local.Clear();
        indices.Clear();
        return chunk;
    }

    private static int[] Valid(int[] tri, int vertexCount)
    {
        int whole = tri.Length - tri.Length % 3;
        for (int i = 0; i < whole; i++)
            if ((uint)tri[i] >= (uint)vertexCount) return Array.Empty<int>();
        return whole == tri.Length ? tri : tri[..whole];
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int subMeshCount, Func<int, int[]> triangles)
    {
        var n = new Vector3[v.Length];
        for (int s = 0; s < subMeshCount; s++)
        {
            var t = triangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-20f ? n[i] / len : Vector3.UnitY;
        }
        return n;
    }
}
