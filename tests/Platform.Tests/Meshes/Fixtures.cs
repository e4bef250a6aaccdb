using Platform.Meshes;
using Platform.Meshes.Shapes;

namespace Platform.Tests.Meshes;

/// <summary>Small meshes built by hand for the tests.</summary>
internal static class Fixtures
{
    /// <summary>
    /// The counter-clockwise (in x, z) polygon extruded from y0 to y1; the end faces are the given
    /// triangles (polygon indices, counter-clockwise in x, z).
    /// </summary>
    public static Mesh Prism(Vector2[] polygon, int[] endTriangles, float y0 = -0.5f, float y1 = 0.5f) =>
        BuildPrism(polygon, null, endTriangles, y0, y1);

    /// <summary>The polygon extruded, end faces fanned around a point every corner can see.</summary>
    public static Mesh Prism(Vector2[] polygon, Vector2 fanCenter, float y0 = -0.5f, float y1 = 0.5f)
    {
        int n = polygon.Length;
        var fan = new List<int>();
        for (int k = 0; k < n; k++) fan.AddRange([n, k, (k + 1) % n]);
        return BuildPrism([.. polygon, fanCenter], n, [.. fan], y0, y1);
    }

    private static Mesh BuildPrism(Vector2[] points, int? outlineCount, int[] endTriangles, float y0, float y1)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        int n = outlineCount ?? points.Length;
        for (int k = 0; k < n; k++)
        {
            var p = points[k];
            var q = points[(k + 1) % n];
            int a = v.Count;
            v.Add(new Vector3(p.X, y0, p.Y));
            v.Add(new Vector3(q.X, y0, q.Y));
            v.Add(new Vector3(q.X, y1, q.Y));
            v.Add(new Vector3(p.X, y1, p.Y));
            tris.AddRange([a, a + 2, a + 1, a, a + 3, a + 2]);
        }
        int bottom = v.Count;
        foreach (var p in points) v.Add(new Vector3(p.X, y0, p.Y));
        int top = v.Count;
        foreach (var p in points) v.Add(new Vector3(p.X, y1, p.Y));
        for (int i = 0; i < endTriangles.Length; i += 3)
        {
            tris.AddRange([bottom + endTriangles[i], bottom + endTriangles[i + 1], bottom + endTriangles[i + 2]]);
            tris.AddRange([top + endTriangles[i], top + endTriangles[i + 2], top + endTriangles[i + 1]]);
        }
        var mesh = new Mesh("Prism") { Vertices = [.. v] };
        mesh.SetTriangles([.. tris], 0);
        mesh.RecalculateNormals();
        mesh.UVs = new Vector2[mesh.VertexCount];
        return mesh;
    }

    public static Vector2[] Star(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int k = 0; k < p.Length; k++)
        {
            float a = MathF.Tau * k / p.Length;
            float r = k % 2 == 0 ? outer : inner;
            p[k] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return p;
    }

    public static Vector2[] LShape() =>
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, -0.1f), new(-0.1f, -0.1f), new(-0.1f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>A comb: a bar along the bottom with four teeth pointing up.</summary>
    public static Vector2[] Comb() =>
    [
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0.38f, 0.5f), new(0.38f, -0.3f), new(0.19f, -0.3f),
        new(0.19f, 0.5f), new(0.07f, 0.5f), new(0.07f, -0.3f), new(-0.07f, -0.3f), new(-0.07f, 0.5f), new(-0.19f, 0.5f),
        new(-0.19f, -0.3f), new(-0.38f, -0.3f), new(-0.38f, 0.5f), new(-0.5f, 0.5f),
    ];

    /// <summary>A triangulation of <see cref="Comb"/>, by hand: each tooth as two triangles, the bar as a fan.</summary>
    public static int[] CombTriangles() =>
    [
        1, 2, 3, 1, 3, 4, 0, 1, 4, 0, 4, 5, 0, 5, 8, 0, 8, 9, 0, 9, 12, 0, 12, 13,
        0, 13, 14, 0, 14, 15, 5, 6, 7, 5, 7, 8, 9, 10, 11, 9, 11, 12,
    ];

    public static float PolygonArea(Vector2[] p)
    {
        double sum = 0;
        for (int k = 0; k < p.Length; k++)
        {
            var a = p[k];
            var b = p[(k + 1) % p.Length];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return (float)(sum * 0.5);
    }

    /// <summary>Area of a regular polygon with n corners on a circle of radius r.</summary>
    public static float RegularArea(int n, float r) => 0.5f * n * r * r * MathF.Sin(MathF.Tau / n);

    /// <summary>The unit cube with its top face moved into a second sub-mesh.</summary>
    public static Mesh CubeWithTopSubMesh()
    {
        var mesh = MeshFactory.Cube();
        var all = mesh.GetTriangles(0);
        var v = mesh.Vertices;
        var rest = new List<int>();
        var top = new List<int>();
        for (int i = 0; i < all.Length; i += 3)
        {
            bool isTop = v[all[i]].Y > 0.49f && v[all[i + 1]].Y > 0.49f && v[all[i + 2]].Y > 0.49f;
            (isTop ? top : rest).AddRange([all[i], all[i + 1], all[i + 2]]);
        }
        mesh.SetTriangles([.. rest], 0);
        mesh.SetTriangles([.. top], 1);
        return mesh;
    }
}
