using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Meshes;

/// <summary>
/// The cut of a box mesh by a plane square to one of its axes: both halves are boxes again, so they are described
/// as <see cref="BoxPiece"/>s of the same mesh and nothing is built. Any other cut is the mesh slicer's.
/// </summary>
public static class BoxCut
{
    /// <summary>A plane normal counts as square to an axis when its other components are below this share of it.</summary>
    private const float AxisTolerance = 1e-4f;
    /// <summary>A cut this close to a face (as a share of the box's length along the axis) is left to the mesh slicer.</summary>
    private const float EdgeShare = 1e-4f;

    [ThreadStatic] private static Mesh? lastMesh;
    [ThreadStatic] private static int lastVersion;
    [ThreadStatic] private static bool lastIsBox;

    /// <summary>
    /// Splits the renderer of <paramref name="obj"/> by the world plane through <paramref name="worldPoint"/> with
    /// normal <paramref name="worldNormal"/>, as <see cref="SliceHulls.Slice"/> would: <paramref name="upper"/> on
    /// the side the normal points to, its cap facing back along the normal. False when the mesh is not a box, is
    /// already a piece, the plane is not square to an axis, or it passes at a face or outside.
    /// </summary>
    public static bool TrySplit(SceneObject obj, Vector3 worldPoint, Vector3 worldNormal, out BoxPiece upper, out BoxPiece lower)
    {
        upper = lower = default;
        var mesh = obj.GetComponent<MeshFilter>()?.Mesh;
        var renderer = obj.GetComponent<MeshRenderer>();
        if (mesh == null || renderer == null || renderer.Piece != null || !IsBox(mesh)) return false;
        var t = obj.Transform;
        var toWorld = t.LocalToWorld;
        var localPoint = t.InverseTransformPoint(worldPoint);
        // A plane's normal goes to the local frame through the transpose of the linear part, as in the slicer.
        var n = Vector3.TransformNormal(worldNormal, Matrix4x4.Transpose(toWorld));
        return Split(mesh.Bounds.Min, mesh.Bounds.Max, localPoint, n, out upper, out lower);
    }

    /// <summary>Splits the box [<paramref name="min"/>, <paramref name="max"/>] by a plane in its own frame; see <see cref="TrySplit"/>.</summary>
    public static bool Split(Vector3 min, Vector3 max, Vector3 point, Vector3 normal, out BoxPiece upper, out BoxPiece lower)
    {
        upper = lower = default;
        var a = Vector3.Abs(normal);
        int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        float big = Component(a, axis);
        if (!(big > 0f) || !float.IsFinite(big) || a.X + a.Y + a.Z - big > AxisTolerance * big) return false;
        float lo = Component(min, axis), hi = Component(max, axis), at = Component(point, axis);
        float edge = EdgeShare * (hi - lo);
        if (!(at > lo + edge && at < hi - edge)) return false;
        bool positive = Component(normal, axis) > 0f;
        Vector3 cutMax = With(max, axis, at), cutMin = With(min, axis, at);
        // The high side's cut faces down the axis (its -axis face), the low side's up it.
        var high = new BoxPiece(cutMin, max, axis * 2 + 1);
        var low = new BoxPiece(min, cutMax, axis * 2);
        upper = positive ? high : low;
        lower = positive ? low : high;
        return true;
    }

    /// <summary>Whether every triangle lies on a face of the mesh's bounds and every face has one: a closed box.</summary>
    public static bool IsBox(Mesh mesh)
    {
        if (ReferenceEquals(mesh, lastMesh) && mesh.Version == lastVersion) return lastIsBox;
        lastMesh = mesh;
        lastVersion = mesh.Version;
        lastIsBox = Check(mesh);
        return lastIsBox;
    }

    private static bool Check(Mesh mesh)
    {
        var v = mesh.Vertices;
        if (v.Length == 0) return false;
        Vector3 min = mesh.Bounds.Min, max = mesh.Bounds.Max, size = max - min;
        float eps = 1e-4f * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (size.X <= eps || size.Y <= eps || size.Z <= eps) return false;
        int faces = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tri = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                int face = FaceOf(v, tri[i], tri[i + 1], tri[i + 2], min, max, eps);
                if (face < 0) return false;
                faces |= 1 << face;
            }
        }
        return faces == 0b111111;
    }

    /// <summary>The bounds face (0..5) all three corners lie on, or -1.</summary>
    private static int FaceOf(Vector3[] v, int i0, int i1, int i2, Vector3 min, Vector3 max, float eps)
    {
        if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) return -1;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int side = 0; side < 2; side++)
            {
                float plane = side == 0 ? Component(max, axis) : Component(min, axis);
                if (MathF.Abs(Component(v[i0], axis) - plane) <= eps && MathF.Abs(Component(v[i1], axis) - plane) <= eps
                    && MathF.Abs(Component(v[i2], axis) - plane) <= eps) return axis * 2 + side;
            }
        }
        return -1;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value) => axis == 0 ? new(value, v.Y, v.Z) : axis == 1 ? new(v.X, value, v.Z) : new(v.X, v.Y, value);
}
