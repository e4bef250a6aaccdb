/*
 * Checks the humanoid that HumanoidBuilder assembles under a scene object: its skeleton, its
 * proportions and facing, its meshes and materials, and who shares them. Most tests build a
 * presenter and walk its bones through one helper that pairs each bone with its mesh. The last two
 * cover lifetime: meshes are reused within one engine but not between engines, and a humanoid
 * instantiated from a template drives its own bones.
 */
using Platform.Tests.Support;
using Platform.Animation;
using Platform.Meshes;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class HumanoidBuilderTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Goes through the whole HumanBone enum, so a value added there without a bone and a mesh
    /// filter breaks the tests that use it. It is lazy: the bones are looked up only as the caller
    /// enumerates.
    /// </summary>
    private static IEnumerable<(Transform bone, Mesh mesh)> Parts(HumanoidRig rig)
    {
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var t = rig[bone]!;
            yield return (t, t.SceneObject.GetComponent<MeshFilter>()!.Mesh!);
        }
    }

    [Fact]
    public void Every_bone_is_built_and_found_by_the_animator()
    {
        var root = new SceneObject("presenter");

        var animator = HumanoidBuilder.Build(root);

        Assert.Same(animator, root.GetComponent<CharacterAnimator>());
        Assert.True(animator.Rig!.IsComplete);
        Assert.Same(animator.Rig[HumanBone.Hips]!.Parent, root.Transform);
        Assert.Same(animator.Rig[HumanBone.LeftHand]!.Parent, animator.Rig[HumanBone.LeftLowerArm]);
    }

    [Fact]
    public void It_stands_about_1_8_tall_on_its_origin_facing_forward()
    {
        var root = new SceneObject("presenter");
        // Off the origin, so the checks below must work on world positions and compare them with
        // the root's.
        root.Transform.Position = new Vector3(5, 0, 2);
        var rig = HumanoidBuilder.Build(root).Rig!;

        float low = float.MaxValue, high = float.MinValue;
        foreach (var (bone, mesh) in Parts(rig))
            foreach (var v in mesh.Vertices)
            {
                var p = bone.TransformPoint(v);
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
            }
        // Compared after rounding to two decimals, so the soles may be about 5 mm off the ground.
        Assert.Equal(0f, low, 2);
        Assert.InRange(high, 1.75f, 1.9f);

        var head = rig[HumanBone.Head]!;
        var face = head.SceneObject.GetComponent<MeshRenderer>()!;
        // Materials and sub-meshes share their index, so the place of the "Eyes" material is also
        // the sub-mesh holding the eye triangles.
        int eyes = Array.FindIndex(face.SharedMaterials, m => m!.Name == "Eyes");
        var headMesh = head.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        // GetTriangles returns vertex indices, so this averages the world z of the eyes' corners,
        // counting a vertex once for each triangle corner that uses it.
        var eyeZ = headMesh.GetTriangles(eyes).Average(i => head.TransformPoint(headMesh.Vertices[i]).Z);
        Assert.True(eyeZ > head.Position.Z + 0.08f, "the eyes look along +z");
        Assert.True(rig[HumanBone.LeftHand]!.Position.X < root.Transform.Position.X, "left is -x");
    }

    [Fact]
    public void Every_part_faces_outward_with_a_material_per_sub_mesh()
    {
        var rig = HumanoidBuilder.Build(new SceneObject("presenter")).Rig!;

        foreach (var (bone, mesh) in Parts(rig))
        {
            var materials = bone.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials;
            Assert.Equal(mesh.SubMeshCount, materials.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
            int triangles = 0;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tri = mesh.GetTriangles(s);
                // An empty sub-mesh draws nothing, so its material's shader is not checked.
                if (tri.Length > 0) Assert.Equal(ShaderKind.LitColor, materials[s]!.Shader);
                for (int i = 0; i < tri.Length; i += 3)
                {
                    var v = mesh.Vertices;
                    // The cross product gives the side the winding faces: corners (0,0,0),
                    // (1,0,0), (0,1,0) give +z, and swapping two of them gives -z. It must agree
                    // with the summed vertex normals. Being strictly above zero also rules out
                    // triangles without area.
                    var face = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
                    var n = mesh.Normals[tri[i]] + mesh.Normals[tri[i + 1]] + mesh.Normals[tri[i + 2]];
                    Assert.True(Vector3.Dot(face, n) > 0f, $"{bone.Name}: triangle {i / 3} of sub-mesh {s} faces inward");
                    triangles++;
                }
            }
            // Twelve triangles are what a plain closed box needs, two for each of its six sides.
            Assert.True(triangles >= 12, $"{bone.Name} shows only {triangles} triangles");
        }
    }

    [Fact]
    public void A_humanoid_built_again_shows_the_same_bone_meshes_and_another_engine_builds_its_own()
    {
        var firstRoot = new SceneObject("presenter");
        // Collected before the root is destroyed, and keyed by name, which requires bone names to
        // be unique: ToDictionary throws on a duplicate.
        var firstMeshes = Parts(HumanoidBuilder.Build(firstRoot).Rig!).ToDictionary(p => p.bone.Name, p => p.mesh);
        firstRoot.DestroyNow();

        // As a level reload builds the scene again.
        var again = HumanoidBuilder.Build(new SceneObject("presenter")).Rig!;
        foreach (var (bone, mesh) in Parts(again)) Assert.Same(firstMeshes[bone.Name], mesh);

        // Scene objects made from here on belong to this second world, though the first is still
        // alive.
        using var other = new TestWorld();
        var elsewhere = HumanoidBuilder.Build(new SceneObject("presenter")).Rig!;
        foreach (var (bone, mesh) in Parts(elsewhere))
        {
            Assert.NotSame(firstMeshes[bone.Name], mesh);
            Assert.Equal(firstMeshes[bone.Name].Vertices.Length, mesh.Vertices.Length);
        }
    }

    [Fact]
    public void A_humanoid_built_in_a_template_animates_its_own_copy()
    {
        var template = SceneObject.CreateTemplate("presenter");
        HumanoidBuilder.Build(template);

        var copy = world.Engine.Instantiate(template);
        var animator = copy.GetComponent<CharacterAnimator>()!;
        animator.SetBool("dance", true);
        world.Step(20);

        // The copy's rig must lead up to the copy's root, not to the template's bones it was
        // cloned from.
        Assert.Same(copy.Transform, animator.Rig![HumanBone.Head]!.Root);
        // Only the copy is registered for animation; the template's animator is not counted.
        Assert.Equal(1, world.Engine.Animation.Count);
        Assert.NotEqual(Quaternion.Identity, animator.Rig[HumanBone.Hips]!.LocalRotation);
        // The dance turned the copy's hips, and the template's must still be as built, or later
        // copies would start in a bent pose.
        Assert.Equal(Quaternion.Identity, template.Transform.Find("Hips")!.LocalRotation);
    }
}
