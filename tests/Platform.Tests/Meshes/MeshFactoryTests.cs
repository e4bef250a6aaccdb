/*
 * Checks the meshes the factory builds, mostly with the independent measurements of MeshChecks.
 * The cube and sphere are compared with known geometry, while the slicing objects, listed by
 * SlicingObjectNames, must each meet the same demands: closed, wound outward, normals matching
 * faces, about one unit in size. A name added to that list is therefore tested without further
 * changes here.
 */
using Platform.Meshes.Shapes;

namespace Platform.Tests.Meshes;

public class MeshFactoryTests
{
    public static TheoryData<string> SlicingNames() => [.. MeshFactory.SlicingObjectNames];

    [Fact]
    public void Cube_has_24_vertices_12_triangles_flat_faces_and_unit_measures()
    {
        // Edge 2 gives an area of 6 × 4 = 24 and a volume of 8. The 24 vertices are four for each
        // of six faces, since a corner needs a separate normal for each face it touches.
        var cube = MeshFactory.Cube(2f);
        Assert.Equal(24, cube.VertexCount);
        Assert.Equal(12, cube.TriangleCount);
        Assert.Equal(24f, MeshChecks.Area(cube), 4);
        Assert.Equal(8.0, MeshChecks.SignedVolume(cube), 4);
        Assert.Null(MeshChecks.ClosedProblem(cube));
        Assert.Equal(new Vector3(2f), cube.Bounds.Size);
        var t = cube.GetTriangles(0);
        var v = cube.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Distance(face, cube.Normals[t[i + k]]) < 1e-6f);
        }
    }

    [Fact]
    public void UvSphere_is_closed_and_close_to_a_ball()
    {
        var sphere = MeshFactory.UvSphere(0.5f, 64, 32);
        Assert.Null(MeshChecks.ClosedProblem(sphere));
        double ball = 4.0 / 3.0 * Math.PI * 0.125;
        // With its corners on the sphere, the flat-sided mesh lies inside the ball of radius 0.5,
        // so the ball's volume, about 0.524, is the upper limit. The lower one allows 2 % loss.
        Assert.InRange(MeshChecks.SignedVolume(sphere), ball * 0.98, ball);
        Assert.All(sphere.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Theory]
    [MemberData(nameof(SlicingNames))]
    public void Slicing_objects_are_closed_and_wound_outward(string name)
    {
        var mesh = MeshFactory.Create(name);
        Assert.Null(MeshChecks.ClosedProblem(mesh));
        // A closed mesh wound inward would have a negative volume, so this covers winding as well
        // as size.
        Assert.True(MeshChecks.SignedVolume(mesh) > 0.02, $"volume {MeshChecks.SignedVolume(mesh)}");
    }

    [Theory]
    [MemberData(nameof(SlicingNames))]
    public void Slicing_objects_have_normals_that_agree_with_their_faces(string name)
    {
        var mesh = MeshFactory.Create(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        Assert.Equal(v.Length, n.Length);
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
        var t = mesh.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle without area has no direction to compare.
            if (face.LengthSquared() < 1e-14f) continue;
            // The sum is not divided by three because just the sign of the dot product matters.
            // Smooth normals may lean away from the face, but not to its far side.
            var mean = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, mean) > 0f, $"triangle {i / 3} faces against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(SlicingNames))]
    public void Slicing_objects_are_about_one_unit_centred_and_light(string name)
    {
        var mesh = MeshFactory.Create(name);
        var size = mesh.Bounds.Size;
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.8f, 1.2f);
        // Centred refers to the middle of the bounding box, not to the centre of mass.
        Assert.True(mesh.Bounds.Center.Length() < 1e-4f, $"centre {mesh.Bounds.Center}");
        Assert.InRange(mesh.TriangleCount, 40, 4000);
        Assert.NotNull(mesh.Colors);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
    }

    [Fact]
    public void Slicing_objects_are_distinct_shapes()
    {
        // Volume to three decimals stands in for shape, so a new object fails if its rounded
        // volume equals that of another, however different it looks.
        var volumes = MeshFactory.SlicingObjectNames.Select(n => Math.Round(MeshChecks.SignedVolume(MeshFactory.Create(n)), 3)).ToList();
        Assert.Equal(volumes.Count, volumes.Distinct().Count());
    }

    [Fact]
    public void Gem_is_faceted_and_the_orange_is_smooth()
    {
        // Faceted: every vertex normal equals its triangle's normal. Smooth: shared positions share a normal.
        var gem = MeshFactory.Gem();
        var t = gem.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var v = gem.Vertices;
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Distance(face, gem.Normals[t[i]]) < 1e-5f);
        }
        var orange = MeshFactory.Orange();
        // Keyed by exact position: the first normal seen there is the reference for later vertices
        // at the same spot, such as copies along a texture seam.
        var byPosition = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < orange.VertexCount; i++)
        {
            if (byPosition.TryGetValue(orange.Vertices[i], out var n)) Assert.True(Vector3.Distance(n, orange.Normals[i]) < 1e-5f);
            else byPosition[orange.Vertices[i]] = orange.Normals[i];
        }
    }

    [Fact]
    public void Create_rejects_unknown_names()
    {
        // The name must stay out of the factory's list; a shape called this would break the test.
        Assert.Throws<ArgumentException>(() => MeshFactory.Create("Pineapple"));
    }
}
