using System.Numerics;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>Analytic inverse kinematics for a limb of two bones (shoulder, elbow, hand).</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so the end joint <paramref name="end"/> reaches
    /// <paramref name="goal"/> (blended from where it is by <paramref name="weight"/>), keeping the bone lengths.
    /// The middle joint bends toward <paramref name="hint"/> when it gives a usable direction, else keeps its
    /// current bend, else bends toward <paramref name="naturalBend"/>. A goal out of reach straightens the limb
    /// toward it.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goal, float weight, Vector3? hint, Vector3 naturalBend)
    {
        if (weight <= 0f) return;
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var target = weight >= 1f ? goal : Vector3.Lerp(c, goal, weight);
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        var toTarget = target - a;
        float d = toTarget.Length();
        if (d < 1e-6f || l1 < 1e-6f || l2 < 1e-6f) return;
        var axis = toTarget / d;
        float reach = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-5f, l1 + l2 - 1e-6f * (l1 + l2));

        var bend = BendDirection(a, b, axis, hint, naturalBend, l1);
        // Law of cosines: how far along the axis the elbow sits, and how far out.
        float along = (l1 * l1 - l2 * l2 + reach * reach) / (2f * reach);
        float outward = MathF.Sqrt(MathF.Max(0f, l1 * l1 - along * along));
        var elbow = a + axis * along + bend * outward;

        upper.Rotation = Quaternion.Normalize(Rotations.FromTo(b - a, elbow - a) * upper.Rotation);
        var b2 = lower.Position;
        var c2 = end.Position;
        var reached = a + axis * reach;
        lower.Rotation = Quaternion.Normalize(Rotations.FromTo(c2 - b2, reached - b2) * lower.Rotation);
    }

    private static Vector3 BendDirection(Vector3 a, Vector3 b, Vector3 axis, Vector3? hint, Vector3 naturalBend, float l1)
    {
        float minimum = 1e-3f * l1;
        if (hint is Vector3 h)
        {
            var across = Rotations.Across(h - a, axis);
            if (across.Length() > minimum) return Vector3.Normalize(across);
        }
        var current = Rotations.Across(b - a, axis);
        if (current.Length() > minimum) return Vector3.Normalize(current);
        var natural = Rotations.Across(naturalBend, axis);
        if (natural.LengthSquared() > 1e-12f) return Vector3.Normalize(natural);
        var any = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(any);
    }
}
