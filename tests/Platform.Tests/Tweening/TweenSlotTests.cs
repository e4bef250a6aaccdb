using Platform.Tweening;
namespace Platform.Tests.Tweening;

/// <summary>A call site's kept tweens: replayed from the same object once dead, never while they still play, never another service's.</summary>
public class TweenSlotTests
{
    private sealed class Box
    {
        public float Value;
    }

    private static readonly Func<object, float> GetValue = static o => ((Box)o).Value;
    private static readonly Action<object, float> SetValue = static (o, v) => ((Box)o).Value = v;
    private static readonly Action Nothing = static () => { };

    private static Tweener Kept(TweenService s, TweenSlot slot, Box box, float end, float duration)
    {
        s.Reuse(slot);
        return s.To(box, GetValue, SetValue, end, duration);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_tween_plays_anew_from_its_slot_as_a_new_one_would(bool killedMidway)
    {
        var s = Probe.NewService();
        var box = new Box();
        var slot = new TweenSlot();
        int oldCompletes = 0, oldKills = 0;
        var first = Kept(s, slot, box, 4f, 1f).SetEase(Ease.InQuad).SetLoops(2).SetDelay(0.5f).SetId("old")
            .OnComplete(() => oldCompletes++).OnKill(() => oldKills++);
        if (killedMidway)
        {
            Probe.Step(s, 60);
            first.Kill();
        }
        else Probe.Step(s, 200);
        Assert.False(first.IsActive);
        Assert.Equal(killedMidway ? 0 : 1, oldCompletes);
        Assert.Equal(1, oldKills);
        long made = s.FreshlyMadeCount;
        float from = box.Value;

        int newCompletes = 0;
        var second = Kept(s, slot, box, 10f, 1f).OnComplete(() => newCompletes++);

        Assert.Same(first, second);
        Assert.Same(second, s.Kept(slot));
        Assert.Equal(made, s.FreshlyMadeCount);
        Assert.True(second.IsActive);
        Assert.False(second.IsComplete);
        Assert.Equal(1, second.Loops);
        Assert.Equal(0f, second.Delay);
        Assert.Null(second.StringId);
        Assert.Equal(Ease.Linear, second.Ease);
        Assert.Equal(1, s.TotalActiveTweens);
        // It reads its start value anew and moves once per update: half-way in half its time.
        s.Update(0.5f, 0.5f);
        Assert.Equal(from + (10f - from) / 2f, box.Value, 4);
        s.Update(0.5f, 0.5f);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, newCompletes);
        Assert.Equal(killedMidway ? 0 : 1, oldCompletes);
        Assert.Equal(1, oldKills);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_slot_whose_tween_still_plays_gets_a_new_one_and_both_play_on()
    {
        var s = Probe.NewService();
        var a = new Box();
        var b = new Box();
        var slot = new TweenSlot();
        var first = Kept(s, slot, a, 1f, 1f);
        s.Update(0.5f, 0.5f);

        s.Reuse(slot);
        var second = s.To(b, GetValue, SetValue, 1f, 1f);
        Assert.NotSame(first, second);
        // The slot goes on keeping the one it had: that one comes back once it has died.
        Assert.Same(first, s.Kept(slot));
        s.Update(0.5f, 0.5f);

        Assert.Equal(1f, a.Value);
        Assert.Equal(0.5f, b.Value, 4);
    }

    [Fact]
    public void The_slot_is_armed_for_the_next_tween_made_only()
    {
        var s = Probe.NewService();
        var box = new Box();
        var slot = new TweenSlot();
        var dead = Kept(s, slot, box, 1f, 0.1f);
        s.Update(1f, 1f);

        // Armed, then a sequence is made: a tweener cannot become a sequence, and the slot now holds the sequence.
        s.Reuse(slot);
        var sequence = s.CreateSequence();
        Assert.Same(sequence, s.Kept(slot));
        // Nothing is armed any more: the next tweener is new even though a dead one of its type exists.
        var unarmed = s.To(box, GetValue, SetValue, 2f, 1f);
        Assert.NotSame(dead, unarmed);
        Assert.Same(sequence, s.Kept(slot));
    }

    [Fact]
    public void A_kept_sequence_and_its_kept_tweens_replay_without_allocating()
    {
        var s = Probe.NewService();
        var box = new Box();
        var sequenceSlot = new TweenSlot();
        var up = new TweenSlot();
        var down = new TweenSlot();
        int calls = 0;
        Action call = () => calls++;

        Sequence Build()
        {
            s.Reuse(sequenceSlot);
            var seq = s.CreateSequence();
            s.Reuse(up);
            seq.Append(s.To(box, GetValue, SetValue, 2f, 0.25f));
            s.Reuse(down);
            seq.Append(s.To(box, GetValue, SetValue, 0f, 0.25f));
            seq.AppendCallback(call);
            return seq;
        }

        var first = Build();
        Probe.Step(s, 40);
        Assert.Equal(1, calls);
        Assert.False(first.IsActive);
        // Warm every path once before measuring.
        Build();
        Probe.Step(s, 40);

        long made = s.FreshlyMadeCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = Build();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        Assert.Equal(made, s.FreshlyMadeCount);

        s.Update(0.125f, 0.125f);
        Assert.Equal(1f, box.Value, 4);
        Probe.Step(s, 40);
        Assert.Equal(0f, box.Value);
        Assert.Equal(3, calls);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void With_recycling_on_a_slot_never_takes_a_tween_the_pool_owns()
    {
        var s = Probe.NewService(recycle: true);
        var box = new Box();
        var slot = new TweenSlot();
        Kept(s, slot, box, 1f, 0.1f);
        s.Update(1f, 1f);
        Assert.Equal(1, s.PooledCount);

        // The dead tween belongs to the pool now: the slot's next tween goes through the pool, which is left empty, so
        // no one else can be handed the same object while it plays.
        var second = Kept(s, slot, box, 3f, 1f);
        Assert.Equal(0, s.PooledCount);
        var other = s.To(box, GetValue, SetValue, 2f, 1f);
        Assert.NotSame(second, other);
        Assert.Equal(2, s.TotalActiveTweens);
    }

    [Fact]
    public void A_site_with_room_for_several_keeps_that_many_and_each_service_keeps_its_own()
    {
        var s = Probe.NewService();
        var other = Probe.NewService();
        var boxes = new[] { new Box(), new Box(), new Box() };
        var slot = new TweenSlot(ways: 2);
        var made = new Tweener[3];
        for (int i = 0; i < 3; i++) made[i] = Kept(s, slot, boxes[i], 1f, 0.5f);
        Assert.Same(made[0], s.Kept(slot, 0));
        Assert.Same(made[1], s.Kept(slot, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Kept(slot, 2));
        s.Update(1f, 1f);

        // Three play at once again: the two kept ones come back, the third is new.
        var again = new Tweener[3];
        for (int i = 0; i < 3; i++) again[i] = Kept(s, slot, boxes[i], 2f, 0.5f);
        Assert.Contains(made[0], again);
        Assert.Contains(made[1], again);
        Assert.DoesNotContain(made[2], again);
        // The same site on another service starts empty: a tween never moves between services.
        var elsewhere = Kept(other, slot, boxes[0], 1f, 0.5f);
        Assert.DoesNotContain(elsewhere, again);
        Assert.DoesNotContain(elsewhere, made);
        Assert.Null(s.Kept(new TweenSlot()));
    }

    [Fact]
    public void A_sequence_killed_in_its_own_callback_is_not_handed_back_while_it_still_runs()
    {
        var s = Probe.NewService();
        var slot = new TweenSlot();
        Sequence? first = null, second = null;
        int afterKill = 0;
        s.Reuse(slot);
        first = s.CreateSequence().AppendInterval(0.1f).AppendCallback(() =>
        {
            first!.Kill();
            s.Reuse(slot);
            second = s.CreateSequence().AppendInterval(1f);
        }).AppendCallback(() => afterKill++).AppendInterval(1f);
        s.Update(0.2f, 0.2f);

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(first!.IsActive);
        Assert.True(second!.IsActive);
        Assert.Equal(0, afterKill);
        // The slot kept the new one in the dead one's place; once it has died too, it comes back.
        s.Update(2f, 2f);
        s.Reuse(slot);
        Assert.Same(second, s.CreateSequence());
    }

    [Fact]
    public void A_slot_s_first_tween_comes_from_those_made_ahead_and_tweens_without_a_slot_never_take_them()
    {
        var s = Probe.NewService();
        var box = new Box();
        s.StockForSlots(tweenersPerKind: 3, sequences: 2);
        int stocked = s.StockedForSlots;
        Assert.Equal(9 * 3 + 2, stocked);
        long made = s.FreshlyMadeCount;

        // Without a slot: new objects as before, the stock untouched.
        s.To(box, GetValue, SetValue, 1f, 1f);
        s.CreateSequence();
        Assert.Equal(stocked, s.StockedForSlots);
        Assert.Equal(made + 2, s.FreshlyMadeCount);

        var slot = new TweenSlot();
        var sequenceSlot = new TweenSlot();
        // Warm the paths once, so the measure below sees only what taking a tween costs.
        Kept(s, new TweenSlot(), box, 1f, 1f);
        s.Reuse(new TweenSlot());
        s.CreateSequence().AppendInterval(0.1f).AppendCallback(Nothing).AppendCallback(Nothing).AppendCallback(Nothing).AppendCallback(Nothing);
        stocked = s.StockedForSlots;
        made = s.FreshlyMadeCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        var tween = Kept(s, slot, box, 2f, 1f);
        s.Reuse(sequenceSlot);
        var sequence = s.CreateSequence();
        // A sequence made ahead has room on its timeline too.
        sequence.AppendInterval(0.1f).AppendCallback(Nothing).AppendCallback(Nothing).AppendCallback(Nothing).AppendCallback(Nothing);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(made, s.FreshlyMadeCount);
        Assert.Equal(stocked - 2, s.StockedForSlots);
        Assert.Same(tween, s.Kept(slot));
        Assert.Same(sequence, s.Kept(sequenceSlot));
        // A stocked tween plays as a new one.
        s.Update(0.5f, 0.5f);
        Assert.True(box.Value > 1f && box.Value < 2f, box.Value.ToString());
    }

    [Fact]
    public void A_row_is_one_slot_per_call_site_each_with_its_own_places()
    {
        var row = TweenSlot.Row(3, ways: 2);
        Assert.Equal(3, row.Length);
        Assert.All(row, slot => Assert.Equal(2, slot.Ways));
        // Places never overlap, so one call site's tween never turns into another's.
        Assert.Equal(row[0].First + 2, row[1].First);
        Assert.Equal(row[1].First + 2, row[2].First);
        Assert.Throws<ArgumentOutOfRangeException>(() => new TweenSlot(ways: 0));
    }

    [Fact]
    public void A_slot_past_the_room_made_up_front_still_keeps_and_replays_its_tween()
    {
        var s = Probe.NewService();
        var box = new Box();
        // More call sites than the service makes room for at start: the last one's places lie past it.
        var row = TweenSlot.Row(300);
        var slot = row[^1];

        var first = Kept(s, slot, box, 1f, 0.5f);
        Assert.Same(first, s.Kept(slot));
        Probe.Step(s, 60);
        Assert.False(first.IsActive);

        Assert.Same(first, Kept(s, slot, box, 2f, 0.5f));
        Probe.Step(s, 60);
        Assert.Equal(2f, box.Value);
    }
}
