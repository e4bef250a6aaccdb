/*
 * Checks PolygonTriangulator on outlines with holes, concave corridors, collinear points and
 * awkward bridges. Build joins the loops into one point array with index lists, Triangulate feeds
 * these to a new triangulator, and AssertTiles checks the winding, total area and probe points of
 * the result. The first loop is the outline and runs counter-clockwise; any later loops are holes
 * and run clockwise.
 */
using Platform.Meshes.Slicing;

namespace Platform.Tests.Meshes;

public class TriangulatorTests
{
    /// <summary>
    /// Numbers the points in sequence across the loops: a square with two square holes gets 0-3,
    /// 4-7 and 8-11. The output triangles index the joined array.
    /// </summary>
    private static (Vector2[] Points, List<int[]> Loops) Build(params Vector2[][] loops)
    {
        var points = loops.SelectMany(l => l).ToArray();
        var ids = new List<int[]>();
        int next = 0;
        foreach (var loop in loops)
        {
            ids.Add(Enumerable.Range(next, loop.Length).ToArray());
            next += loop.Length;
        }
        return (points, ids);
    }

    /// <summary>
    /// The calls go in this order: Begin supplies the points that the loops refer to, then come the
    /// outline and the holes, and Triangulate writes index triples to the list.
    /// </summary>
    private static int[] Triangulate(Vector2[] points, List<int[]> loops)
    {
        var tri = new PolygonTriangulator();
        tri.Begin(points);
        tri.SetOuter(loops[0]);
        foreach (var hole in loops.Skip(1)) tri.AddHole(hole);
        var output = new IntList();
        tri.Triangulate(output);
        return output.ToArray();
    }

    /// <summary>
    /// Signed area, positive for counter-clockwise corners: (0,0), (1,0), (0,1) gives 0.5, and
    /// swapping the last two gives -0.5.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => 0.5f * ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// The corners run counter-clockwise from the lower left; reversing them gives the direction
    /// used for holes. The side is 2 * half, so a half of 0.3 encloses 0.36.
    /// </summary>
    private static Vector2[] Square(float cx, float cy, float half, bool clockwise)
    {
        Vector2[] p = [new(cx - half, cy - half), new(cx + half, cy - half), new(cx + half, cy + half), new(cx - half, cy + half)];
        if (clockwise) Array.Reverse(p);
        return p;
    }

