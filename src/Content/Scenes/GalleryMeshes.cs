using Platform.Meshes;

namespace Content;

/// <summary>
/// Simple solids built in code for the gallery. Triangles wind so that <c>Cross(b - a, c - a)</c> points out of the
/// surface (clockwise seen from outside in our left-handed world).
/// </summary>
public static class GalleryMeshes
{
    /// <summary>A unit cube centred on its origin, four vertices per face so edges stay sharp.</summary>
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        // Each face's two edge directions, ordered so their cross product is the face normal.
        (Vector3 u, Vector3 w)[] faces =
        {
            (Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (u, w) in faces)
        {
            var normal = Vector3.Cross(u, w);
            var centre = normal * 0.5f;
            int at = v.Count;
            v.Add(centre - 0.5f * u - 0.5f * w); uv.Add(new Vector2(0, 0));
            v.Add(centre + 0.5f * u - 0.5f * w); uv.Add(new Vector2(1, 0));
            v.Add(centre + 0.5f * u + 0.5f * w); uv.Add(new Vector2(1, 1));
            v.Add(centre - 0.5f * u + 0.5f * w); uv.Add(new Vector2(0, 1));
            for (int k = 0; k < 4; k++) n.Add(normal);
            t.AddRange(new[] { at, at + 1, at + 2, at, at + 2, at + 3 });
        }
        return Make("Cube", v, n, uv, t);
    }

    /// <summary>A sphere of radius 0.5 made of latitude rings.</summary>
    public static Mesh Sphere(int rings = 24, int segments = 40)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        AddDome(v, n, uv, t, rings, segments, MathF.PI);
        return Make("Sphere", v, n, uv, t);
    }

    /// <summary>
    /// The lower half of a sphere with its flat top closed by a disc in a second sub-mesh, as a cut leaves a fruit:
    /// sub-mesh 0 is the skin, sub-mesh 1 the cut face.
    /// </summary>
    public static Mesh CutSphere(int rings = 12, int segments = 40)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var skin = new List<int>();
        var cap = new List<int>();
        // Lower half: latitudes from the equator down to the pole.
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * 0.5f + MathF.PI * 0.5f * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                v.Add(dir * 0.5f); n.Add(dir); uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                Quad(v, skin, a, a + 1, b + 1, b, Vector3.Normalize(v[a] + v[b + 1]));
            }
        int centre = v.Count;
        v.Add(Vector3.Zero); n.Add(Vector3.UnitY); uv.Add(new Vector2(0.5f, 0.5f));
        int ring = v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            v.Add(new Vector3(0.5f * MathF.Cos(phi), 0f, 0.5f * MathF.Sin(phi)));
            n.Add(Vector3.UnitY);
            uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
        }
        for (int s = 0; s < segments; s++) Triangle(v, cap, centre, ring + s, ring + s + 1, Vector3.UnitY);
        var mesh = Make("CutSphere", v, n, uv, skin);
        mesh.SetTriangles(cap.ToArray(), 1);
        return mesh;
    }

    /// <summary>Gives <paramref name="mesh"/> vertex colours that run from <paramref name="bottom"/> to <paramref name="top"/> with height.</summary>
    public static Mesh TintedByHeight(Mesh mesh, Color top, Color bottom)
    {
        var v = mesh.Vertices;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var p in v) { low = MathF.Min(low, p.Y); high = MathF.Max(high, p.Y); }
        var colors = new Color[v.Length];
        for (int i = 0; i < v.Length; i++) colors[i] = Color.Lerp(bottom, top, high > low ? (v[i].Y - low) / (high - low) : 0f);
        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>A unit square in the x-y plane facing -z.</summary>
    public static Mesh Quad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) };
        var n = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        var t = new List<int>();
        Quad(v, t, 0, 1, 2, 3, -Vector3.UnitZ);
        return Make("Quad", v, n, uv, t);
    }

    private static void AddDome(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, int rings, int segments, float sweep)
    {
        int start = v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float theta = sweep * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                v.Add(dir * 0.5f); n.Add(dir); uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * (segments + 1) + s, b = a + segments + 1;
                var outward = Vector3.Normalize(v[a] + v[b + 1] + new Vector3(0, 1e-6f, 0));
                if (r == 0) Triangle(v, t, a, b + 1, b, outward);
                else if (r == rings - 1) Triangle(v, t, a, a + 1, b + 1, outward);
                else Quad(v, t, a, a + 1, b + 1, b, outward);
            }
    }

    private static void Quad(List<Vector3> v, List<int> t, int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(v, t, a, b, c, outward);
        Triangle(v, t, a, c, d, outward);
    }

    /// <summary>Adds a triangle, turned if needed so that it faces <paramref name="outward"/>.</summary>
    private static void Triangle(List<Vector3> v, List<int> t, int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    private static Mesh Make(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var mesh = new Mesh { Name = name, Vertices = v.ToArray() };
        mesh.Normals = n.ToArray();
        mesh.UVs = uv.ToArray();
        mesh.SetTriangles(t.ToArray(), 0);
        return mesh;
    }
}
