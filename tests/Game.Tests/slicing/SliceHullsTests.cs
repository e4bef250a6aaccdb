/*
 * Checks cutting a scene object's mesh by a world-space plane. SliceHulls.Slice returns a hull
 * holding an upper and a lower mesh, or null on a miss; the hull then creates new objects for the
 * halves or dresses an existing one. SliceAreas runs the same cut for its two areas only. The
 * tests compare the halves with the source, with each other's route of creation and with the
 * measured areas, mostly on a sphere built by Source.
 */
using Game.Tests.Core;
using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Rendering;
using Platform.Scene;
using Tessaro;

namespace Game.Tests.Slicing;

[Collection(ProcessWideCollection.Name)]
public sealed class SliceHullsTests
{
    private static readonly Material Skin = new(ShaderKind.Slicable, Color.White);
    private static readonly Material Second = new(ShaderKind.LitColor, new Color(0.2f, 0.4f, 0.9f));
    private static readonly Material Cap = new(ShaderKind.CutFace, new Color(1f, 0.9f, 0.6f));

    /// <summary>
    /// Builds an unparented object, so its local pose is also its world pose. The materials go to
    /// the renderer in the order given, one slot per sub-mesh.
    /// </summary>
    private static SceneObject Source(Vector3 position, Vector3 euler, Vector3 scale, params Material[] materials)
    {
        var o = new SceneObject("Source");
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = MeshFactory.UvSphere(0.5f, 24, 12);
        o.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return o;
    }

    /// <summary>
    /// Positive on the side the normal points to, which is the upper half's side. The normal is
    /// made unit length so that the result is a true distance and the tolerances keep their
    /// meaning.
    /// </summary>
    private static float SignedDistance(Vector3 p, Vector3 point, Vector3 normal) => Vector3.Dot(p - point, Vector3.Normalize(normal));

    /// <summary>
    /// The rows go from no rotation to a full rotation with uneven scale. Only the last one shows
    /// up a normal carried into the mesh like an ordinary direction, because uneven scale bends the
    /// two differently.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 35f, 0f, 1f, 1f, 1f)]
    [InlineData(20f, 35f, 10f, 2f, 0.5f, 1.5f)]
    public void Halves_are_posed_like_the_source_and_lie_on_their_own_side_of_the_world_plane(float rx, float ry, float rz, float sx, float sy, float sz)
    {
        using var world = new SliceWorld();
        var source = Source(new Vector3(1f, 2f, 3f), new Vector3(rx, ry, rz), new Vector3(sx, sy, sz), Skin);
        // Offset from the source by (0.1, 0, -0.1), which puts the plane about 0.12 from its
        // centre along the normal. The cut is therefore off-centre but still goes through the mesh
        // at the smallest scale used, 0.5.
        var point = new Vector3(1.1f, 2f, 2.9f);
        var normal = Vector3.Normalize(new Vector3(0.3f, 0.2f, -1f));

        var hull = SliceHulls.Slice(source, point, normal, Cap);
        Assert.NotNull(hull);
        var upper = hull.CreateUpperHull(source, Cap);
        var lower = hull.CreateLowerHull(source, Cap);

        foreach (var half in new[] { upper, lower })
        {
            // Without a parent the local values compared next describe the world pose as well.
            Assert.Null(half.Transform.Parent);
            Assert.Equal(source.Transform.LocalPosition, half.Transform.LocalPosition);
            Assert.Equal(source.Transform.LocalRotation, half.Transform.LocalRotation);
            Assert.Equal(source.Transform.LocalScale, half.Transform.LocalScale);
        }
        // Measured in the world: the transpose of the object's frame carries the plane into the mesh correctly.
        foreach (var v in upper.GetComponent<MeshFilter>()!.Mesh!.Vertices)
            Assert.True(SignedDistance(upper.Transform.TransformPoint(v), point, normal) > -1e-3f);
        // Vertices on the cut have a distance of zero give or take rounding, so both sides need
        // the small tolerance.
        foreach (var v in lower.GetComponent<MeshFilter>()!.Mesh!.Vertices)
            Assert.True(SignedDistance(lower.Transform.TransformPoint(v), point, normal) < 1e-3f);
    }

