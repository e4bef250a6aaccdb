/*
 * Checks the caps that close a cut where the cross-section is hard to fill: separate discs, a ring
 * with a hole, an outline that crosses itself, concave shapes and several pieces at once. Each
 * test slices a torus or a prism, then measures the sub-mesh at CapSubMesh by area, connected
 * pieces and covered points, and checks that both halves are closed. A wrongly filled hole would
 * still leave a cap of some kind, so area or coverage is tested beside closedness.
 */
using Platform.Meshes;
using Platform.Meshes.Shapes;

namespace Platform.Tests.Meshes;

public class SlicerCapTests
{
    /// <summary>
    /// The torus lies around the Y axis with an outer radius of 0.35 + 0.15 = 0.5 and a hole of
    /// radius 0.35 - 0.15 = 0.2. The probe points in the tests depend on these numbers.
    /// </summary>
    private const float Major = 0.35f, Minor = 0.15f;
    private const int Segments = 48, Sides = 24;

    [Fact]
    public void A_torus_cut_across_its_hole_is_capped_with_two_separate_discs()
    {
        var torus = MeshFactory.Torus(Major, Minor, Segments, Sides);
        var result = MeshSlicer.Slice(torus, Vector3.Zero, Vector3.UnitX);

        Assert.NotNull(result);
        foreach (var half in new[] { result.Upper, result.Lower })
        {
            Assert.Equal(2, MeshChecks.Components(half, result.CapSubMesh));
            // Cut exactly through two columns of the tube: each disc is the tube's polygon.
            Assert.Equal(2f * Fixtures.RegularArea(Sides, Minor), MeshChecks.SubMeshArea(half, result.CapSubMesh), 4);
            // The origin lies in the hole between the discs, so a cap that joined them would cover
            // it.
            Assert.False(MeshChecks.Covers(half, result.CapSubMesh, Vector3.Zero, Vector3.UnitX));
            Assert.Null(MeshChecks.ClosedProblem(half));
        }
    }

    [Fact]
    public void A_torus_cut_through_its_middle_is_capped_with_an_open_ring()
    {
        var torus = MeshFactory.Torus(Major, Minor, Segments, Sides);
        var result = MeshSlicer.Slice(torus, Vector3.Zero, Vector3.UnitY);

        Assert.NotNull(result);
        // The cut meets the surface in two 48-sided outlines of radius 0.5 and 0.2, so the ring's
        // area is their difference, about 0.658.
        float ring = Fixtures.RegularArea(Segments, Major + Minor) - Fixtures.RegularArea(Segments, Major - Minor);
        foreach (var half in new[] { result.Upper, result.Lower })
        {
            Assert.Equal(ring, MeshChecks.SubMeshArea(half, result.CapSubMesh), 4);
            Assert.Equal(1, MeshChecks.Components(half, result.CapSubMesh));
            Assert.False(MeshChecks.Covers(half, result.CapSubMesh, Vector3.Zero, Vector3.UnitY));
            // This point is about 0.141 from the axis, still inside the hole of radius 0.2, while
            // the next one lies in the middle of the tube.
            Assert.False(MeshChecks.Covers(half, result.CapSubMesh, new Vector3(0.1f, 0f, 0.1f), Vector3.UnitY));
            Assert.True(MeshChecks.Covers(half, result.CapSubMesh, new Vector3(Major, 0f, 0f), Vector3.UnitY));
            Assert.Null(MeshChecks.ClosedProblem(half));
        }
    }

    /// <summary>
    /// These planes are moved off the centre, and in the second case tilted, so the outline comes
    /// from cut edges rather than ready vertices. The probe point stays on the torus axis, inside
    /// the hole.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0f, 0f)]
    [InlineData(-0.05f, 0.15f, 0.1f)]
    public void A_torus_cut_off_its_vertices_still_leaves_the_hole_open(float y, float tiltX, float tiltZ)
    {
        var torus = MeshFactory.Torus(Major, Minor, Segments, Sides);
        var normal = Vector3.Normalize(new Vector3(tiltX, 1f, tiltZ));
        var point = new Vector3(0f, y, 0f);
        var result = MeshSlicer.Slice(torus, point, normal);

        Assert.NotNull(result);
        foreach (var half in new[] { result.Upper, result.Lower })
        {
            Assert.Equal(1, MeshChecks.Components(half, result.CapSubMesh));
            Assert.False(MeshChecks.Covers(half, result.CapSubMesh, point, normal));
            Assert.Null(MeshChecks.ClosedProblem(half));
        }
        Assert.Equal(MeshChecks.SignedVolume(torus), MeshChecks.SignedVolume(result.Upper) + MeshChecks.SignedVolume(result.Lower), 5);
    }

