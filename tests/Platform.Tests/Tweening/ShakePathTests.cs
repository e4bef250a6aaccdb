using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class ShakePathTests
{
    private const int Segments = 10;

    private static Vector3[] Build(Vector3 strength, float randomness, bool fadeOut, ShakeRandomnessMode mode, float random)
    {
        var points = new Vector3[Segments + 1];
        Array.Fill(points, new Vector3(9f));
        ShakePath.Build(points, strength, randomness, fadeOut, mode, () => random);
        return points;
    }

    private static float DegreesBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    // A random source stuck at 0 turns every swing by the whole allowed angle; at 0.5 it does not turn at all.
    [Theory]
    [InlineData(ShakeRandomnessMode.Full, false, 0f, 30f)]
    [InlineData(ShakeRandomnessMode.Full, true, 0f, 30f)]
    [InlineData(ShakeRandomnessMode.Harmonic, false, 0f, 30f)]
    [InlineData(ShakeRandomnessMode.Full, false, 0.5f, 90f)]
    [InlineData(ShakeRandomnessMode.Full, false, 0.75f, 40f)]
    public void Each_swing_crosses_back_turned_by_at_most_the_randomness_and_fades_as_asked(ShakeRandomnessMode mode, bool fadeOut, float random, float randomness)
    {
        var points = Build(new Vector3(2f), randomness, fadeOut, mode, random);

        Assert.Equal(Vector3.Zero, points[0]);
        Assert.Equal(Vector3.Zero, points[Segments]);
        for (int i = 1; i < Segments; i++)
        {
            float progress = i / (float)Segments;
            Assert.Equal(2f * (fadeOut ? 1f - progress : 1f), points[i].Length(), 1e-4f);
            if (i == 1) continue;
            float limit = mode == ShakeRandomnessMode.Harmonic ? randomness * (1f - progress) : randomness;
            Assert.Equal(MathF.Abs(random * 2f - 1f) * limit, DegreesBetween(-points[i - 1], points[i]), 0.05f);
        }
    }

    [Theory]
    [InlineData(2f, 2f, 0f)]
    [InlineData(2f, 0f, 2f)]
    [InlineData(0f, 2f, 2f)]
    public void A_shake_in_a_plane_turns_inside_that_plane(float x, float y, float z)
    {
        var strength = new Vector3(x, y, z);
        var points = Build(strength, 45f, false, ShakeRandomnessMode.Full, 0f);

        for (int i = 1; i < Segments; i++)
        {
            Assert.Equal(0f, Vector3.Dot(points[i], Vector3.One - strength / 2f));
            Assert.Equal(2f, points[i].Length(), 1e-4f);
            if (i > 1) Assert.Equal(45f, DegreesBetween(-points[i - 1], points[i]), 0.05f);
        }
    }

    // At 0.5 the first random direction lies flat (z = 0), so a shake along z alone has to find its axis another way.
    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 0f)]
    [InlineData(0f, 0f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 3f, 0f, 0.25f)]
    public void A_shake_along_one_axis_swings_between_its_two_ends(float x, float y, float z, float random)
    {
        var strength = new Vector3(x, y, z);
        var points = Build(strength, 30f, false, ShakeRandomnessMode.Full, random);

        for (int i = 1; i < Segments; i++)
        {
            Assert.Equal(strength.Length(), points[i].Length(), 1e-5f);
            Assert.Equal(Vector3.Zero, points[i] * (Vector3.One - strength / strength.Length()));
            if (i > 1) Assert.Equal(-points[i - 1], points[i]);
        }
    }

    [Fact]
    public void No_strength_or_no_room_for_a_swing_gives_only_the_start()
    {
        var still = Build(Vector3.Zero, 30f, true, ShakeRandomnessMode.Full, 0.3f);
        var two = new Vector3[] { new(1f), new(1f) };
        ShakePath.Build(two, new Vector3(1f), 30f, false, ShakeRandomnessMode.Full, () => 0.3f);

        Assert.All(still, p => Assert.Equal(Vector3.Zero, p));
        Assert.All(two, p => Assert.Equal(Vector3.Zero, p));
    }

    // z = 2 * 0.75 - 1 = 0.5 and a turn of 0.75 of a circle: the first swing points down the Y axis and half up Z.
    [Fact]
    public void The_first_swing_points_where_the_random_source_says()
    {
        var points = Build(new Vector3(2f), 30f, false, ShakeRandomnessMode.Full, 0.75f);

        Assert.Equal(0f, points[1].X, 1e-4f);
        Assert.Equal(-MathF.Sqrt(3f), points[1].Y, 1e-4f);
        Assert.Equal(1f, points[1].Z, 1e-4f);
    }

    // The random axis of the second turn comes out along the swing itself, which gives no axis: the turn goes about the
    // swing's cross with X instead, or with Y when the swing lies near X. The same random numbers give the same shake.
    [Theory]
    [InlineData(0.5f, 2f, 0f, 0f, -1.7320508f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, -2f, -1f, 0f, 1.7320508f)]
    public void A_turn_whose_random_axis_lies_along_the_swing_still_turns_by_its_angle(float firstRandom,
        float x1, float y1, float z1, float x2, float y2, float z2)
    {
        float[] script = [firstRandom, 0f, 0f, firstRandom, 0f];
        int next = 0;
        var points = new Vector3[Segments + 1];

        ShakePath.Build(points, new Vector3(2f), 30f, false, ShakeRandomnessMode.Full, () => script[Math.Min(next++, script.Length - 1)]);

        Assert.Equal(new Vector3(x1, y1, z1), points[1]);
        Assert.Equal(30f, DegreesBetween(-points[1], points[2]), 0.05f);
        Assert.True(Vector3.Distance(new Vector3(x2, y2, z2), points[2]) < 1e-4f, $"second swing {points[2]}");
        Assert.All(points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
    }
}
