using System.Numerics;
using Platform.Meshes;

namespace Platform.Desktop.Rendering;

/// <summary>Uploaded copies of meshes, refreshed when a mesh's version changes and dropped when unused for a while.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int KeepUnusedFrames = 120;

    /// <summary>A drawable copy and what it was made from.</summary>
    private sealed class Entry
    {
        public required GpuMesh Gpu;
        public int Version;
        public Vector3[]? SourceVertices;
        public int LastUsedFrame;
    }

    private readonly Dictionary<Mesh, Entry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> doomed = new();
    private readonly bool upload;

    /// <summary>Without <paramref name="upload"/> meshes are only laid out, never sent to a graphics card (for tests).</summary>
    public GpuMeshCache(bool upload = true) => this.upload = upload;

    public int Count => meshes.Count;

    /// <summary>The drawable copy of <paramref name="mesh"/>, laid out (and uploaded) first when new or changed.</summary>
    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version || !ReferenceEquals(e.SourceVertices, mesh.Vertices))
                e.Gpu.Replace(MeshLayout.Of(mesh));
        }
        else
        {
            e = new Entry { Gpu = GpuMesh.Create(MeshLayout.Of(mesh), upload) };
            meshes[mesh] = e;
        }
        e.Version = mesh.Version;
        e.SourceVertices = mesh.Vertices;
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    /// <summary>Frees meshes no renderer has drawn for a while (cut halves that are gone, old scenes).</summary>
    public void Sweep(int frame)
    {
        foreach (var (mesh, e) in meshes)
            if (frame - e.LastUsedFrame > KeepUnusedFrames) doomed.Add(mesh);
        for (int i = 0; i < doomed.Count; i++)
        {
            meshes[doomed[i]].Gpu.Dispose();
            meshes.Remove(doomed[i]);
        }
        doomed.Clear();
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) e.Gpu.Dispose();
        meshes.Clear();
    }
}
