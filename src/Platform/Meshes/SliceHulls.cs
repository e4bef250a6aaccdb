using System.Numerics;
using Platform.Rendering;
using Platform.Meshes.Slicing;
using Platform.Scene;

namespace Platform.Meshes;

/// <summary>The slicer at the level of scene objects: cuts an object's mesh by a world plane.</summary>
public static class SliceHulls
{
    /// <summary>
    /// Cuts the mesh of <paramref name="obj"/> by the plane through <paramref name="worldPoint"/> with normal
    /// <paramref name="worldNormal"/>; null when the object has no mesh or the plane misses it.
    /// </summary>
    public static SlicedHull? Slice(SceneObject obj, Vector3 worldPoint, Vector3 worldNormal, Material capMaterial) =>
        Slice(obj, worldPoint, worldNormal, capMaterial, null);

    /// <summary>
    /// Cuts as <see cref="Slice(SceneObject, Vector3, Vector3, Material)"/> does; with a <paramref name="pool"/> the
    /// halves' meshes (and names) come from it, and each mesh goes back there when its half is gone.
    /// </summary>
    public static SlicedHull? Slice(SceneObject obj, Vector3 worldPoint, Vector3 worldNormal, Material capMaterial, SliceMeshPool? pool)
    {
        var mesh = obj.GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null) return null;
        var toWorld = obj.Transform.LocalToWorld;
        var localPoint = obj.Transform.InverseTransformPoint(worldPoint);
        // A plane's normal goes to the local frame through the transpose of the linear part, so scaled objects cut true.
        var localNormal = Vector3.TransformNormal(worldNormal, Matrix4x4.Transpose(toWorld));
        var result = MeshSlicer.Slice(mesh, localPoint, localNormal, UvRect.Unit, pool);
        return result == null ? null : new SlicedHull(result, capMaterial, pool);
    }

    /// <summary>
    /// The doubled surface areas, in the mesh's own frame, of the halves <see cref="Slice"/> would make with the same
    /// plane, measured without making them; false where it would give no hull.
    /// </summary>
    public static bool SliceAreas(SceneObject obj, Vector3 worldPoint, Vector3 worldNormal, out float upperArea, out float lowerArea)
    {
        upperArea = lowerArea = 0f;
        var mesh = obj.GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null) return false;
        var toWorld = obj.Transform.LocalToWorld;
        var localPoint = obj.Transform.InverseTransformPoint(worldPoint);
        var localNormal = Vector3.TransformNormal(worldNormal, Matrix4x4.Transpose(toWorld));
        return MeshSlicer.SliceAreas(mesh, localPoint, localNormal, out upperArea, out lowerArea);
    }
}

/// <summary>The two halves of a cut object's mesh, ready to become scene objects.</summary>
public sealed class SlicedHull
{
    private readonly SliceMeshPool? pool;

    internal SlicedHull(SliceResult result, Material capMaterial, SliceMeshPool? pool = null)
    {
        Result = result;
        CapMaterial = capMaterial;
        this.pool = pool;
    }

    public SliceResult Result { get; }
    public Material CapMaterial { get; }
    /// <summary>The part on the side the plane's normal points to.</summary>
    public Mesh UpperMesh => Result.Upper;
    /// <summary>The part on the other side.</summary>
    public Mesh LowerMesh => Result.Lower;

    /// <summary>A new root object showing the upper half, posed like <paramref name="source"/>.</summary>
    public SceneObject CreateUpperHull(SceneObject source, Material cap) => CreateHull(Result.Upper, source, cap, true);

    /// <summary>A new root object showing the lower half, posed like <paramref name="source"/>.</summary>
    public SceneObject CreateLowerHull(SceneObject source, Material cap) => CreateHull(Result.Lower, source, cap, false);

    private SceneObject CreateHull(Mesh mesh, SceneObject source, Material cap, bool upper)
    {
        string name = pool != null ? pool.ObjectNamesOf(source.Name)[upper ? 0 : 1] : source.Name + (upper ? " (upper)" : " (lower)");
        // A half carries no tag: whatever picks its targets by tag (the grass cutter) must never cut a half again.
        var obj = new SceneObject(name, false, source.Engine, false) { Layer = source.Layer };
        var t = obj.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = Materials(source.GetComponent<MeshRenderer>(), cap);
        return obj;
    }

    /// <summary>The source's material per sub-mesh (its last one repeated where it has fewer), then the cap's.</summary>
    private Material?[] Materials(MeshRenderer? sourceRenderer, Material cap)
    {
        int capSlot = Result.CapSubMesh;
        var own = sourceRenderer?.SharedMaterials ?? Array.Empty<Material?>();
        var list = new Material?[capSlot + 1];
        for (int i = 0; i < capSlot; i++) list[i] = own.Length == 0 ? null : own[Math.Min(i, own.Length - 1)];
        list[capSlot] = cap;
        return list;
    }
}
