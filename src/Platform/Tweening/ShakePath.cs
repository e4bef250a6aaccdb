using System.Numerics;

namespace Platform.Tweening;

/// <summary>Builds the swing points of a shake: offsets from the start that swing back and forth and end at zero.</summary>
internal static class ShakePath
{
    /// <summary>
    /// points[0] and the last point are zero; each point between swings back across the start from the one before,
    /// turned by up to <paramref name="randomness"/> degrees, with a length fading to zero when <paramref name="fadeOut"/>.
    /// Each component stays within the matching component of <paramref name="strength"/>.
    /// </summary>
    public static void Build(Span<Vector3> points, Vector3 strength, float randomness, bool fadeOut,
        ShakeRandomnessMode mode, Func<float> random01)
    {
        int segments = points.Length - 1;
        points.Clear();
        var mask = new Vector3(strength.X != 0 ? 1 : 0, strength.Y != 0 ? 1 : 0, strength.Z != 0 ? 1 : 0);
        if (mask == Vector3.Zero) return;

        Vector3 direction = Restrict(RandomDirection(random01), mask);
        for (int i = 1; i < segments; i++)
        {
            float progress = i / (float)segments;
            if (i > 1)
            {
                float limit = mode == ShakeRandomnessMode.Harmonic ? randomness * (1f - progress) : randomness;
                float angle = (random01() * 2f - 1f) * limit;
                direction = Restrict(Turn(-direction, angle, mask, random01), mask);
            }
            float fade = fadeOut ? 1f - progress : 1f;
            points[i] = direction * strength * fade;
        }
    }

    private static Vector3 RandomDirection(Func<float> random01)
    {
        float z = random01() * 2f - 1f;
        float phi = random01() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private static Vector3 Turn(Vector3 v, float degrees, Vector3 mask, Func<float> random01)
    {
        Vector3 axis;
        // In a plane, turning about the plane's normal keeps the whole turn inside the plane.
        if (mask.X + mask.Y + mask.Z == 2f) axis = Vector3.One - mask;
        else
        {
            axis = Vector3.Cross(v, RandomDirection(random01));
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(v, MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            axis = Vector3.Normalize(axis);
        }
        return Vector3.Transform(v, Quaternion.CreateFromAxisAngle(axis, degrees * Mathx.Deg2Rad));
    }

    // Keeps a direction on the axes that have strength; projecting never widens the turn.
    private static Vector3 Restrict(Vector3 v, Vector3 mask)
    {
        Vector3 masked = v * mask;
        float length = masked.Length();
        if (length > 1e-4f) return masked / length;
        if (mask.X != 0) return Vector3.UnitX;
        return mask.Y != 0 ? Vector3.UnitY : Vector3.UnitZ;
    }
}
