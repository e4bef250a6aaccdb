using System.Numerics;

namespace Platform.Meshes.Shapes;

/// <summary>Procedural meshes: basic solids and the slicing game's objects, all closed and wound outward.</summary>
/// <remarks>
/// The game objects are about one unit across, centred on the origin, with vertex colours for
/// their skin (multiplied with the material colour). Smooth surfaces share normals; creases
/// (caps, stems, facets) have split vertices.
/// </remarks>
public static partial class MeshFactory
{
    /// <summary>Names accepted by <see cref="Create"/>, one per slicing object.</summary>
    public static IReadOnlyList<string> SlicingObjectNames { get; } =
    [
        "Apple", "Pear", "Orange", "Watermelon", "Banana", "Lemon",
        "Crate", "Log", "Cone", "Ring", "Gem", "Capsule", "Donut",
    ];

    /// <summary>A slicing object by name (see <see cref="SlicingObjectNames"/>).</summary>
    public static Mesh Create(string name) => name switch
    {
        "Apple" => Apple(),
        "Pear" => Pear(),
        "Orange" => Orange(),
        "Watermelon" => Watermelon(),
        "Banana" => Banana(),
        "Lemon" => Lemon(),
        "Crate" => Crate(),
        "Log" => Log(),
        "Cone" => Cone(),
        "Ring" => Ring(),
        "Gem" => Gem(),
        "Capsule" => Capsule(),
        "Donut" => Donut(),
        _ => throw new ArgumentException($"Unknown mesh \"{name}\".", nameof(name)),
    };

    /// <summary>A cube of edge <paramref name="size"/> centred on the origin: 24 vertices, flat faces, one texture per face.</summary>
    public static Mesh Cube(float size = 1f)
    {
        float h = size * 0.5f;
        var b = new ShapeBuilder();
        ReadOnlySpan<Vector3> outs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in outs)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var side = Vector3.Cross(n, up);
            var pts = new Vector3[2, 2];
            var uvs = new Vector2[2, 2];
            var nrm = new Vector3[2, 2];
            for (int i = 0; i < 2; i++)
            {
                for (int j = 0; j < 2; j++)
                {
                    pts[i, j] = (n + side * (i * 2 - 1) + up * (j * 2 - 1)) * h;
                    uvs[i, j] = new Vector2(i, j);
                    nrm[i, j] = n;
                }
            }
            b.AddGrid(pts, uvs, normals: nrm);
        }
        return b.Build("Cube", withColors: false);
    }

    /// <summary>A latitude-longitude sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh UvSphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var pts = new Vector3[segments + 1, rings + 1];
        var uvs = new Vector2[segments + 1, rings + 1];
        var nrm = new Vector3[segments + 1, rings + 1];
        for (int i = 0; i <= segments; i++)
        {
            double theta = Math.Tau * (i % segments) / segments;
            for (int j = 0; j <= rings; j++)
            {
                double phi = Math.PI * j / rings;
                double s = j == 0 || j == rings ? 0.0 : Math.Sin(phi);
                var n = new Vector3((float)(s * Math.Cos(theta)), (float)-Math.Cos(phi), (float)(s * Math.Sin(theta)));
                pts[i, j] = n * radius;
                nrm[i, j] = n;
                uvs[i, j] = new Vector2((float)i / segments, (float)j / rings);
            }
        }
        var b = new ShapeBuilder();
        b.AddGrid(pts, uvs, normals: nrm);
        return b.Build("Sphere", withColors: false);
    }

    /// <summary>A torus about the y axis: tube of radius <paramref name="minor"/> around a circle of radius <paramref name="major"/>.</summary>
    public static Mesh Torus(float major = 0.35f, float minor = 0.15f, int segments = 48, int sides = 24)
    {
        var b = new ShapeBuilder();
        b.AddRevolve(TorusProfile(major, minor, sides), segments);
        return b.Build("Torus", withColors: false);
    }

    private static Vector2[] TorusProfile(float major, float minor, int sides)
    {
        var profile = new Vector2[sides + 1];
        for (int k = 0; k < sides; k++)
        {
            double a = Math.Tau * k / sides;
            // Exact zeros on the flat middle keep a cut there on the vertices.
            double sin = k * 2 == sides ? 0.0 : Math.Sin(a);
            profile[k] = new Vector2((float)(major + minor * Math.Cos(a)), (float)(minor * sin));
        }
        profile[sides] = profile[0];
        return profile;
    }

    /// <summary>A box of edge <paramref name="size"/> with edges and corners rounded to <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(float size = 0.9f, float radius = 0.07f, int edgeSteps = 3)
    {
        var b = new ShapeBuilder();
        AddRoundedBox(b, size * 0.5f, radius, edgeSteps, null);
        return b.Build("RoundedBox", withColors: false);
    }

    private static void AddRoundedBox(ShapeBuilder b, float half, float radius, int edgeSteps, Func<Vector3, Vector2, Color>? color)
    {
        float inner = half - radius;
        // Sample positions along a face edge: dense on the rounded strips, sparse on the flat middle.
        var ts = new List<float>();
        for (int k = 0; k < edgeSteps; k++) ts.Add(-half + radius * k / edgeSteps);
        const int flatSteps = 4;
        for (int k = 0; k <= flatSteps; k++) ts.Add(-inner + 2f * inner * k / flatSteps);
        for (int k = 1; k <= edgeSteps; k++) ts.Add(inner + radius * k / edgeSteps);
        int count = ts.Count;
        ReadOnlySpan<Vector3> outs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in outs)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var side = Vector3.Cross(n, up);
            var pts = new Vector3[count, count];
            var uvs = new Vector2[count, count];
            var nrm = new Vector3[count, count];
            for (int i = 0; i < count; i++)
            {
                for (int j = 0; j < count; j++)
                {
                    var onCube = n * half + side * ts[i] + up * ts[j];
                    var core = Vector3.Clamp(onCube, new Vector3(-inner), new Vector3(inner));
                    var dir = Vector3.Normalize(onCube - core);
                    pts[i, j] = core + dir * radius;
                    nrm[i, j] = dir;
                    uvs[i, j] = new Vector2((ts[i] + half) / (2f * half), (ts[j] + half) / (2f * half));
                }
            }
            b.AddGrid(pts, uvs, color, nrm);
        }
    }

    private static Color Rgb(float r, float g, float b) => new(r, g, b, 1f);

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A cheap deterministic value in [-1, 1] that varies over a unit direction.</summary>
    private static float Ripple(Vector3 d, float frequency) =>
        MathF.Sin(frequency * d.X + 1.3f) * MathF.Sin(frequency * 0.93f * d.Y + 0.7f) * MathF.Sin(frequency * 1.07f * d.Z + 2.1f);

    private static Matrix4x4 LieAlongX => Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
}
