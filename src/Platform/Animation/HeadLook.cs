using System.Numerics;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>Turns a head toward a point, upright against its parent, within a limit.</summary>
public static class HeadLook
{
    /// <summary>
    /// Turns <paramref name="head"/> so its forward (+z) points from its position toward <paramref name="target"/>,
    /// by <paramref name="weight"/> (0..1) of the way and never more than <paramref name="maxDegrees"/> from its
    /// current facing.
    /// </summary>
    public static void Apply(Transform head, Vector3 target, float weight, float maxDegrees = 75f)
    {
        weight = Mathx.Clamp01(weight);
        if (weight <= 0f) return;
        var forward = head.Forward;
        var want = target - head.Position;
        if (want.LengthSquared() < 1e-10f) return;
        want = Vector3.Normalize(want);
        float angle = Rotations.AngleBetween(forward, want);
        float limit = maxDegrees * Mathx.Deg2Rad;
        if (angle > limit)
        {
            // Turn only as far as the limit, in the plane of the two directions.
            var partial = Quaternion.Slerp(Quaternion.Identity, Rotations.FromTo(forward, want), limit / angle);
            want = Vector3.Transform(forward, partial);
        }
        var up = head.Parent?.Up ?? Vector3.UnitY;
        var aimed = Mathx.LookRotation(want, up);
        head.Rotation = Quaternion.Normalize(Quaternion.Slerp(head.Rotation, aimed, weight));
    }
}
