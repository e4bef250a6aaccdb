using System.Numerics;
using Platform.Meshes;

namespace Platform.Animation;

/// <summary>
/// Builds one mesh from simple solids (boxes, capsules, ellipsoids), each in a sub-mesh slot of its own material.
/// Front faces wind clockwise seen from outside: Cross(v1 - v0, v2 - v0) points out of the surface.
/// Only <see cref="ToMesh"/> touches the mesh type.
/// </summary>
internal sealed class PartMeshes
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<List<int>> slots = new();

    public bool IsEmpty => positions.Count == 0;

    private List<int> Slot(int slot)
    {
        while (slots.Count <= slot) slots.Add(new List<int>());
        return slots[slot];
    }

    public void Box(int slot, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Face(slot, center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h.X, h.Y, h.Z);
        Face(slot, center, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(slot, center, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h.Y, h.Z, h.X);
        Face(slot, center, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(slot, center, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(slot, center, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h.Z, h.Y, h.X);
    }

    /// <summary>One face of a box; s × t = n, so (corner, +s, +t) winds outward.</summary>
    private void Face(int slot, Vector3 c, Vector3 n, Vector3 s, Vector3 t, float hn, float hs, float ht)
    {
        int start = positions.Count;
        for (int j = 0; j < 2; j++)
        for (int i = 0; i < 2; i++)
        {
            positions.Add(c + n * hn + s * (i == 0 ? -hs : hs) + t * (j == 0 ? -ht : ht));
            normals.Add(n);
            uvs.Add(new Vector2(i, j));
        }
        var tri = Slot(slot);
        tri.Add(start); tri.Add(start + 1); tri.Add(start + 2);
        tri.Add(start + 1); tri.Add(start + 3); tri.Add(start + 2);
    }

    /// <summary>A capsule around the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Capsule(int slot, Vector3 a, Vector3 b, float radius, int segments = 12, int capRings = 4)
    {
        var w = b - a;
        w = w.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(w);
        // u, v, w right-handed in the numeric sense (u × v = w), so rings wind outward.
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(w.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, w));
        var v = Vector3.Cross(w, u);
        int start = positions.Count;
        int rings = 2 * (capRings + 1);
        for (int r = 0; r < rings; r++)
        {
            bool top = r > capRings;
            int k = top ? r - capRings - 1 : r;
            float lat = top ? k * (MathF.PI / 2f) / capRings : -MathF.PI / 2f + k * (MathF.PI / 2f) / capRings;
            var centre = top ? b : a;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int s = 0; s <= segments; s++)
            {
                float lon = s * MathF.PI * 2f / segments;
                var n = (u * MathF.Cos(lon) + v * MathF.Sin(lon)) * cl + w * sl;
                positions.Add(centre + n * radius);
                normals.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / (rings - 1)));
            }
        }
        Grid(slot, start, rings, segments + 1);
    }

    /// <summary>
    /// An ellipsoid with <paramref name="radii"/> around <paramref name="center"/>, from latitude
    /// <paramref name="fromLatitude"/> to <paramref name="toLatitude"/> degrees (-90 bottom, 90 top) and from
    /// longitude <paramref name="fromLongitude"/> to <paramref name="toLongitude"/> degrees (0 faces +z, 90 faces +x);
    /// less than the whole range leaves it open, like a cap or a shell.
    /// </summary>
    public void Ellipsoid(int slot, Vector3 center, Vector3 radii, float fromLatitude = -90f, float toLatitude = 90f, int segments = 16, int rings = 10,
        float fromLongitude = 0f, float toLongitude = 360f)
    {
        int start = positions.Count;
        float lat0 = fromLatitude * Mathx.Deg2Rad, lat1 = toLatitude * Mathx.Deg2Rad;
        float lon0 = fromLongitude * Mathx.Deg2Rad, lon1 = toLongitude * Mathx.Deg2Rad;
        for (int r = 0; r <= rings; r++)
        {
            float lat = lat0 + (lat1 - lat0) * r / rings;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int s = 0; s <= segments; s++)
            {
                float lon = lon0 + (lon1 - lon0) * s / segments;
                // Around y with z, x as the ring's u, v (z × x = y).
                var dir = new Vector3(MathF.Sin(lon) * cl, sl, MathF.Cos(lon) * cl);
                positions.Add(center + dir * radii);
                normals.Add(Vector3.Normalize(dir / radii));
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(slot, start, rings + 1, segments + 1);
    }

    /// <summary>Quads between consecutive rings; ring r + 1 lies above ring r, points run around positively.</summary>
    private void Grid(int slot, int start, int ringCount, int perRing)
    {
        var tri = Slot(slot);
        for (int r = 0; r + 1 < ringCount; r++)
        for (int s = 0; s + 1 < perRing; s++)
        {
            int p00 = start + r * perRing + s, p01 = p00 + 1, p10 = p00 + perRing, p11 = p10 + 1;
            if (Vector3.DistanceSquared(positions[p00], positions[p01]) > 1e-14f)
            {
                tri.Add(p00); tri.Add(p01); tri.Add(p10);
            }
            if (Vector3.DistanceSquared(positions[p10], positions[p11]) > 1e-14f)
            {
                tri.Add(p01); tri.Add(p11); tri.Add(p10);
            }
        }
    }

    /// <summary>The mesh of everything added, one sub-mesh per slot in slot order (empty slots included).</summary>
    public Mesh ToMesh(string name)
    {
        var subs = new int[slots.Count][];
        for (int i = 0; i < slots.Count; i++) subs[i] = slots[i].ToArray();
        var mesh = new Mesh
        {
            Name = name,
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            SubMeshes = subs,
        };
        mesh.MarkChanged();
        return mesh;
    }
}
