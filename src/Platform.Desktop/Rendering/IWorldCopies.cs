namespace Platform.Desktop.Rendering;

/// <summary>Writes copies of small meshes into the world stream.</summary>
internal interface IWorldCopies
{
    WorldStream World { get; }
    void WriteCopy(GpuMesh mesh, int subMesh, in InstanceData data, in DrawItem template);
}
