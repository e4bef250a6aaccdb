using System.Numerics;

namespace Platform.Meshes;

/// <summary>The two halves of a mesh cut by a plane, in the source mesh's own frame.</summary>
/// <remarks>
/// Each half keeps the source's sub-meshes in order and adds one more, the last
/// (<see cref="CapSubMesh"/>), holding the faces that close the cut. A scene object for a half
/// therefore renders with the source's materials followed by the cut material.
/// </remarks>
public sealed class SliceResult
{
    internal SliceResult(Mesh upper, Mesh lower, Vector3 planePoint, Vector3 planeNormal, int capSubMesh)
    {
        Upper = upper;
        Lower = lower;
        Set(upper, lower, planePoint, planeNormal, capSubMesh);
    }

    /// <summary>Rewrites a record that a pool lends again (see <see cref="Slicing.SliceMeshPool"/>).</summary>
    internal SliceResult Set(Mesh upper, Mesh lower, Vector3 planePoint, Vector3 planeNormal, int capSubMesh)
    {
        Upper = upper;
        Lower = lower;
        PlanePoint = planePoint;
        PlaneNormal = planeNormal;
        CapSubMesh = capSubMesh;
        return this;
    }

    /// <summary>The part on the side the plane's normal points to; its cap faces along -normal.</summary>
    public Mesh Upper { get; private set; }

    /// <summary>The part on the other side; its cap faces along +normal.</summary>
    public Mesh Lower { get; private set; }

    /// <summary>Point of the cutting plane, in the source mesh's frame.</summary>
    public Vector3 PlanePoint { get; private set; }

    /// <summary>Unit normal of the cutting plane, in the source mesh's frame.</summary>
    public Vector3 PlaneNormal { get; private set; }

    /// <summary>Index of the cap sub-mesh in both halves (the source's sub-mesh count).</summary>
    public int CapSubMesh { get; private set; }
}
