/*
 * Turns profiles and a rounded box into vertex-coloured meshes. Each method fills its own
 * ShapeBuilder, so calls share no mutable state: patches first, then any repainting, rotation or
 * flattening, and Build last, which centres the result. Callbacks given to AddRevolve run while
 * the patch is added, so they see an upright y axis and uncentred heights. Colours are computed
 * only at vertices, so the profile's points decide which details show.
 */
using System.Numerics;

namespace Platform.Meshes.Shapes;

public static partial class MeshFactory
{
    /// <summary>A wooden crate: a rounded box whose bevels are darker.</summary>
    public static Mesh Crate()
    {
        var b = new ShapeBuilder();
        AddRoundedBox(b, 0.45f, 0.07f, 3, null);
        b.Paint(static (_, n) =>
        {
            // Zero on a flat face, about 0.29 midway round an edge and 0.42 at the middle of a
            // corner; Smooth reaches 1 at 0.25, so both get the full dark tone.
            float bevel = 1f - MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z)));
            return Color.LerpUnclamped(Rgb(0.76f, 0.53f, 0.3f), Rgb(0.42f, 0.26f, 0.13f), Smooth(0f, 0.25f, bevel));
        });
        return b.Build("Crate", withColors: true);
    }

    /// <summary>A log lying along x: bark on the side, growth rings on the flat ends.</summary>
    public static Mesh Log() => Log(segments: 32, lengthSteps: 8, ringedEnds: true);

    /// <summary>
    /// A log with <paramref name="segments"/> around and <paramref name="lengthSteps"/> along the bark; without
    /// <paramref name="ringedEnds"/> each end is one plain disc, for a log whose ends are never seen up close.
    /// </summary>
    public static Mesh Log(int segments, int lengthSteps, bool ringedEnds)
    {
        // Zero length steps would leave the bark a single profile point and so no triangles.
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthSteps, 1);
        const float radius = 0.28f, half = 0.5f;
        ReadOnlySpan<float> rings = ringedEnds ? [0f, 0.07f, 0.14f, 0.2f, 0.245f, radius] : [0f, radius];
        var bottom = new Vector2[rings.Length];
        var top = new Vector2[rings.Length];
        for (int k = 0; k < rings.Length; k++)
        {
            // The bottom runs from axis to rim and the top from rim to axis, the order AddRevolve
            // needs for outward winding.
            bottom[k] = new Vector2(rings[k], -half);
            top[k] = new Vector2(rings[rings.Length - 1 - k], half);
        }
        var side = Profile.Line(new Vector2(radius, -half), new Vector2(radius, half), lengthSteps);
        Func<float, int, Vector3, Vector3> bark = static (angle, _, p) =>
        {
            // Whole multiples of the angle let the bumps meet at the seam. The factor (0.945 to
            // 1.055) ignores the radius, so the rims of ends and side coincide.
            float f = 1f + 0.035f * MathF.Sin(9f * angle + 3f * p.Y) + 0.02f * MathF.Sin(4f * angle - 2f * p.Y);
            return new Vector3(p.X * f, p.Y, p.Z * f);
        };
        Func<Vector3, Vector2, Color> endColor = static (p, _) =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            // Measured after the bark shaping: the 0.245 ring shrinks to 0.2315 at least and the
            // 0.2 ring grows to 0.211 at most, so the dark border starts between them.
            if (r > 0.23f) return Rgb(0.38f, 0.23f, 0.12f);
            float ring = 0.5f + 0.5f * MathF.Cos(r * 75f);
            return Color.LerpUnclamped(Rgb(0.93f, 0.78f, 0.52f), Rgb(0.8f, 0.6f, 0.36f), ring);
        };
        var b = new ShapeBuilder();
        b.AddRevolve(bottom, segments, 0f, 0.2f, endColor, bark);
        b.AddRevolve(side, segments, 0.2f, 0.8f, static (p, _) =>
        {
            float grain = 0.5f + 0.5f * MathF.Sin(40f * MathF.Atan2(p.Z, p.X) + 5f * p.Y);
            return Color.LerpUnclamped(Rgb(0.45f, 0.29f, 0.16f), Rgb(0.33f, 0.2f, 0.1f), grain);
        }, bark);
        b.AddRevolve(top, segments, 0.8f, 1f, endColor, bark);
        // Must follow all three patches, since Transform moves only what is already added; it
        // turns +y to +x.
        b.Transform(LieAlongX);
        return b.Build("Log", withColors: true);
    }

    /// <summary>A traffic cone with a rounded tip, a white band and a grey base.</summary>
    public static Mesh Cone()
    {
        var baseCap = Profile.Line(new Vector2(0f, -0.5f), new Vector2(0.42f, -0.5f), 3);
        var side = Profile.Spline([new(0.42f, -0.5f), new(0.3f, -0.17f), new(0.17f, 0.17f), new(0.06f, 0.42f), new(0.02f, 0.48f), new(0f, 0.49f)], 4);
        var b = new ShapeBuilder();
        b.AddRevolve(baseCap, 40, 0f, 0.1f, static (_, _) => Rgb(0.36f, 0.36f, 0.4f));
        // Only the spline rows near heights 0.005 and 0.091 fall in the band; their neighbours,
        // near -0.084 and 0.17, stay orange. Other controls or sample counts can shift the band.
        b.AddRevolve(side, 40, 0.1f, 1f, static (p, _) =>
            p.Y > -0.02f && p.Y < 0.16f ? Rgb(0.97f, 0.95f, 0.9f) : Rgb(1f, 0.45f, 0.1f));
        return b.Build("Cone", withColors: true);
    }

    /// <summary>A golden ring: a torus lying flat.</summary>
    public static Mesh Ring()
    {
        var b = new ShapeBuilder();
        b.AddRevolve(TorusProfile(0.38f, 0.12f, 20), 48, color: static (p, _) =>
            Color.LerpUnclamped(Rgb(0.85f, 0.6f, 0.12f), Rgb(1f, 0.86f, 0.35f), Smooth(-0.12f, 0.12f, p.Y)));
        return b.Build("Ring", withColors: true);
    }

    /// <summary>A cut gem: flat table, crown, girdle and a pointed pavilion, every facet flat.</summary>
    public static Mesh Gem()
    {
        var b = new ShapeBuilder();
        b.AddRevolve([new(0f, -0.5f), new(0.5f, 0f), new(0.5f, 0.08f), new(0.42f, 0.2f), new(0.28f, 0.3f), new(0f, 0.3f)], 12,
            color: static (p, _) => Color.LerpUnclamped(Rgb(0.12f, 0.35f, 0.85f), Rgb(0.45f, 0.9f, 1f), Smooth(-0.5f, 0.3f, p.Y)));
        // Replaces the normals averaged over the patch with one per triangle; the corners keep
        // their height colours.
        b.Flatten();
        return b.Build("Gem", withColors: true);
    }

    /// <summary>A two-tone pill lying along x.</summary>
    public static Mesh Capsule()
    {
        const float r = 0.25f, half = 0.25f;
        // 11 + 5 + 11 points join into 25 in one patch, so normals stay smooth from dome to side.
        var profile = Profile.Join(
            Profile.Arc(new Vector2(0f, -half), r, -MathF.PI / 2f, 0f, 10),
            Profile.Line(new Vector2(r, -half), new Vector2(r, half), 4),
            Profile.Arc(new Vector2(0f, half), r, 0f, MathF.PI / 2f, 10));
        var b = new ShapeBuilder();
        b.AddRevolve(profile, 36, color: static (p, _) => p.Y < 0f ? Rgb(0.9f, 0.2f, 0.28f) : Rgb(0.98f, 0.95f, 0.88f));
        b.Transform(LieAlongX);
        return b.Build("Capsule", withColors: true);
    }

    /// <summary>A donut with wavy pink icing and sprinkles on top.</summary>
    public static Mesh Donut()
    {
        var b = new ShapeBuilder();
        b.AddRevolve(TorusProfile(0.3f, 0.2f, 24), 48, color: static (p, uv) =>
        {
            float angle = MathF.Atan2(p.Z, p.X);
            // The icing's edge waves between heights -0.005 and 0.065, seven times around.
            if (p.Y < 0.03f + 0.035f * MathF.Sin(7f * angle)) return Rgb(0.86f, 0.6f, 0.32f);
            uint h = (uint)(uv.X * 4096f) * 73856093u ^ (uint)(uv.Y * 4096f) * 19349663u;
            // The remainder by 16 reads only the lowest four bits, so the shifts fold higher bits
            // into them. The hash depends on uv alone, so sprinkles repeat in each build.
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h % 16) switch
            {
                0 => Rgb(0.3f, 0.75f, 1f),
                1 => Rgb(1f, 0.95f, 0.4f),
                2 => Rgb(0.5f, 0.95f, 0.5f),
                _ => Rgb(0.96f, 0.46f, 0.66f),
            };
        });
        return b.Build("Donut", withColors: true);
    }
}
