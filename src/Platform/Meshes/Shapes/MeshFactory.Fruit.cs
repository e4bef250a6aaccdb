/*
 * Builds fruit meshes from fixed numbers, so each call gives the same shape. Most methods describe
 * a half outline, x being the distance from the y axis and y the height, and have a new
 * ShapeBuilder revolve it; the banana fills a grid of points instead. Static callbacks work out
 * each vertex's colour, and sometimes move the vertex, from the position or texture coordinate
 * they are given. No state passes between the methods.
 */
using System.Numerics;

namespace Platform.Meshes.Shapes;

public static partial class MeshFactory
{
    /// <summary>A slightly squashed apple with dimples top and bottom, soft lobes and a stem.</summary>
    public static Mesh Apple()
    {
        // Runs from the bottom, on the axis, up to (0.025, 0.27), which must stay equal to the
        // stem's first point or a gap opens. The height peaks at 0.38 and falls back to 0.27,
        // which makes the top dimple.
        var body = Profile.Spline(
        [
            new(0f, -0.36f), new(0.08f, -0.38f), new(0.22f, -0.41f), new(0.38f, -0.34f), new(0.48f, -0.16f),
            new(0.50f, 0.04f), new(0.46f, 0.22f), new(0.34f, 0.36f), new(0.18f, 0.38f), new(0.07f, 0.31f), new(0.025f, 0.27f),
        ], 4);
        var stem = Profile.Spline([new(0.025f, 0.27f), new(0.022f, 0.38f), new(0.017f, 0.46f), new(0f, 0.47f)], 2);
        var b = new ShapeBuilder();
        const int segments = 36;
        b.AddRevolve(body, segments, 0f, 0.9f, static (p, _) =>
        {
            float blush = Smooth(-0.5f, 0.6f, p.X * 0.8f + p.Z * 0.3f + p.Y * 0.4f);
            return Color.LerpUnclamped(Rgb(0.72f, 0.07f, 0.1f), Rgb(0.95f, 0.32f, 0.18f), blush);
        }, static (angle, _, p) =>
        {
            // The stem is revolved without a shape callback, so its ring is round. The body's last
            // ring has r = 0.025, well below 0.1, where the lobes have faded out. The whole number
            // 5 makes the lobes meet after a full turn.
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            // Five soft lobes, fading out towards the stem so the stem's ring still matches.
            float lobes = 1f + 0.03f * MathF.Cos(5f * angle) * Smooth(0.1f, 0.3f, r) * Smooth(-0.4f, 0.2f, p.Y);
            return new Vector3(p.X * lobes, p.Y, p.Z * lobes);
        });
        // Uses the body's segment count so both rings have matching vertices, and the range 0.9 to
        // 1 continues where the body's 0 to 0.9 stopped.
        b.AddRevolve(stem, segments, 0.9f, 1f, static (_, _) => Rgb(0.38f, 0.24f, 0.12f));
        return b.Build("Apple", withColors: true);
    }

    /// <summary>A pear: round bottom, narrow neck and a stem.</summary>
    public static Mesh Pear()
    {
        var body = Profile.Spline(
        [
            new(0f, -0.42f), new(0.14f, -0.44f), new(0.30f, -0.40f), new(0.40f, -0.26f), new(0.41f, -0.08f),
            new(0.33f, 0.08f), new(0.22f, 0.20f), new(0.17f, 0.32f), new(0.13f, 0.42f), new(0.07f, 0.48f), new(0.02f, 0.49f),
        ], 4);
        var stem = Profile.Spline([new(0.02f, 0.49f), new(0.018f, 0.57f), new(0.014f, 0.63f), new(0f, 0.635f)], 2);
        var b = new ShapeBuilder();
        const int segments = 36;
        b.AddRevolve(body, segments, 0f, 0.9f, static (p, _) =>
        {
            float blush = Smooth(0.1f, 0.45f, p.X - p.Y * 0.3f);
            // The factor 0.7 keeps some green even where the blush is strongest.
            return Color.LerpUnclamped(Rgb(0.7f, 0.82f, 0.24f), Rgb(0.9f, 0.55f, 0.22f), blush * 0.7f);
        });
        b.AddRevolve(stem, segments, 0.9f, 1f, static (_, _) => Rgb(0.36f, 0.25f, 0.12f));
        return b.Build("Pear", withColors: true);
    }

    /// <summary>An orange: a slightly flattened sphere with a dimpled peel and a navel.</summary>
    public static Mesh Orange()
    {
        var profile = Profile.Arc(Vector2.Zero, 0.48f, -MathF.PI / 2f, MathF.PI / 2f, 36);
        var b = new ShapeBuilder();
        b.AddRevolve(profile, 54, color: static (p, _) =>
        {
            float shade = 0.5f + 0.5f * Ripple(Vector3.Normalize(p), 33f);
            return Color.LerpUnclamped(Rgb(0.95f, 0.46f, 0.06f), Rgb(1f, 0.6f, 0.12f), shade);
        }, shape: static (_, _, p) =>
        {
            var d = Vector3.Normalize(p);
            float bump = 1f + 0.01f * Ripple(d, 33f);
            // Depth is 0.025 on the axis and falls to about 0.009 where the squared sideways part
            // reaches 0.012. The squares are equal at both poles, so the test on d.Y keeps the
            // dent to the top.
            float navel = 0.025f * MathF.Exp(-(d.X * d.X + d.Z * d.Z) / 0.012f) * (d.Y > 0f ? 1f : 0f);
            var q = p * bump;
            return new Vector3(q.X, q.Y * 0.94f - navel, q.Z);
        });
        return b.Build("Orange", withColors: true);
    }

