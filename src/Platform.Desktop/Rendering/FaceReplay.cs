using System.Runtime.InteropServices;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>
/// The world-space faces a batch of blocks gave last frame, and what they were worked out for. A field of blocks
/// that stands still under a camera that stands still gives the same faces again, so they are copied back
/// instead of being culled and written anew.
/// </summary>
internal sealed class FaceReplay
{
    private InstanceData[] items = Array.Empty<InstanceData>();
    private int count;
    private CullView view;
    private ShaderKind kind;
    private WorldVertex[] vertices = Array.Empty<WorldVertex>();
    private ushort[] indices = Array.Empty<ushort>();
    private int vertexCount, indexCount;
    /// <summary>The draws the batch added, their first index counted from the batch's first index.</summary>
    private DrawItem[] runs = new DrawItem[2];
    private int runCount;
    private bool valid;

    public int FacesDrawn { get; private set; }
    public int FacesCovered { get; private set; }

    /// <summary>Whether the batch and the view are exactly what the stored faces were made for.</summary>
    public bool Matches(Batch batch, in CullView now) =>
        valid && batch.Count == count && batch.Key.Kind == kind && now == view
        && MemoryMarshal.AsBytes(batch.Items.AsSpan(0, count)).SequenceEqual(MemoryMarshal.AsBytes(items.AsSpan(0, count)));

    /// <summary>Writes the stored faces into <paramref name="world"/>, in one segment, with the draws they had.</summary>
    public void Replay(WorldStream world, List<DrawItem> draws, GpuMesh mesh)
    {
        var (at, index) = world.Reserve(vertexCount, indexCount, draws, default);
        vertices.AsSpan(0, vertexCount).CopyTo(world.Vertices(at, vertexCount));
        world.CopyIndicesUnsafely(indices.AsSpan(0, indexCount), index, at);
        for (int r = 0; r < runCount; r++)
        {
            var d = runs[r];
            d.Mesh = mesh;
            d.First += index;
            d.Base = world.SegmentBase;
            draws.Add(d);
        }
    }

    /// <summary>
    /// Keeps what the batch just wrote (vertices from <paramref name="firstVertex"/>, indices from
    /// <paramref name="firstIndex"/>, draws from <paramref name="firstDraw"/>) for the next frame; what crossed into
    /// a new segment is not kept.
    /// </summary>
    public void Record(Batch batch, in CullView made, WorldStream world, List<DrawItem> draws, int firstDraw, int firstVertex, int firstIndex, int segmentBase, int drawn, int covered)
    {
        valid = false;
        if (world.SegmentBase != segmentBase) return;
        count = batch.Count;
        if (items.Length < count) items = new InstanceData[count];
        batch.Items.AsSpan(0, count).CopyTo(items);
        view = made;
        kind = batch.Key.Kind;
        vertexCount = world.VertexCount - firstVertex;
        indexCount = world.IndexCount - firstIndex;
        if (vertices.Length < vertexCount) vertices = new WorldVertex[vertexCount];
        if (indices.Length < indexCount) indices = new ushort[indexCount];
        world.Vertices(firstVertex, vertexCount).CopyTo(vertices);
        // Stored counting from the run's first vertex, so they can go anywhere in a later frame's stream.
        int shift = firstVertex - segmentBase;
        for (int i = 0; i < indexCount; i++) indices[i] = (ushort)(world.Index(firstIndex + i) - shift);
        runCount = draws.Count - firstDraw;
        if (runs.Length < runCount) runs = new DrawItem[runCount];
        for (int r = 0; r < runCount; r++)
        {
            var d = draws[firstDraw + r];
            d.First -= firstIndex;
            d.Mesh = null;
            runs[r] = d;
        }
        FacesDrawn = drawn;
        FacesCovered = covered;
        valid = true;
    }
}
