using System.Numerics;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Recognises a mesh whose triangles all lie on the six faces of its bounding box with outward normals (a block),
/// and orders its triangles face by face, so the renderer can draw only the faces a camera can see.
/// Faces are numbered +x, -x, +y, -y, +z, -z.
/// </summary>
internal static class BoxShape
{
    public const int FaceCount = 6;

    /// <summary>The triangles of <paramref name="indices"/> grouped by face, and each face's start and length in it; null when the mesh is not a box.</summary>
    public static int[]? Sort(Vector3[] v, Vector3[] normals, int[] indices, out (int start, int count)[] faces)
    {
        faces = new (int, int)[FaceCount];
        if (indices.Length < 36 || v.Length == 0) return null;
        Vector3 min = v[indices[0]], max = min;
        for (int i = 0; i < indices.Length; i++) { min = Vector3.Min(min, v[indices[i]]); max = Vector3.Max(max, v[indices[i]]); }
        var size = max - min;
        float eps = 1e-4f * Math.Max(size.X, Math.Max(size.Y, size.Z));
        if (size.X <= eps || size.Y <= eps || size.Z <= eps) return null;

        var faceOf = new int[indices.Length / 3];
        var counts = new int[FaceCount];
        for (int t = 0; t < faceOf.Length; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            var n = normals.Length == v.Length ? normals[a] + normals[b] + normals[c] : Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            int face = AxisFace(n);
            if (face < 0) return null;
            int axis = face / 2;
            float plane = face % 2 == 0 ? Component(max, axis) : Component(min, axis);
            if (MathF.Abs(Component(v[a], axis) - plane) > eps || MathF.Abs(Component(v[b], axis) - plane) > eps
                || MathF.Abs(Component(v[c], axis) - plane) > eps) return null;
            faceOf[t] = face;
            counts[face]++;
        }
        int start = 0;
        for (int f = 0; f < FaceCount; f++)
        {
            if (counts[f] == 0) return null;
            faces[f] = (start, counts[f] * 3);
            start += counts[f] * 3;
        }
        var sorted = new int[indices.Length];
        var fill = new int[FaceCount];
        for (int f = 0; f < FaceCount; f++) fill[f] = faces[f].start;
        for (int t = 0; t < faceOf.Length; t++)
        {
            int at = fill[faceOf[t]];
            sorted[at] = indices[t * 3];
            sorted[at + 1] = indices[t * 3 + 1];
            sorted[at + 2] = indices[t * 3 + 2];
            fill[faceOf[t]] = at + 3;
        }
        return sorted;
    }

    /// <summary>
    /// The four corners of each face when every face is two triangles sharing an edge, ordered so the triangles are
    /// (0, 1, 2) and (0, 2, 3) with the mesh's own winding, and the vertex each corner comes from; null otherwise.
    /// </summary>
    public static Vector3[]? Quads(Vector3[] v, int[] sorted, (int start, int count)[] faces, out int[] vertexOf)
    {
        var corners = new Vector3[FaceCount * 4];
        vertexOf = new int[FaceCount * 4];
        for (int f = 0; f < FaceCount; f++)
        {
            var (start, count) = faces[f];
            if (count != 6) return null;
            int t0 = start, t1 = start + 3;
            // The first triangle's corner that the second lacks sits between the shared edge's ends.
            int lone = -1;
            for (int k = 0; k < 3; k++)
            {
                int i = sorted[t0 + k];
                if (i != sorted[t1] && i != sorted[t1 + 1] && i != sorted[t1 + 2]) { lone = k; break; }
            }
            if (lone < 0) return null;
            int a = sorted[t0 + (lone + 2) % 3], b = sorted[t0 + lone], c = sorted[t0 + (lone + 1) % 3];
            int d = -1;
            for (int k = 0; k < 3; k++)
            {
                int i = sorted[t1 + k];
                if (i != a && i != c) d = i;
            }
            if (d < 0) return null;
            var first = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var second = Vector3.Cross(v[c] - v[a], v[d] - v[a]);
            if (Vector3.Dot(first, second) <= 0f) return null;
            corners[f * 4] = v[a];
            corners[f * 4 + 1] = v[b];
            corners[f * 4 + 2] = v[c];
            corners[f * 4 + 3] = v[d];
            vertexOf[f * 4] = a;
            vertexOf[f * 4 + 1] = b;
            vertexOf[f * 4 + 2] = c;
            vertexOf[f * 4 + 3] = d;
        }
        return corners;
    }

    /// <summary>Whether each face's quad is that whole side of the box [min, max]: its corners are the side's four corners.</summary>
    public static bool SpansBounds(Vector3[] quads, Vector3 min, Vector3 max)
    {
        var size = max - min;
        float eps = 1e-4f * Math.Max(size.X, Math.Max(size.Y, size.Z));
        for (int f = 0; f < FaceCount; f++)
        {
            int axis = f >> 1, u = (axis + 1) % 3, w = (axis + 2) % 3;
            int seen = 0;
            for (int k = 0; k < 4; k++)
            {
                var p = quads[f * 4 + k];
                int cu = End(Component(p, u), Component(min, u), Component(max, u), eps);
                int cw = End(Component(p, w), Component(min, w), Component(max, w), eps);
                if (cu < 0 || cw < 0) return false;
                seen |= 1 << (cu * 2 + cw);
            }
            if (seen != 0b1111) return false;
        }
        return true;
    }

    /// <summary>Each corner's place among the eight corners of [min, max]: bit 0 for the high x, bit 1 the high y, bit 2 the high z.</summary>
    public static byte[] CornerIds(Vector3[] corners, Vector3 min, Vector3 max)
    {
        var ids = new byte[corners.Length];
        var mid = (min + max) * 0.5f;
        for (int k = 0; k < corners.Length; k++)
        {
            var p = corners[k];
            ids[k] = (byte)((p.X > mid.X ? 1 : 0) | (p.Y > mid.Y ? 2 : 0) | (p.Z > mid.Z ? 4 : 0));
        }
        return ids;
    }

    /// <summary>0 at the low end, 1 at the high end, -1 in between.</summary>
    private static int End(float c, float low, float high, float eps) =>
        MathF.Abs(c - low) <= eps ? 0 : MathF.Abs(c - high) <= eps ? 1 : -1;

    private static int AxisFace(Vector3 n)
    {
        float len = n.Length();
        if (len < 1e-12f) return -1;
        n /= len;
        if (n.X > 0.999f) return 0;
        if (n.X < -0.999f) return 1;
        if (n.Y > 0.999f) return 2;
        if (n.Y < -0.999f) return 3;
        if (n.Z > 0.999f) return 4;
        if (n.Z < -0.999f) return 5;
        return -1;
    }

    public static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
