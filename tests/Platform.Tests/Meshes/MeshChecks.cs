/*
 * Measures area, volume, closedness, connectedness and coverage straight from a mesh's vertex and
 * triangle arrays. Meshes may repeat a position in several vertices, so the topological checks
 * first pass through Weld, which gives coinciding vertices one id, and then work on ids. The
 * measuring methods use the raw vertices. No state is kept between calls.
 */
using Platform.Meshes;

namespace Platform.Tests.Meshes;

/// <summary>Measurements the tests make on meshes, written independently of the code under test.</summary>
internal static class MeshChecks
{
    public static float Area(Mesh mesh)
    {
        double sum = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) sum += SubMeshArea(mesh, s);
        return (float)sum;
    }

    /// <summary>
    /// Half the length of the cross product of two sides is a triangle's area, whatever its
    /// winding. Sums run in double to limit rounding over many triangles.
    /// </summary>
    public static float SubMeshArea(Mesh mesh, int sub)
    {
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(sub);
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
            sum += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5;
        return (float)sum;
    }

    /// <summary>Positive for a closed mesh whose faces are wound outward.</summary>
    public static double SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        double sum = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = v[t[i]];
                var b = v[t[i + 1]];
                var c = v[t[i + 2]];
                // The triple product is six times the signed volume of the tetrahedron from the
                // origin to this triangle. Over a closed surface the parts outside the mesh
                // cancel, so the origin may lie anywhere.
                sum += (double)a.X * ((double)b.Y * c.Z - (double)b.Z * c.Y)
                     - (double)a.Y * ((double)b.X * c.Z - (double)b.Z * c.X)
                     + (double)a.Z * ((double)b.X * c.Y - (double)b.Y * c.X);
            }
        }
        return sum / 6.0;
    }

    /// <summary>Welded id per vertex: vertices within the tolerance share an id.</summary>
    public static int[] Weld(Vector3[] v, float tolerance)
    {
        var ids = new int[v.Length];
        var cells = new Dictionary<(long, long, long), List<int>>();
        var reps = new List<Vector3>();
        for (int i = 0; i < v.Length; i++)
        {
            // Cells are as wide as the tolerance, so a point within reach is at most one cell away
            // on each axis and the 27 cells around suffice. Floor keeps cells equally wide across
            // zero, where truncation would merge two.
            var c = (X: (long)Math.Floor(v[i].X / tolerance), Y: (long)Math.Floor(v[i].Y / tolerance), Z: (long)Math.Floor(v[i].Z / tolerance));
            int found = -1;
            for (long dx = -1; dx <= 1 && found < 0; dx++)
                for (long dy = -1; dy <= 1 && found < 0; dy++)
                    for (long dz = -1; dz <= 1 && found < 0; dz++)
                    {
                        if (!cells.TryGetValue((c.X + dx, c.Y + dy, c.Z + dz), out var list)) continue;
                        foreach (int r in list)
                        {
                            // Distance is taken to the group's first vertex, so groups do not grow
                            // in chains. With tolerance 1 and points at 0, 0.8 and 1.6, the second
                            // joins the first but the third starts a new id.
                            if (Vector3.Distance(reps[r], v[i]) <= tolerance)
                            {
                                found = r;
                                break;
                            }
                        }
                    }
            if (found < 0)
            {
                found = reps.Count;
                reps.Add(v[i]);
                if (!cells.TryGetValue((c.X, c.Y, c.Z), out var list)) cells[(c.X, c.Y, c.Z)] = list = [];
                list.Add(found);
            }
            ids[i] = found;
        }
        return ids;
    }

    /// <summary>
    /// Null when, after welding positions, every directed edge of every non-collapsed triangle is
    /// matched by exactly one reverse edge (closed, and wound consistently); else the first problem.
    /// </summary>
    public static string? ClosedProblem(Mesh mesh, float tolerance = 1e-6f)
    {
        var ids = Weld(mesh.Vertices, tolerance);
        // Keys are ordered from start to end. Neighbours wound alike cross their shared edge in
        // opposite ways: triangle 0, 1, 2 gives (0, 1) and triangle 1, 0, 3 gives (1, 0).
        var directed = new Dictionary<(int, int), int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                int a = ids[t[i]], b = ids[t[i + 1]], c = ids[t[i + 2]];
                // A triangle with two corners welded together has no area, and its edges would
                // upset the counts of its neighbours.
                if (a == b || b == c || a == c) continue;
                foreach (var e in new[] { (a, b), (b, c), (c, a) })
                    directed[e] = directed.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var (e, count) in directed)
        {
            if (count != 1) return $"edge {e} used {count} times the same way";
            if (directed.GetValueOrDefault((e.Item2, e.Item1)) != 1) return $"edge {e} has no matching reverse edge";
        }
        // An empty mesh passes the loop without a complaint, so it is reported here.
        return directed.Count == 0 ? "no triangles" : null;
    }

    /// <summary>Number of pieces of a sub-mesh, triangles joined when they share a welded vertex.</summary>
    public static int Components(Mesh mesh, int sub, float tolerance = 1e-6f)
    {
        var ids = Weld(mesh.Vertices, tolerance);
        var parent = new Dictionary<int, int>();
        // Union-find lookup: follows parents to the root and shortens the path on the way. The id
        // must already be in the dictionary.
        int Find(int x)
        {
            while (parent[x] != x) x = parent[x] = parent[parent[x]];
            return x;
        }
        var t = mesh.GetTriangles(sub);
        foreach (int i in t) parent.TryAdd(ids[i], ids[i]);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The root a stays a root through both joins, since the other roots are hung below it,
            // so it need not be looked up again.
            int a = Find(ids[t[i]]);
            parent[Find(ids[t[i + 1]])] = a;
            parent[Find(ids[t[i + 2]])] = a;
        }
        return parent.Keys.Select(Find).Distinct().Count();
    }

    /// <summary>Does any triangle of the sub-mesh cover the point (projected along the normal)?</summary>
    public static bool Covers(Mesh mesh, int sub, Vector3 point, Vector3 normal)
    {
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(sub);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Slivers have no reliable direction to test against.
            if (n.LengthSquared() < 1e-14f) continue;
            // The sign lets triangles facing along or against the normal pass the same three edge
            // tests. Zero is accepted there, so a point on an edge counts as covered.
            float s = MathF.Sign(Vector3.Dot(n, normal));
            if (s * Vector3.Dot(Vector3.Cross(b - a, point - a), normal) >= 0
                && s * Vector3.Dot(Vector3.Cross(c - b, point - b), normal) >= 0
                && s * Vector3.Dot(Vector3.Cross(a - c, point - c), normal) >= 0) return true;
        }
        return false;
    }

    public static IEnumerable<int> VerticesOf(Mesh mesh, int sub) => mesh.GetTriangles(sub).Distinct();

    /// <summary>
    /// Vertices that other sub-meshes use and this one does not. Those shared with it, or used by
    /// no triangle, are left out.
    /// </summary>
    public static IEnumerable<int> VerticesOutside(Mesh mesh, int sub)
    {
        var inSub = new HashSet<int>(mesh.GetTriangles(sub));
        var used = new HashSet<int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (s != sub) used.UnionWith(mesh.GetTriangles(s));
        }
        return used.Where(i => !inSub.Contains(i));
    }
}
