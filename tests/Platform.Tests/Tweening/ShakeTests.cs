/*
 * These tests run position shakes made by TweenService.Shake and check the path the shaken value
 * takes. Most start a shake on a Probe, advance the service in fixed steps through Run and examine
 * the positions recorded after each step. The timing tests step the service by hand, with steps
 * chosen to land exactly on swing points. The service draws its random numbers from a seeded
 * source, so a test can rebuild the expected path with ShakePath.Build or compare two runs
 * exactly.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class ShakeTests
{
    /// <summary>
    /// The tween made by the delegate must write to the same probe that is passed in, because only
    /// that probe's position is recorded. The start position is not in the list: the first entry is
    /// the state after one step and the last is the state after the full duration.
    /// </summary>
    private static List<Vector3> Run(TweenService s, Probe p, Func<Tweener> make, float duration)
    {
        make();
        var frames = new List<Vector3>();
        // Rounding keeps a quotient that lands just below a whole number from losing the last
        // step, which the tests of the end position rely on.
        int count = (int)MathF.Round(duration / Probe.Dt);
        for (int i = 0; i < count; i++)
        {
            s.Update(Probe.Dt, Probe.Dt);
            frames.Add(p.Position);
        }
        return frames;
    }

    /// <summary>
    /// The last flag picks the overload: one takes a target object with static delegates, the other
    /// closures over the probe. Both must behave alike.
    /// </summary>
    [Theory]
    [InlineData(ShakeRandomnessMode.Full, false)]
    [InlineData(ShakeRandomnessMode.Harmonic, false)]
    [InlineData(ShakeRandomnessMode.Full, true)]
    public void A_shake_stays_within_its_strength_moves_visibly_and_ends_exactly_at_its_start(ShakeRandomnessMode mode, bool onTarget)
    {
        var s = Probe.NewService();
        var start = new Vector3(1.1f, 2.2f, -3.3f);
        var p = new Probe { Position = start };
        var frames = Run(s, p, () => onTarget
            ? s.Shake(p, static o => ((Probe)o).Position, static (o, v) => ((Probe)o).Position = v, 0.4f, 0.1f, 14, 45f, randomnessMode: mode)
            : s.Shake(() => p.Position, v => p.Position = v, 0.4f, 0.1f, 14, 45f, randomnessMode: mode), 0.4f);

        float widest = 0f;
        foreach (var f in frames)
        {
            float d = Vector3.Distance(f, start);
            Assert.True(d <= 0.1f + 1e-5f, $"offset {d}");
            widest = MathF.Max(widest, d);
        }
        // The upper bound alone would also pass for a shake that never moves, so the widest offset
        // needs a lower bound too.
        Assert.True(widest > 0.03f, $"widest swing {widest}");
        Assert.Equal(start, frames[^1]);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void A_fading_shake_shrinks_towards_its_end()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var frames = Run(s, p, () => s.Shake(() => p.Position, v => p.Position = v, 1f, 2f, 20, 90f), 1f);

        for (int i = 0; i < frames.Count; i++)
        {
            // Frame i is recorded after i + 1 steps. Halfway through, the limit is 2 * (1 - 0.5 +
            // 0.05) = 1.1.
            float progress = (i + 1) / (float)frames.Count;
            // Swing points fade linearly, and a point between two swings is no farther than the earlier one.
            float allowed = 2f * (1f - progress + 1f / 20f);
            Assert.True(frames[i].Length() <= allowed + 1e-4f, $"frame {i}: {frames[i].Length()} > {allowed}");
        }
    }

    [Fact]
    public void A_shake_swings_as_often_per_second_as_its_vibrato_says()
    {
        var s = Probe.NewService();
        var p = new Probe();
        // 8 swings a second for half a second: 4 straight stretches, each 4 steps long, so 3 turns.
        s.Shake(() => p.Position, v => p.Position = v, 0.5f, 1f, 8, 90f, fadeOut: false);
        var path = new List<Vector3> { p.Position };
        for (int i = 0; i < 16; i++)
        {
            // A step of 1/32 has no rounding error in binary, so every fourth step falls exactly
            // on a swing point.
            s.Update(1f / 32f, 1f / 32f);
            path.Add(p.Position);
        }

        var turns = new List<int>();
        // The second difference of three neighbouring positions is zero while the motion is
        // straight and even, and differs from zero only where the path bends.
        for (int k = 1; k < path.Count - 1; k++)
            if ((path[k + 1] - 2f * path[k] + path[k - 1]).Length() > 1e-4f) turns.Add(k);
        Assert.Equal(new[] { 4, 8, 12 }, turns);
        Assert.All(path.GetRange(1, 15), v => Assert.True(v.Length() > 0.05f, $"swing {v}"));
    }

    // 8 swings in a second, sampled on each swing point: the position is the start plus the point drawn from the same
    // random numbers, on the side of the start the path says.
    [Fact]
    public void A_shake_passes_through_its_swing_points_offset_from_the_start()
    {
        // The comparison holds only if this service draws the same numbers, in the same order, as
        // a Random seeded with 1234.
        var s = Probe.NewService();
        var start = new Vector3(3f, -1f, 2f);
        var p = new Probe { Position = start };
        var strength = new Vector3(1f, 0.5f, 2f);
        var expected = new Vector3[9];
        ShakePath.Build(expected, strength, 60f, true, ShakeRandomnessMode.Full, new Random(1234).NextSingle);
        s.Shake(() => p.Position, v => p.Position = v, 1f, strength, 8, 60f);

        for (int k = 1; k < 8; k++)
        {
            s.Update(0.125f, 0.125f);
            var offset = p.Position - start;
            Assert.True(Vector3.Distance(expected[k], offset) < 1e-4f, $"swing {k}: expected {expected[k]}, got {offset}");
        }
    }

    [Fact]
    public void A_recycled_shake_with_more_swings_than_the_last_one_still_shakes()
    {
        var s = Probe.NewService(recycle: true);
        var p = new Probe();
        // This shake has 0.2 * 10 = 2 stretches and is over before the 0.3 seconds end, so its
        // tween is back in the pool when the next one, with 4 stretches, is made.
        Run(s, p, () => s.Shake(() => p.Position, v => p.Position = v, 0.2f, 1f, 10, 90f, fadeOut: false), 0.3f);

        var frames = Run(s, p, () => s.Shake(() => p.Position, v => p.Position = v, 0.4f, 1f, 10, 90f, fadeOut: false), 0.3f);

        Assert.Contains(frames, v => v.Length() > 0.5f);
    }

    [Fact]
    public void A_shake_without_fade_keeps_swinging_to_full_strength()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var frames = Run(s, p, () => s.Shake(() => p.Position, v => p.Position = v, 1f, 1f, 10, 90f, fadeOut: false), 1f);

        float lateWidest = 0f;
        // Only the last third counts, less the final frames, where the path is returning to its
        // start. A fading shake would be down to about a third of its strength here, far below
        // 0.9.
        for (int i = frames.Count * 2 / 3; i < frames.Count - 3; i++) lateWidest = MathF.Max(lateWidest, frames[i].Length());
        Assert.True(lateWidest > 0.9f, $"late swing {lateWidest}");
    }

    [Fact]
    public void A_per_axis_strength_limits_each_axis_and_a_zero_axis_never_moves()
    {
        var s = Probe.NewService();
        var p = new Probe { Position = new Vector3(0, 0, 5) };
        var frames = Run(s, p, () => s.Shake(() => p.Position, v => p.Position = v, 0.5f, new Vector3(1f, 0.25f, 0f)), 0.5f);

        foreach (var f in frames)
        {
            Assert.InRange(MathF.Abs(f.X), 0f, 1f + 1e-5f);
            Assert.InRange(MathF.Abs(f.Y), 0f, 0.25f + 1e-5f);
            // The strength on Z is zero, so the start value must come through unchanged, without
            // any tolerance.
            Assert.Equal(5f, f.Z);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake_and_another_seed_a_different_one()
    {
        // Each call builds its own service and probe, so two runs have nothing but the seed in
        // common.
        List<Vector3> Shake(int seed)
        {
            var s = new TweenService(new Random(seed)) { DefaultEaseType = Ease.Linear };
            var p = new Probe();
            return Run(s, p, () => s.Shake(() => p.Position, v => p.Position = v, 0.5f, 1f), 0.5f);
        }

        Assert.Equal(Shake(7), Shake(7));
        Assert.NotEqual(Shake(7), Shake(8));
    }

    [Fact]
    public void Snapping_keeps_the_shaken_position_on_whole_units()
    {
        var s = Probe.NewService();
        var p = new Probe { Position = new Vector3(10, 20, 0) };
        var frames = Run(s, p, () => s.Shake(() => p.Position, v => p.Position = v, 0.5f, new Vector3(5, 5, 0), snapping: true), 0.5f);

        foreach (var f in frames)
        {
            Assert.Equal(MathF.Round(f.X), f.X);
            Assert.Equal(MathF.Round(f.Y), f.Y);
        }
        // A shake rounded back to its start on every frame would also pass the loop above, so at
        // least one frame must differ.
        Assert.Contains(frames, f => f != new Vector3(10, 20, 0));
    }
}
