using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>One vertex already placed in the world, with its normal and final colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct WorldVertex
{
    public const int Stride = 28;
    public Vector3 Position;
    public Vector3 Normal;
    /// <summary>RGBA, one byte each, red first in memory.</summary>
    public uint Color;
}

/// <summary>
/// This frame's world-space geometry: the visible faces of blocks and the copies of small meshes, written on the
/// processor and drawn in a few large plain draws. Software OpenGL pays a fixed price per draw and per instance,
/// so hundreds of small instances cost far more than the same triangles in one vertex array. Vertices are
/// grouped in segments of at most 65,535 so 16-bit indices reach them; a run of geometry that crosses a segment
/// boundary becomes one draw per segment.
/// </summary>
/// <remarks>
/// The writers named <c>...Unsafely</c> skip every check for speed: the caller must write only inside what
/// <see cref="Reserve"/> gave it, and only vertices of the current segment. <see cref="Validate"/> checks that in
/// debug builds.
/// </remarks>
internal sealed unsafe class WorldStream : IDisposable
{
    public const int MaxSegmentVertices = 65535;
    private const int UnsignedByte = 0x1401;

    private WorldVertex[] vertices = new WorldVertex[4096];
    private ushort[] indices = new ushort[6144];
    private int segmentBase;
    private int runFirstIndex, runBase;
    /// <summary>Where each segment's indices start, and its first vertex: what <see cref="Validate"/> reads.</summary>
    private readonly List<(int firstIndex, int baseVertex)> segments = new() { (0, 0) };
    private bool runOpen;
    private uint vao, vbo, ibo;
    private int vboCapacity, iboCapacity;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public void Reset()
    {
        VertexCount = 0;
        IndexCount = 0;
        segmentBase = 0;
        runOpen = false;
        segments.Clear();
        segments.Add((0, 0));
    }

    /// <summary>Grows the storage to hold at least <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices.</summary>
    public void EnsureCapacity(int vertexCount, int indexCount)
    {
        if (vertexCount > vertices.Length) Array.Resize(ref vertices, vertexCount);
        if (indexCount > indices.Length) Array.Resize(ref indices, indexCount);
        int segmentCount = vertexCount / MaxSegmentVertices + 2;
        if (segments.Capacity < segmentCount) segments.Capacity = segmentCount;
    }

    /// <summary>A written vertex, for reading.</summary>
    public ref readonly WorldVertex Vertex(int index)
    {
        if ((uint)index >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The stream holds {VertexCount} vertices.");
        return ref vertices[index];
    }

    /// <summary>A reserved vertex to write; unchecked.</summary>
    public ref WorldVertex VertexUnsafely(int index) => ref vertices[index];
    public Span<WorldVertex> Vertices(int first, int count) => vertices.AsSpan(first, count);
    public ushort Index(int index) => indices[index];
    /// <summary>First vertex of the segment the next geometry goes into.</summary>
    public int SegmentBase => segmentBase;

    /// <summary>Starts a run of geometry that is drawn with one shader.</summary>
    public void OpenRun()
    {
        runOpen = true;
        runFirstIndex = IndexCount;
        runBase = segmentBase;
    }

    /// <summary>Ends the run, adding one draw per segment it covers, all shaped like <paramref name="template"/>.</summary>
    public void CloseRun(List<DrawItem> draws, in DrawItem template)
    {
        if (!runOpen) return;
        runOpen = false;
        AddPiece(draws, template);
    }

    /// <summary>
    /// Room for <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices relative to the
    /// returned first vertex (so an index k means vertex first + k). Returns the first vertex and index.
    /// </summary>
    public (int vertex, int index) Reserve(int vertexCount, int indexCount, List<DrawItem> draws, in DrawItem template)
    {
        Fit(vertexCount, draws, template);
        if (VertexCount + vertexCount > vertices.Length) Array.Resize(ref vertices, Math.Max(VertexCount + vertexCount, vertices.Length * 2));
        if (IndexCount + indexCount > indices.Length) Array.Resize(ref indices, Math.Max(IndexCount + indexCount, indices.Length * 2));
        int v = VertexCount, i = IndexCount;
        VertexCount += vertexCount;
        IndexCount += indexCount;
        return (v, i);
    }

    /// <summary>
    /// Starts a new segment unless <paramref name="vertexCount"/> more vertices fit in this one, so geometry written
    /// in several reservations after this stays in one segment.
    /// </summary>
    public void Fit(int vertexCount, List<DrawItem> draws, in DrawItem template)
    {
        if (VertexCount + vertexCount - segmentBase <= MaxSegmentVertices) return;
        // A new segment: what the run has so far becomes a draw of its own.
        if (runOpen) AddPiece(draws, template);
        segmentBase = VertexCount;
        segments.Add((IndexCount, segmentBase));
        runFirstIndex = IndexCount;
        runBase = segmentBase;
    }

    /// <summary>Writes <paramref name="source"/>, counted from vertex <paramref name="firstVertex"/>, at index <paramref name="at"/> on.</summary>
    public void CopyIndicesUnsafely(ReadOnlySpan<ushort> source, int at, int firstVertex)
    {
        int b = firstVertex - segmentBase;
        var dst = indices.AsSpan(at, source.Length);
        for (int i = 0; i < source.Length; i++) dst[i] = (ushort)(source[i] + b);
    }

    /// <summary>Gives back the last <paramref name="count"/> indices of the latest reservation, unused.</summary>
    public void Unreserve(int count) => IndexCount -= count;

    /// <summary>Writes index <paramref name="at"/> as vertex <paramref name="vertex"/> of the current segment.</summary>
    public void SetIndexUnsafely(int at, int vertex) => indices[at] = (ushort)(vertex - segmentBase);

    /// <summary>
    /// Writes, from index <paramref name="at"/> on, the triangles of <paramref name="triangles"/> (numbered from
    /// vertex <paramref name="first"/>) that turn their front to <paramref name="camera"/>; returns how many indices.
    /// </summary>
    public int WriteFrontFacing(ushort[] triangles, int first, int at, Vector3 camera)
    {
        int start = at;
        int b = first - segmentBase;
        var v = vertices.AsSpan(first);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            var p0 = v[i0].Position;
            // Front faces wind so that this cross product points out of the surface.
            var n = Vector3.Cross(v[i1].Position - p0, v[i2].Position - p0);
            if (Vector3.Dot(n, camera - p0) <= 0f) continue;
            indices[at] = (ushort)(b + i0);
            indices[at + 1] = (ushort)(b + i1);
            indices[at + 2] = (ushort)(b + i2);
            at += 3;
        }
        return at - start;
    }

