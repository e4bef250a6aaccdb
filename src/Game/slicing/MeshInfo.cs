using System.Text.Json.Serialization;
using Platform.Meshes;

namespace Tessaro;

/// <summary>One mesh slot of a level: the mesh and its heading (only the y angle is used).</summary>
public sealed class MeshInfo
{
    [JsonConverter(typeof(MeshReferenceConverter))]
    public Mesh? mesh;

    /// <summary>Euler angles in degrees; x and z are carried but ignored.</summary>
    public Vector3 rotation;

    [JsonConstructor]
    public MeshInfo() { }

    public MeshInfo(Mesh? mesh, Vector3 rotation)
    {
        this.mesh = mesh;
        this.rotation = rotation;
    }
}
