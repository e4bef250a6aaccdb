/*
 * Checks which clock moves a tween. Update takes game time first and real time second, and tweens
 * marked independent advance by the second. The tests pass two different amounts, so the value
 * reached tells which one was used.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class UpdateModeTests
{
    [Fact]
    public void With_game_time_stopped_independent_tweens_play_on_and_normal_ones_halt()
    {
        var s = Probe.NewService();
        var normal = new Probe();
        var real = new Probe();
        var seqValue = new Probe();
        normal.Float(s, 10f, 1f);
        real.Float(s, 10f, 1f).SetUpdate(true);
        // The child tween has no update mode of its own set here; it has to follow its sequence,
        // whose mode is set after the append.
        s.CreateSequence().Append(seqValue.Float(s, 10f, 1f)).SetUpdate(true);

        for (int i = 0; i < 30; i++) s.Update(0f, Probe.Dt);

        Assert.Equal(0f, normal.Value);
        Assert.Equal(5f, real.Value, 3);
        Assert.Equal(5f, seqValue.Value, 3);
    }

    [Fact]
    public void The_default_update_mode_applies_to_tweens_created_after_it_is_set()
    {
        var s = Probe.NewService();
        var before = new Probe();
        var after = new Probe();
        var t1 = before.Float(s, 10f, 1f);
        // The first tween already exists and keeps the mode it was created with.
        s.DefaultTimeScaleIndependent = true;
        var t2 = after.Float(s, 10f, 1f);

        s.Update(0f, 0.5f);

        Assert.False(t1.IsIndependentUpdate);
        Assert.True(t2.IsIndependentUpdate);
        Assert.Equal(0f, before.Value);
        Assert.Equal(5f, after.Value, 4);
    }

    [Fact]
    public void Scaled_time_drives_normal_tweens()
    {
        var s = Probe.NewService();
        var p = new Probe();
        p.Float(s, 10f, 1f);

        // Game time of 0.1 s gives 1; real time would have given 4.
        s.Update(0.1f, 0.4f);

        Assert.Equal(1f, p.Value, 4);
    }
}
