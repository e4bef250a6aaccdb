namespace Platform.Desktop.Rendering;

/// <summary>Uploaded copies of meshes, refreshed when a mesh's version changes and dropped when unused for a while.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int KeepUnusedFrames = 120;

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> doomed = new();
    private readonly bool upload;

    /// <summary>Without <paramref name="upload"/> meshes are only laid out, never sent to a graphics card (for tests).</summary>
    public GpuMeshCache(bool upload = true) => this.upload = upload;

    public int Count => meshes.Count;

    /// <summary>The drawable copy of <paramref name="mesh"/>, laid out (and uploaded) first when new or changed.</summary>
    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version || !ReferenceEquals(gpu.SourceVertices, mesh.Vertices))
                gpu.Replace(MeshLayout.Of(mesh));
        }
        else
        {
            gpu = GpuMesh.Create(MeshLayout.Of(mesh), upload);
            meshes[mesh] = gpu;
        }
        gpu.Version = mesh.Version;
        gpu.SourceVertices = mesh.Vertices;
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Frees meshes no renderer has drawn for a while (cut halves that are gone, old scenes).</summary>
    public void Sweep(int frame)
    {
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame > KeepUnusedFrames) doomed.Add(mesh);
        for (int i = 0; i < doomed.Count; i++)
        {
            meshes[doomed[i]].Dispose();
            meshes.Remove(doomed[i]);
        }
        doomed.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) gpu.Dispose();
        meshes.Clear();
    }
}
