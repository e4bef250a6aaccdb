using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// A mesh on the graphics card: vertex arrays of at most 65,535 vertices each (raylib draws 16-bit indices), and
/// for every sub-mesh the index ranges that draw it. Block-shaped meshes also know where each face's triangles are.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVertices = 65535;
    /// <summary>Vertex colours; meshes without them read the constant white the renderer sets there.</summary>
    public const uint ColorLocation = 10;

    internal struct Chunk
    {
        public uint Vao, Positions, Uvs, Normals, Colors, Indices;
    }

    /// <summary>Indices [Offset, Offset + Count) of chunk <see cref="Chunk"/>.</summary>
    internal readonly record struct Range(int Chunk, int Offset, int Count);

    private readonly List<Chunk> chunks = new();
    private Range[][] subMeshes = Array.Empty<Range[]>();

    public int Version;
    public Vector3[]? SourceVertices;
    public int LastUsedFrame;
    public Vector3 BoundsMin, BoundsMax;
    /// <summary>Per-face index ranges (in chunk 0) when sub-mesh 0 of a one-sub-mesh mesh is a box; else null.</summary>
    public Range[]? BoxFaces;
    /// <summary>When every face of the box is one quad: its four corners per face (24 in all), wound as the mesh is.</summary>
    public Vector3[]? BoxQuads;

    public int SubMeshCount => subMeshes.Length;
    public ReadOnlySpan<Range> SubMesh(int i) => i < subMeshes.Length ? subMeshes[i] : ReadOnlySpan<Range>.Empty;
    public uint VaoOf(int chunk) => chunks[chunk].Vao;

    /// <summary>Mesh height for the grass tint: lowest y and 1 / height.</summary>
    public Vector2 HeightRange => new(BoundsMin.Y, BoundsMax.Y - BoundsMin.Y > 1e-6f ? 1f / (BoundsMax.Y - BoundsMin.Y) : 0f);

    /// <summary>Uploads a mesh given as arrays; <paramref name="colors"/> (one per vertex, or null) tint the material colour.</summary>
    public static GpuMesh Upload(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[]? colors, int subMeshCount, Func<int, int[]> triangles)
    {
        var gpu = new GpuMesh();
        gpu.Build(vertices, normals, uvs, colors, subMeshCount, triangles);
        return gpu;
    }

    public void Rebuild(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[]? colors, int subMeshCount, Func<int, int[]> triangles)
    {
        Release();
        Build(vertices, normals, uvs, colors, subMeshCount, triangles);
    }

    private void Build(Vector3[] v, Vector3[] normals, Vector2[] uvs, Color[]? colors, int subMeshCount, Func<int, int[]> triangles)
    {
        if (colors != null && colors.Length != v.Length) colors = null;
        if (normals.Length != v.Length) normals = SmoothNormals(v, subMeshCount, triangles);
        if (v.Length > 0)
        {
            BoundsMin = BoundsMax = v[0];
            for (int i = 1; i < v.Length; i++) { BoundsMin = Vector3.Min(BoundsMin, v[i]); BoundsMax = Vector3.Max(BoundsMax, v[i]); }
        }
        var lists = new int[subMeshCount][];
        for (int s = 0; s < subMeshCount; s++) lists[s] = Valid(triangles(s), v.Length);
        BoxFaces = null;
        BoxQuads = null;
        (int start, int count)[]? faces = null;
        if (subMeshCount == 1 && v.Length <= MaxVertices)
        {
            var sorted = BoxShape.Sort(v, normals, lists[0], out var f);
            if (sorted != null) { lists[0] = sorted; faces = f; }
        }

        // Split into chunks of at most 65,535 referenced vertices, keeping each triangle whole.
        var remap = new int[v.Length];
        var stamp = new int[v.Length];
        int chunkStamp = 1;
        var local = new List<int>();
        var indices = new List<ushort>();
        subMeshes = new Range[subMeshCount][];
        var ranges = new List<Range>();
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
                    if (indices.Count > rangeStart) ranges.Add(new Range(chunks.Count, rangeStart, indices.Count - rangeStart));
                    FlushChunk(v, normals, uvs, colors, local, indices);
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
            if (indices.Count > rangeStart) ranges.Add(new Range(chunks.Count, rangeStart, indices.Count - rangeStart));
            subMeshes[s] = ranges.ToArray();
        }
        if (local.Count > 0) FlushChunk(v, normals, uvs, colors, local, indices);
        if (faces != null && chunks.Count == 1)
        {
            BoxFaces = new Range[BoxShape.FaceCount];
            for (int f = 0; f < faces.Length; f++) BoxFaces[f] = new Range(0, faces[f].start, faces[f].count);
            // Faces written out for the face stream carry one colour each, so vertex-coloured blocks draw instanced.
            BoxQuads = colors == null ? BoxShape.Quads(v, lists[0], faces) : null;
        }
    }

    private void FlushChunk(Vector3[] v, Vector3[] n, Vector2[] uv, Color[]? colors, List<int> local, List<ushort> indices)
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
        var idx = indices.ToArray();
        var c = new Chunk { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(c.Vao);
        fixed (Vector3* p = pos) c.Positions = Rlgl.LoadVertexBuffer(p, count * 12, false);
        Rlgl.SetVertexAttribute(0, 3, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = tex) c.Uvs = Rlgl.LoadVertexBuffer(p, count * 8, false);
        Rlgl.SetVertexAttribute(1, 2, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = nor) c.Normals = Rlgl.LoadVertexBuffer(p, count * 12, false);
        Rlgl.SetVertexAttribute(2, 3, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        if (col != null)
        {
            fixed (Color* p = col) c.Colors = Rlgl.LoadVertexBuffer(p, count * 16, false);
            Rlgl.SetVertexAttribute(ColorLocation, 4, GlConst.Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(ColorLocation);
        }
        fixed (ushort* p = idx) c.Indices = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
        for (uint a = InstanceStream.FirstLocation; a <= InstanceStream.LastLocation; a++)
        {
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        chunks.Add(c);
        local.Clear();
        indices.Clear();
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

    private void Release()
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            Rlgl.UnloadVertexBuffer(c.Positions);
            Rlgl.UnloadVertexBuffer(c.Uvs);
            Rlgl.UnloadVertexBuffer(c.Normals);
            Rlgl.UnloadVertexBuffer(c.Indices);
            if (c.Colors != 0) Rlgl.UnloadVertexBuffer(c.Colors);
        }
        chunks.Clear();
    }

    public void Dispose() => Release();
}
