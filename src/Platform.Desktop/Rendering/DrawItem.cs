namespace Platform.Desktop.Rendering;

/// <summary>One instanced draw: a mesh's sub-mesh (or one face of a block) with a shader kind, over a run of instances.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;
    public int SubMesh;
    /// <summary>A block face (0..5), or -1 for the whole sub-mesh.</summary>
    public int Face;
    public ShaderKind Kind;
    public GpuTexture? Texture;
    public int First;
    public int Count;
    public bool DoubleSided;
    /// <summary>Block faces already placed in the world: <see cref="First"/> is a corner of the face stream, <see cref="Count"/> the number of faces.</summary>
    public bool Expanded;
}
