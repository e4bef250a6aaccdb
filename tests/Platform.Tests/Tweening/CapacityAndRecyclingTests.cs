/*
 * Exercises how the tween service stores its tweens: capacities that grow, killed tweens that are
 * pooled and reused, and frames that allocate nothing. The tests take a service from Probe, move
 * time by hand through Update and read counters such as PooledCount and FreshlyMadeCount. The
 * allocation tests warm the service up first and then measure, either through Allocations.Least or
 * with the thread's own byte counter. Most of them animate Box objects through shared static
 * delegates, so that the test's own closures do not show up in the measurement.
 */
using Platform.Tests.Support;
using Platform.Tweening;
namespace Platform.Tests.Tweening;

public class CapacityAndRecyclingTests
{
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// The target arrives as an argument, so these delegates capture nothing and one instance
    /// serves thousands of boxes. A closure per box would itself allocate in the cycles that are
    /// measured.
    /// </summary>
    private static readonly Func<object, float> GetValue = static o => ((Box)o).Value;
    private static readonly Action<object, float> SetValue = static (o, v) => ((Box)o).Value = v;
    private static readonly Action NoOp = static () => { };

    [Fact]
    public void Capacities_grow_when_exceeded_and_every_tween_still_plays()
    {
        var s = Probe.NewService();
        var infos = new List<string>();
        s.LogBehaviour = LogBehaviour.Verbose;
        s.LogSink = (level, m) => { if (level == TweenLogLevel.Info) infos.Add(m); };
        // Room for two tweens and one sequence, which the ten tweens and three sequences below
        // both exceed. The growth is also expected to log at Info level, hence the verbose setting
        // above.
        s.SetTweensCapacity(2, 1);
        var probes = new Probe[10];
        for (int i = 0; i < probes.Length; i++)
        {
            probes[i] = new Probe();
            probes[i].Float(s, i, 1f);
        }
        for (int i = 0; i < 3; i++) s.CreateSequence().AppendInterval(1f);

        Assert.Equal(13, s.TotalActiveTweens);
        Assert.True(s.TweensCapacity >= 10);
        Assert.True(s.SequencesCapacity >= 3);
        Assert.NotEmpty(infos);

        // One step covers the full second, so each probe must land on its own index; a tween lost
        // or doubled while the storage grew would show as a wrong value or a wrong count.
        s.Update(1f, 1f);
        for (int i = 0; i < probes.Length; i++) Assert.Equal(i, probes[i].Value);
        Assert.Equal(0, s.TotalActiveTweens);
    }

    [Fact]
    public void With_recycling_on_a_killed_tween_is_reused_and_starts_clean()
    {
        var s = Probe.NewService(recycle: true);
        var p = new Probe();
        int oldCompletes = 0;
        // Ease, loops, id and callback are all set to something other than their defaults, so that
        // anything carried over into the reused tween is seen below.
        var first = p.Float(s, 5f, 1f).SetEase(Ease.InQuad).SetLoops(3).SetId("old").OnComplete(() => oldCompletes++);
        first.Kill();
        Assert.Equal(1, s.PooledCount);

        var second = p.Float(s, 10f, 1f);
        Assert.Same(first, second);
        Assert.Equal(0, s.PooledCount);
        Assert.Equal(Ease.Linear, second.Ease);
        Assert.Equal(1, second.Loops);
        Assert.Null(second.StringId);
        // The reused tween sits in the list once: it moves half-way in half its time, not twice as fast.
        s.Update(0.5f, 0.5f);
        Assert.Equal(5f, p.Value, 4);
        s.Update(0.5f, 0.5f);

        Assert.Equal(10f, p.Value);
        Assert.Equal(0, oldCompletes);
    }

    [Fact]
    public void With_recycling_off_a_killed_tween_is_never_reused_and_stays_dead()
    {
        var s = Probe.NewService(recycle: false);
        // The tween and the sequence both run out within the single one-second update below, so
        // this covers ending by completion as well as the later calls on a dead tween.
        var p = new Probe();
        var first = p.Float(s, 5f, 0.5f);
        var seq = s.CreateSequence().Append(p.Float(s, 1f, 0.1f));
        s.Update(1f, 1f);

        var second = p.Float(s, 10f, 1f);
        var seq2 = s.CreateSequence();

        Assert.NotSame(first, second);
        Assert.NotSame(seq, seq2);
        Assert.Equal(0, s.PooledCount);
        Assert.False(first.IsActive);
        Assert.True(first.IsComplete);
        // Play and Kill on a tween that has ended must have no effect; with recycling off, a
        // caller may go on holding such a reference.
        first.Play();
        first.Kill(true);
        Assert.False(first.IsActive);
    }

    [Fact]
    public void A_tween_can_opt_out_of_recycling()
    {
        var s = Probe.NewService(recycle: true);
        var p = new Probe();
        var kept = p.Float(s, 1f, 1f).SetRecyclable(false);
        kept.Kill();

        Assert.Equal(0, s.PooledCount);
        Assert.NotSame(kept, p.Float(s, 1f, 1f));
    }

