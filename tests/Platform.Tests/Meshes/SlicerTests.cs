/*
 * Checks what MeshSlicer.Slice promises for ordinary solids and for edge cases: which side each
 * half takes, how sub-meshes are kept, how cut vertices get their attributes, how caps are wound
 * and mapped, and what a call allocates. Most tests slice a cube or sphere whose areas and volumes
 * are known, then measure the halves with MeshChecks. Slice returns null when nothing is cut, so
 * the tests assert a result before reading it.
 */
using Platform.Tests.Support;
using Platform.Meshes;
using Platform.Meshes.Shapes;
namespace Platform.Tests.Meshes;

public class SlicerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void Cube_halves_add_up_to_the_cube_plus_two_cross_sections(float tiltDegrees)
    {
        var cube = MeshFactory.Cube();
        float a = tiltDegrees * MathF.PI / 180f;
        var normal = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
        var result = MeshSlicer.Slice(cube, Vector3.Zero, normal);

        Assert.NotNull(result);
        // A plane through the centre, tilted by a, cuts the unit cube in a rectangle 1 wide and 1
        // / cos(a) long: 1 at 0 degrees, about 1.305 at 40. This holds up to 45 degrees; beyond
        // that the plane leaves through the top and bottom faces.
        float section = 1f / MathF.Cos(a);
        int cap = result.CapSubMesh;
        Assert.Equal(section, MeshChecks.SubMeshArea(result.Upper, cap), 4);
        Assert.Equal(section, MeshChecks.SubMeshArea(result.Lower, cap), 4);
        // The cube's own surface of 6 is shared out between the halves, and the section is added
        // twice, once as the cap of each. At 40 degrees that makes about 8.61.
        Assert.Equal(6f + 2f * section, MeshChecks.Area(result.Upper) + MeshChecks.Area(result.Lower), 4);
        Assert.Equal(0.5, MeshChecks.SignedVolume(result.Upper), 4);
        Assert.Equal(0.5, MeshChecks.SignedVolume(result.Lower), 4);
    }

    /// <summary>
    /// The normals are mostly not of unit length, which the test below relies on to see that the
    /// result carries a normalized one.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Planes() => new()
    {
        { Vector3.Zero, Vector3.UnitY },
        { new Vector3(0.1f, 0.2f, -0.1f), new Vector3(1f, 2f, 0.5f) },
        { new Vector3(0f, -0.35f, 0f), new Vector3(0.2f, -1f, 0.1f) },
        { Vector3.Zero, new Vector3(1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void Upper_half_lies_on_the_normal_side_and_lower_on_the_other(Vector3 point, Vector3 normal)
    {
        foreach (var mesh in new[] { MeshFactory.UvSphere(0.5f, 24, 12), MeshFactory.Cube() })
        {
            var result = MeshSlicer.Slice(mesh, point, normal);
            Assert.NotNull(result);
            var n = Vector3.Normalize(normal);
            Assert.Equal(n, result.PlaneNormal);
            // The small tolerance allows for rounding in vertices that were computed to lie on the
            // plane.
            Assert.All(result.Upper.Vertices, v => Assert.True(Vector3.Dot(v - point, n) >= -1e-5f, $"upper vertex {v}"));
            Assert.All(result.Lower.Vertices, v => Assert.True(Vector3.Dot(v - point, n) <= 1e-5f, $"lower vertex {v}"));
        }
    }

    /// <summary>
    /// In order: planes beyond the top and bottom, planes lying in the top, bottom and one side
    /// face, a plane touching a single corner, and a zero normal, which defines no plane. Contact
    /// without volume on both sides must give null rather than an empty half.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -0.6f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -0.5f, 0f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void A_plane_that_misses_or_only_touches_gives_nothing(float px, float py, float pz, float nx, float ny, float nz)
    {
        Assert.Null(MeshSlicer.Slice(MeshFactory.Cube(), new Vector3(px, py, pz), new Vector3(nx, ny, nz)));
    }

    [Fact]
    public void Each_half_keeps_the_source_sub_meshes_and_adds_the_cap_last()
    {
        var result = MeshSlicer.Slice(Fixtures.CubeWithTopSubMesh(), new Vector3(0f, 0.1f, 0f), Vector3.UnitY);

        Assert.NotNull(result);
        // The source has sub-meshes 0 and 1, so the cap becomes number 2 in both halves.
        Assert.Equal(2, result.CapSubMesh);
        Assert.Equal(3, result.Upper.SubMeshCount);
        Assert.Equal(3, result.Lower.SubMeshCount);
        Assert.Equal(1f, MeshChecks.SubMeshArea(result.Upper, 1), 5);
        // The top face lies wholly above the cut, yet the lower half keeps its slot, empty, so
        // that a sub-mesh number means the same in the source and in both halves.
        Assert.Empty(result.Lower.GetTriangles(1));
        Assert.Equal(4f * 0.4f, MeshChecks.SubMeshArea(result.Upper, 0), 4);
        // The lower half keeps the bottom face, area 1, and four side strips 0.6 high, 3.4 in all;
        // the upper sides are 0.4 high and make 1.6.
        Assert.Equal(1f + 4f * 0.6f, MeshChecks.SubMeshArea(result.Lower, 0), 4);
        Assert.Equal(1f, MeshChecks.SubMeshArea(result.Upper, 2), 4);
    }

    [Fact]
    public void Cap_faces_point_against_the_normal_on_the_upper_half_and_with_it_on_the_lower()
    {
        var normal = Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f));
        var region = new UvRect(0.5f, 0.25f, 0.25f, 0.5f);
        var result = MeshSlicer.Slice(MeshFactory.Orange(), new Vector3(0.05f, 0f, 0f), normal, region);
        Assert.NotNull(result);
        // Each cap looks out of its own half: the upper half lies on the normal's side, so its cap
        // faces the other way.
        foreach (var (half, facing) in new[] { (result.Upper, -normal), (result.Lower, normal) })
        {
            var t = half.GetTriangles(result.CapSubMesh);
            Assert.NotEmpty(t);
            var v = half.Vertices;
            for (int i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                Assert.True(Vector3.Dot(face, facing) >= 0f, $"cap triangle {i / 3} is wound the wrong way");
            }
            foreach (int i in MeshChecks.VerticesOf(half, result.CapSubMesh))
            {
                // Cap vertices carry the flat cap normal, so they cannot be shared with the
                // surrounding surface, whose vertices keep their own normals at the same
                // positions.
                Assert.True(Vector3.Distance(half.Normals[i], facing) < 1e-5f);
                Assert.InRange(half.UVs[i].X, region.X - 1e-5f, region.X + region.Width + 1e-5f);
                Assert.InRange(half.UVs[i].Y, region.Y - 1e-5f, region.Y + region.Height + 1e-5f);
                Assert.Equal(Color.White, half.Colors![i]);
            }
            // The outline fills the region along its longer side.
            var uvs = MeshChecks.VerticesOf(half, result.CapSubMesh).Select(i => half.UVs[i]).ToList();
            float spanX = uvs.Max(u => u.X) - uvs.Min(u => u.X), spanY = uvs.Max(u => u.Y) - uvs.Min(u => u.Y);
            // One side is enough, because an outline whose proportions differ from the region's
            // cannot fill both without distortion. The range checks above keep the other side
            // within bounds.
            Assert.True(MathF.Abs(spanX / region.Width - 1f) < 1e-4f || MathF.Abs(spanY / region.Height - 1f) < 1e-4f);
        }
    }

    [Fact]
    public void Cut_vertices_interpolate_every_attribute()
    {
        // Colours and texture coordinates that are linear in position stay exact under interpolation.
        var sphere = MeshFactory.UvSphere(0.5f, 20, 10);
        // The sphere's radius of 0.5 keeps these channels between 0 and 1.
        static Color ColorAt(Vector3 p) => new(0.5f + p.X, 0.5f + p.Y, 0.5f + p.Z, 1f);
        sphere.Colors = sphere.Vertices.Select(ColorAt).ToArray();
        sphere.UVs = sphere.Vertices.Select(p => new Vector2(p.X, p.Z)).ToArray();
        var result = MeshSlicer.Slice(sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.2f, 1f, 0.1f));

        Assert.NotNull(result);
        foreach (var half in new[] { result.Upper, result.Lower })
        {
            int before = 0;
            // Cap vertices are left out, because they get white and region coordinates instead of
            // interpolated values.
            foreach (int i in MeshChecks.VerticesOutside(half, result.CapSubMesh))
            {
                var p = half.Vertices[i];
                var c = half.Colors![i];
                var expected = ColorAt(p);
                Assert.True(MathF.Abs(c.r - expected.r) + MathF.Abs(c.g - expected.g) + MathF.Abs(c.b - expected.b) < 1e-4f, $"colour at {p}");
                Assert.True(Vector2.Distance(half.UVs[i], new Vector2(p.X, p.Z)) < 1e-5f, $"uv at {p}");
                // A straight blend of two unit normals is shorter than 1, so this holds only if
                // the slicer normalizes the result.
                Assert.Equal(1f, half.Normals[i].Length(), 4);
                // Smooth sphere normals point away from the centre; interpolated ones nearly so.
                Assert.True(Vector3.Dot(half.Normals[i], Vector3.Normalize(p)) > 0.98f);
                before++;
            }
            // Without this, a half with no surface vertices would skip the loop and pass.
            Assert.True(before > 0);
        }
    }

    [Fact]
    public void Repeated_cuts_allocate_only_their_output()
    {
        var sphere = MeshFactory.UvSphere(0.5f, 64, 32);
        var plane = new Vector3(0.1f, 1f, 0.05f);
        // A first cut outside the measurement lets working buffers grow and code be compiled, so
        // that only the lasting cost is counted.
        MeshSlicer.Slice(sphere, Vector3.Zero, plane);

        SliceResult? result = null;
        long allocated = Allocations.Least(() => result = MeshSlicer.Slice(sphere, Vector3.Zero, plane));

        Assert.NotNull(result);
        long output = 0;
        foreach (var half in new[] { result.Upper, result.Lower })
        {
            // Per vertex: 12 bytes each for position and normal, 8 for the texture coordinate. The
            // indices below take 4 bytes each.
            output += half.VertexCount * (12L + 12L + 8L);
            for (int s = 0; s < half.SubMeshCount; s++) output += half.GetTriangles(s).Length * 4L;
        }
        // The lower bound shows that the halves have arrays of their own; the extra 2048 bytes
        // leave room for array headers and small objects, but not for working buffers that grow
        // with the mesh.
        Assert.InRange(allocated, output, output + 2048);
    }

    [Fact]
    public void A_cut_through_vertices_reuses_them_without_slivers()
    {
        // The sphere's equator ring lies exactly in the plane.
        var sphere = MeshFactory.UvSphere(0.5f, 16, 8);
        var result = MeshSlicer.Slice(sphere, Vector3.Zero, Vector3.UnitY);

        Assert.NotNull(result);
        Assert.Equal(Fixtures.RegularArea(16, 0.5f), MeshChecks.SubMeshArea(result.Upper, result.CapSubMesh), 4);
        foreach (var half in new[] { result.Upper, result.Lower })
        {
            Assert.Null(MeshChecks.ClosedProblem(half));
            // With the ring of vertices on the plane no triangle needs splitting, so each half
            // gets exactly half of the source's triangles.
            Assert.Equal(sphere.TriangleCount / 2, half.GetTriangles(0).Length / 3);
            var t = half.GetTriangles(0);
            var v = half.Vertices;
            // The cross product's length is twice the triangle's area, so a sliver along the
            // equator would fall under the limit.
            for (int i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() > 1e-4f);
        }
    }

    /// <summary>
    /// The flat sheet meets the plane in an open line from z = -0.5 to 0.5, which encloses nothing.
    /// The cap sub-mesh must still exist, so CapSubMesh stays a valid index, but it holds no
    /// triangles.
    /// </summary>
    [Fact]
    public void An_open_surface_is_split_but_no_cap_is_invented()
    {
        var sheet = new Mesh { Vertices = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)] };
        sheet.SetTriangles([0, 2, 1, 0, 3, 2], 0);
        sheet.RecalculateNormals();
        var result = MeshSlicer.Slice(sheet, Vector3.Zero, Vector3.UnitX);

        Assert.NotNull(result);
        Assert.Equal(0.5f, MeshChecks.Area(result.Upper), 5);
        Assert.Equal(0.5f, MeshChecks.Area(result.Lower), 5);
        Assert.Empty(result.Upper.GetTriangles(result.CapSubMesh));
        Assert.Empty(result.Lower.GetTriangles(result.CapSubMesh));
    }

    [Fact]
    public void A_mesh_without_normals_gets_computed_ones()
    {
        var cube = MeshFactory.Cube();
        // Empty arrays stand for missing attributes; the halves must come back with one normal and
        // one texture coordinate per vertex.
        cube.Normals = [];
        cube.UVs = [];
        var result = MeshSlicer.Slice(cube, Vector3.Zero, Vector3.UnitY);

        Assert.NotNull(result);
        var half = result.Upper;
        Assert.Equal(half.VertexCount, half.Normals.Length);
        Assert.Equal(half.VertexCount, half.UVs.Length);
        // Each face of the cube has its own vertices, so recomputed normals are the flat face normals.
        var v = half.Vertices;
        // The loop includes the cap, whose normals must match its winding too.
        for (int sub = 0; sub < half.SubMeshCount; sub++)
        {
            var t = half.GetTriangles(sub);
            for (int i = 0; i < t.Length; i += 3)
            {
                // Normalizing a zero vector gives NaN, which fails the comparison below, so a
                // triangle without area fails this test.
                var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
                for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, half.Normals[t[i + k]]) > 0.999f);
            }
        }
    }
}