    /// <summary>
    /// Flipping the normal swaps which side is Upper, so both halves get to be built from either
    /// side of the saddle.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_plane_touching_the_inner_rim_caps_a_figure_eight_outline(float side)
    {
        // The plane tangent to the torus at an inner vertex (a saddle) meets the surface in a
        // figure eight crossing at that vertex; the cap is two lobes touching there.
        var torus = MeshFactory.Torus(Major, Minor, Segments, Sides);
        var point = new Vector3(Major - Minor, 0f, 0f);
        var normal = new Vector3(side, 0f, 0f);
        var result = MeshSlicer.Slice(torus, point, normal);

        Assert.NotNull(result);
        foreach (var (half, facing) in new[] { (result.Upper, -normal), (result.Lower, normal) })
        {
            Assert.Null(MeshChecks.ClosedProblem(half));
            var v = half.Vertices;
            var t = half.GetTriangles(result.CapSubMesh);
            // The cross product gives the triangle's winding; zero is let through, so a triangle
            // without area is no failure.
            for (int i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Dot(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]), facing) >= 0f, $"cap triangle {i / 3} folds over");
            // At z = 0 the point is 0.2 from the axis and 0.05 up, about 0.158 from the tube's
            // centre line and so outside the radius of 0.15. At z = 0.2 that distance falls to
            // about 0.084, inside a lobe.
            Assert.False(MeshChecks.Covers(half, result.CapSubMesh, new Vector3(Major - Minor, 0.05f, 0f), normal));
            Assert.True(MeshChecks.Covers(half, result.CapSubMesh, new Vector3(Major - Minor, 0.05f, 0.2f), normal));
        }
        Assert.Equal(MeshChecks.SignedVolume(torus), MeshChecks.SignedVolume(result.Upper) + MeshChecks.SignedVolume(result.Lower), 5);
    }

    public static TheoryData<string> ConcaveOutlines() => ["L", "Star", "Comb"];

    /// <summary>
    /// The last arm catches any other name, so a new outline needs an arm of its own or it is
    /// tested as the comb.
    /// </summary>
    private static (Vector2[] Outline, Mesh Prism) ConcavePrism(string name) => name switch
    {
        "L" => (Fixtures.LShape(), Fixtures.Prism(Fixtures.LShape(), new Vector2(-0.3f, -0.3f))),
        "Star" => (Fixtures.Star(5, 0.5f, 0.18f), Fixtures.Prism(Fixtures.Star(5, 0.5f, 0.18f), Vector2.Zero)),
        _ => (Fixtures.Comb(), Fixtures.Prism(Fixtures.Comb(), Fixtures.CombTriangles())),
    };

    /// <summary>
    /// Tests the fixtures without the slicer, so a bad prism shows up here and not as a capping
    /// error. Volume equal to the outline's area means the prism is 1 high.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConcaveOutlines))]
    public void Concave_prism_fixtures_are_sound_solids(string name)
    {
        var (outline, prism) = ConcavePrism(name);
        Assert.Null(MeshChecks.ClosedProblem(prism));
        Assert.Equal(Fixtures.PolygonArea(outline), MeshChecks.SignedVolume(prism), 5);
    }

    [Theory]
    [MemberData(nameof(ConcaveOutlines))]
    public void A_concave_cross_section_is_capped_with_exactly_its_area(string name)
    {
        var (outline, prism) = ConcavePrism(name);
        var result = MeshSlicer.Slice(prism, new Vector3(0f, 0.1f, 0f), Vector3.UnitY);

        Assert.NotNull(result);
        float area = Fixtures.PolygonArea(outline);
        foreach (var half in new[] { result.Upper, result.Lower })
        {
            Assert.Equal(area, MeshChecks.SubMeshArea(half, result.CapSubMesh), 4);
            Assert.Null(MeshChecks.ClosedProblem(half));
        }
        // The prism reaches from y = -0.5 to 0.5, so a cut at 0.1 leaves 0.4 of its height above.
        Assert.Equal(area * 0.4, MeshChecks.SignedVolume(result.Upper), 4);
    }

    [Fact]
    public void A_cut_crossing_several_pieces_caps_each_of_them()
    {
        var (_, prism) = ConcavePrism("Comb");
        var result = MeshSlicer.Slice(prism, Vector3.Zero, Vector3.UnitZ);

        Assert.NotNull(result);
        // The plane z = 0 crosses the four teeth; each crossing is a 0.12 x 1 rectangle.
        foreach (var half in new[] { result.Upper, result.Lower })
        {
            // Four pieces must stay four: a cap that bridged the gaps between the teeth would
            // lower this count and raise the area.
            Assert.Equal(4, MeshChecks.Components(half, result.CapSubMesh));
            Assert.Equal(4f * 0.12f, MeshChecks.SubMeshArea(half, result.CapSubMesh), 4);
            Assert.Null(MeshChecks.ClosedProblem(half));
        }
    }
}
