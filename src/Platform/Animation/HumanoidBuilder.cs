using System.Numerics;
using Platform.Meshes;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// Builds the procedural humanoid under an object: a bone object per <see cref="HumanBone"/>, each showing its body
/// parts, and a <see cref="CharacterAnimator"/> on the object. About 1.85 units tall with the feet on the object's
/// origin, facing +z; every bone rests unturned, arms and legs hanging straight down.
/// </summary>
public static class HumanoidBuilder
{
    private enum Paint { Skin, Shirt, Trousers, Shoes, Hair, Eyes }

    private const float HipsHeight = 0.95f;
    // The figure stands about 170 pixels tall in a 720 x 1280 frame: at these counts a torso's or a limb's outline
    // strays well under a pixel from the true curve, and the software renderer pays for every triangle it sets up.
    private const int LimbSegments = 8, LimbCapRings = 3, BodySegments = 12, BodyRings = 8;

    /// <summary>Creates the bones and parts under <paramref name="root"/> (live or template) and returns its animator.</summary>
    public static CharacterAnimator Build(SceneObject root, HumanoidLook? look = null)
    {
        look ??= new HumanoidLook();
        var paints = new[]
        {
            Lit("Skin", look.Skin), Lit("Shirt", look.Shirt), Lit("Trousers", look.Trousers),
            Lit("Shoes", look.Shoes), Lit("Hair", look.Hair), Lit("Eyes", look.Eyes),
        };

        var hips = Bone(root.Transform, HumanBone.Hips, new Vector3(0f, HipsHeight, 0f), paints, p =>
            p.Capsule((int)Paint.Trousers, new Vector3(-0.075f, -0.03f, 0f), new Vector3(0.075f, -0.03f, 0f), 0.1f, LimbSegments, LimbCapRings));
        var spine = Bone(hips, HumanBone.Spine, new Vector3(0f, 0.1f, 0f), paints, p =>
            p.Ellipsoid((int)Paint.Shirt, new Vector3(0f, 0.1f, 0.005f), new Vector3(0.15f, 0.17f, 0.105f), -90f, 90f, BodySegments, BodyRings));
        var chest = Bone(spine, HumanBone.Chest, new Vector3(0f, 0.2f, 0f), paints, p =>
        {
            p.Ellipsoid((int)Paint.Shirt, new Vector3(0f, 0.07f, 0f), new Vector3(0.172f, 0.17f, 0.115f), -90f, 90f, BodySegments, BodyRings);
            p.Capsule((int)Paint.Shirt, new Vector3(-0.15f, 0.17f, 0f), new Vector3(0.15f, 0.17f, 0f), 0.07f, LimbSegments, LimbCapRings);
        });
        var neck = Bone(chest, HumanBone.Neck, new Vector3(0f, 0.22f, 0f), paints, p =>
            p.Capsule((int)Paint.Skin, new Vector3(0f, -0.02f, 0f), new Vector3(0f, 0.08f, 0f), 0.045f, 10, 2));
        Bone(neck, HumanBone.Head, new Vector3(0f, 0.1f, 0f), paints, p =>
        {
            p.Ellipsoid((int)Paint.Skin, new Vector3(0f, 0.11f, 0.01f), new Vector3(0.1f, 0.125f, 0.11f), -90f, 90f, BodySegments, BodyRings);
            // Hair: a cap over the crown and a shell down the back, leaving the face clear.
            p.Ellipsoid((int)Paint.Hair, new Vector3(0f, 0.12f, 0f), new Vector3(0.108f, 0.132f, 0.12f), 28f, 90f, BodySegments, 5);
            p.Ellipsoid((int)Paint.Hair, new Vector3(0f, 0.12f, 0f), new Vector3(0.108f, 0.132f, 0.12f), -45f, 30f, 10, 5, 75f, 285f);
            p.Ellipsoid((int)Paint.Skin, new Vector3(0f, 0.085f, 0.118f), new Vector3(0.018f, 0.022f, 0.02f), -90f, 90f, 8, 5);
            p.Ellipsoid((int)Paint.Skin, new Vector3(-0.1f, 0.1f, 0.005f), new Vector3(0.018f, 0.03f, 0.02f), -90f, 90f, 8, 5);
            p.Ellipsoid((int)Paint.Skin, new Vector3(0.1f, 0.1f, 0.005f), new Vector3(0.018f, 0.03f, 0.02f), -90f, 90f, 8, 5);
            p.Ellipsoid((int)Paint.Eyes, new Vector3(-0.036f, 0.12f, 0.106f), new Vector3(0.014f, 0.018f, 0.012f), -90f, 90f, 8, 5);
            p.Ellipsoid((int)Paint.Eyes, new Vector3(0.036f, 0.12f, 0.106f), new Vector3(0.014f, 0.018f, 0.012f), -90f, 90f, 8, 5);
            p.Ellipsoid((int)Paint.Eyes, new Vector3(0f, 0.05f, 0.108f), new Vector3(0.026f, 0.007f, 0.01f), -90f, 90f, 8, 4);
        });

        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            var upperArm = Bone(chest, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, new Vector3(side * 0.215f, 0.19f, 0f), paints, p =>
            {
                p.Capsule((int)Paint.Shirt, Vector3.Zero, new Vector3(0f, -0.12f, 0f), 0.058f, LimbSegments, LimbCapRings);
                p.Capsule((int)Paint.Skin, new Vector3(0f, -0.1f, 0f), new Vector3(0f, -0.28f, 0f), 0.045f, LimbSegments, LimbCapRings);
            });
            var lowerArm = Bone(upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, new Vector3(0f, -0.28f, 0f), paints, p =>
                p.Capsule((int)Paint.Skin, Vector3.Zero, new Vector3(0f, -0.26f, 0f), 0.04f, LimbSegments, LimbCapRings));
            Bone(lowerArm, left ? HumanBone.LeftHand : HumanBone.RightHand, new Vector3(0f, -0.26f, 0f), paints, p =>
                p.Ellipsoid((int)Paint.Skin, new Vector3(0f, -0.055f, 0.005f), new Vector3(0.03f, 0.06f, 0.045f), -90f, 90f, 10, 6));

            var upperLeg = Bone(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, new Vector3(side * 0.095f, -0.05f, 0f), paints, p =>
                p.Capsule((int)Paint.Trousers, Vector3.Zero, new Vector3(0f, -0.42f, 0f), 0.07f, LimbSegments, LimbCapRings));
            var lowerLeg = Bone(upperLeg, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, new Vector3(0f, -0.42f, 0f), paints, p =>
                p.Capsule((int)Paint.Trousers, Vector3.Zero, new Vector3(0f, -0.38f, 0f), 0.056f, LimbSegments, LimbCapRings));
            Bone(lowerLeg, left ? HumanBone.LeftFoot : HumanBone.RightFoot, new Vector3(0f, -0.4f, 0f), paints, p =>
            {
                p.Box((int)Paint.Shoes, new Vector3(0f, -0.04f, 0.045f), new Vector3(0.105f, 0.08f, 0.25f));
                p.Ellipsoid((int)Paint.Shoes, new Vector3(0f, -0.035f, 0.16f), new Vector3(0.052f, 0.04f, 0.05f), 0f, 90f, 10, 4);
            });
        }

