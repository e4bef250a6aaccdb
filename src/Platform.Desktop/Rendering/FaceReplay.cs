using System.Runtime.InteropServices;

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
    private DrawSource source;
    private bool valid;

    public int FacesDrawn { get; private set; }
    public int FacesCovered { get; private set; }

    /// <summary>Whether the batch and the view are exactly what the stored faces were made for.</summary>
    public bool Matches(Batch batch, in CullView now) =>
        valid && batch.Count == count && batch.Key.Kind == kind && now == view
        && MemoryMarshal.AsBytes(batch.Items.AsSpan(0, count)).SequenceEqual(MemoryMarshal.AsBytes(items.AsSpan(0, count)));

    /// <summary>Writes the stored faces into <paramref name="world"/> as one run.</summary>
    public void Replay(WorldStream world, List<DrawItem> draws, GpuMesh mesh)
    {
        var template = new DrawItem { Source = source, Mesh = mesh, Kind = kind };
        world.OpenRun();
        var (at, index) = world.Reserve(vertexCount, indexCount, draws, template);
        vertices.AsSpan(0, vertexCount).CopyTo(world.Vertices(at, vertexCount));
        world.CopyIndicesUnsafely(indices.AsSpan(0, indexCount), index, at);
        world.CloseRun(draws, template);
    }

    /// <summary>
    /// Keeps the run just written (vertices from <paramref name="firstVertex"/>, indices from
    /// <paramref name="firstIndex"/>) for the next frame; a run that crossed into a new segment is not kept.
    /// </summary>
    public void Record(Batch batch, in CullView made, DrawSource written, WorldStream world, int firstVertex, int firstIndex, int segmentBase, int drawn, int covered)
    {
        valid = false;
        if (world.SegmentBase != segmentBase) return;
        count = batch.Count;
        if (items.Length < count) items = new InstanceData[count];
        batch.Items.AsSpan(0, count).CopyTo(items);
        view = made;
        kind = batch.Key.Kind;
        source = written;
        vertexCount = world.VertexCount - firstVertex;
        indexCount = world.IndexCount - firstIndex;
        if (vertices.Length < vertexCount) vertices = new WorldVertex[vertexCount];
        if (indices.Length < indexCount) indices = new ushort[indexCount];
        world.Vertices(firstVertex, vertexCount).CopyTo(vertices);
        // Stored counting from the run's first vertex, so they can go anywhere in a later frame's stream.
        int shift = firstVertex - segmentBase;
        for (int i = 0; i < indexCount; i++) indices[i] = (ushort)(world.Index(firstIndex + i) - shift);
        FacesDrawn = drawn;
        FacesCovered = covered;
        valid = true;
    }
}
