using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// The humanoid's looping motions as functions of time. Angles are Euler degrees on bones that rest upright
/// (spine, neck, head) or hanging (arms, legs), with the character facing +z: a positive x turn leans the trunk
/// forward and swings a hanging limb backward; a positive z turn moves a hanging limb toward the character's right.
/// </summary>
public static class HumanoidMotions
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Writes the pose of <paramref name="motion"/> at <paramref name="time"/> seconds into <paramref name="pose"/>.</summary>
    public static void Sample(HumanoidMotion motion, float time, HumanoidPose pose)
    {
        pose.Reset();
        switch (motion)
        {
            case HumanoidMotion.WalkForward: Walk(pose, time, 0.9f, 1f, 28f, 22f, 5f); break;
            case HumanoidMotion.WalkBackward: Walk(pose, time, 1.0f, -1f, 22f, 14f, -2f); break;
            case HumanoidMotion.Wait: Wait(pose, time); break;
            case HumanoidMotion.Dance: Dance(pose, time); break;
            default: Idle(pose, time); break;
        }
    }

    /// <summary>Standing, breathing, the weight settling from side to side.</summary>
    private static void Idle(HumanoidPose p, float t)
    {
        float breath = MathF.Sin(Tau * t / 3.2f);
        float sway = MathF.Sin(Tau * t / 6.4f);
        p.Set(HumanBone.Spine, 1.5f + 0.8f * breath, 0f, 0f);
        p.Set(HumanBone.Chest, -1.2f * breath, 0f, 0f);
        p.Set(HumanBone.Neck, 0.6f * breath, 0f, 0f);
        p.Set(HumanBone.Head, -1f + 1.5f * MathF.Sin(Tau * t / 5.1f), 4f * MathF.Sin(Tau * t / 7.3f), 0f);
        p.Set(HumanBone.LeftUpperArm, 3f, 0f, -7f - 1.5f * breath);
        p.Set(HumanBone.RightUpperArm, 3f, 0f, 7f + 1.5f * breath);
        p.Set(HumanBone.LeftLowerArm, -12f, 0f, 0f);
        p.Set(HumanBone.RightLowerArm, -12f, 0f, 0f);
        Stance(p, 3f, 2.5f + sway);
        p.HipsOffset = new Vector3(0.012f * sway, -0.004f * (1f + breath), 0f);
        p.Set(HumanBone.Hips, 0f, 0f, 1.5f * sway);
    }

    /// <summary>
    /// A walk cycle of two steps per <paramref name="period"/>; <paramref name="direction"/> -1 plays it backward.
    /// Legs swing by <paramref name="stride"/> degrees, arms opposite by <paramref name="armSwing"/>.
    /// </summary>
    private static void Walk(HumanoidPose p, float t, float period, float direction, float stride, float armSwing, float lean)
    {
        float phase = direction * Tau * t / period;
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        // Left hip angle is -stride × sin(phase). The knee folds while the foot is off the ground, swinging the way the
        // body travels; played either way round that is while cos(phase) > 0 for the left leg.
        float hipL = -stride * s, hipR = stride * s;
        float swingL = MathF.Max(0f, c), swingR = MathF.Max(0f, -c);
        float kneeL = 6f + 48f * swingL * swingL, kneeR = 6f + 48f * swingR * swingR;
        p.Set(HumanBone.LeftUpperLeg, hipL, 0f, -2f);
        p.Set(HumanBone.RightUpperLeg, hipR, 0f, 2f);
        p.Set(HumanBone.LeftLowerLeg, kneeL, 0f, 0f);
        p.Set(HumanBone.RightLowerLeg, kneeR, 0f, 0f);
        p.Set(HumanBone.LeftFoot, -0.75f * (hipL + kneeL), 0f, 2f);
        p.Set(HumanBone.RightFoot, -0.75f * (hipR + kneeR), 0f, -2f);

        p.Set(HumanBone.LeftUpperArm, armSwing * s, 0f, -7f);
        p.Set(HumanBone.RightUpperArm, -armSwing * s, 0f, 7f);
        p.Set(HumanBone.LeftLowerArm, -16f - 16f * MathF.Max(0f, -s), 0f, 0f);
        p.Set(HumanBone.RightLowerArm, -16f - 16f * MathF.Max(0f, s), 0f, 0f);

        p.Set(HumanBone.Hips, 0f, 6f * s, 2f * s);
        p.Set(HumanBone.Spine, lean, 0f, -1.5f * s);
        p.Set(HumanBone.Chest, 1f, -9f * s, 0f);
        p.Set(HumanBone.Head, -lean * 0.6f, 3f * s, 0f);
        // Lowest with both feet down (legs spread), highest as one leg passes the other.
        p.HipsOffset = new Vector3(0f, -0.028f * 0.5f * (1f - MathF.Cos(2f * phase)), 0f);
    }

    /// <summary>Hands clasped in front, leaning in a little, the weight shifting slowly.</summary>
    private static void Wait(HumanoidPose p, float t)
    {
        float sway = MathF.Sin(Tau * t / 4f);
        float breath = MathF.Sin(Tau * t / 3.2f);
        p.Set(HumanBone.Spine, 6f + 0.6f * breath, 0f, -1f * sway);
        p.Set(HumanBone.Chest, 2f - 0.8f * breath, 0f, 0f);
        p.Set(HumanBone.Neck, 2f, 0f, 0f);
        p.Set(HumanBone.Head, 5f + 2f * MathF.Sin(Tau * t / 5.3f), 5f * MathF.Sin(Tau * t / 6.1f), 3f * sway);
        p.Set(HumanBone.LeftUpperArm, -14f, 0f, 12f);
        p.Set(HumanBone.RightUpperArm, -14f, 0f, -12f);
        p.Set(HumanBone.LeftLowerArm, -72f, 22f, 0f);
        p.Set(HumanBone.RightLowerArm, -72f, -22f, 0f);
        p.Set(HumanBone.LeftHand, 0f, 10f, 0f);
        p.Set(HumanBone.RightHand, 0f, -10f, 0f);
        Stance(p, 4f, 3f + 2f * sway);
        p.Set(HumanBone.Hips, 0f, 0f, 2f * sway);
        p.HipsOffset = new Vector3(0.015f * sway, -0.006f, 0f);
    }

    /// <summary>
    /// A bouncy dance on a half-second beat: hips sway and bob, arms pump over the head, and every few seconds the
    /// arms drift into pointing up and down by turns, then back.
    /// </summary>
    private static void Dance(HumanoidPose p, float t)
    {
        const float Beat = 0.5f;
        float phase = Tau * t / (2f * Beat);
        float s = MathF.Sin(phase);
        float bounce = 0.5f - 0.5f * MathF.Cos(Tau * t / Beat);
        float mix = 0.5f - 0.5f * MathF.Cos(Tau * t / 8f);

        p.HipsOffset = new Vector3(0.05f * s, -0.06f * bounce, 0f);
        p.Set(HumanBone.Hips, 0f, 12f * s, 4f * s);
        p.Set(HumanBone.Spine, 3f, 0f, -6f * s);
        p.Set(HumanBone.Chest, 2f * bounce, -10f * s, 0f);
        p.Set(HumanBone.Neck, 0f, 0f, 0f);
        p.Set(HumanBone.Head, 8f * bounce - 4f, 10f * s, 6f * s);

        float thigh = -4f - 16f * bounce, knee = 8f + 32f * bounce;
        p.Set(HumanBone.LeftUpperLeg, thigh, 0f, -4f);
        p.Set(HumanBone.RightUpperLeg, thigh, 0f, 4f);
        p.Set(HumanBone.LeftLowerLeg, knee, 0f, 0f);
        p.Set(HumanBone.RightLowerLeg, knee, 0f, 0f);
        p.Set(HumanBone.LeftFoot, -(thigh + knee), 0f, 4f);
        p.Set(HumanBone.RightFoot, -(thigh + knee), 0f, -4f);

        // Pump: both arms up and out, rising by turns. Point: one arm high, the other low, swapping each beat.
        float pumpL = 110f + 40f * s, pumpR = 110f - 40f * s;
        float pointL = 60f - 80f * s, pointR = 60f + 80f * s;
        float raiseL = Mathx.LerpUnclamped(pumpL, pointL, mix), raiseR = Mathx.LerpUnclamped(pumpR, pointR, mix);
        float forward = Mathx.LerpUnclamped(-20f, -30f, mix);
        float elbowFold = Mathx.LerpUnclamped(-40f - 30f * bounce, -10f, mix);
        p.Set(HumanBone.LeftUpperArm, forward, 0f, -raiseL);
        p.Set(HumanBone.RightUpperArm, forward, 0f, raiseR);
        p.Set(HumanBone.LeftLowerArm, elbowFold, 0f, 0f);
        p.Set(HumanBone.RightLowerArm, elbowFold, 0f, 0f);
        p.Set(HumanBone.LeftHand, 0f, 0f, -10f * bounce);
        p.Set(HumanBone.RightHand, 0f, 0f, 10f * bounce);
    }

    /// <summary>Feet a little apart and flat, knees soft.</summary>
    private static void Stance(HumanoidPose p, float knee, float spread)
    {
        p.Set(HumanBone.LeftUpperLeg, -knee * 0.5f, 0f, -spread);
        p.Set(HumanBone.RightUpperLeg, -knee * 0.5f, 0f, spread);
        p.Set(HumanBone.LeftLowerLeg, knee, 0f, 0f);
        p.Set(HumanBone.RightLowerLeg, knee, 0f, 0f);
        p.Set(HumanBone.LeftFoot, -knee * 0.5f, 0f, spread);
        p.Set(HumanBone.RightFoot, -knee * 0.5f, 0f, -spread);
    }
}
