namespace Platform.Animation;

/// <summary>The bones of the procedural humanoid; each is a scene object named after its value.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>Facts about <see cref="HumanBone"/> values.</summary>
public static class HumanBones
{
    public const int Count = (int)HumanBone.RightFoot + 1;

    private static readonly string[] names = Enum.GetNames<HumanBone>();

    /// <summary>The scene object name of a bone.</summary>
    public static string NameOf(HumanBone bone) => names[(int)bone];
}