    /// <summary>A watermelon: an ellipsoid lying along x with dark wavy stripes.</summary>
    public static Mesh Watermelon()
    {
        var profile = new Vector2[29];
        for (int j = 0; j < profile.Length; j++)
        {
            double phi = Math.PI * j / (profile.Length - 1);
            // Math.Sin(Math.PI) is not exactly zero, so both ends are set to 0 to lie on the axis.
            double s = j == 0 || j == profile.Length - 1 ? 0.0 : Math.Sin(phi);
            profile[j] = new Vector2((float)(0.36 * s), (float)(-0.5 * Math.Cos(phi)));
        }
        var b = new ShapeBuilder();
        b.AddRevolve(profile, 40, color: static (p, _) =>
        {
            float angle = MathF.Atan2(p.Z, p.X);
            // Atan2 jumps by a full turn at its seam; the whole number 9 keeps the stripes
            // continuous there. The inner sine shifts them with height, making them wavy.
            float stripe = MathF.Sin(9f * angle + 0.9f * MathF.Sin(8f * p.Y));
            return stripe > 0.1f ? Rgb(0.1f, 0.34f, 0.12f) : Rgb(0.42f, 0.68f, 0.28f);
        });
        // Turned only after revolving, because the outline and the stripes take y as the long
        // axis.
        b.Transform(LieAlongX);
        return b.Build("Watermelon", withColors: true);
    }

    /// <summary>A banana: a curved, slightly five-sided tube tapering to brown tips.</summary>
    public static Mesh Banana()
    {
        const int around = 20, along = 48;
        const float bend = 0.9f, span = 0.55f, thickness = 0.13f;
        var pts = new Vector3[around + 1, along + 1];
        var uvs = new Vector2[around + 1, along + 1];
        for (int j = 0; j <= along; j++)
        {
            float s = (float)j / along;
            float a = -span + 2f * span * s;
            // An arc of radius 0.9 with its lowest point at the origin: s = 0.5 gives (0, 0, 0),
            // and the ends land near (±0.47, 0.13, 0).
            var center = new Vector3(bend * MathF.Sin(a), bend * (1f - MathF.Cos(a)), 0f);
            var inward = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
            // Blunt tips (root-like falloff), the stalk end a little thinner.
            float taper = j == 0 || j == along ? 0f : MathF.Pow(MathF.Sin(MathF.PI * s), 0.5f) * (1f - 0.3f * s * s * s * s);
            for (int i = 0; i <= around; i++)
            {
                // The remainder gives the last column the same angle as the first, so the seam's
                // positions match exactly while its texture coordinate still reaches 1.
                float beta = MathF.Tau * (i % around) / around;
                float r = thickness * taper * (1f + 0.07f * MathF.Cos(5f * beta));
                // Taper is set to 0 by index at the ends, since MathF.Sin(MathF.PI) is slightly
                // negative and its 0.5 power would be NaN. There the whole ring shares the centre
                // point.
                pts[i, j] = taper == 0f ? center : center + r * (MathF.Cos(beta) * inward - MathF.Sin(beta) * Vector3.UnitZ);
                uvs[i, j] = new Vector2((float)i / around, s);
            }
        }
        var b = new ShapeBuilder();
        b.AddGrid(pts, uvs, static (_, uv) =>
        {
            float tip = MathF.Max(Smooth(0.06f, 0f, uv.Y), Smooth(0.93f, 1f, uv.Y));
            float green = Smooth(0.7f, 0.95f, uv.Y) * 0.5f;
            var skin = Color.LerpUnclamped(Rgb(0.98f, 0.84f, 0.22f), Rgb(0.6f, 0.75f, 0.2f), green);
            // Brown is blended last, so it covers the green at the stalk end.
            return Color.LerpUnclamped(skin, Rgb(0.35f, 0.24f, 0.1f), tip);
        });
        return b.Build("Banana", withColors: true);
    }

    /// <summary>A lemon: an ellipsoid lying along x with a small point at each end.</summary>
    public static Mesh Lemon()
    {
        var profile = new Vector2[33];
        for (int j = 0; j < profile.Length; j++)
        {
            double phi = Math.PI * j / (profile.Length - 1);
            double s = j == 0 || j == profile.Length - 1 ? 0.0 : Math.Sin(phi);
            // Moves only the height: about -0.07 at the first point and +0.07 at the last, so the
            // ends reach ±0.47 instead of ±0.4. Near the middle both terms vanish.
            double tips = 0.07 * (Math.Exp(-Math.Pow((Math.PI - phi) / 0.3, 2)) - Math.Exp(-Math.Pow(phi / 0.3, 2)));
            profile[j] = new Vector2((float)(0.34 * s), (float)(-0.4 * Math.Cos(phi) + tips));
        }
        var b = new ShapeBuilder();
        b.AddRevolve(profile, 40, color: static (p, _) =>
        {
            float shade = 0.5f + 0.5f * Ripple(Vector3.Normalize(p), 29f);
            return Color.LerpUnclamped(Rgb(0.96f, 0.82f, 0.14f), Rgb(1f, 0.92f, 0.3f), shade);
        }, shape: static (_, _, p) => p * (1f + 0.006f * Ripple(Vector3.Normalize(p), 29f)));
        b.Transform(LieAlongX);
        return b.Build("Lemon", withColors: true);
    }
}
