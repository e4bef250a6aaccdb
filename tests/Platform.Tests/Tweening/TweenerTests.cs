/*
 * Plays single tweens on a TweenService by hand and checks the values they write, their callback
 * counts and their state. A test builds its own service, starts tweens that write into a Probe or
 * a captured local, then passes time to Update. No real clock runs, so the seconds handed to
 * Update decide every expected number. Where whole frames matter, Probe.Step feeds a number of
 * frames of Probe.Dt, and thirty of those make half a second.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenerTests
{
    [Fact]
    public void A_tween_given_no_ease_uses_the_default_ease_set_when_it_was_created()
    {
        var s = Probe.NewService();
        var linear = new Probe();
        linear.Float(s, 10f, 1f);
        // The default is taken at creation, so the tween made before this line stays linear. At
        // half time linear gives 10 x 0.5 = 5, InQuad gives 10 x 0.5 x 0.5 = 2.5, and the OutQuad
        // set on the third tween overrides the default with 10 x (1 - 0.25) = 7.5.
        s.DefaultEaseType = Ease.InQuad;
        var quad = new Probe();
        quad.Float(s, 10f, 1f);
        var own = new Probe();
        own.Float(s, 10f, 1f).SetEase(Ease.OutQuad);

        s.Update(0.5f, 0.5f);

        Assert.Equal(5f, linear.Value, 4);
        Assert.Equal(2.5f, quad.Value, 4);
        Assert.Equal(7.5f, own.Value, 4);
    }

    [Fact]
    public void A_service_before_any_settings_tweens_linearly()
    {
        // Built directly instead of through Probe.NewService, so no default has been assigned by
        // anyone. A quarter of the way, linear gives 2.5 where a quadratic ease-in would give
        // 0.625.
        var s = new TweenService(new Random(1));
        var p = new Probe();
        p.Float(s, 10f, 1f);

        s.Update(0.25f, 0.25f);

        Assert.Equal(2.5f, p.Value, 4);
    }

    [Fact]
    public void The_start_value_is_read_when_the_tween_starts_playing_not_when_it_is_created()
    {
        var s = Probe.NewService();
        var p = new Probe { Value = 0f };
        p.Float(s, 10f, 1f);
        // Written between creation and the first update. Halfway from 4 to 10 is 7; a start value
        // captured at creation would have been 0 and given 5.
        p.Value = 4f;

        s.Update(0.5f, 0.5f);

        Assert.Equal(7f, p.Value, 4);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int starts = 0;
        p.Float(s, 10f, 1f).SetDelay(0.5f).OnStart(() => starts++);

        s.Update(0.25f, 0.25f);
        // Changed while the delay is still running. The next update brings the total to exactly
        // 0.5 s, which ends the delay, fires OnStart and reads 2 with no play time left over, so
        // the value stays 2. Half a second later it is 2 + (10 - 2) x 0.5 = 6.
        p.Value = 2f;
        Assert.Equal(0, starts);
        s.Update(0.25f, 0.25f);
        Assert.Equal(1, starts);
        Assert.Equal(2f, p.Value, 4);

        s.Update(0.5f, 0.5f);
        Assert.Equal(6f, p.Value, 4);
    }

    [Fact]
    public void The_end_value_is_absolute_and_reached_exactly_then_the_tween_is_killed()
    {
        var s = Probe.NewService();
        var p = new Probe { Value = 0.1f };
        int completes = 0, kills = 0;
        var t = p.Float(s, 0.7f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() => completes++).OnKill(() => kills++);

        // The tween lasts 30 frames, so this stops one short. OutBounce touches its end value
        // several times on the way, but at 29/30 it is between two touches, so the value must
        // still differ from 0.7.
        Probe.Step(s, 29);
        Assert.True(t.IsActive);
        Assert.NotEqual(0.7f, p.Value);
        Probe.Step(s, 1);

        // Compared without a tolerance: the last write has to be the end value itself, not the
        // result of an interpolation that may be a rounding step off.
        Assert.Equal(0.7f, p.Value);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        // Ten more frames must find nothing left to play, or the callbacks would be counted a
        // second time.
        Probe.Step(s, 10);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void A_free_float_tween_runs_from_a_given_value_through_a_setter()
    {
        var s = Probe.NewService();
        float seen = -1f;
        // The start value is passed in, so there is no getter and nothing is read from outside: a
        // quarter of the way from 2 to 4 is 2.5.
        s.To(2f, 4f, v => seen = v, 1f);

        s.Update(0.25f, 0.25f);
        Assert.Equal(2.5f, seen, 4);
        // Runs past the end, to 1.25 s of a 1 s tween; the surplus must not carry the value beyond
        // 4.
        s.Update(1f, 1f);
        Assert.Equal(4f, seen);
    }

    [Fact]
    public void Vector_colour_and_target_forms_interpolate_each_component()
    {
        var s = Probe.NewService();
        var p = new Probe { Position = new Vector3(0, 2, 4), Color = new Color(1, 0, 0, 1) };
        s.To(() => p.Position, v => p.Position = v, new Vector3(2, 4, 0), 1f);
        // The target form hands the object to both lambdas as an argument, which is why they can
        // be static and capture nothing.
        s.To(p, static o => ((Probe)o).Color, static (o, c) => ((Probe)o).Color = c, new Color(0, 1, 0, 0.5f), 1f);
        Vector2 uv = Vector2.Zero;
        s.To(() => uv, v => uv = v, new Vector2(10, -10), 1f);

        s.Update(0.5f, 0.5f);

        Assert.Equal(new Vector3(1, 3, 2), p.Position);
        Assert.Equal(new Color(0.5f, 0.5f, 0, 0.75f), p.Color);
        Assert.Equal(new Vector2(5, -5), uv);
    }

    // From 100 to 0.1, start + (end - start) rounds to 0.0999985 in single precision: only the end value itself lands exactly.
    [Theory]
    [InlineData("float")]
    [InlineData("Vector2")]
    [InlineData("Vector3")]
    [InlineData("Color")]
    public void Each_value_kind_is_halfway_at_half_time_and_lands_exactly_on_its_end(string kind)
    {
        var s = Probe.NewService();
        float[] seen = [];
        // Component 0 is used by all four kinds and holds the pair that exposes rounding, 100 to
        // 0.1, with its midpoint at 50.05. The shorter kinds take the leading components, and
        // Color repeats the pair in its alpha.
        float[] start = [100f, -2f, 6f, 100f], end = [0.1f, 4f, 0.1f, 0.1f];
        switch (kind)
        {
            case "float":
                s.To(start[0], end[0], v => seen = [v], 1f);
                break;
            case "Vector2":
                s.To(new Vector2(start[0], start[1]), new Vector2(end[0], end[1]), v => seen = [v.X, v.Y], 1f);
                break;
            case "Vector3":
                s.To(new Vector3(start[0], start[1], start[2]), new Vector3(end[0], end[1], end[2]), v => seen = [v.X, v.Y, v.Z], 1f);
                break;
            default:
                s.To(new Color(start[0], start[1], start[2], start[3]), new Color(end[0], end[1], end[2], end[3]),
                    c => seen = [c.r, c.g, c.b, c.a], 1f);
                break;
        }

        s.Update(0.5f, 0.5f);
        for (int i = 0; i < seen.Length; i++) Assert.Equal((start[i] + end[i]) / 2f, seen[i], 3);
        s.Update(0.5f, 0.5f);
        // The slice cuts the end values to as many components as the kind has, and the arrays are
        // compared exactly, unlike the midpoint, which is allowed three decimals.
        Assert.Equal(end[..seen.Length], seen);
    }

    [Fact]
    public void An_alpha_tween_changes_only_alpha_and_keeps_a_colour_tween_beside_it()
    {
        var s = Probe.NewService();
        var p = new Probe { Color = new Color(1, 1, 1, 1) };
        s.To(() => p.Color, c => p.Color = c, new Color(0, 0, 0, 1), 1f);
        // Both tweens write a whole colour through the same setter. The first brings red, green
        // and blue to 0.5 and holds alpha at 1; this one, created later and applied last, has to
        // keep those three and replace alpha alone, halfway from 1 to 0.
        s.ToAlpha(() => p.Color, c => p.Color = c, 0f, 1f);

        s.Update(0.5f, 0.5f);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), p.Color);
    }

    [Fact]
    public void A_zero_duration_tween_jumps_to_its_end_on_its_first_update()
    {
        var s = Probe.NewService();
        var p = new Probe { Value = 3f };
        var t = p.Float(s, 8f, 0f);
        // Looping cannot make a tween without length last: it is done at once all the same.
        var endless = new Probe().Float(s, 8f, 0f).SetLoops(-1);
        // Creating the tween writes nothing, even with no duration: the jump waits for the first
        // update.
        Assert.Equal(3f, p.Value);

        s.Update(Probe.Dt, Probe.Dt);

        Assert.Equal(8f, p.Value);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(endless.IsActive);
    }

    /// <summary>
    /// In each row the first loop is over and the second is under way. At 1.5 s Restart is halfway
    /// from 0 again, at 5; Yoyo is on its way back from 10, at 5, or at 7.5 after 1.25 s;
    /// Incremental starts its second loop from 10 and stands at 15.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f, 20f)]
    public void Two_loops_play_as_the_loop_type_says(LoopType type, float at, float expectedThen, float expectedEnd)
    {
        var s = Probe.NewService();
        var p = new Probe();
        int completes = 0;
        var t = p.Float(s, 10f, 1f).SetLoops(2, type).OnComplete(() => completes++);

        s.Update(at, at);
        Assert.Equal(expectedThen, p.Value, 4);
        Assert.Equal(1, t.CompletedLoops);
        Assert.Equal(0, completes);

        // Brings the total to 2 s, the end of both loops. An even number of Yoyo loops finishes on
        // the start value 0, while Incremental has added 10 twice.
        s.Update(2f - at, 2f - at);
        Assert.Equal(expectedEnd, p.Value, 4);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_counted_restart_loop_completes_after_all_loops_frame_by_frame()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int updates = 0;
        var t = p.Float(s, 1f, 0.5f).SetLoops(3).OnUpdate(() => updates++);
        // No loop count at all still plays the tween once.
        Assert.Equal(1, new Probe().Float(s, 1f, 0.5f).SetLoops(0).Loops);

        // Three loops of 30 frames make 90, so 89 leave the last loop one frame short with two
        // completed. The update callback also runs on the finishing frame, hence 90 calls.
        Probe.Step(s, 89);
        Assert.True(t.IsActive);
        Assert.Equal(2, t.CompletedLoops);
        Probe.Step(s, 1);
        Assert.False(t.IsActive);
        Assert.Equal(90, updates);
        Assert.Equal(1f, p.Value);
    }

    [Fact]
    public void An_endless_loop_keeps_restarting_and_never_completes()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int completes = 0;
        var t = p.Float(s, 10f, 1f).SetLoops(-1).OnComplete(() => completes++);

        // 41 steps of 0.25 s make 10.25 s: ten full loops and a quarter of the next, which is 2.5.
        // A quarter is exact in binary, so the step itself adds no rounding.
        for (int i = 0; i < 41; i++) s.Update(0.25f, 0.25f);

        Assert.True(t.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(2.5f, p.Value, 3);
        Assert.Equal(10, t.CompletedLoops);
    }

    [Fact]
    public void Overlapping_tweens_both_drive_the_value_and_the_later_one_is_applied_last()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var first = p.Float(s, 10f, 1f);
        var second = p.Float(s, -10f, 2f);

        // The first tween is at half of its 1 s and the second at a quarter of its 2 s, so the
        // expected value is 5 - 15 x 0.25 = 1.25.
        s.Update(0.5f, 0.5f);

        // Both started in the same pass: the second read the 5 the first had just written, then wrote last.
        Assert.Equal(5f + (-10f - 5f) * 0.25f, p.Value, 4);
        Assert.True(first.IsActive);
        Assert.True(second.IsActive);
    }
}
