using System.Numerics;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>One confetti piece of a <see cref="ParticleBurst"/>, in world space.</summary>
public struct ConfettiPiece
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Turn in the view plane, radians.</summary>
    public float Angle;
    public float AngularVelocity;
    /// <summary>Tumble phase, radians: the piece looks narrow when its cosine is near zero.</summary>
    public float Flip;
    public float FlipSpeed;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>Opacity: full for most of the life, fading out over the last part.</summary>
    public readonly float Alpha
    {
        get
        {
            float left = Lifetime - Age;
            float fade = Lifetime * ParticleBurst.FadeShare;
            return left <= 0f ? 0f : left >= fade ? 1f : left / fade;
        }
    }
}

/// <summary>
/// A celebration burst: <see cref="Count"/> coloured confetti pieces thrown up around the object's up direction,
/// pulled down by gravity, slowed by the air, spinning and fading out. It plays when its object becomes active
/// (and on <see cref="Play"/>) and clears when it is deactivated. Pieces live in world space, so moving the object
/// later does not drag them along.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    /// <summary>Share of a piece's life spent fading out at its end.</summary>
    public const float FadeShare = 0.35f;

    private static readonly Color[] DefaultPalette =
    {
        new(1f, 0.36f, 0.42f), new(1f, 0.78f, 0.2f), new(0.3f, 0.8f, 0.45f),
        new(0.25f, 0.62f, 1f), new(0.72f, 0.45f, 1f), new(1f, 0.55f, 0.2f),
    };

    private ConfettiPiece[] pieces = new ConfettiPiece[60];
    private int alive;
    private int count = 60;

    /// <summary>Pieces thrown per play.</summary>
    public int Count
    {
        get => count;
        set
        {
            count = value;
            // Room for a play is made with the scene, so a burst in the game (a win's confetti) makes no garbage.
            if (value > pieces.Length) Array.Resize(ref pieces, value);
        }
    }
    /// <summary>Launch speed in units per second (each piece varies around it).</summary>
    public float Speed { get; set; } = 6f;
    /// <summary>Half-angle of the launch cone around the object's up, degrees.</summary>
    public float Spread { get; set; } = 35f;
    /// <summary>Downward pull in units per second squared.</summary>
    public float Gravity { get; set; } = 9f;
    /// <summary>Air resistance: share of the velocity lost per second.</summary>
    public float Drag { get; set; } = 1.2f;
    /// <summary>How long a piece lives, seconds (each piece varies around it).</summary>
    public float Lifetime { get; set; } = 1.8f;
    /// <summary>Edge length of a piece in world units.</summary>
    public float Size { get; set; } = 0.18f;
    /// <summary>Spin in degrees per second (each piece varies around it).</summary>
    public float SpinSpeed { get; set; } = 360f;
    /// <summary>Colours the pieces are picked from; null or empty uses a bright mix.</summary>
    public Color[]? Palette { get; set; }
    /// <summary>Plays each time the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Simulates in real time, so a burst keeps moving while the game is slowed or paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Pieces still alive; the first <see cref="AliveCount"/> entries of the store.</summary>
    public ReadOnlySpan<ConfettiPiece> Pieces => pieces.AsSpan(0, alive);
    public int AliveCount => alive;
    public bool IsPlaying => alive > 0;

    /// <summary>Throws a fresh set of pieces from the object's position; pieces of an earlier play keep flying.</summary>
    public void Play()
    {
        int n = Math.Max(0, Count);
        if (alive + n > pieces.Length) Array.Resize(ref pieces, Math.Max(alive + n, pieces.Length * 2));
        var rng = Engine.Random;
        var palette = Palette is { Length: > 0 } p ? p : DefaultPalette;
        var origin = Transform.Position;
        var up = Transform.Up;
        var side = MathF.Abs(up.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var side2 = Vector3.Cross(up, side);
        float cone = Math.Clamp(Spread, 0f, 180f) * (MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            float tilt = cone * MathF.Sqrt(rng.Value);
            float turn = rng.Range(0f, 2f * MathF.PI);
            var dir = up * MathF.Cos(tilt) + (side * MathF.Cos(turn) + side2 * MathF.Sin(turn)) * MathF.Sin(tilt);
            float spin = SpinSpeed * (MathF.PI / 180f);
            pieces[alive++] = new ConfettiPiece
            {
                Position = origin,
                Velocity = dir * (Speed * rng.Range(0.55f, 1.1f)),
                Angle = rng.Range(0f, 2f * MathF.PI),
                AngularVelocity = rng.Range(-spin, spin),
                Flip = rng.Range(0f, 2f * MathF.PI),
                FlipSpeed = rng.Range(4f, 11f),
                Age = 0f,
                Lifetime = Math.Max(0.05f, Lifetime * rng.Range(0.75f, 1.15f)),
                Size = Size * rng.Range(0.7f, 1.2f),
                Color = palette[rng.Next(palette.Length)],
            };
        }
    }

    /// <summary>Removes every piece at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Moves every piece on by <paramref name="dt"/> seconds and drops the ones whose life is over.</summary>
    public void Simulate(float dt)
    {
        if (alive == 0 || dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        int w = 0;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pieces[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = p.Velocity * keep + fall;
            p.Position += p.Velocity * dt;
            p.Angle += p.AngularVelocity * dt;
            p.Flip += p.FlipSpeed * dt;
            if (w != i) pieces[w] = p;
            w++;
        }
        alive = w;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Clear();

    protected internal override void OnUpdate() => Simulate(UnscaledTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (ParticleBurst)source;
        Count = s.Count; Speed = s.Speed; Spread = s.Spread; Gravity = s.Gravity; Drag = s.Drag; Lifetime = s.Lifetime;
        Size = s.Size; SpinSpeed = s.SpinSpeed; Palette = s.Palette; PlayOnEnable = s.PlayOnEnable; UnscaledTime = s.UnscaledTime;
    }

    protected internal override void Attached() => Engine.Tracked<ParticleBurst>().Add(this);
    protected internal override void Detached() => Engine.Tracked<ParticleBurst>().Remove(this);
}
