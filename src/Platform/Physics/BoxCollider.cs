using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// A box collider: <see cref="Size"/> around <see cref="Center"/>, in the object's own frame. Added to an object that
/// shows a mesh without being sized first, it wraps the mesh's bounds.
/// </summary>
public sealed class BoxCollider : Collider
{
    [Authored] private Vector3 center;
    [Authored] private Vector3 size = Vector3.One;
    [Authored] private bool shaped;

    public Vector3 Center
    {
        get => center;
        set { center = value; shaped = true; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; shaped = true; ShapeChanged(); }
    }

    /// <summary>The authored fields, as the reflective copy would set them, without its look-ups and boxing.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (BoxCollider)source;
        CopyColliderFrom(s);
        center = s.center;
        size = s.size;
        shaped = s.shaped;
    }

    internal override OrientedBox ComputeWorldBox(in Matrix4x4 localToWorld) => OrientedBox.FromLocal(localToWorld, center, size);

    protected internal override void Attached()
    {
        if (!shaped) FitToMesh();
        base.Attached();
    }

    private void FitToMesh()
    {
        var vertices = GetComponent<MeshFilter>()?.Mesh?.Vertices;
        if (vertices == null || vertices.Length == 0) return;
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        center = (min + max) * 0.5f;
        size = max - min;
        ShapeChanged();
    }
}
