using System.Numerics;

namespace Platform.Tweening;

/// <summary>Jitters a position around where it was at the start and ends exactly there.</summary>
internal sealed class ShakeTweener : Tweener
{
    internal ValueAccess<Vector3> access;
    internal Vector3 strength;
    internal int vibrato;
    internal float randomness;
    internal bool snapping;
    internal bool fadeOut;
    internal ShakeRandomnessMode mode;
    private Vector3 start;
    private Vector3[] points = Array.Empty<Vector3>();
    private int segments;

    internal void Setup(ValueAccess<Vector3> valueAccess, float seconds, Vector3 shakeStrength, int shakesPerSecond,
        float randomnessDegrees, bool snap, bool fade, ShakeRandomnessMode randomnessMode)
    {
        access = valueAccess;
        duration = Math.Max(0f, seconds);
        strength = shakeStrength;
        vibrato = shakesPerSecond;
        randomness = randomnessDegrees;
        snapping = snap;
        fadeOut = fade;
        mode = randomnessMode;
        // At least one swing out and back, however short the shake. The path's room is taken here, in the frame that
        // makes the shake, so a fresh shake that starts later inside a sequence allocates nothing when it starts.
        segments = Math.Max(2, (int)MathF.Round(vibrato * (float)duration));
        if (points.Length < segments + 1) points = new Vector3[segments + 1];
    }

    internal override void Begin()
    {
        start = access.Read();
        ShakePath.Build(points.AsSpan(0, segments + 1), strength, randomness, fadeOut, mode, service!.random01);
    }

    internal override void ApplyEased(float eased, int cycle)
    {
        if (eased <= 0f || eased >= 1f)
        {
            access.Write(start);
            return;
        }
        float f = eased * segments;
        int i = Math.Min((int)f, segments - 1);
        Vector3 value = start + Vector3.Lerp(points[i], points[i + 1], f - i);
        if (snapping) value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        access.Write(value);
    }

    internal override void Clear()
    {
        base.Clear();
        access = default;
    }
}
