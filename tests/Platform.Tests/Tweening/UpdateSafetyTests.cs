/*
 * Changes a TweenService while its Update is going through the tweens: callbacks and setters
 * create, kill or complete tweens, throw, or call Update again. The tests then check that a
 * callback runs no more often than it should, that killed tweens stop writing, and that the
 * service still plays what is left. Tweens are visited in creation order, so several tests depend
 * on which one is created first. Those with recycling on also cover tween objects that return to a
 * pool.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class UpdateSafetyTests
{
    [Fact]
    public void A_tween_created_by_a_callback_first_moves_on_the_next_update()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        Tweener? created = null;
        // Runs in the middle of the pass. The 0.5 s of that pass must not count for the new tween:
        // it would already stand at 5, not at 0.
        a.Float(s, 1f, 0.5f).OnComplete(() => created = b.Float(s, 10f, 1f));

        s.Update(0.5f, 0.5f);
        Assert.NotNull(created);
        Assert.Equal(0f, b.Value);
        s.Update(0.5f, 0.5f);
        Assert.Equal(5f, b.Value, 4);
    }

    [Fact]
    public void A_tween_killing_itself_in_its_update_callback_stops_at_once()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int kills = 0, completes = 0;
        Tweener? t = null;
        // The lambda captures the variable before it is assigned, which works because callbacks
        // run from Update, after the assignment. The callback follows the write, so the second
        // step has already put the value at 5 when it kills the tween.
        t = p.Float(s, 10f, 1f).OnUpdate(() => { if (p.Value >= 5f) t!.Kill(); }).OnKill(() => kills++).OnComplete(() => completes++);

        for (int i = 0; i < 10; i++) s.Update(0.25f, 0.25f);

        Assert.Equal(5f, p.Value, 4);
        Assert.Equal(1, kills);
        Assert.Equal(0, completes);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    // Killed on its last frame, by the write of its end value or by its update callback: what follows in that frame does not run.
    [Theory]
    [InlineData("setter", 1)]
    [InlineData("update", 2)]
    public void A_tween_killing_itself_on_its_last_frame_runs_nothing_after_the_kill_and_never_completes(string killer, int updates)
    {
        var s = Probe.NewService();
        var p = new Probe();
        int updated = 0, completes = 0, kills = 0;
        Tweener? t = null;
        // The expected update counts follow from the order write, update callback, completion. A
        // kill in the setter on the second frame comes before that frame's callback, leaving 1; a
        // kill in the callback comes after it has counted itself, giving 2.
        t = s.To(() => p.Value, v => { p.Value = v; if (killer == "setter" && v >= 10f) t!.Kill(); }, 10f, 1f)
            .OnUpdate(() => { updated++; if (killer == "update" && p.Value >= 10f) t!.Kill(); })
            .OnComplete(() => completes++)
            .OnKill(() => kills++);

        s.Update(0.5f, 0.5f);
        s.Update(0.5f, 0.5f);

        Assert.Equal(10f, p.Value);
        Assert.Equal(updates, updated);
        Assert.Equal(0, completes);
        Assert.False(t.IsComplete);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_tween_killed_by_an_earlier_one_in_the_same_pass_does_not_move_again()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        Tweener? victim = null;
        // This tween is created first, so on the second update it completes and kills the other
        // before that one gets its turn. The victim therefore keeps the 2.5 of the first update.
        a.Float(s, 1f, 0.5f).OnComplete(() => victim!.Kill());
        victim = b.Float(s, 10f, 1f);

        s.Update(0.25f, 0.25f);
        s.Update(0.25f, 0.25f);
        s.Update(0.25f, 0.25f);

        Assert.Equal(2.5f, b.Value, 4);
        Assert.False(victim.IsActive);
    }

    [Fact]
    public void KillAll_from_a_callback_during_an_update_kills_everything_once()
    {
        var s = Probe.NewService(recycle: true);
        var p = new Probe();
        int kills = 0;
        // KillAll also hits the tween whose completion is calling it and which is about to be
        // killed for having finished, so its kill callback could easily run twice.
        p.Float(s, 1f, 0.5f).OnComplete(() => s.KillAll()).OnKill(() => kills++);
        for (int i = 0; i < 5; i++) p.Float(s, 1f, 2f).OnKill(() => kills++);
        s.CreateSequence().Append(p.Float(s, 1f, 2f).OnKill(() => kills++)).OnKill(() => kills++);

        s.Update(0.5f, 0.5f);
        s.Update(0.5f, 0.5f);

        // Eight kills come from this tween, the five beside it, the sequence and its child. The
        // pool count has to match: an object returned twice would push it above 8.
        Assert.Equal(8, kills);
        Assert.Equal(0, s.TotalActiveTweens);
        Assert.Equal(8, s.PooledCount);
    }

    [Fact]
    public void A_sequence_callback_completing_its_own_sequence_runs_each_callback_once()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var calls = new List<string>();
        Sequence? seq = null;
        seq = s.CreateSequence()
            .AppendCallback(() => { calls.Add("first"); seq!.Kill(true); })
            .AppendCallback(() => calls.Add("second"))
            .Append(p.Float(s, 3f, 1f))
            .AppendCallback(() => calls.Add("last"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));

        s.Update(Probe.Dt, Probe.Dt);
        s.Update(Probe.Dt, Probe.Dt);

        Assert.Equal(new[] { "first", "second", "last", "complete", "kill" }, calls);
        Assert.Equal(3f, p.Value);
    }

    [Fact]
    public void A_kill_callback_that_replaces_the_tween_gets_a_working_new_one()
    {
        var s = Probe.NewService(recycle: true);
        var p = new Probe();
        Tweener? replacement = null;
        // Creates a tween while the old one is being retired, with recycling on. If the old object
        // were handed out and then cleaned up, the replacement would be dead. It runs from 1 to 0,
        // so half of its 0.5 s gives 0.5.
        p.Float(s, 1f, 0.5f).OnKill(() => replacement = p.Float(s, 0f, 0.5f));

        s.Update(0.5f, 0.5f);
        Assert.Equal(1f, p.Value);
        s.Update(0.25f, 0.25f);

        Assert.True(replacement!.IsActive);
        Assert.Equal(0.5f, p.Value, 4);
    }

    [Fact]
    public void A_tween_replaced_from_its_own_start_callback_leaves_the_new_one_untouched_until_the_next_update()
    {
        var s = Probe.NewService(recycle: true);
        var a = new Probe();
        var b = new Probe { Value = 3f };
        Tweener? first = null, second = null;
        first = a.Float(s, 1f, 1f).OnStart(() =>
        {
            // The kill happens inside the tween's own start, and with recycling on the object
            // could be reused by the next line. The rest of that start must not play the new
            // tween, so b stays at 3 until the next update takes it halfway to 5.
            first!.Kill();
            second = b.Float(s, 5f, 1f);
        });

        s.Update(0.5f, 0.5f);
        Assert.Equal(3f, b.Value);
        Assert.True(second!.IsActive);
        s.Update(0.5f, 0.5f);

        Assert.Equal(4f, b.Value, 4);
        Assert.Equal(0f, a.Value);
    }

    [Fact]
    public void With_safe_mode_off_an_exception_in_a_callback_propagates_and_the_service_keeps_working()
    {
        var s = Probe.NewService(safeMode: false);
        var a = new Probe();
        var b = new Probe();
        a.Float(s, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.Float(s, 10f, 1f);

        var e = Assert.Throws<InvalidOperationException>(() => s.Update(0.5f, 0.5f));
        Assert.Equal("boom", e.Message);
        // The exception left the previous Update midway. This call must not be refused as a nested
        // one.
        s.Update(0.25f, 0.25f);

        // Any movement will do, because this does not depend on whether the tween had its turn in
        // the interrupted pass.
        Assert.True(b.Value > 0f);
        var c = new Probe();
        c.Float(s, 1f, 0.5f);
        s.Update(0.5f, 0.5f);
        Assert.Equal(1f, c.Value);
    }

    [Fact]
    public void With_safe_mode_on_a_throwing_tween_is_logged_and_killed_and_the_others_play_on()
    {
        var s = Probe.NewService(safeMode: true);
        var errors = new List<string>();
        s.LogSink = (level, m) => { if (level == TweenLogLevel.Error) errors.Add(m); };
        var a = new Probe();
        var b = new Probe();
        int kills = 0;
        // The getter works and the setter throws, so the failure comes with the first write. The
        // tween created after it must still move in the same pass.
        var bad = s.To(() => a.Value, v => throw new InvalidOperationException("target gone"), 1f, 1f).OnKill(() => kills++);
        b.Float(s, 10f, 1f);

        s.Update(0.5f, 0.5f);

        Assert.False(bad.IsActive);
        Assert.Equal(1, kills);
        Assert.Single(errors);
        Assert.Contains("target gone", errors[0]);
        Assert.Equal(5f, b.Value, 4);
    }

    [Fact]
    public void Update_cannot_be_entered_again_from_a_callback()
    {
        var s = Probe.NewService();
        var p = new Probe();
        // The nested call throws inside the callback, and the exception comes out through the
        // outer Update.
        p.Float(s, 1f, 1f).OnUpdate(() => s.Update(1f, 1f));

        Assert.Throws<InvalidOperationException>(() => s.Update(0.1f, 0.1f));
    }
}
