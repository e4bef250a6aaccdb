/*
 * Checks a mesh's bookkeeping: its version counter, triangle validation, sub-mesh growth, bounds,
 * recalculated normals and cloning. The tests build a tiny mesh by hand or take the factory cube,
 * and share no state. Vertices go in before triangles, because SetTriangles checks indices against
 * the vertices the mesh already holds.
 */
using Platform.Meshes;
using Platform.Meshes.Shapes;

namespace Platform.Tests.Meshes;

public class MeshTests
{
    [Fact]
    public void Every_change_bumps_the_version()
    {
        var mesh = new Mesh();
        int v0 = mesh.Version;
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        int v1 = mesh.Version;
        mesh.SetTriangles([0, 1, 2], 0);
        int v2 = mesh.Version;
        mesh.MarkChanged();
        int v3 = mesh.Version;
        mesh.Normals = new Vector3[3];
        int v4 = mesh.Version;
        Assert.True(v0 < v1 && v1 < v2 && v2 < v3 && v3 < v4);
    }

    /// <summary>
    /// With three vertices, the lists fail in turn for a length that is no multiple of three, for
    /// index 3 (one past the last) and for a negative index. Assert.Throws accepts exactly
    /// ArgumentException, so a derived type would fail too.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void SetTriangles_rejects_bad_lists(int[] indices)
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(indices, 0));
    }

    [Fact]
    public void SetTriangles_past_the_end_adds_sub_meshes_and_all_are_reachable()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ] };
        mesh.SetTriangles([0, 1, 2], 0);
        // Only sub-mesh 0 exists at this point, so filling slot 2 must also create slot 1, empty.
        mesh.SetTriangles([0, 2, 3], 2);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal([0, 2, 3], mesh.GetTriangles(2));
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var mesh = new Mesh { Vertices = [new(-1, 0, 2), new(3, -2, 2), new(0, 4, 5)] };
        Assert.Equal(new Vector3(1, 1, 3.5f), mesh.Bounds.Center);
        Assert.Equal(new Vector3(4, 6, 3), mesh.Bounds.Size);
        // Writing an element bypasses the Vertices setter, so the bounds follow only after the
        // explicit recalculation.
        mesh.Vertices[0] = new Vector3(-5, 0, 2);
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(-5, -2, 2), mesh.Bounds.Min);
    }

    [Fact]
    public void RecalculateNormals_gives_a_cube_its_face_normals()
    {
        var cube = MeshFactory.Cube();
        var expected = (Vector3[])cube.Normals.Clone();
        // Zeroed normals make sure that a recalculation that writes nothing cannot pass.
        cube.Normals = new Vector3[cube.VertexCount];
        cube.RecalculateNormals();
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], cube.Normals[i]) < 1e-6f, $"vertex {i}: {cube.Normals[i]} vs {expected[i]}");
    }

    [Fact]
    public void Clone_owns_its_arrays()
    {
        var cube = MeshFactory.Cube();
        var copy = cube.Clone();
        copy.Vertices[0] = new Vector3(9, 9, 9);
        // This writes into the array GetTriangles hands out, so the last assertion also needs that
        // to be the stored array, not a fresh copy.
        copy.GetTriangles(0)[0] = 5;
        Assert.NotEqual(copy.Vertices[0], cube.Vertices[0]);
        Assert.NotEqual(copy.GetTriangles(0)[0], cube.GetTriangles(0)[0]);
    }
}
