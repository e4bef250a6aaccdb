/*
 * Checks sequences: timelines that hold tweens, pauses, callbacks and other sequences, and play
 * them as one. The tests build a timeline through the chained calls, step the service by chosen
 * amounts and compare values, callback order and frame numbers with what the layout predicts.
 * Together they fix where items are placed, when a start value is read, what a restart or a yoyo
 * puts back, and what happens when a callback kills its own sequence. A sequence can be edited
 * only until it starts, is killed or is put inside another, and it owns the tweens it takes in.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Interval_then_callback_fire_on_the_frame_the_timeline_reaches_them()
    {
        var s = Probe.NewService();
        var p = new Probe();
        // The variable is captured by the callbacks, which note the frame they run in; -1 means
        // that a callback did not run.
        int frame = 0, tweenDoneAt = -1, callbackAt = -1, completeAt = -1;
        var seq = s.CreateSequence()
            .Append(p.Float(s, 1f, 0.5f).OnComplete(() => tweenDoneAt = frame))
            .AppendInterval(0.5f)
            .AppendCallback(() => callbackAt = frame)
            .OnComplete(() => completeAt = frame);

        // At 60 frames a second the tween ends on frame 30 and the timeline on frame 60. Seventy
        // frames leave room to notice a callback that comes late through rounding, since the sum
        // of many small steps is rarely exact.
        for (frame = 1; frame <= 70; frame++) s.Update(Probe.Dt, Probe.Dt);

        Assert.Equal(30, tweenDoneAt);
        Assert.Equal(60, callbackAt);
        Assert.Equal(60, completeAt);
        Assert.Equal(1f, seq.Duration, 5);
        Assert.False(seq.IsActive);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void A_tween_in_a_sequence_does_not_play_on_its_own_and_starts_when_reached()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        var second = b.Float(s, 10f, 1f);
        s.CreateSequence().Append(a.Float(s, 1f, 1f)).Append(second);
        Assert.True(second.IsNested);

        s.Update(0.5f, 0.5f);
        Assert.Equal(0f, b.Value);
        // Written before the second tween is reached. The next step lands on its start at 1 s,
        // where it reads this 6 as its start value. Half a second later it is at 6 + (10 - 6) ·
        // 0.5 = 8; a start read at creation would give 5.
        b.Value = 6f;
        s.Update(0.5f, 0.5f);
        Assert.Equal(6f, b.Value);
        s.Update(0.5f, 0.5f);

        Assert.Equal(8f, b.Value, 4);
    }

    [Fact]
    public void Join_runs_beside_the_tween_appended_last_and_Insert_places_at_a_time()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        var c = new Probe();
        var seq = s.CreateSequence()
            .AppendInterval(1f)
            .Append(a.Float(s, 10f, 1f))
            .Join(b.Float(s, 10f, 2f))
            .Insert(0.5f, c.Float(s, 10f, 1f));

        // The layout is a from 1 to 2 s, b from 1 to 3 s and c from 0.5 to 1.5 s. At 1.25 s they
        // are 0.25, 0.25 and 0.75 s in, and b, the longest, sets the total of 3 s.
        s.Update(1.25f, 1.25f);

        Assert.Equal(2.5f, a.Value, 4);
        Assert.Equal(1.25f, b.Value, 4);
        Assert.Equal(7.5f, c.Value, 4);
        Assert.Equal(3f, seq.Duration, 5);
    }

    [Fact]
    public void Prepend_puts_a_tween_before_everything_else()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        var order = new List<string>();
        s.CreateSequence()
            .Append(a.Float(s, 1f, 1f).OnStart(() => order.Add("a")))
            .AppendCallback(() => order.Add("end"))
            .Prepend(b.Float(s, 1f, 0.5f).OnStart(() => order.Add("b")))
            .PrependCallback(() => order.Add("first"));

        // Prepending shifts what is already there. The first callback sits at 0, b runs from 0 to
        // 0.5 s and a from 0.5 to 1.5 s, so at 0.75 s a is a quarter done. The callback prepended
        // last comes before b although both are at 0.
        s.Update(0.75f, 0.75f);
        Assert.Equal(0.25f, a.Value, 4);
        s.Update(1f, 1f);

        Assert.Equal(new[] { "first", "b", "a", "end" }, order);

        var c = new Probe();
        var late = s.CreateSequence().Append(c.Float(s, 1f, 1f)).PrependInterval(0.5f);
        s.Update(0.75f, 0.75f);
        Assert.Equal(0.25f, c.Value, 4);
        Assert.Equal(1.5f, late.Duration, 5);
    }

    [Fact]
    public void A_sequence_holding_only_a_callback_fires_it_on_its_first_update()
    {
        var s = Probe.NewService();
        int calls = 0;
        // The timeline has no length, but the callback still waits for an update and does not run
        // while the sequence is being built. After that one update the sequence is over, so a
        // second cannot run it again.
        var seq = s.CreateSequence().AppendCallback(() => calls++);
        Assert.Equal(0, calls);

        s.Update(Probe.Dt, Probe.Dt);

        Assert.Equal(1, calls);
        Assert.False(seq.IsActive);
        s.Update(Probe.Dt, Probe.Dt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Nested_sequences_play_their_children_when_the_outer_timeline_reaches_them()
    {
        var s = Probe.NewService();
        var a = new Probe { Value = 5f };
        var b = new Probe();
        int frame = 0, innerCallbackAt = -1, finishAt = -1;
        var inner = s.CreateSequence()
            .Append(a.Float(s, 10f, 0.5f))
            .AppendCallback(() => innerCallbackAt = frame);
        var delay = s.CreateSequence().AppendInterval(0.25f);
        var finish = s.CreateSequence().AppendCallback(() => finishAt = frame);
        // The outer timeline is the delay up to 0.25 s, inner up to 0.75 s, b up to 1 s and then
        // finish. The callbacks are therefore due on frames 45 and 60.
        s.CreateSequence().Append(delay).Append(inner).Append(b.Float(s, 1f, 0.25f)).Append(finish);

        for (frame = 1; frame <= 10; frame++) s.Update(Probe.Dt, Probe.Dt);
        Assert.Equal(5f, a.Value);
        a.Value = 6f; // read when the inner sequence reaches the tween, at 0.25 s
        // The counter goes on from the previous loop, so callback frames stay counted from the
        // start. Frame 30 is 0.5 s, halfway through the inner tween: 6 + 4 · 0.5 = 8.
        for (; frame <= 30; frame++) s.Update(Probe.Dt, Probe.Dt);
        Assert.Equal(8f, a.Value, 3);
        for (; frame <= 75; frame++) s.Update(Probe.Dt, Probe.Dt);
        Assert.Equal(45, innerCallbackAt);
        Assert.Equal(10f, a.Value);
        Assert.Equal(1f, b.Value, 4);
        Assert.Equal(60, finishAt);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void An_endless_blink_repeats_exactly_because_each_loop_restarts_from_the_captured_start_values()
    {
        var s = Probe.NewService();
        var p = new Probe { Color = new Color(1, 1, 1, 1) };
        var seq = s.CreateSequence()
            .Append(s.ToAlpha(() => p.Color, c => p.Color = c, 0f, 1f).SetEase(Ease.InSine))
            .Append(s.ToAlpha(() => p.Color, c => p.Color = c, 1f, 0.2f).SetEase(Ease.InSine))
            .SetLoops(-1);

        var perLoop = new List<float[]>();
        // A loop lasts 1.2 s, so six samples of 0.2 s cover it and the last falls on its end. That
        // sample must show the end value 1 and not yet the next loop's start.
        for (int loop = 0; loop < 4; loop++)
        {
            var samples = new float[6];
            for (int i = 0; i < 6; i++)
            {
                s.Update(0.2f, 0.2f);
                samples[i] = p.Color.a;
            }
            perLoop.Add(samples);
        }

        Assert.Equal(1f - Eases.Evaluate(Ease.InSine, 0.2f), perLoop[0][0], 4);
        Assert.Equal(1f, perLoop[0][5], 4);
        // Comparing later loops with the first catches drift: a tween that read its start value
        // afresh in each loop could begin from a slightly different alpha.
        for (int loop = 1; loop < 4; loop++)
            for (int i = 0; i < 6; i++) Assert.Equal(perLoop[0][i], perLoop[loop][i], 4);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_restarted_loop_puts_back_the_start_value_even_when_the_last_step_ended_elsewhere()
    {
        var s = Probe.NewService();
        var p = new Probe { Value = 2f };
        int callbacks = 0;
        s.CreateSequence()
            .AppendCallback(() => callbacks++)
            .Append(p.Float(s, 10f, 1f))
            .SetLoops(3);

        // The step runs a quarter second into the second loop. The callback at the loop's start
        // has then run twice, and the tween is back at 2 before moving to 2 + 8 · 0.25 = 4.
        s.Update(1.25f, 1.25f);
        Assert.Equal(2f + 8f * 0.25f, p.Value, 4);
        Assert.Equal(2, callbacks);
        s.Update(2f, 2f);
        Assert.Equal(10f, p.Value);
        Assert.Equal(3, callbacks);
    }

    [Fact]
    public void A_restart_puts_every_tween_back_to_its_start_even_those_not_yet_reached_again()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe { Value = 3f };
        s.CreateSequence().Append(a.Float(s, 1f, 1f)).Append(b.Float(s, 5f, 1f)).SetLoops(2);

        s.Update(1.5f, 1.5f);
        Assert.Equal(4f, b.Value, 4);
        // The total is 2.25 s, or 0.25 s into the second loop. The second tween is not due until 1
        // s, yet it must already show its start value 3 and not the 5 it ended on.
        s.Update(0.75f, 0.75f);

        Assert.Equal(0.25f, a.Value, 4);
        Assert.Equal(3f, b.Value);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var s = Probe.NewService();
        var p = new Probe();
        s.CreateSequence().Append(p.Float(s, 10f, 1f)).SetLoops(2, LoopType.Yoyo);

        // The way back begins at 1 s, so 1.5 s is halfway down at 5, and 2 s ends on the start
        // value exactly.
        s.Update(1.5f, 1.5f);
        Assert.Equal(5f, p.Value, 4);
        s.Update(0.5f, 0.5f);
        Assert.Equal(0f, p.Value);
    }

    [Fact]
    public void A_callback_inserted_before_later_tweens_fires_at_its_time_even_after_a_prepended_interval()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        var calls = new List<string>();
        // The callback is inserted after both tweens, so the order of adding differs from the
        // order in time. The prepended interval moves it from 0.5 to 0.75 s: nothing has run at
        // 0.7 s, and it has at 0.8 s.
        s.CreateSequence()
            .Append(a.Float(s, 1f, 1f))
            .Append(b.Float(s, 1f, 1f))
            .InsertCallback(0.5f, () => calls.Add("middle of the first"))
            .AppendCallback(() => calls.Add("end"))
            .PrependInterval(0.25f);

        s.Update(0.7f, 0.7f);
        Assert.Empty(calls);
        s.Update(0.1f, 0.1f);
        Assert.Equal(new[] { "middle of the first" }, calls);
        s.Update(1.5f, 1.5f);
        Assert.Equal(new[] { "middle of the first", "end" }, calls);
    }

    [Fact]
    public void A_yoyo_sequence_plays_a_later_tween_back_at_its_own_local_time_and_rewinds_it_once_passed()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        s.CreateSequence().Append(a.Float(s, 1f, 1f)).Append(b.Float(s, 10f, 1f)).SetLoops(2, LoopType.Yoyo);

        // The timeline is 2 s long and turns there. Totals of 1.5, 2.5 and 3.5 s therefore stand
        // for timeline positions 1.5, 1.5 going back, and 0.5.
        s.Update(1.5f, 1.5f);
        Assert.Equal(5f, b.Value, 4);
        // On the way back the second tween is half-way again at the same point of the timeline.
        s.Update(1f, 1f);
        Assert.Equal(5f, b.Value, 4);
        Assert.Equal(1f, a.Value, 4);
        // Once the timeline is back before the second tween, that tween is at its start again.
        s.Update(1f, 1f);
        Assert.Equal(0f, b.Value);
        Assert.Equal(0.5f, a.Value, 4);
    }

    [Fact]
    public void A_restarted_loop_puts_back_instant_tweens_and_the_children_of_a_nested_sequence()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var inner = new Probe();
        var instant = new Probe();
        var calls = 0;
        var innerTween = inner.Float(s, 10f, 0.25f);
        var nested = s.CreateSequence().Append(innerTween);
        // Four entries fill the timeline's first block exactly, so a rewind that reads past the last one shows.
        s.CreateSequence()
            .Append(a.Float(s, 1f, 1f))
            .Insert(0.5f, nested)
            .Insert(0.5f, instant.Float(s, 10f, 0f))
            .AppendCallback(() => calls++)
            .SetLoops(2, LoopType.Restart);

        // At 0.9 s the nested sequence, from 0.5 to 0.75 s, and the tween without length at 0.5 s
        // are both done, while the callback at 1 s is still to come.
        s.Update(0.9f, 0.9f);
        Assert.Equal(10f, inner.Value);
        Assert.Equal(10f, instant.Value);

        // This crosses into the second loop and stops at 0.25 s, before the items at 0.5 s. Their
        // values and their elapsed times must be back at zero, including the tween inside the
        // nested sequence, or they would not play again.
        s.Update(0.35f, 0.35f);
        Assert.Equal(0.25f, a.Value, 4);
        Assert.Equal(0f, inner.Value);
        Assert.Equal(0f, instant.Value);
        Assert.Equal(0f, innerTween.Elapsed);
        Assert.Equal(0f, nested.Elapsed);
        Assert.Equal(1, calls);

        s.Update(0.5f, 0.5f);
        Assert.Equal(10f, inner.Value, 4);
        Assert.Equal(10f, instant.Value);
    }

    [Fact]
    public void A_yoyo_sequence_runs_callbacks_once_each_time_the_timeline_passes_them()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var calls = new List<string>();
        s.CreateSequence()
            .AppendCallback(() => calls.Add("start"))
            .Append(p.Float(s, 10f, 1f))
            .InsertCallback(0.5f, () => calls.Add("middle"))
            .AppendCallback(() => calls.Add("end"))
            .SetLoops(3, LoopType.Yoyo);

        // About 3.3 s, enough for the three passes of 1 s.
        Probe.Step(s, 200);

        // The callbacks at the turning points are not repeated: "end" runs once as the first pass
        // turns, and "start" once as the second does. "middle" is passed three times and runs
        // three times.
        Assert.Equal(new[] { "start", "middle", "end", "middle", "start", "middle", "end" }, calls);
        Assert.Equal(10f, p.Value);
    }

    [Fact]
    public void A_sequence_with_a_delay_waits_before_its_timeline_starts()
    {
        var s = Probe.NewService();
        var p = new Probe();
        s.CreateSequence().Append(p.Float(s, 10f, 1f)).SetDelay(0.5f);

        // The first step uses up the delay exactly, so nothing has moved. The next half second is
        // timeline time and brings the tween to 5.
        s.Update(0.5f, 0.5f);
        Assert.Equal(0f, p.Value);
        s.Update(0.5f, 0.5f);
        Assert.Equal(5f, p.Value, 4);
    }

    [Fact]
    public void A_started_sequence_or_an_owned_tween_cannot_be_rearranged()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var owned = p.Float(s, 1f, 1f);
        var seq = s.CreateSequence().Append(owned);

        // A tween has at most one owner, since two timelines would both try to set its position.
        Assert.Throws<ArgumentException>(() => s.CreateSequence().Append(owned));
        // Loops and delay determine how long the tween takes, and the sequence has already placed
        // it by that length, so they are locked from then on.
        Assert.Throws<InvalidOperationException>(() => owned.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => owned.SetDelay(1f));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));

        s.Update(Probe.Dt, Probe.Dt);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        // A tween that has begun playing by itself is refused as well; only one that no update has
        // touched can be handed over.
        var playing = p.Float(s, 2f, 1f);
        s.Update(Probe.Dt, Probe.Dt);
        Assert.Throws<ArgumentException>(() => s.CreateSequence().Append(playing));
    }

    // Every way of editing refuses a started sequence, and a missing tween or callback is named as the argument.
    [Theory]
    [InlineData("append")]
    [InlineData("prepend")]
    [InlineData("join")]
    [InlineData("insert")]
    [InlineData("append interval")]
    [InlineData("prepend interval")]
    [InlineData("append callback")]
    [InlineData("insert callback")]
    [InlineData("prepend callback")]
    public void Each_edit_refuses_a_started_sequence_and_a_missing_argument(string edit)
    {
        var s = Probe.NewService();
        var p = new Probe();
        // Maps the case name to one edit, so the same edit can be tried with missing and with
        // valid arguments. An unknown name falls through to the prepended callback.
        static void Edit(Sequence seq, string edit, Tween? tween, Action? callback)
        {
            switch (edit)
            {
                case "append": seq.Append(tween!); break;
                case "prepend": seq.Prepend(tween!); break;
                case "join": seq.Join(tween!); break;
                case "insert": seq.Insert(0.5f, tween!); break;
                case "append interval": seq.AppendInterval(1f); break;
                case "prepend interval": seq.PrependInterval(1f); break;
                case "append callback": seq.AppendCallback(callback!); break;
                case "insert callback": seq.InsertCallback(0.5f, callback!); break;
                default: seq.PrependCallback(callback!); break;
            }
        }
        bool takesArgument = !edit.EndsWith("interval", StringComparison.Ordinal);
        // The sequence is new and still open to editing, so the null is the one reason left for a
        // refusal. Edits that add an interval take no object and skip this part.
        if (takesArgument)
            Assert.Throws<ArgumentNullException>(() => Edit(s.CreateSequence().Append(p.Float(s, 1f, 1f)), edit, null, null));

        var started = s.CreateSequence().Append(p.Float(s, 1f, 1f));
        s.Update(Probe.Dt, Probe.Dt);
        var fresh = p.Float(s, 2f, 1f);
        // Here the arguments are valid, so the exception comes from the sequence having started.
        // The tween offered must stay independent and alive, as the two checks below show.
        Assert.Throws<InvalidOperationException>(() => Edit(started, edit, fresh, () => { }));
        Assert.True(fresh.IsActive);
        Assert.False(fresh.IsNested);
    }

    // Where the timeline puts a tween b (1 s, rising 0 to 1) and how long the whole lasts, for ways of building it.
    [Theory]
    [InlineData("delayed", 1.5f, 0.5f)]
    [InlineData("joined after a prepended interval", 1.5f, 0.5f)]
    [InlineData("endless inside", 2f, 1f)]
    [InlineData("callback past the end", 3f, 0f)]
    public void The_timeline_places_each_tween_where_it_was_put(string layout, float duration, float bStarts)
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        var seq = s.CreateSequence();
        switch (layout)
        {
            // The tween's delay counts as part of its place on the timeline: 0.5 + 1 = 1.5 s in
            // all, with b moving from 0.5 s.
            case "delayed": seq.Append(b.Float(s, 1f, 1f).SetDelay(0.5f)); break;
            // The prepended interval moves the first tween to 0.5 s. Join must follow it there;
            // joining at its old place would start b at 0 and show at the first check.
            case "joined after a prepended interval": seq.Append(a.Float(s, 1f, 1f)).PrependInterval(0.5f).Join(b.Float(s, 1f, 1f)); break;
            // An endless tween plays once inside a sequence, or the sequence would never reach its end.
            case "endless inside": seq.Append(a.Float(s, 1f, 1f).SetLoops(-1)).Append(b.Float(s, 1f, 1f)); break;
            // The callback stretches the timeline to 3 s although no tween runs after 1 s.
            case "callback past the end": seq.Append(b.Float(s, 1f, 1f)).InsertCallback(3f, () => { }); break;
        }

        Assert.Equal(duration, seq.Duration, 4);
        if (bStarts > 0f)
        {
            // Stops 0.1 s before b is due, where it must still be 0. The 0.6 s after that puts it
            // 0.5 s in.
            s.Update(bStarts - 0.1f, bStarts - 0.1f);
            Assert.Equal(0f, b.Value);
            s.Update(0.6f, 0.6f);
        }
        else s.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, b.Value, 3);
    }

    // Each pass of a looping sequence plays its tweens and inner sequences through again, completion included;
    // a yoyo's way back ends at their starts, so only its forward passes complete them.
    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void Tweens_inside_a_looping_sequence_complete_once_per_pass(LoopType loopType)
    {
        var s = Probe.NewService();
        var p = new Probe();
        int tweenDone = 0, innerDone = 0, loopsDone = 0;
        var inner = s.CreateSequence().Append(new Probe().Float(s, 1f, 0.25f)).OnComplete(() => innerDone++);
        s.CreateSequence()
            .Append(p.Float(s, 1f, 0.5f).OnComplete(() => tweenDone++))
            .Append(inner)
            .SetLoops(3, loopType)
            .OnComplete(() => loopsDone++);

        // Each 0.75 s step is one full pass: 0.5 s for the tween and 0.25 s for the inner
        // sequence.
        s.Update(0.75f, 0.75f);
        Assert.Equal((1, 1, 0), (tweenDone, innerDone, loopsDone));
        s.Update(0.75f, 0.75f);
        // Restart plays forward again, so both complete a second time. The yoyo is on its way
        // back, which adds no completion, so its counts stay at 1 until the third pass.
        Assert.Equal(loopType == LoopType.Restart ? (2, 2) : (1, 1), (tweenDone, innerDone));
        s.Update(0.75f, 0.75f);
        Assert.Equal(loopType == LoopType.Restart ? (3, 3, 1) : (2, 2, 1), (tweenDone, innerDone, loopsDone));
    }

    // What a sequence refuses to take in or to change, each with the tween or sequence left as it was.
    [Theory]
    [InlineData("a killed tween")]
    [InlineData("a tween of another service")]
    [InlineData("a tween that waits out its delay")]
    [InlineData("an edit of a killed sequence")]
    [InlineData("an edit of a sequence inside another")]
    public void A_sequence_refuses_what_it_cannot_own(string what)
    {
        var s = Probe.NewService();
        var p = new Probe();
        var seq = s.CreateSequence();
        var tween = p.Float(s, 1f, 1f);
        switch (what)
        {
            case "a killed tween":
                tween.Kill();
                Assert.Equal("tween", Assert.Throws<ArgumentException>(() => seq.Append(tween)).ParamName);
                break;
            case "a tween of another service":
                var foreign = p.Float(Probe.NewService(), 1f, 1f);
                Assert.Equal("tween", Assert.Throws<ArgumentException>(() => seq.Append(foreign)).ParamName);
                Assert.False(foreign.IsNested);
                break;
            case "a tween that waits out its delay":
                var delayed = p.Float(s, 1f, 1f).SetDelay(1f);
                s.Update(0.25f, 0.25f);
                // The update above has also passed over the first, empty sequence. A new one makes
                // sure that the refusal is due to the tween, whose delay has begun to run.
                seq = s.CreateSequence();
                Assert.Equal("tween", Assert.Throws<ArgumentException>(() => seq.Append(delayed)).ParamName);
                Assert.False(delayed.IsNested);
                break;
            case "an edit of a killed sequence":
                seq.Kill();
                Assert.Throws<InvalidOperationException>(() => seq.Append(tween));
                Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
                Assert.False(tween.IsNested);
                break;
            default:
                // Putting a sequence inside another fixes its length for the outer timeline, so
                // from here on it refuses edits just as a killed one does.
                s.CreateSequence().Append(seq);
                Assert.Throws<InvalidOperationException>(() => seq.Append(tween));
                Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
                Assert.False(tween.IsNested);
                break;
        }
        // A refused item must leave no trace: the sequence still holds nothing, and the tween
        // checks above show that ownership did not change either.
        Assert.Equal(0, seq.ItemCount);
    }

    [Fact]
    public void A_delayed_sequence_waiting_out_its_delay_cannot_change()
    {
        var s = Probe.NewService();
        var seq = s.CreateSequence().AppendInterval(1f).SetDelay(1f);
        s.Update(0.25f, 0.25f);

        // An update has run, though the timeline itself has not begun; that is enough to close the
        // sequence to edits. The duration is still 1, which also shows that the delay is not part
        // of it.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Equal(1f, seq.Duration);
    }

    // Whatever kills the sequence, nothing of it moves or runs after the kill in that frame, and nothing is put back.
    [Theory]
    [InlineData("a callback of a sequence without length")]
    [InlineData("a callback at the end of a loop the frame goes past")]
    [InlineData("a tween's completion, with another tween beside it")]
    [InlineData("a tween's update on the way back")]
    [InlineData("a callback on the way back")]
    public void Something_that_kills_its_own_sequence_stops_it_at_once(string killer)
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        int after = 0;
        // Lets the last two cases kill on the second passing only, so that the kill comes on the
        // way back and not on the way there.
        int passes = 0;
        Sequence seq = s.CreateSequence();
        float[] frames;
        float expectedA, expectedB;
        int expectedAfter = 0;
        switch (killer)
        {
            case "a callback of a sequence without length":
                // Both callbacks sit at time 0 in the same frame. The first kills, so the second
                // must not run, neither in that frame nor in the next.
                seq.AppendCallback(() => seq.Kill()).AppendCallback(() => after++);
                frames = [Probe.Dt, Probe.Dt];
                (expectedA, expectedB) = (0f, 0f);
                break;
            case "a callback at the end of a loop the frame goes past":
                // The frame has 0.5 s left after the loop's end at 1 s. Had the second loop begun,
                // the tween would show 5; it must stay at 10.
                seq.Append(a.Float(s, 10f, 1f)).AppendCallback(() => seq.Kill()).SetLoops(3);
                frames = [1.5f];
                (expectedA, expectedB) = (10f, 0f);
                break;
            case "a tween's completion, with another tween beside it":
                // In the second frame the first tween completes and kills the sequence before the
                // other is moved. That one stays at its first-frame value, 10 · 0.5 / 2 = 2.5, and
                // does not reach 5.
                seq.Append(a.Float(s, 10f, 1f).OnComplete(() => seq.Kill())).Insert(0f, b.Float(s, 10f, 2f).OnUpdate(() => after++));
                frames = [0.5f, 0.5f, 0.5f];
                (expectedA, expectedB) = (10f, 2.5f);
                // The tween beside it moved in the first frame only.
                expectedAfter = 1;
                break;
            case "a tween's update on the way back":
                // b is below 10 at 1.5 s, which uses up the first pass, and exactly 10 at 2 s,
                // which does not count. The third frame is back at 1.5 s and kills. The longer
                // tween a would have gone to 7.5 in that frame but must keep its 10.
                seq.Append(a.Float(s, 10f, 2f))
                    .Insert(1f, b.Float(s, 10f, 1f).OnUpdate(() => { if (b.Value < 10f && passes++ > 0) seq.Kill(); }))
                    .SetLoops(2, LoopType.Yoyo);
                frames = [1.5f, 0.5f, 0.5f];
                (expectedA, expectedB) = (10f, 5f);
                break;
            default:
                // The first frame reaches the turn at 2 s and passes the callback once. The second
                // goes back to 0.5 s and crosses it at 1 s, where the kill keeps the tween at 10
                // instead of letting it return to 5.
                seq.Append(a.Float(s, 10f, 1f))
                    .AppendCallback(() => { if (passes++ > 0) seq.Kill(); })
                    .AppendInterval(1f)
                    .SetLoops(2, LoopType.Yoyo);
                frames = [2f, 1.5f];
                (expectedA, expectedB) = (10f, 0f);
                break;
        }

        foreach (float dt in frames) s.Update(dt, dt);

        Assert.False(seq.IsActive);
        Assert.Equal(expectedAfter, after);
        Assert.Equal(expectedA, a.Value, 4);
        Assert.Equal(expectedB, b.Value, 4);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void On_the_way_back_a_callback_does_not_hold_back_the_tweens_before_it()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int calls = 0;
        s.CreateSequence().Append(p.Float(s, 10f, 1f)).AppendCallback(() => calls++).AppendInterval(1f).SetLoops(2, LoopType.Yoyo);

        s.Update(2f, 2f);
        // The frame goes from 2 s back to 0.5 s in one step. It crosses the callback at 1 s and
        // must still carry on to the tween before it, which is then halfway at 5.
        s.Update(1.5f, 1.5f);

        Assert.Equal(2, calls);
        Assert.Equal(5f, p.Value, 4);
    }

    // A gap on the timeline where no tween moves: the game may set the value there, and no tween of the sequence writes
    // over it, neither a finished one nor one put back to its start on the way back.
    [Theory]
    [InlineData(new[] { 1.5f }, 0.25f)]
    [InlineData(new[] { 3f, 1.25f }, 0.25f)]
    public void Tweens_that_do_not_move_leave_the_value_alone(float[] before, float step)
    {
        var s = Probe.NewService();
        var p = new Probe();
        int updates = 0;
        s.CreateSequence()
            .Append(p.Float(s, 10f, 1f).OnUpdate(() => updates++))
            .AppendInterval(1f)
            .Append(p.Float(s, 20f, 1f).OnUpdate(() => updates++))
            .SetLoops(2, LoopType.Yoyo);
        // The gap runs from 1 to 2 s. The first case stands at 1.5 s going forward and the second
        // at 1.75 s going back; the quarter-second step that follows keeps both inside the gap.
        foreach (float dt in before) s.Update(dt, dt);
        int updatesBefore = updates;

        // A value that neither tween would produce here, so a stray write by either of them is
        // seen.
        p.Value = 99f;
        s.Update(step, step);

        Assert.Equal(99f, p.Value);
        Assert.Equal(updatesBefore, updates);
    }

    // Half-second frames land exactly on the second tween's start going back (3 s) and going forward again (5 s): each
    // landing shows it at its start, so it updates there; between the two it is put back before its start.
    [Fact]
    public void A_tween_is_reached_when_the_timeline_lands_exactly_on_its_start_from_either_side()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        var updatedAt = new List<int>();
        int frame = 0;
        var second = b.Float(s, 10f, 1f).OnUpdate(() => updatedAt.Add(frame));
        s.CreateSequence().Append(a.Float(s, 10f, 1f)).Append(second).SetLoops(3, LoopType.Yoyo);

        for (frame = 1; frame <= 12; frame++) s.Update(0.5f, 0.5f);

        // Frames 2 to 4 cover the second tween forward and 5 and 6 take it back to its start at 1
        // s. Frames 7 to 9 are spent before it, at 0.5, 0 and 0.5 s, and 10 to 12 play it once
        // more. Frame 7 puts it back without counting as an update.
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 10, 11, 12 }, updatedAt);
        Assert.Equal(10f, b.Value);
    }

    // The inner sequence plays its loops forward; played back into its first loop it starts that loop over, so the
    // callback at the start of its loops runs on the way back across the loop start, and once more at its very start.
    [Fact]
    public void A_looping_sequence_played_back_into_an_earlier_loop_starts_that_loop_over()
    {
        var s = Probe.NewService();
        var p = new Probe();
        int starts = 0;
        var inner = s.CreateSequence().AppendCallback(() => starts++).Append(p.Float(s, 10f, 1f)).SetLoops(2);
        s.CreateSequence().Append(inner).SetLoops(2, LoopType.Yoyo);

        // The inner sequence lasts 2 s in two loops. At 1.75 s it has begun both, so the callback
        // has run twice, and the tween is 0.75 s into the second loop at 7.5.
        s.Update(1.75f, 1.75f);
        Assert.Equal(2, starts);
        Assert.Equal(7.5f, p.Value, 4);
        // Brings the outer sequence to its turn at 2 s. The next step goes back to 0.5 s and
        // crosses the inner loop's start at 1 s, which accounts for the third call.
        s.Update(0.25f, 0.25f);
        s.Update(1.5f, 1.5f);
        Assert.Equal(3, starts);
        Assert.Equal(5f, p.Value, 4);
        // Reaches the very start, where the callback at time 0 runs for the fourth time and the
        // tween is back at 0.
        s.Update(0.5f, 0.5f);
        Assert.Equal(4, starts);
        Assert.Equal(0f, p.Value);
    }
}
