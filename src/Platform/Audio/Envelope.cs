namespace Platform.Audio;

/// <summary>
/// Loudness over a sound's life: a linear rise over <see cref="Attack"/> seconds, then a curved fall to silence over
/// <see cref="Decay"/> seconds. The sound lasts <see cref="Length"/>; it starts and ends at zero, so it never clicks.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay)
{
    public float Length => Math.Max(0f, Attack) + Math.Max(0f, Decay);

    /// <summary>Gain 0..1 at <paramref name="t"/> seconds from the start.</summary>
    public float Gain(float t)
    {
        float a = Math.Max(0f, Attack), d = Math.Max(0f, Decay);
        if (t <= 0f) return 0f;
        if (t < a) return t / a;
        if (d <= 0f) return t <= a ? 1f : 0f;
        float x = (t - a) / d;
        if (x >= 1f) return 0f;
        float r = 1f - x;
        return r * r;
    }
}
