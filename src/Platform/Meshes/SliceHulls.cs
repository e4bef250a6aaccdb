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
    /// <remarks>
    /// With a pool, the hull and its <see cref="SliceResult"/> are lent records too: they hold this cut until
    /// <see cref="SliceMeshPool.LentRecords"/> more cuts through the same pool, which write over them.
    /// </remarks>
    public static SlicedHull? Slice(SceneObject obj, Vector3 worldPoint, Vector3 worldNormal, Material capMaterial, SliceMeshPool? pool)
    {
        var mesh = obj.GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null) return null;
        var toWorld = obj.Transform.LocalToWorld;
        var localPoint = obj.Transform.InverseTransformPoint(worldPoint);
        // A plane's normal goes to the local frame through the transpose of the linear part, so scaled objects cut true.
        var localNormal = Vector3.TransformNormal(worldNormal, Matrix4x4.Transpose(toWorld));
        var result = MeshSlicer.Slice(mesh, localPoint, localNormal, UvRect.Unit, pool);
        if (result == null) return null;
        return pool == null ? new SlicedHull(result, capMaterial) : pool.NextHull().Set(result, capMaterial, pool);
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
    private SliceMeshPool? pool;

    internal SlicedHull(SliceResult result, Material capMaterial, SliceMeshPool? pool = null)
    {
        Result = result;
        CapMaterial = capMaterial;
        this.pool = pool;
    }

    /// <summary>Rewrites a record that a pool lends again.</summary>
    internal SlicedHull Set(SliceResult result, Material capMaterial, SliceMeshPool? pool)
    {
        Result = result;
        CapMaterial = capMaterial;
        this.pool = pool;
        return this;
    }

    public SliceResult Result { get; private set; }
    public Material CapMaterial { get; private set; }
    /// <summary>The part on the side the plane's normal points to.</summary>
    public Mesh UpperMesh => Result.Upper;
    /// <summary>The part on the other side.</summary>
    public Mesh LowerMesh => Result.Lower;

    /// <summary>A new root object showing the upper half, posed like <paramref name="source"/>.</summary>
    public SceneObject CreateUpperHull(SceneObject source, Material cap) => CreateHull(Result.Upper, source, cap, true);

    /// <summary>A new root object showing the lower half, posed like <paramref name="source"/>.</summary>
    public SceneObject CreateLowerHull(SceneObject source, Material cap) => CreateHull(Result.Lower, source, cap, false);

    /// <summary>
    /// Makes <paramref name="half"/>, a root object kept for halves (see <see cref="NewHalfObject"/>), show the upper
    /// half posed like <paramref name="source"/>, exactly as <see cref="CreateUpperHull"/> would make it, without
    /// allocating once it has shown a half of this many materials.
    /// </summary>
    public void DressUpperHull(SceneObject half, SceneObject source, Material cap) => Dress(half, Result.Upper, source, cap, true);

    /// <summary>As <see cref="DressUpperHull"/>, with the lower half.</summary>
    public void DressLowerHull(SceneObject half, SceneObject source, Material cap) => Dress(half, Result.Lower, source, cap, false);

    /// <summary>A root object with what a half needs (a mesh filter and renderer), for a game that keeps halves to reuse.</summary>
    public static SceneObject NewHalfObject(SceneObject source)
    {
        var obj = new SceneObject(source.Name, false, source.Engine, false);
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    private SceneObject CreateHull(Mesh mesh, SceneObject source, Material cap, bool upper)
    {
        var obj = new SceneObject(source.Name, false, source.Engine, false);
        Dress(obj, mesh, source, cap, upper);
        return obj;
    }

    private void Dress(SceneObject obj, Mesh mesh, SceneObject source, Material cap, bool upper)
    {
        obj.Name = pool != null ? pool.ObjectNamesOf(source.Name)[upper ? 0 : 1] : source.Name + (upper ? " (upper)" : " (lower)");
        // A half carries no tag: whatever picks its targets by tag (the grass cutter) must never cut a half again.
        obj.Tag = "Untagged";
        obj.Layer = source.Layer;
        var t = obj.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        (obj.GetComponent<MeshFilter>() ?? obj.AddComponent<MeshFilter>()).Mesh = mesh;
        var renderer = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        SetMaterials(renderer, source.GetComponent<MeshRenderer>(), cap);
    }

    /// <summary>
    /// The source's material per sub-mesh (its last one repeated where it has fewer), then the cap's; written into
    /// the renderer's own list when it already has that length.
    /// </summary>
    private void SetMaterials(MeshRenderer renderer, MeshRenderer? sourceRenderer, Material cap)
    {
        int capSlot = Result.CapSubMesh;
        if (renderer.SharedMaterials.Length != capSlot + 1)
        {
            renderer.SharedMaterials = Materials(sourceRenderer, cap);
            return;
        }
        var own = sourceRenderer?.SharedMaterials ?? Array.Empty<Material?>();
        for (int i = 0; i < capSlot; i++) renderer.SetSharedMaterial(i, own.Length == 0 ? null : own[Math.Min(i, own.Length - 1)]);
        renderer.SetSharedMaterial(capSlot, cap);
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