    [Fact]
    public void Each_half_renders_with_the_sources_materials_and_then_the_cap()
    {
        using var world = new SliceWorld();
        var source = Source(Vector3.Zero, Vector3.Zero, Vector3.One, Skin, Second);
        var mesh = source.GetComponent<MeshFilter>()!.Mesh!;
        // Read before the calls below replace sub-mesh 0. Splitting the indices at the middle
        // keeps triangles whole only if the number of triangles is even.
        var tris = mesh.GetTriangles(0);
        // Two sub-meshes, so the cap lands in the third slot.
        mesh.SetTriangles(tris[..(tris.Length / 2)], 0);
        mesh.SetTriangles(tris[(tris.Length / 2)..], 1);

        var hull = SliceHulls.Slice(source, Vector3.Zero, Vector3.UnitZ, Cap)!;
        var half = hull.CreateLowerHull(source, Cap);

        var materials = half.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.Equal(new Material?[] { Skin, Second, Cap }, materials);
        Assert.Equal(3, half.GetComponent<MeshFilter>()!.Mesh!.SubMeshCount);
        // A third sub-mesh could exist and be empty; this requires the cut face to have triangles
        // there.
        Assert.NotEmpty(half.GetComponent<MeshFilter>()!.Mesh!.GetTriangles(2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kept_half_object_dressed_again_is_the_half_a_new_object_would_be(bool upper)
    {
        using var world = new SliceWorld();
        // The kept object last showed a one-material cut of another object, posed elsewhere, with a layer and a tag.
        var earlier = Source(new Vector3(-4f, 1f, 0f), new Vector3(0f, 90f, 0f), new Vector3(3f), Second);
        // Stands for a half object kept for reuse. Its tag, layer, pose and material count are
        // made to differ from what the next cut needs, so anything the dressing forgets to
        // overwrite shows up.
        var kept = SlicedHull.NewHalfObject(earlier);
        kept.Tag = "Grass";
        kept.Layer = 5;
        SliceHulls.Slice(earlier, earlier.Transform.Position, Vector3.UnitY, Second)!.DressLowerHull(kept, earlier, Second);
        var source = Source(new Vector3(1f, 2f, 3f), new Vector3(20f, 35f, 10f), new Vector3(2f, 0.5f, 1.5f), Skin, Second);
        var mesh = source.GetComponent<MeshFilter>()!.Mesh!;
        var tris = mesh.GetTriangles(0);
        mesh.SetTriangles(tris[..(tris.Length / 2)], 0);
        mesh.SetTriangles(tris[(tris.Length / 2)..], 1);
        // Differs from the kept object's 5, so a stale layer cannot pass unnoticed.
        source.Layer = 3;
        var hull = SliceHulls.Slice(source, new Vector3(1.1f, 2f, 2.9f), Vector3.Normalize(new Vector3(0.3f, 0.2f, -1f)), Cap)!;
        // Both objects are dressed from one hull, which is what lets the test demand the very same
        // mesh instance further down.
        var fresh = upper ? hull.CreateUpperHull(source, Cap) : hull.CreateLowerHull(source, Cap);

        if (upper) hull.DressUpperHull(kept, source, Cap);
        else hull.DressLowerHull(kept, source, Cap);

        Assert.Equal((fresh.Name, fresh.Tag, fresh.Layer), (kept.Name, kept.Tag, kept.Layer));
        Assert.Equal(fresh.Transform.LocalPosition, kept.Transform.LocalPosition);
        Assert.Equal(fresh.Transform.LocalRotation, kept.Transform.LocalRotation);
        Assert.Equal(fresh.Transform.LocalScale, kept.Transform.LocalScale);
        Assert.Same(fresh.GetComponent<MeshFilter>()!.Mesh, kept.GetComponent<MeshFilter>()!.Mesh);
        // Compared with a literal list first, since two halves wrong in the same way would still
        // equal each other.
        Assert.Equal(new Material?[] { Skin, Second, Cap }, kept.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal(fresh.GetComponent<MeshRenderer>()!.SharedMaterials, kept.GetComponent<MeshRenderer>()!.SharedMaterials);
        var renderers = new List<MeshRenderer>();
        kept.GetComponents(renderers);
        var filters = new List<MeshFilter>();
        kept.GetComponents(filters);
        // Dressing must reuse the components already there; adding a second renderer or filter
        // would leave the old half on the object.
        Assert.Equal((1, 1), (renderers.Count, filters.Count));
    }

    /// <summary>
    /// Trial cuts measure the halves without building them; the figures must be exactly those of the built halves, or
    /// a player bisecting on them would choose other cuts.
    /// </summary>
    [Theory]
    [InlineData("Apple")]
    [InlineData("Banana")]
    [InlineData("Crate")]
    [InlineData("Ring")]
    [InlineData("Donut")]
    [InlineData("Gem")]
    public void Measured_areas_of_a_cut_are_bit_for_bit_those_of_the_built_halves_and_a_miss_measures_nothing(string name)
    {
        using var world = new SliceWorld();
        var source = new SceneObject("Source");
        source.Transform.LocalEulerAngles = new Vector3(10f, 200f, 5f);
        source.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1f);
        // Registration has to precede the lookup by name below.
        Content.Slicing.SlicingMeshes.RegisterAll(world.Engine);
        source.AddComponent<MeshFilter>().Mesh = Content.Slicing.SlicingMeshes.Get(world.Engine, name);
        source.AddComponent<MeshRenderer>().SharedMaterials = [Skin];
        var normals = new[] { -Vector3.UnitZ, Vector3.Normalize(new Vector3(0.3f, 0.2f, -1f)), Vector3.UnitY };
        // Counted so that the test can prove at the end that it met both outcomes.
        int cuts = 0, misses = 0;
        foreach (var normal in normals)
        {
            // From well outside the mesh on one side to well outside on the other, through vertices and edges alike.
            for (float at = -1.2f; at <= 1.2f; at += 0.0625f)
            {
                // The lift of 0.2 slides within the plane for the first normal and changes nothing
                // there, but for the vertical one it shifts the sweep to heights from -1 to about
                // 1.4. Each normal gets 39 planes.
                var point = normal * at + new Vector3(0f, 0.2f, 0f);
                var hull = SliceHulls.Slice(source, point, normal, Cap);
                bool measured = SliceHulls.SliceAreas(source, point, normal, out float upper, out float lower);
                // The measuring call must agree with the real cut on what counts as a miss, not
                // merely on the areas.
                Assert.Equal(hull != null, measured);
                if (hull == null)
                {
                    misses++;
                    continue;
                }
                cuts++;
                // Comparing bit patterns leaves no tolerance, so a sum taken in another order that
                // differs in the last digit fails.
                Assert.Equal(BitConverter.SingleToInt32Bits(hull.UpperMesh.GetArea()), BitConverter.SingleToInt32Bits(upper));
                Assert.Equal(BitConverter.SingleToInt32Bits(hull.LowerMesh.GetArea()), BitConverter.SingleToInt32Bits(lower));
            }
        }
        // Without this, a sweep that never touched the mesh would pass with nothing compared.
        Assert.True(cuts > 10 && misses > 4, $"{cuts} cuts and {misses} misses: the planes should cover both");
    }

    [Fact]
    public void A_plane_that_misses_the_mesh_gives_no_hull()
    {
        using var world = new SliceWorld();
        var source = Source(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 45f, 0f), new Vector3(1f, 1f, 1f), Skin);

        // The plane faces along Z and stands 0.8 from the source's centre, beyond the sphere; the
        // turn about Y does not alter that distance.
        Assert.Null(SliceHulls.Slice(source, new Vector3(0f, 0.5f, 0.8f), -Vector3.UnitZ, Cap));
        // An object without a mesh filter is treated as a miss, not as an error.
        Assert.Null(SliceHulls.Slice(new SceneObject("empty"), Vector3.Zero, Vector3.UnitY, Cap));
    }
}
