/*
 * Covers the ways a tween or sequence can be killed and what each leaves behind: the animated
 * value, the state flags and the callbacks that ran. A plain kill freezes the value where it is,
 * while a kill with completion first plays to an end and runs the completion callbacks before the
 * kill callbacks. The tests advance a service by hand, kill directly, by id or all at once, and
 * then compare counters or an ordered list of names. Tweens owned by a sequence follow that
 * sequence and refuse a kill of their own.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class KillTests
{
    [Fact]
    public void Kill_without_complete_leaves_the_value_where_it_is_and_runs_only_the_kill_callback_once()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int completes = 0, kills = 0;
        var t = p.Float(s, 10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        s.Update(0.25f, 0.25f);

        // The second call hits a tween that is already dead and must not run the kill callback
        // again. The value stays at 10 · 0.25 = 2.5 although another half second is played.
        t.Kill();
        t.Kill();
        s.Update(0.5f, 0.5f);

        Assert.Equal(2.5f, p.Value, 4);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_then_runs_completion_then_kill_callbacks()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var order = new List<string>();
        var t = p.Float(s, 10f, 1f).SetEase(Ease.InSine)
            .OnComplete(() => order.Add("complete")).OnKill(() => order.Add("kill"));
        s.Update(0.25f, 0.25f);

        t.Kill(complete: true);

        Assert.Equal(10f, p.Value);
        Assert.True(t.IsComplete);
        Assert.Equal(new[] { "complete", "kill" }, order);
    }

    [Fact]
    public void Kill_with_complete_before_the_first_update_reads_the_start_and_lands_on_the_end()
    {
        var s = Probe.NewService();
        var p = new Probe { Value = 1f };
        int starts = 0;
        // No time has passed and a 5 s delay is still pending, so the kill must start the tween
        // itself: it runs OnStart once and goes straight to the end value of 3.
        p.Float(s, 3f, 1f).SetDelay(5f).OnStart(() => starts++).Kill(true);

        Assert.Equal(3f, p.Value);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_children_where_they_are_and_skips_pending_callbacks()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int finished = 0, childKills = 0, seqKills = 0;
        // The child is never killed directly, yet its own kill callback must run once with the
        // sequence's. The callback at 1 s has not been reached by 0.5 s, so a kill without
        // completion drops it.
        var seq = s.CreateSequence()
            .Append(p.Float(s, 10f, 1f).OnKill(() => childKills++))
            .AppendCallback(() => finished++)
            .OnKill(() => seqKills++);
        s.Update(0.5f, 0.5f);

        seq.Kill();
        s.Update(1f, 1f);

        Assert.Equal(5f, p.Value, 4);
        Assert.Equal(0, finished);
        Assert.Equal(1, childKills);
        Assert.Equal(1, seqKills);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_plays_the_rest_at_once_and_runs_its_callbacks()
    {
        var s = Probe.NewService();
        var a = new Probe();
        // This tween has not started when the sequence is killed at 0.5 s. It ends on 1 and not on
        // 7 only if the kill plays the remaining timeline instead of just finishing the running
        // tween.
        var b = new Probe { Value = 7f };
        var order = new List<string>();
        var seq = s.CreateSequence()
            .Append(a.Float(s, 10f, 1f))
            .AppendCallback(() => order.Add("callback"))
            .Append(b.Float(s, 1f, 1f))
            .OnComplete(() => order.Add("complete"))
            .OnKill(() => order.Add("kill"));
        s.Update(0.5f, 0.5f);

        seq.Kill(complete: true);

        Assert.Equal(10f, a.Value);
        Assert.Equal(1f, b.Value);
        Assert.Equal(new[] { "callback", "complete", "kill" }, order);
    }

    [Fact]
    public void Completing_an_endless_sequence_ends_its_current_loop()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int completes = 0;
        var seq = s.CreateSequence().Append(p.Float(s, 10f, 1f)).SetLoops(-1).OnComplete(() => completes++);
        // After 2.5 s the sequence is halfway through its third loop. An endless sequence has no
        // last loop, so completing it means running to the end of this one, where the value is 10
        // and completion fires once.
        s.Update(2.5f, 2.5f);

        seq.Kill(true);

        Assert.Equal(10f, p.Value);
        Assert.Equal(1, completes);
        Assert.False(seq.IsActive);
    }

    // An endless yoyo shows which loop's end it jumped to (even loops end back at the start value); exactly at a loop's end it stays.
    [Theory]
    [InlineData(0f, 10f, 1)]
    [InlineData(0.75f, 0f, 2)]
    [InlineData(1.25f, 10f, 3)]
    [InlineData(1.5f, 10f, 3)]
    public void Completing_an_endless_tween_ends_the_loop_it_is_in(float played, float value, int loopsDone)
    {
        var s = Probe.NewService();
        var p = new Probe();
        int completes = 0;
        Tween? completedTween = null, killedTween = null;
        // The callbacks with and without a tween argument are stored side by side; registering the
        // second form does not replace the first, as the checks on both show.
        var t = p.Float(s, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++)
            .OnComplete(tw => completedTween = tw).OnKill(tw => killedTween = tw);
        // Loops last 0.5 s. At 0.75 s the tween is on its way back in loop 2 and ends at 0; at
        // 1.25 s it is in loop 3 and ends at 10. At exactly 1.5 s loop 3 is done and no fourth may
        // begin. With no time played it counts as being in loop 1.
        if (played > 0f) s.Update(played, played);

        t.Kill(complete: true);

        Assert.Equal(value, p.Value, 4);
        Assert.Equal(1, completes);
        Assert.True(t.IsComplete);
        Assert.Equal(loopsDone, t.CompletedLoops);
        Assert.Same(t, completedTween);
        Assert.Same(t, killedTween);
    }

    [Fact]
    public void The_kill_callback_runs_whatever_way_the_tween_dies()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var killed = new List<string>();
        p.Float(s, 1f, 0.1f).OnKill(() => killed.Add("completed"));
        p.Float(s, 1f, 5f).OnKill(() => killed.Add("killed")).Kill();
        p.Float(s, 1f, 5f).SetId("x").OnKill(() => killed.Add("by id"));
        p.Float(s, 1f, 5f).OnKill(() => killed.Add("all"));
        p.Float(s, 1f, 5f).SetId("y").OnKill(() => killed.Add("all, with an id"));
        s.CreateSequence().Append(p.Float(s, 1f, 5f).OnKill(() => killed.Add("child"))).OnKill(() => killed.Add("sequence"));
        Tweener? self = null;
        // The completion callback kills the tween that is just completing. Such a nested kill must
        // not run the kill callback twice, so the name may appear in the list once.
        self = p.Float(s, 1f, 5f).OnComplete(() => self!.Kill()).OnKill(() => killed.Add("by its own completion"));

        // By now the tween killed at once above has already reported, and this step ends the 0.1 s
        // tween. That fixes the first two names in the expected order.
        s.Update(0.2f, 0.2f);
        self.Kill(true);
        Assert.Equal(1, s.Kill("x"));
        // The three are the two plain tweens still running and the sequence. The sequence's child
        // is not counted, though its kill callback does run, before that of its owner.
        Assert.Equal(3, s.KillAll());

        Assert.Equal(new[] { "killed", "completed", "by its own completion", "by id", "all", "all, with an id", "child", "sequence" }, killed);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void Kill_by_id_matches_exact_ids_only()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var a1 = p.Float(s, 1f, 1f).SetId("a");
        var a2 = s.CreateSequence().AppendInterval(1f).SetId("a");
        var upper = p.Float(s, 1f, 1f).SetId("A");
        var none = p.Float(s, 1f, 1f);

        Assert.True(s.IsTweening("a"));
        // The count takes in the plain tween and the sequence, since an id is matched across both
        // kinds. The id "A" shows that case matters.
        Assert.Equal(2, s.Kill("a"));

        Assert.False(a1.IsActive);
        Assert.False(a2.IsActive);
        Assert.True(upper.IsActive);
        Assert.True(none.IsActive);
        Assert.False(s.IsTweening("a"));
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_not_killed_on_its_own()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var warnings = new List<string>();
        // Probe's service reports errors only, so the level is raised here to let the warning
        // reach the sink.
        s.LogBehaviour = LogBehaviour.Default;
        s.LogSink = (level, message) => { if (level == TweenLogLevel.Warning) warnings.Add(message); };
        var child = p.Float(s, 10f, 1f);
        s.CreateSequence().Append(child);

        // The call is turned down with a single warning and no exception. Killing the child alone
        // would leave a hole in the timeline of its sequence, so it plays on and reaches 5 at half
        // time.
        child.Kill();
        s.Update(0.5f, 0.5f);

        Assert.True(child.IsActive);
        Assert.Equal(5f, p.Value, 4);
        Assert.Single(warnings);
    }
}
