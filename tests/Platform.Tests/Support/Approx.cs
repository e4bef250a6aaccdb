namespace Platform.Tests.Support;

/// <summary>Float comparisons for poses.</summary>
public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are one rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        if (1f - MathF.Abs(Quaternion.Dot(expected, actual)) > tolerance)
            Assert.Fail($"Expected rotation {expected}, got {actual}");
    }

    /// <summary>Each angle in [0, 360) and within <paramref name="tolerance"/> degrees of the expected one, around the circle.</summary>
    public static void Angles(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        for (int i = 0; i < 3; i++)
        {
            float a = actual[i];
            if (a < 0f || a >= 360f) Assert.Fail($"Angle {a} of {actual} is outside [0, 360)");
            float d = MathF.Abs(((a - expected[i]) % 360f + 540f) % 360f - 180f);
            if (d > tolerance) Assert.Fail($"Expected angles {expected}, got {actual}");
        }
    }
}
