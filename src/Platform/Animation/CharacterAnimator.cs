using System.Numerics;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// Drives the procedural humanoid under its object (bones found by name, see <see cref="HumanoidBuilder"/>) from
/// boolean parameters. Each frame, after the late every-frame calls: the motion the parameters pick ("dance" over
/// "wait" over "movef" over "moveb" over idle) fades in over <see cref="BlendSeconds"/> while the others fade out,
/// the blended pose is put on the bones, then the IK pass runs: goals and weights are cleared, the object's
/// behaviours get <see cref="Behaviour.OnAnimatorIK"/> (where they set goals for this frame), the head turns
/// toward the look-at point and each arm with a hand goal weight above 0 reaches for it.
/// </summary>
public sealed class CharacterAnimator : Component
{
    public const string WalkForwardParameter = "movef";
    public const string WalkBackwardParameter = "moveb";
    public const string WaitParameter = "wait";
    public const string DanceParameter = "dance";

    private const int MotionCount = (int)HumanoidMotion.Dance + 1;

    // Room for every flag a character's states use, so the first time one is set (a dance at the win) adds no storage.
    private readonly Dictionary<string, bool> bools = new(8, StringComparer.Ordinal);
    private readonly float[] weights = new float[MotionCount];
    private readonly float[] times = new float[MotionCount];
    private readonly HumanoidPose sample = new();
    private readonly HumanoidPose blended = new();
    private readonly Vector3[] goalPositions = new Vector3[2];
    private readonly float[] goalWeights = new float[2];
    private readonly Vector3[] hintPositions = new Vector3[2];
    private readonly bool[] hintSet = new bool[2];
    private Vector3 lookAtPosition;
    private float lookAtWeight;
    private HumanoidRig? rig;
    private bool started;

    [field: Authored] public bool Enabled { get; set; } = true;
    /// <summary>Seconds for one motion to fade into another.</summary>
    [field: Authored] public float BlendSeconds { get; set; } = 0.2f;
    /// <summary>Playback rate of the motions.</summary>
    [field: Authored] public float Speed { get; set; } = 1f;
    /// <summary>Largest turn of the head away from its animated facing, in degrees.</summary>
    [field: Authored] public float LookAtLimitDegrees { get; set; } = 75f;

    /// <summary>The bones this animator moves; bound on first use.</summary>
    public HumanoidRig? Rig
    {
        get
        {
            if ((rig == null || rig.LostBone) && owner != null) rig = HumanoidRig.Bind(Transform);
            return rig;
        }
    }

    /// <summary>The motion the parameters pick right now.</summary>
    public HumanoidMotion CurrentMotion =>
        GetBool(DanceParameter) ? HumanoidMotion.Dance :
        GetBool(WaitParameter) ? HumanoidMotion.Wait :
        GetBool(WalkForwardParameter) ? HumanoidMotion.WalkForward :
        GetBool(WalkBackwardParameter) ? HumanoidMotion.WalkBackward :
        HumanoidMotion.Idle;

    /// <summary>How much of <paramref name="motion"/> is in the current pose (0..1).</summary>
    public float MotionWeight(HumanoidMotion motion) => weights[(int)motion];

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Where the hand should reach this frame; call from <see cref="Behaviour.OnAnimatorIK"/>.</summary>
    public void SetIKPosition(AvatarGoal goal, Vector3 position) => goalPositions[(int)goal] = position;
    public Vector3 GetIKPosition(AvatarGoal goal) => goalPositions[(int)goal];
    /// <summary>How far (0..1) the hand goes toward its goal this frame.</summary>
    public void SetIKPositionWeight(AvatarGoal goal, float weight) => goalWeights[(int)goal] = Mathx.Clamp01(weight);
    public float GetIKPositionWeight(AvatarGoal goal) => goalWeights[(int)goal];

    /// <summary>A point the elbow bends toward this frame.</summary>
    public void SetIKHintPosition(AvatarHint hint, Vector3 position)
    {
        hintPositions[(int)hint] = position;
        hintSet[(int)hint] = true;
    }

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;
    /// <summary>How far (0..1) the head turns toward the look-at point this frame.</summary>
    public void SetLookAtWeight(float weight) => lookAtWeight = Mathx.Clamp01(weight);

    /// <summary>Plays the motions forward by <paramref name="deltaTime"/> and runs the IK pass; the animation system calls it every frame.</summary>
    internal void Run(float deltaTime)
    {
        if (!Enabled || owner is not { ActiveInHierarchy: true }) return;
        var bones = Rig;
        if (bones == null) return;
        Blend(deltaTime * MathF.Max(0f, Speed), deltaTime);
        bones.Apply(blended);
        RunIK(bones);
    }

    private void Blend(float playTime, float deltaTime)
    {
        int current = (int)CurrentMotion;
        if (!started)
        {
            started = true;
            weights[current] = 1f;
        }
        float rate = BlendSeconds > 0f ? deltaTime / BlendSeconds : 1f;
        float total = 0f;
        for (int m = 0; m < MotionCount; m++)
        {
            float w = weights[m];
            if (m == current)
            {
                // A motion fading in from nothing starts from its beginning.
                if (w <= 0f) times[m] = 0f;
                w = MathF.Min(1f, w + rate);
            }
            else w = MathF.Max(0f, w - rate);
            weights[m] = w;
            total += w;
            if (w > 0f) times[m] += playTime;
        }
        blended.ClearForBlend();
        for (int m = 0; m < MotionCount; m++)
        {
            if (weights[m] <= 0f) continue;
            HumanoidMotions.Sample((HumanoidMotion)m, times[m], sample);
            blended.Accumulate(sample, weights[m] / total);
        }
        blended.FinishBlend();
    }

    private void RunIK(HumanoidRig bones)
    {
        goalWeights[0] = goalWeights[1] = 0f;
        hintSet[0] = hintSet[1] = false;
        lookAtWeight = 0f;

        var comps = SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnAnimatorIK(0); }
            catch (Exception e) { Engine.Fault(e); }
        }

        var head = bones[HumanBone.Head];
        if (lookAtWeight > 0f && head != null) HeadLook.Apply(head, lookAtPosition, lookAtWeight, LookAtLimitDegrees);
        Reach(bones, AvatarGoal.LeftHand, AvatarHint.LeftElbow, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -1f);
        Reach(bones, AvatarGoal.RightHand, AvatarHint.RightElbow, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, 1f);
    }

    private void Reach(HumanoidRig bones, AvatarGoal goal, AvatarHint hint, HumanBone upperBone, HumanBone lowerBone, HumanBone endBone, float side)
    {
        float w = goalWeights[(int)goal];
        if (w <= 0f) return;
        var upper = bones[upperBone];
        var lower = bones[lowerBone];
        var end = bones[endBone];
        if (upper == null || lower == null || end == null) return;
        // Elbows that have nowhere better to go point back, down and out to their own side.
        var t = Transform;
        var natural = t.TransformDirection(new Vector3(side * 0.5f, -0.4f, -1f));
        Vector3? h = hintSet[(int)hint] ? hintPositions[(int)hint] : null;
        TwoBoneIK.Solve(upper, lower, end, goalPositions[(int)goal], w, h, natural);
    }

    protected internal override void Attached() => Engine.Animation.Add(this);
    protected internal override void Detached() => Engine.Animation.Remove(this);
}
