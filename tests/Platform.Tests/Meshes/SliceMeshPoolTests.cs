/*
 * Compares cuts that borrow their meshes from a SliceMeshPool with exact cuts that build their own
 * arrays, and checks how the pool lends and takes back. A pool is reserved for a source or used
 * directly, passed to MeshSlicer.Slice, and given the halves through Return. Pooled arrays may be
 * longer than the half needs, so comparisons look at the leading part, or at areas, to which the
 * padding adds nothing. Each test makes its own pool, so lent counts start at zero.
 */
using Platform.Tests.Support;
using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Meshes.Slicing;
using Platform.Rendering;

namespace Platform.Tests.Meshes;

public class SliceMeshPoolTests
{
    /// <summary>
    /// The red and blue steps repeat together only after 21 vertices, so nearby vertices differ in
    /// colour and a copy that is shifted by a few places shows up in the comparison.
    /// </summary>
    private static Mesh ColouredSphere()
    {
        var sphere = MeshFactory.UvSphere(0.5f, 24, 12);
        var colors = new Color[sphere.VertexCount];
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color(i % 7 / 7f, 0.5f, i % 3 / 3f);
        sphere.Colors = colors;
        return sphere;
    }

    public static TheoryData<string, Vector3, Vector3> Cuts() => new()
    {
        { "sphere", Vector3.Zero, Vector3.UnitY },
        { "sphere", new Vector3(0.1f, 0.3f, -0.1f), new Vector3(1f, 2f, 0.5f) },
        { "coloured sphere", new Vector3(0f, -0.2f, 0.05f), new Vector3(0.2f, -1f, 0.1f) },
        { "two sub-meshes", new Vector3(0f, 0.25f, 0f), new Vector3(0.3f, 1f, 0f) },
    };

