/*
 * Checks the shortcut that cuts an axis-aligned box into two boxes, and the test that decides
 * whether a mesh is such a box. Split is given the box's corners and a plane, and returns false
 * when the plane is not square to an axis or does not pass strictly inside. IsBox is tried on a
 * cube, a sphere and a cube with one face removed.
 */
using Platform.Meshes;
using Platform.Meshes.Shapes;

namespace Platform.Tests.Meshes;

public sealed class BoxCutTests
{
    private static readonly Vector3 Min = new(-1f, -2f, -3f), Max = new(1f, 2f, 3f);

    /// <summary>
    /// Cap faces are numbered two per axis, even for the positive side and odd for the negative.
    /// The upper half's cap looks against the normal: +x gives 1, -x gives 0, +y gives 3, -z gives
    /// 4. The normals of length 2 and 0.5 show that unit length is not required.
    /// </summary>
    [Theory]
    // normal, point on the cut axis, the upper half's box on that axis, its cap face
    [InlineData(1f, 0f, 0f, 0.5f, 0.5f, 1f, 1)]
    [InlineData(-1f, 0f, 0f, 0.5f, -1f, 0.5f, 0)]
    [InlineData(0f, 2f, 0f, -1f, -1f, 2f, 3)]
    [InlineData(0f, 0f, -0.5f, 2f, -3f, 2f, 4)]
    public void A_plane_square_to_an_axis_splits_the_box_into_two_boxes_capped_where_they_meet(
        float nx, float ny, float nz, float at, float upperLow, float upperHigh, int upperCap)
    {
        var normal = new Vector3(nx, ny, nz);
        int axis = nx != 0f ? 0 : ny != 0f ? 1 : 2;
        var point = With(Vector3.Zero, axis, at);

        Assert.True(BoxCut.Split(Min, Max, point, normal, out var upper, out var lower));

        Assert.Equal(upperLow, Get(upper.Min, axis), 5);
        Assert.Equal(upperHigh, Get(upper.Max, axis), 5);
        Assert.Equal(upperCap, upper.CapFace);
        // Flipping the lowest bit gives the opposite face of the same axis, such as 4 and 5.
        Assert.Equal(upperCap ^ 1, lower.CapFace);
        // The lower half is the rest of the box, and both keep the other two axes whole.
        var ends = new[] { Get(upper.Min, axis), Get(upper.Max, axis), Get(lower.Min, axis), Get(lower.Max, axis) };
        Array.Sort(ends);
        // Sorted, the four ends must be the box's own two with the cut twice between them, such as
        // -1, 0.5, 0.5, 1. A gap or overlap would make the middle values differ.
        Assert.Equal(new[] { Get(Min, axis), at, at, Get(Max, axis) }, ends);
        for (int other = 0; other < 3; other++)
        {
            if (other == axis) continue;
            Assert.Equal(Get(Min, other), Get(upper.Min, other));
            Assert.Equal(Get(Max, other), Get(lower.Max, other));
        }
        // Upper is the side the normal points to.
        Assert.True(Vector3.Dot(upper.Centre - point, normal) > 0f);
    }

    [Theory]
    [InlineData(1f, 0.2f, 0f, 0f)]   // oblique
    [InlineData(1f, 0f, 0f, 1f)]     // at a face
    [InlineData(1f, 0f, 0f, 1.5f)]   // outside
    [InlineData(0f, 0f, 0f, 0f)]     // no normal
    public void A_plane_that_is_oblique_at_a_face_or_outside_is_left_to_the_slicer(float nx, float ny, float nz, float at)
    {
        Assert.False(BoxCut.Split(Min, Max, new Vector3(at, 0f, 0f), new Vector3(nx, ny, nz), out _, out _));
    }

    [Fact]
    public void Only_closed_boxes_count_as_boxes()
    {
        Assert.True(BoxCut.IsBox(MeshFactory.Cube()));
        Assert.False(BoxCut.IsBox(MeshFactory.UvSphere(0.5f, 12, 6)));
        // A cube without its +x face.
        var open = MeshFactory.Cube();
        var v = open.Vertices;
        // The exact comparison with this bound works because it is itself a vertex coordinate of
        // the face.
        float right = open.Bounds.Max.X;
        var kept = new List<int>();
        var tri = open.GetTriangles(0);
        for (int i = 0; i < tri.Length; i += 3)
            if (!(v[tri[i]].X == right && v[tri[i + 1]].X == right && v[tri[i + 2]].X == right)) kept.AddRange(tri[i..(i + 3)]);
        // Had no triangle matched, the cube would still be closed and the last assert would test
        // nothing.
        Assert.True(kept.Count < tri.Length);
        open.SetTriangles(kept.ToArray(), 0);
        Assert.False(BoxCut.IsBox(open));
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value) => axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };
}