    [Fact]
    public void Updating_ten_thousand_running_tweens_allocates_nothing()
    {
        var s = Probe.NewService();
        // Storage is sized before the tweens are made. The sequence's own tween is number 10,001,
        // so any growth it causes happens during setup and not in the measured frames.
        s.SetTweensCapacity(10_000, 10);
        var boxes = new Box[10_000];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new Box();
            // The modulo spreads 31 ease values over the boxes, and 1000 s keeps the tweens
            // running through the measurement, so the cost of ending one does not come into it.
            s.To(boxes[i], GetValue, SetValue, 1f, 1000f).SetEase((Ease)(i % 31));
        }
        // This adds an endless sequence to the load. Its tween writes to box 0 as well, which is
        // why the value checks below look at other boxes.
        s.CreateSequence().Append(s.To(boxes[0], GetValue, SetValue, 2f, 500f)).AppendInterval(500f).SetLoops(-1);
        // Five frames let the tweens start and read their start values, so that first-frame work
        // is over before measuring.
        Probe.Step(s, 5);

        long allocated = Allocations.Least(() => Probe.Step(s, 100), out int rounds);

        Assert.Equal(0, allocated);
        // Index 31 has the linear ease: the warm-up and every measured frame of a 1000 s tween.
        Assert.Equal((5 + 100 * rounds) * Probe.Dt / 1000f, boxes[31].Value, 1e-6f);
        Assert.True(boxes[9_999].Value > 0f);
    }

    [Fact]
    public void With_recycling_on_create_and_complete_cycles_allocate_nothing_after_warm_up()
    {
        var s = Probe.NewService(recycle: true);
        var boxes = new Box[200];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = new Box();
        Action<Tween> ended = static t => { };

        void Cycle()
        {
            for (int i = 0; i < boxes.Length; i++)
                s.To(boxes[i], GetValue, SetValue, 1f, 0.1f).SetEase(Ease.OutBack).OnKill(ended);
            for (int i = 0; i < 20; i++)
            {
                s.CreateSequence()
                    .Append(s.To(boxes[i], 0f, 1f, SetValue, 0.05f))
                    .AppendInterval(0.02f)
                    .Append(s.CreateSequence().AppendCallback(NoOp))
                    .SetId("cycle");
            }
            // Ten frames make about 0.167 s, longer than the 0.1 s tweens and the 0.07 s
            // sequences, so everything is back in the pool before the next cycle begins.
            for (int frame = 0; frame < 10; frame++) s.Update(Probe.Dt, Probe.Dt);
        }

        // The first cycle makes the objects and the second already runs on pooled ones. Without
        // this warm-up the measurement would count the filling of the pool.
        Cycle();
        Cycle();
        Assert.Equal(0, s.TotalActiveTweens);
        long allocated = Allocations.Least(() => { for (int i = 0; i < 20; i++) Cycle(); });

        Assert.Equal(0, allocated);
        Assert.Equal(0, s.TotalActiveTweens);
        // A cycle uses 200 plain tweens, 20 tweens inside sequences and 40 sequences, outer and
        // inner. The check asks for a lower bound of 240.
        Assert.True(s.PooledCount >= 200 + 40);
    }
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void Only_tweens_and_sequences_that_find_no_killed_one_of_their_type_count_as_freshly_made(bool recycle, int madeAgain)
    {
        var s = Probe.NewService(recycle);
        var p = new Probe();
        p.Float(s, 1f, 0.1f);
        s.CreateSequence().AppendInterval(0.1f);
        Assert.Equal(2, s.FreshlyMadeCount);
        s.Update(1f, 1f);

        p.Float(s, 2f, 0.1f);
        s.CreateSequence().AppendInterval(0.1f);
        // A tween of another type never takes a pooled one of the first type.
        s.Shake(() => p.Position, v => p.Position = v, 0.1f);

        // With recycling the second pair comes from the pool and only the shake is new: 2 + 0 + 1
        // = 3. Without it the pair is made again: 2 + 2 + 1 = 5.
        Assert.Equal(2 + madeAgain + 1, s.FreshlyMadeCount);
    }

    [Fact]
    public void With_recycling_off_fresh_tweens_that_start_later_inside_a_sequence_allocate_nothing_when_they_start()
    {
        var s = Probe.NewService(recycle: false);
        var start = new Vector3(1f, 2f, 3f);
        var p = new Probe { Position = start };
        long least = long.MaxValue;
        // Rounds repeat until one allocates nothing, and the smallest figure counts, because a
        // single round can include one-time work such as a first call.
        for (int round = 0; round < Allocations.Rounds && least != 0; round++)
        {
            long made = s.FreshlyMadeCount;
            s.CreateSequence()
                .AppendInterval(0.05f)
                .Append(s.Shake(() => p.Position, v => p.Position = v, 0.4f, 0.1f, 14, 45f))
                .Append(p.Float(s, round + 1, 0.1f));
            Assert.Equal(made + 3, s.FreshlyMadeCount);

            // Counting begins after the tweens are made, so it covers their start and play but not
            // their creation. Forty frames are about 0.67 s, past the 0.55 s timeline.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Probe.Step(s, 40);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.Equal(0, s.TotalActiveTweens);
            Assert.Equal(start, p.Position);
            Assert.Equal(round + 1, p.Value);
        }

        Assert.Equal(0, least);
    }
}