    /// <summary>A quad of four reserved vertices from <paramref name="firstVertex"/>: triangles (0, 1, 2) and (0, 2, 3).</summary>
    public void QuadIndicesUnsafely(int at, int firstVertex)
    {
        ushort b = (ushort)(firstVertex - segmentBase);
        indices[at] = b; indices[at + 1] = (ushort)(b + 1); indices[at + 2] = (ushort)(b + 2);
        indices[at + 3] = b; indices[at + 4] = (ushort)(b + 2); indices[at + 5] = (ushort)(b + 3);
    }

    private void AddPiece(List<DrawItem> draws, in DrawItem template)
    {
        int count = IndexCount - runFirstIndex;
        if (count <= 0) return;
        var d = template;
        d.First = runFirstIndex;
        d.Count = count;
        d.Base = runBase;
        draws.Add(d);
    }

    /// <summary>
    /// Debug builds: throws when an index points outside its segment or past the written vertices, or the counts
    /// outgrow the storage, which the unchecked writers would otherwise leave to show as garbled triangles.
    /// </summary>
    [Conditional("DEBUG")]
    public void Validate()
    {
        if (Problem() is { } p) throw new InvalidOperationException("World stream: " + p);
    }

    /// <summary>What <see cref="Validate"/> would throw for, or null.</summary>
    internal string? Problem()
    {
        if (VertexCount > vertices.Length || IndexCount > indices.Length) return $"{VertexCount} vertices and {IndexCount} indices outgrow the storage.";
        if (segmentBase > VertexCount) return $"the segment starts at vertex {segmentBase}, past the {VertexCount} written.";
        for (int s = 0; s < segments.Count; s++)
        {
            var (first, baseVertex) = segments[s];
            int end = s + 1 < segments.Count ? segments[s + 1].firstIndex : IndexCount;
            int limit = Math.Min(s + 1 < segments.Count ? segments[s + 1].baseVertex : VertexCount, baseVertex + MaxSegmentVertices);
            for (int i = first; i < end; i++)
                if (baseVertex + indices[i] >= limit) return $"index {i} points at vertex {baseVertex + indices[i]}, outside its segment [{baseVertex}, {limit}).";
        }
        return null;
    }

    public void Upload()
    {
        Validate();
        if (VertexCount == 0) return;
        if (vao == 0)
        {
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.DisableVertexArray();
        }
        if (VertexCount > vboCapacity)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            vboCapacity = Math.Max(VertexCount, vboCapacity * 2);
            vbo = Rlgl.LoadVertexBuffer(null, vboCapacity * WorldVertex.Stride, true);
        }
        fixed (WorldVertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, VertexCount * WorldVertex.Stride, 0);
        // The element buffer belongs to the vertex array: binding it with another array bound would rewire that one.
        Rlgl.EnableVertexArray(vao);
        if (IndexCount > iboCapacity)
        {
            if (ibo != 0) Rlgl.UnloadVertexBuffer(ibo);
            iboCapacity = Math.Max(IndexCount, iboCapacity * 2);
            ibo = Rlgl.LoadVertexBufferElement(null, iboCapacity * 2, true);
        }
        fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(ibo, p, IndexCount * 2, 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws indices [first, first + count) of the segment starting at vertex <paramref name="segment"/>.</summary>
    public void Draw(int segment, int first, int count, FrameStats stats)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        int at = segment * WorldVertex.Stride;
        Rlgl.SetVertexAttribute(0, 3, GlConst.Float, false, WorldVertex.Stride, at);
        Rlgl.SetVertexAttribute(2, 3, GlConst.Float, false, WorldVertex.Stride, at + 12);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, WorldVertex.Stride, at + 24);
        Rlgl.DrawVertexArrayElements(first, count, null);
        stats.CountDraw();
    }

    public static uint Pack(Vector4 c)
    {
        uint r = (uint)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255);
        uint g = (uint)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255);
        uint b = (uint)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255);
        uint a = (uint)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public void Dispose()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ibo != 0) Rlgl.UnloadVertexBuffer(ibo);
        vao = vbo = ibo = 0;
        vboCapacity = iboCapacity = 0;
    }
}