    /// <summary>
    /// The default arm serves "two sub-meshes", and would also swallow a misspelt name from Cuts.
    /// </summary>
    private static Mesh Named(string name) => name switch
    {
        "sphere" => MeshFactory.UvSphere(0.5f, 24, 12),
        "coloured sphere" => ColouredSphere(),
        _ => Fixtures.CubeWithTopSubMesh(),
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_pooled_half_holds_the_exact_half_then_spare_copies_of_its_first_vertex_and_empty_triangles(string mesh, Vector3 point, Vector3 normal)
    {
        var source = Named(mesh);
        var pool = new SliceMeshPool();
        pool.Reserve(source);
        var exact = MeshSlicer.Slice(source, point, normal)!;
        // The exact cut passes no region and this one passes UvRect.Unit, so the UV comparison
        // below also needs both calls to map the cap alike.
        var pooled = MeshSlicer.Slice(source, point, normal, UvRect.Unit, pool)!;

        foreach (var (e, p) in new[] { (exact.Upper, pooled.Upper), (exact.Lower, pooled.Lower) })
        {
            Assert.Equal(e.Name, p.Name);
            Assert.Equal(e.Bounds, p.Bounds);
            Assert.Equal(e.SubMeshCount, p.SubMeshCount);
            int n = e.VertexCount;
            Assert.True(p.VertexCount >= n);
            Assert.Equal(e.Vertices, p.Vertices[..n]);
            Assert.Equal(e.Normals, p.Normals[..n]);
            Assert.Equal(e.UVs, p.UVs[..n]);
            Assert.Equal(e.Colors == null, p.Colors == null);
            if (e.Colors != null) Assert.Equal(e.Colors, p.Colors![..n]);
            // Spare vertices must repeat a real one: left at zero or with old content, they could
            // stretch bounds computed over the whole array.
            for (int i = n; i < p.VertexCount; i++)
            {
                Assert.Equal(p.Vertices[0], p.Vertices[i]);
                Assert.Equal(p.Normals[0], p.Normals[i]);
            }
            for (int s = 0; s < e.SubMeshCount; s++)
            {
                var et = e.GetTriangles(s);
                var pt = p.GetTriangles(s);
                Assert.Equal(0, pt.Length % 3);
                Assert.Equal(et, pt[..et.Length]);
                // A triangle 0, 0, 0 has no area, so the padding draws nothing and leaves the area
                // and volume below unchanged.
                Assert.All(pt[et.Length..], index => Assert.Equal(0, index));
            }
            Assert.Equal(MeshChecks.Area(e), MeshChecks.Area(p), 5);
            Assert.Equal(MeshChecks.SignedVolume(e), MeshChecks.SignedVolume(p), 5);
        }
        // Neither half has been returned, so both still count as lent.
        Assert.Equal(2, pool.LentCount);
    }

    [Fact]
    public void Cutting_again_and_again_with_the_halves_handed_back_allocates_nothing()
    {
        var source = MeshFactory.UvSphere(0.5f, 24, 12);
        var pool = new SliceMeshPool();
        pool.Reserve(source);
        int k = 0;
        void CutAndReturn()
        {
            // A different plane each time, so the halves take rooms of several sizes.
            var r = MeshSlicer.Slice(source, new Vector3(0f, -0.4f + 0.1f * (k++ % 9), 0f), new Vector3(0.1f, 1f, 0.2f), UvRect.Unit, pool)!;
            pool.Return(r.Upper);
            pool.Return(r.Lower);
        }
        // Nine calls run k through 0 to 8, one for each height from -0.4 to 0.4, so the pool has
        // met each plane once before anything is measured.
        for (int i = 0; i < 9; i++) CutAndReturn();

        // The exact cut is the control: it shows that the measurement does see allocations,
        // without which the zero for the pooled cut would prove little.
        long exact = Allocations.Least(() => MeshSlicer.Slice(source, Vector3.Zero, Vector3.UnitY));
        long pooled = Allocations.Least(CutAndReturn);

        Assert.True(exact > 20_000, $"an exact cut of the sphere should build its arrays: {exact} B");
        Assert.Equal(0, pooled);
        Assert.Equal(0, pool.LentCount);
    }

    /// <summary>
    /// The pool hands out its result records in rotation. The first cut takes one and the loop
    /// takes LentRecords - 1 others, so the cut after that gets the first record again, overwritten
    /// with its own plane. The halves are never returned here, so the rotation does not wait for
    /// them. A caller that needs a result for longer must copy what it wants out of the record.
    /// </summary>
    [Fact]
    public void A_pooled_cuts_record_holds_that_cut_until_the_pool_has_lent_all_its_records_again()
    {
        var source = MeshFactory.UvSphere(0.5f, 12, 8);
        var pool = new SliceMeshPool();
        var first = MeshSlicer.Slice(source, Vector3.Zero, Vector3.UnitY, UvRect.Unit, pool)!;
        var (upper, lower) = (first.Upper, first.Lower);

        var later = new List<SliceResult>();
        // The heights 0.05 * i stay inside the sphere of radius 0.5 only while i is below 10,
        // which limits how large LentRecords can be for this test.
        for (int i = 1; i < SliceMeshPool.LentRecords; i++)
            later.Add(MeshSlicer.Slice(source, new Vector3(0f, 0.05f * i, 0f), Vector3.UnitY, UvRect.Unit, pool)!);

        Assert.Same(upper, first.Upper);
        Assert.Same(lower, first.Lower);
        Assert.Equal(Vector3.Zero, first.PlanePoint);
        Assert.All(later, r => Assert.NotSame(first, r));
        var next = MeshSlicer.Slice(source, new Vector3(0f, -0.1f, 0f), Vector3.UnitY, UvRect.Unit, pool)!;
        Assert.Same(first, next);
        Assert.Equal(new Vector3(0f, -0.1f, 0f), first.PlanePoint);
    }

    [Fact]
    public void A_returned_half_is_empty_and_only_the_pools_own_lent_meshes_are_taken_back()
    {
        var source = MeshFactory.UvSphere(0.5f, 12, 8);
        var pool = new SliceMeshPool();
        var r = MeshSlicer.Slice(source, Vector3.Zero, Vector3.UnitY, UvRect.Unit, pool)!;
        int version = r.Upper.Version;

        // The source was never lent and null is no mesh, so both calls must leave the count at 2.
        pool.Return(source);
        pool.Return(null);
        Assert.Equal(2, pool.LentCount);
        pool.Return(r.Upper);
        // The second return of the same half must not count again: one half is still lent, not
        // none.
        pool.Return(r.Upper);
        Assert.Equal(1, pool.LentCount);
        Assert.Equal(0, r.Upper.VertexCount);
        Assert.Equal(0, r.Upper.TriangleCount);
        Assert.True(r.Upper.Version > version, "a cache of the old content must see the change");

        // The next cut may take the same mesh and arrays: it must show the new half only.
        var again = MeshSlicer.Slice(source, new Vector3(0f, 0.2f, 0f), Vector3.UnitY, UvRect.Unit, pool)!;
        var exact = MeshSlicer.Slice(source, new Vector3(0f, 0.2f, 0f), Vector3.UnitY)!;
        Assert.Equal(exact.Upper.Bounds, again.Upper.Bounds);
        // Areas are compared, not arrays, because the pooled half may carry padding; old triangles
        // left in a reused array would add to its area.
        Assert.Equal(MeshChecks.Area(exact.Upper), MeshChecks.Area(again.Upper), 5);
    }
}
