namespace Platform.Desktop.Rendering;

/// <summary>Uploaded copies of meshes, refreshed when a mesh's version changes and dropped when unused for a while.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int KeepUnusedFrames = 120;

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> doomed = new();
    private Mesh? current;
    private readonly Func<int, int[]> trianglesOfCurrent;

    public GpuMeshCache() => trianglesOfCurrent = s => current!.GetTriangles(s);

    public int Count => meshes.Count;

    /// <summary>The uploaded copy of <paramref name="mesh"/>, uploading or refreshing it first when needed.</summary>
    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version || !ReferenceEquals(gpu.SourceVertices, mesh.Vertices))
            {
                current = mesh;
                gpu.Rebuild(mesh.Vertices, mesh.Normals, mesh.UVs, mesh.Colors, mesh.SubMeshCount, trianglesOfCurrent);
                current = null;
                gpu.Version = mesh.Version;
                gpu.SourceVertices = mesh.Vertices;
            }
        }
        else
        {
            current = mesh;
            gpu = GpuMesh.Upload(mesh.Vertices, mesh.Normals, mesh.UVs, mesh.Colors, mesh.SubMeshCount, trianglesOfCurrent);
            current = null;
            gpu.Version = mesh.Version;
            gpu.SourceVertices = mesh.Vertices;
            meshes[mesh] = gpu;
        }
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
