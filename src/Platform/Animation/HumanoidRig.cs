using System.Numerics;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>The bone transforms of a humanoid, found by name under its root, with the rest pose they had when bound.</summary>
public sealed class HumanoidRig
{
    private readonly Transform?[] bones = new Transform?[HumanBones.Count];
    private readonly Vector3[] restPositions = new Vector3[HumanBones.Count];
    private readonly Quaternion[] restRotations = new Quaternion[HumanBones.Count];

    private HumanoidRig() { }

    /// <summary>Finds the bones under <paramref name="root"/> (depth first, first match wins) and records their rest pose.</summary>
    public static HumanoidRig Bind(Transform root)
    {
        var rig = new HumanoidRig();
        rig.Collect(root);
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var b = rig.bones[i];
            if (b == null) continue;
            rig.restPositions[i] = b.LocalPosition;
            rig.restRotations[i] = b.LocalRotation;
        }
        return rig;
    }

    private void Collect(Transform t)
    {
        for (int c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c);
            if (Enum.TryParse<HumanBone>(child.Name, out var bone) && Enum.IsDefined(bone) && bones[(int)bone] == null)
                bones[(int)bone] = child;
            Collect(child);
        }
    }

    public Transform? this[HumanBone bone] => bones[(int)bone];

    /// <summary>Every bone was found and is still alive.</summary>
    public bool IsComplete
    {
        get
        {
            for (int i = 0; i < bones.Length; i++) if (!bones[i].Alive()) return false;
            return true;
        }
    }

    /// <summary>A bone found when binding has since been destroyed.</summary>
    internal bool LostBone
    {
        get
        {
            for (int i = 0; i < bones.Length; i++) if (bones[i] != null && !bones[i].Alive()) return true;
            return false;
        }
    }

    public Vector3 RestPosition(HumanBone bone) => restPositions[(int)bone];
    public Quaternion RestRotation(HumanBone bone) => restRotations[(int)bone];

    /// <summary>Sets every bone's local rotation to its rest rotation turned by the pose, and moves the hips by the pose's offset.</summary>
    internal void Apply(HumanoidPose pose)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b == null) continue;
            b.LocalRotation = restRotations[i] * pose.Rotations[i];
        }
        var hips = bones[(int)HumanBone.Hips];
        if (hips != null) hips.LocalPosition = restPositions[(int)HumanBone.Hips] + pose.HipsOffset;
    }
}