        return root.GetComponent<CharacterAnimator>() ?? root.AddComponent<CharacterAnimator>();
    }

    private static Material Lit(string name, Color color) => new(ShaderKind.LitColor, color) { Name = name };

    /// <summary>
    /// Each engine's bone meshes, by bone. A part's shape depends on its bone alone (the look is in the materials),
    /// and the picture game builds its presenter anew at every level load: building fifteen meshes there, and
    /// uploading them again for drawing, was a millisecond of that frame for the same shapes.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Mesh?[]> boneMeshes = new();

    private static Transform Bone(Transform parent, HumanBone bone, Vector3 localPosition, Material[] paints, Action<PartMeshes> parts)
    {
        var o = SceneObject.Create(HumanBones.NameOf(bone), parent);
        o.Transform.LocalPosition = localPosition;
        var meshes = boneMeshes.GetValue(o.Engine, static _ => new Mesh?[HumanBones.Count]);
        var mesh = meshes[(int)bone];
        if (mesh == null)
        {
            var builder = new PartMeshes();
            parts(builder);
            mesh = meshes[(int)bone] = builder.ToMesh(HumanBones.NameOf(bone));
        }
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var materials = new Material?[mesh.SubMeshCount];
        for (int i = 0; i < materials.Length; i++) materials[i] = paints[i];
        o.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return o.Transform;
    }
}
