/*
 * Checks how a TweenService keeps its books: which tweens its bulk commands reach, how its
 * capacities grow, and what happens when callbacks throw or tweens die mid-update. Each test
 * builds its own service, so no tweens carry over between cases, and most get it from
 * Probe.NewService, with Probe objects holding the animated values. Time moves only when a test
 * calls Update or Probe.Step, so the expected values follow from the durations. The bulk commands
 * return how many tweens they changed, and many assertions depend on the state left by the lines
 * before them.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>The service's list of tweens that play on their own: full to the last slot, with holes, with nested tweens.</summary>
public class ServiceListTests
{
    // The list starts with room for the default capacities (200 tweens and 50 sequences): this fills it exactly.
    private const int FirstListLength = 250;

    [Fact]
    public void Every_query_and_command_reads_a_list_filled_to_its_last_slot()
    {
        var s = Probe.NewService();
        var probes = new Probe[FirstListLength];
        for (int i = 0; i < probes.Length; i++)
        {
            probes[i] = new Probe();
            // Indexes run from 0 to 249, giving 125 tweens of each id. The last slot, 249, holds
            // an "odd" one, so a loop that stopped one short would return 124 below.
            probes[i].Float(s, 1f, 1f).SetId(i % 2 == 0 ? "even" : "odd");
        }

        Assert.True(s.IsTweening("odd"));
        Assert.False(s.IsTweening("none"));
        Assert.Equal(FirstListLength, s.TotalPlayingTweens());
        Assert.Equal(FirstListLength / 2, s.Pause("odd"));
        Assert.Equal(FirstListLength / 2, s.TotalPlayingTweens());
        Assert.Equal(FirstListLength / 2, s.Play("odd"));
        // All 250 are playing again only because "odd" was resumed just above; otherwise this
        // would return 125.
        Assert.Equal(FirstListLength, s.PauseAll());
        Assert.Equal(FirstListLength, s.PlayAll());
        Assert.Equal(FirstListLength / 2, s.Kill("even"));
        Assert.Equal(FirstListLength / 2, s.KillAll());
        Assert.Equal(0, s.TotalActiveTweens);
    }

    /// <summary>
    /// Five tweens are made, one is killed and one paused, so the service starts with four live
    /// tweens, three of them playing.
    /// </summary>
    [Fact]
    public void Pausing_and_playing_by_id_count_only_the_tweens_they_change_and_step_over_killed_ones()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var killed = p.Float(s, 1f, 1f).SetId("a");
        var a1 = p.Float(s, 1f, 1f).SetId("a");
        var a2 = p.Float(s, 1f, 1f).SetId("a");
        var b = p.Float(s, 1f, 1f).SetId("b");
        p.Float(s, 1f, 1f);
        killed.Kill();
        a2.Pause();

        // Only a1 changes: the first "a" is dead and a2 is already paused. That leaves b and the
        // tween without an id playing, hence the 2 further down.
        Assert.Equal(1, s.Pause("a"));
        Assert.False(a1.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.Equal(0, s.Pause("a"));
        Assert.Equal(2, s.TotalPlayingTweens());
        Assert.Equal(2, s.Play("a"));
        Assert.Equal(0, s.Play("a"));
        Assert.Equal(0, s.Play("b"));
        Assert.True(s.IsTweening("a"));
        Assert.Equal(4, s.PauseAll());
        Assert.Equal(0, s.PauseAll());
        Assert.Equal(4, s.PlayAll());
        Assert.Equal(4, s.TotalPlayingTweens());
        // Takes a1 and a2, leaving b and the tween without an id for KillAll.
        Assert.Equal(2, s.Kill("a"));
        Assert.False(s.IsTweening("a"));
        Assert.Equal(2, s.KillAll());
    }

    // Tweens put into a sequence leave the list, wherever they sat in it: only the sequence is paused, played or counted.
    [Fact]
    public void Tweens_inside_a_sequence_are_not_paused_played_or_counted_on_their_own()
    {
        var s = Probe.NewService();
        var first = new Probe();
        var second = new Probe();
        var t0 = first.Float(s, 1f, 1f);
        var t1 = second.Float(s, 1f, 1f);
        var seq = s.CreateSequence().Append(t0).Append(t1);

        Assert.Equal(1, s.TotalPlayingTweens());
        Assert.Equal(1, s.PauseAll());
        Assert.Equal(1, s.PlayAll());
        Assert.Equal(1, s.KillAll());

        // Tweens made after the sequence died take the freed places and play normally.
        var later = new Probe[3];
        for (int i = 0; i < later.Length; i++) { later[i] = new Probe(); later[i].Float(s, 2f, 1f); }
        Assert.Equal(3, s.TotalPlayingTweens());
        s.Update(0.5f, 0.5f);
        // Half of a one-second tween from 0 to 2 gives 1. The first probe stays at 0 because its
        // tween died with the sequence before any update ran.
        foreach (var q in later) Assert.Equal(1f, q.Value, 1e-5f);
        Assert.Equal(0f, first.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_nested_tween_played_by_hand_still_plays_only_with_its_sequence()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var t = p.Float(s, 1f, 1f);
        // The interval delays the nested tween, which runs from second 1 to second 2 of the
        // sequence.
        var seq = s.CreateSequence().AppendInterval(1f).Append(t);

        // Must not detach the tween from its sequence: with the sequence paused, the update below
        // has to leave the value at 0.
        t.Play();
        seq.Pause();
        s.Update(0.5f, 0.5f);
        Assert.Equal(0f, p.Value);
        Assert.False(t.IsPlaying);
        seq.Play();
        Probe.Step(s, 90);
        // A value of 0.5 puts the sequence at 1.5 s. Had the half second spent paused counted too,
        // the tween would already have reached 1.
        Assert.Equal(0.5f, p.Value, 0.02f);
    }

    [Fact]
    public void Capacities_double_past_their_size_and_say_so()
    {
        var s = Probe.NewService();
        var infos = new List<string>();
        s.LogBehaviour = LogBehaviour.Verbose;
        s.LogSink = (level, m) => { if (level == TweenLogLevel.Info) infos.Add(m); };
        // From 2, the third tween doubles the room to 4. From 1, the second sequence raises it to
        // 2 and the third to 4, so three messages are expected, tweens first because they are made
        // first.
        s.SetTweensCapacity(2, 1);
        var p = new Probe();

        for (int i = 0; i < 4; i++) p.Float(s, 1f, 1f);
        for (int i = 0; i < 3; i++) s.CreateSequence();

        Assert.Equal(4, s.TweensCapacity);
        Assert.Equal(4, s.SequencesCapacity);
        Assert.Equal(4, s.ActiveTweenerCount);
        Assert.Equal(3, s.ActiveSequenceCount);
        Assert.Equal(
            ["Tween capacity raised to 4.", "Sequence capacity raised to 2.", "Sequence capacity raised to 4."],
            infos);

        p.Float(s, 1f, 1f);
        Assert.Equal(8, s.TweensCapacity);
        Assert.Equal("Tween capacity raised to 8.", infos[^1]);
        s.KillAll();
        // Killing everything empties the list but does not shrink it. Only an explicit call lowers
        // the capacity, and zero or negative requests become 1.
        Assert.Equal(8, s.TweensCapacity);
        s.SetTweensCapacity(0, -3);
        Assert.Equal(1, s.TweensCapacity);
        Assert.Equal(1, s.SequencesCapacity);
    }

    [Fact]
    public void Growing_past_capacity_without_a_log_sink_is_quiet()
    {
        var s = Probe.NewService();
        s.LogBehaviour = LogBehaviour.Verbose;
        s.SetTweensCapacity(1, 1);
        var p = new Probe();

        // Three tweens double the capacity twice, from 1 to 2 to 4, so the path that would report
        // growth runs with no sink to receive it.
        for (int i = 0; i < 3; i++) p.Float(s, 1f, 1f);
        s.CreateSequence();
        s.CreateSequence();

        Assert.Equal(4, s.TweensCapacity);
        Assert.Equal(2, s.SequencesCapacity);
    }

    [Fact]
    public void Killing_a_sequence_counts_a_sequence_and_its_tweeners_as_gone()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var seq = s.CreateSequence().Append(p.Float(s, 1f, 1f)).Append(p.Float(s, 2f, 1f));
        p.Float(s, 3f, 1f);
        // Unlike TotalPlayingTweens, these counters include nested tweens: two inside the sequence
        // plus one alone make 3.
        Assert.Equal((3, 1), (s.ActiveTweenerCount, s.ActiveSequenceCount));

        seq.Kill();

        Assert.Equal((1, 0), (s.ActiveTweenerCount, s.ActiveSequenceCount));
    }

    [Fact]
    public void A_new_service_is_in_safe_mode_and_a_kill_in_safe_mode_kills()
    {
        // Calls the constructor directly, since the default value of UseSafeMode is what is being
        // checked.
        var s = new TweenService(new Random(1));
        Assert.True(s.UseSafeMode);
        var p = new Probe();
        var thrower = p.Float(s, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("bad callback"));
        var killed = p.Float(s, 1f, 1f);
        int kills = 0;
        killed.OnKill(() => kills++);

        // The exception from OnUpdate must not escape this call; the tween that threw is killed
        // instead.
        s.Update(0.1f, 0.1f);
        killed.Kill();

        Assert.False(thrower.IsActive);
        Assert.False(killed.IsActive);
        Assert.Equal(1, kills);
        // The cast selects the constructor overload that takes a Func<float>.
        Assert.Throws<ArgumentNullException>(() => new TweenService((Func<float>)null!));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_callback_that_throws_is_caught_and_logged_only_in_safe_mode(bool safe)
    {
        var s = Probe.NewService(safeMode: safe);
        var errors = new List<string>();
        s.LogSink = (level, m) => { if (level == TweenLogLevel.Error) errors.Add(m); };
        var p = new Probe();
        var t = p.Float(s, 1f, 1f).OnKill(() => throw new InvalidOperationException("kill callback"));

        // Record.Exception returns null when nothing is thrown, so both modes share this call. The
        // tween must end up dead either way.
        var thrown = Record.Exception(() => t.Kill());

        Assert.False(t.IsActive);
        if (safe)
        {
            Assert.Null(thrown);
            Assert.StartsWith("A tween was killed after its callback or target threw: System.InvalidOperationException: kill callback", Assert.Single(errors));
        }
        else
        {
            Assert.Equal("kill callback", Assert.IsType<InvalidOperationException>(thrown).Message);
            Assert.Empty(errors);
        }
    }

    // Every throw on the way to a tween's death is logged, and the tween still dies, once.
    [Theory]
    [InlineData("completion", new[] { "completion" })]
    [InlineData("target then kill callback", new[] { "target", "kill callback" })]
    public void In_safe_mode_each_throw_on_the_way_to_a_death_is_logged_and_the_tween_dies_once(string what, string[] logged)
    {
        var s = Probe.NewService(safeMode: true);
        var errors = new List<string>();
        s.LogSink = (level, m) => { if (level == TweenLogLevel.Error) errors.Add(m); };
        var p = new Probe();
        int kills = 0;
        Tweener t;
        if (what == "completion")
        {
            t = p.Float(s, 1f, 1f).OnComplete(() => throw new InvalidOperationException("completion")).OnKill(() => kills++);
            // Passing true completes the tween before killing it, so the completion callback
            // throws first and the kill callback must still run once.
            t.Kill(true);
        }
        else
        {
            t = s.To(() => p.Value, _ => throw new InvalidOperationException("target"), 1f, 1f)
                .OnKill(() => { kills++; throw new InvalidOperationException("kill callback"); });
            s.Update(0.5f, 0.5f);
        }

        Assert.Equal(logged.Length, errors.Count);
        for (int i = 0; i < logged.Length; i++) Assert.Contains("InvalidOperationException: " + logged[i], errors[i]);
        Assert.False(t.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    // Kills inside an update are handed back to the pool after the pass; earlier kills by id or of all must not upset that.
    [Theory]
    [InlineData("its own Kill")]
    [InlineData("KillAll")]
    [InlineData("Kill by id")]
    public void A_tween_killed_in_an_update_is_not_reused_before_the_update_ends(string earlierKill)
    {
        var s = Probe.NewService(recycle: true);
        var p = new Probe();
        var old = p.Float(s, 1f, 1f).SetId("old");
        if (earlierKill == "KillAll") s.KillAll();
        else if (earlierKill == "Kill by id") s.Kill("old");
        else old.Kill();
        Tweener? victim = null, made = null;
        // Finishes exactly at the 0.5 s update, so its callback kills one tween and creates
        // another while the pass is still running. It reads victim only then, after the assignment
        // below.
        p.Float(s, 1f, 0.5f).OnComplete(() =>
        {
            victim!.Kill();
            made = p.Float(s, 2f, 1f);
        });
        victim = new Probe().Float(s, 1f, 1f);

        s.Update(0.5f, 0.5f);

        // Had the victim gone back to the pool at once, the tween made right after it could have
        // been the same object, and victim would then refer to a live tween.
        Assert.NotSame(victim, made);
        Assert.False(victim.IsActive);
        Assert.True(made!.IsActive);
        // Both dead ones are back in the pool once the pass is over.
        Assert.Equal(2, s.PooledCount);
    }
}
