using System.Numerics;

namespace Platform.Tweening;

/// <summary>Interpolation of one value kind; t may leave 0..1 for overshooting eases and incremental loops.</summary>
internal interface ITweenLerp<T>
{
    static abstract T Lerp(T a, T b, float t);
}

// At t = 1 the end value is returned as given, so absolute end values land exactly.

internal struct FloatLerp : ITweenLerp<float>
{
    public static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;
}

internal struct Vector2Lerp : ITweenLerp<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : a + (b - a) * t;
}

internal struct Vector3Lerp : ITweenLerp<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;
}

internal struct ColorLerp : ITweenLerp<Color>
{
    public static Color Lerp(Color a, Color b, float t) => t == 1f ? b : Color.LerpUnclamped(a, b, t);
}

internal struct QuaternionLerp : ITweenLerp<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        if (t == 1f) return b;
        if (t == 0f) return a;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }
}
