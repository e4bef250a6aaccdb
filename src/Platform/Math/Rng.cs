using System.Numerics;

namespace Platform;

/// <summary>The engine's random source; seeded for reproducible runs.</summary>
public sealed class Rng
{
    private Random random;

    public Rng(int? seed = null) { random = seed.HasValue ? new Random(seed.Value) : new Random(); Seed = seed; }

    public int? Seed { get; private set; }

    public void Reseed(int seed) { random = new Random(seed); Seed = seed; }

    /// <summary>Uniform float in [min, max], both ends possible.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>Uniform integer in [min, max) (max excluded).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public float Value => (float)random.NextDouble();

    public int Next(int maxExclusive) => random.Next(maxExclusive);

    /// <summary>Uniform point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A child generator seeded from this one, for systems that need their own stream.</summary>
    public Random Fork() => new(random.Next());
}