    /// <summary>Triangles all counter-clockwise whose areas add up to the region's area cannot overlap or leave gaps.</summary>
    private static void AssertTiles(Vector2[] points, int[] tris, float expectedArea, params Vector2[] uncovered)
    {
        float sum = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            float a = Area(points[tris[i]], points[tris[i + 1]], points[tris[i + 2]]);
            // The small negative limit lets rounding on nearly collinear corners pass.
            Assert.True(a >= -1e-7f, $"triangle {i / 3} is clockwise ({a})");
            sum += a;
        }
        Assert.Equal(expectedArea, sum, 5);
        foreach (var p in uncovered)
        {
            for (int i = 0; i < tris.Length; i += 3)
            {
                Vector2 a = points[tris[i]], b = points[tris[i + 1]], c = points[tris[i + 2]];
                // For counter-clockwise triangles a point is inside when it lies to the left of
                // all three edges; a point exactly on an edge does not count.
                bool inside = Area(a, b, p) > 0 && Area(b, c, p) > 0 && Area(c, a, p) > 0;
                Assert.False(inside, $"{p} is covered by triangle {i / 3}");
            }
        }
    }

    [Fact]
    public void A_square_with_two_holes_leaves_both_holes_open()
    {
        var (points, loops) = Build(Square(0, 0, 1, false), Square(-0.45f, 0, 0.3f, true), Square(0.5f, 0.2f, 0.25f, true));
        var tris = Triangulate(points, loops);
        AssertTiles(points, tris, 4f - 0.36f - 0.25f, new(-0.45f, 0), new(0.5f, 0.2f));
        // n corners and h holes always make n + 2h - 2 triangles.
        Assert.Equal(12 + 2 * 2 - 2, tris.Length / 3);
    }

    [Fact]
    public void A_spiral_is_tiled_exactly()
    {
        // A square spiral corridor: deeply concave, many reflex corners.
        Vector2[] spiral =
        [
            new(0, 0), new(5, 0), new(5, 5), new(1, 5), new(1, 2), new(3, 2), new(3, 3), new(2, 3), new(2, 4),
            new(4, 4), new(4, 1), new(0, 1),
        ];
        var (points, loops) = Build(spiral);
        var tris = Triangulate(points, loops);
        // The corridor's area is 15. The probes lie in the gaps between its turns and outside its
        // left side, where a triangle that cuts across a reflex corner would land.
        AssertTiles(points, tris, Fixtures.PolygonArea(spiral), new(1.5f, 1.5f), new(3.5f, 2.5f), new(0.5f, 3.5f), new(2.5f, 3.5f));
        Assert.Equal(spiral.Length - 2, tris.Length / 3);
    }

    [Fact]
    public void Collinear_points_on_the_outline_are_kept_without_slivers()
    {
        Vector2[] square = [new(0, 0), new(0.5f, 0), new(1, 0), new(1, 0.5f), new(1, 1), new(0.5f, 1), new(0, 1), new(0, 0.5f)];
        var (points, loops) = Build(square);
        var tris = Triangulate(points, loops);
        AssertTiles(points, tris, 1f);
        // Eight points make 8 - 2 = 6 triangles, midpoints included.
        Assert.Equal(6, tris.Length / 3);
        for (int i = 0; i < tris.Length; i += 3)
            Assert.True(Area(points[tris[i]], points[tris[i + 1]], points[tris[i + 2]]) > 0.1f);
        // All eight points must be used. A skipped midpoint would leave a long cap edge against
        // two shorter ones on the neighbouring surface, and the solid would no longer be closed.
        Assert.Equal(8, tris.Distinct().Count());
    }

    [Fact]
    public void A_hole_inside_a_concave_outline_is_bridged_without_crossing_it()
    {
        // A U shape whose right arm holds a hole; the nearest outline corners to the hole are behind the notch.
        Vector2[] u = [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];
        var (points, loops) = Build(u, Square(0.5f, 2f, 0.2f, true));
        var tris = Triangulate(points, loops);
        // The U covers 9 - 2 = 7 and the hole takes 0.16. The second probe lies in the notch,
        // which a bridge or triangle across it would cover.
        AssertTiles(points, tris, Fixtures.PolygonArea(u) - 0.16f, new(0.5f, 2f), new(1.5f, 2f));
    }

    /// <summary>
    /// Starting the outline at a different corner moves (4, 0) to index 1, 0, 3 or 2, so the result
    /// cannot depend on where in the loop the shared corner stands, including at its ends.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_second_hole_bridged_to_a_shared_corner_joins_it_on_the_inside(int startCorner)
    {
        // Both holes' nearest outline vertex is the corner (4, 0); the second bridge must leave
        // the right copy of that corner, or the bridges cross.
        Vector2[] corners = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];
        // Rotating the list keeps it counter-clockwise, as an outline must be.
        var outer = corners.Skip(startCorner).Concat(corners.Take(startCorner)).ToArray();
        var (points, loops) = Build(outer, Square(3.3f, 1.6f, 0.1f, true), Square(3.2f, 0.2f, 0.05f, true));
        var tris = Triangulate(points, loops);
        AssertTiles(points, tris, 16f - 0.04f - 0.01f, new(3.3f, 1.6f), new(3.2f, 0.2f));
    }

    [Fact]
    public void A_hole_is_not_bridged_to_a_nearer_vertex_hidden_behind_an_edge()
    {
        // A thin slit cut in from the right; the hole sits under it, and the closest outline
        // vertex (1, 2.05) is on the slit's far side.
        Vector2[] slit = [new(0, 0), new(4, 0), new(4, 2), new(0.6f, 2), new(1, 2.05f), new(4, 2.05f), new(4, 4), new(0, 4)];
        // The hole's corner (1.05, 1.85) is about 0.21 from the hidden vertex (1, 2.05) but about
        // 0.47 from the slit's tip (0.6, 2), so choosing by distance alone would run the bridge
        // through the slit.
        var (points, loops) = Build(slit, Square(1.15f, 1.75f, 0.1f, true));
        var tris = Triangulate(points, loops);
        // The second probe lies within the slit, which is only 0.05 high, so a triangle spanning
        // it is caught there.
        AssertTiles(points, tris, Fixtures.PolygonArea(slit) - 0.04f, new(1.15f, 1.75f), new(2f, 2.025f));
    }
}
