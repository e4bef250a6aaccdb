using System.Numerics;

namespace Platform.Meshes.Shapes;

/// <summary>Builds revolution profiles (radius, height) from curves.</summary>
internal static class Profile
{
    /// <summary>A smooth curve through the control points (Catmull-Rom), ending exactly on the last one.</summary>
    public static Vector2[] Spline(ReadOnlySpan<Vector2> controls, int samplesPerSpan)
    {
        var result = new Vector2[(controls.Length - 1) * samplesPerSpan + 1];
        int w = 0;
        for (int s = 0; s + 1 < controls.Length; s++)
        {
            var p0 = controls[Math.Max(s - 1, 0)];
            var p1 = controls[s];
            var p2 = controls[s + 1];
            var p3 = controls[Math.Min(s + 2, controls.Length - 1)];
            for (int k = 0; k < samplesPerSpan; k++)
            {
                float t = (float)k / samplesPerSpan;
                result[w++] = CatmullRom(p0, p1, p2, p3, t);
            }
        }
        result[w] = controls[^1];
        // Radii must stay non-negative; overshoot near the axis would fold the surface.
        for (int i = 0; i < result.Length; i++) result[i].X = MathF.Max(0f, result[i].X);
        result[0].X = controls[0].X;
        return result;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Points of the arc of a circle (centre, radius) from angle a0 to a1 (radians, 0 = +radius axis).</summary>
    public static Vector2[] Arc(Vector2 center, float radius, float a0, float a1, int steps)
    {
        var result = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            result[i] = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        // The ends on the axis must be exactly on it, or the poles would not close.
        for (int i = 0; i <= steps; i++)
        {
            if (MathF.Abs(result[i].X) < 1e-6f) result[i].X = 0f;
        }
        return result;
    }

    /// <summary>Points evenly spaced on the straight line from a to b, both ends included.</summary>
    public static Vector2[] Line(Vector2 a, Vector2 b, int steps)
    {
        var result = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++) result[i] = Vector2.Lerp(a, b, (float)i / steps);
        result[steps] = b;
        return result;
    }

    /// <summary>Joins pieces that meet end to start, dropping the repeated joint points.</summary>
    public static Vector2[] Join(params Vector2[][] pieces)
    {
        var list = new List<Vector2>();
        foreach (var piece in pieces)
        {
            for (int i = 0; i < piece.Length; i++)
            {
                if (i == 0 && list.Count > 0) continue;
                list.Add(piece[i]);
            }
        }
        return [.. list];
    }
}
