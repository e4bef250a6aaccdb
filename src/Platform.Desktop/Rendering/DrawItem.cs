using Platform.Meshes;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>Where a draw's geometry comes from.</summary>
internal enum DrawSource
{
    /// <summary>A mesh's sub-mesh, once per instance of the instance stream.</summary>
    Instances,
    /// <summary>One face of a block mesh (<see cref="DrawItem.Face"/>), once per instance.</summary>
    BoxFace,
    /// <summary>Block faces written into the world stream, lit per corner.</summary>
    WorldFaces,
    /// <summary>
    /// Block faces of one colour each written into the world stream with their corners shared: each triangle
    /// takes its colour from its last corner, so a block showing three faces needs seven corners, not twelve.
    /// </summary>
    WorldFlatFaces,
    /// <summary>Copies of small meshes written into the world stream, lit per pixel.</summary>
    WorldMeshes,
}

/// <summary>One draw call: geometry, a shader kind, and the run of instances or world-stream indices it covers.</summary>
internal struct DrawItem
{
    public DrawSource Source;
    public GpuMesh? Mesh;
    public int SubMesh;
    /// <summary>A block face (0..5) for <see cref="DrawSource.BoxFace"/>.</summary>
    public int Face;
    public ShaderKind Kind;
    public GpuTexture? Texture;
    /// <summary>First instance, or first index of the world stream.</summary>
    public int First;
    /// <summary>Instances, or indices of the world stream.</summary>
    public int Count;
    /// <summary>First vertex of the world-stream segment the indices count from.</summary>
    public int Base;
    /// <summary>The world-space geometry the draw reads when it is not this frame's stream: a field's faces kept from earlier frames.</summary>
    public WorldStream? Stream;
    public bool DoubleSided;

    public readonly bool InWorldStream => Source is DrawSource.WorldFaces or DrawSource.WorldFlatFaces or DrawSource.WorldMeshes;
}
