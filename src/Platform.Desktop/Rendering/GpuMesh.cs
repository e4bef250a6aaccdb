using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// A mesh as the renderer draws it: its <see cref="MeshLayout"/> and, once uploaded, one vertex array per chunk on
/// the graphics card. Small meshes keep their vertices in memory too, so they can be drawn merged into the world
/// stream.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Vertex colours; meshes without them read the constant white the renderer sets there.</summary>
    public const uint ColorLocation = 10;
    /// <summary>Meshes up to this many vertices are candidates for the world stream.</summary>
    public const int SmallVertices = 1024;

    private struct Handles
    {
        public uint Vao, Positions, Uvs, Normals, Colors, Indices;
    }

    private readonly List<Handles> handles = new();

    /// <summary>
    /// Runs the list code a mesh's handles use, with a list of its own: the runtime library's list over this private
    /// type is not in any ahead-of-time image, and the first mesh freed in play would compile it on the main thread.
    /// </summary>
    internal static void WarmAhead()
    {
        var list = new List<Handles> { default, default };
        uint sum = 0;
        foreach (var h in list) sum += h.Vao;
        list.Clear();
        list.Add(new Handles { Vao = sum });
        GC.KeepAlive(list.Count);
    }
    private readonly bool mayUpload;
    private MeshLayout layout;

    private GpuMesh(MeshLayout layout, bool mayUpload)
    {
        this.layout = layout;
        this.mayUpload = mayUpload;
    }

    /// <summary>
    /// A small number no other live mesh has, so the parts of the renderer that keep records per mesh can find them
    /// by index (see <see cref="MeshTable{T}"/>). Given back at <see cref="Dispose"/>.
    /// </summary>
    public int Slot { get; private set; } = MeshSlots.Take();
    /// <summary>Changes whenever the layout does, so a record made for an older layout is never taken for the new one.</summary>
    public int LayoutStamp { get; private set; } = MeshSlots.NextStamp();

    public MeshLayout Layout => layout;
    public Vector3 BoundsMin => layout.BoundsMin;
    public Vector3 BoundsMax => layout.BoundsMax;
    public MeshRange[]? BoxFaces => layout.BoxFaces;
    public Vector3[]? BoxQuads => layout.BoxQuads;
    public Vector2 HeightRange => layout.HeightRange;
    public int SubMeshCount => layout.SubMeshes.Length;
    public ReadOnlySpan<MeshRange> SubMesh(int i) => i < layout.SubMeshes.Length ? layout.SubMeshes[i] : ReadOnlySpan<MeshRange>.Empty;
    /// <summary>Small enough, and all in one chunk, to be written into the world stream each frame.</summary>
    public bool IsSmall => layout.VertexCount <= SmallVertices && layout.Chunks.Count == 1;
    public bool Uploaded { get; private set; }

    /// <summary>The vertex array of a chunk, sent to the graphics card the first time it is asked for.</summary>
    public uint VaoOf(int chunk)
    {
        if (!Uploaded) Upload();
        return handles[chunk].Vao;
    }

    /// <summary>
    /// A mesh ready to draw. It reaches the graphics card only when first drawn instanced: copies of small meshes
    /// and block faces go through the world stream and never need it. Without <paramref name="mayUpload"/>
    /// nothing is ever sent (for tests).
    /// </summary>
    public static GpuMesh Create(MeshLayout layout, bool mayUpload) => new(layout, mayUpload);

    public void Replace(MeshLayout fresh)
    {
        Release();
        layout = fresh;
        LayoutStamp = MeshSlots.NextStamp();
    }

    private void Upload()
    {
        if (!mayUpload) throw new InvalidOperationException("This mesh was made not to be sent to a graphics card.");
        foreach (var chunk in layout.Chunks) handles.Add(UploadChunk(chunk));
        Uploaded = true;
    }

    private static Handles UploadChunk(MeshLayout.Chunk c)
    {
        int count = c.Positions.Length;
        var h = new Handles { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(h.Vao);
        fixed (Vector3* p = c.Positions) h.Positions = Rlgl.LoadVertexBuffer(p, count * 12, false);
        Rlgl.SetVertexAttribute(0, 3, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = c.Uvs) h.Uvs = Rlgl.LoadVertexBuffer(p, count * 8, false);
        Rlgl.SetVertexAttribute(1, 2, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = c.Normals) h.Normals = Rlgl.LoadVertexBuffer(p, count * 12, false);
        Rlgl.SetVertexAttribute(2, 3, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        if (c.Colors != null)
        {
            fixed (Color* p = c.Colors) h.Colors = Rlgl.LoadVertexBuffer(p, count * 16, false);
            Rlgl.SetVertexAttribute(ColorLocation, 4, GlConst.Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(ColorLocation);
        }
        fixed (ushort* p = c.Indices) h.Indices = Rlgl.LoadVertexBufferElement(p, c.Indices.Length * 2, false);
        for (uint a = InstanceStream.FirstLocation; a <= InstanceStream.LastLocation; a++)
        {
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return h;
    }

    private void Release()
    {
        foreach (var h in handles)
        {
            Rlgl.UnloadVertexArray(h.Vao);
            Rlgl.UnloadVertexBuffer(h.Positions);
            Rlgl.UnloadVertexBuffer(h.Uvs);
            Rlgl.UnloadVertexBuffer(h.Normals);
            Rlgl.UnloadVertexBuffer(h.Indices);
            if (h.Colors != 0) Rlgl.UnloadVertexBuffer(h.Colors);
        }
        handles.Clear();
        Uploaded = false;
    }

    public void Dispose()
    {
        Release();
        if (Slot < 0) return;
        MeshSlots.Give(Slot);
        Slot = -1;
    }
}
