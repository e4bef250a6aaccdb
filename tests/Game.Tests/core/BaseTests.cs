/*
 * Tests the movement, fading, sequence and delay helpers of Base against a simulated world. A test
 * creates a TestWorld first, because scene objects and tweens belong to its engine, then makes a
 * Base with Make, starts something and moves time on with Step or StepSeconds. Sequences started
 * through Base are recorded in its sequences list, and many tests check that the list is emptied
 * however a sequence ends. Time passes only through those steps, so delays and time scales can be
 * checked without waiting.
 */
using Corvel;
using Game.Tests.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Game.Tests.core;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because a
/// world's engine is shared by the whole process.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class BaseTests
{
    /// <summary>
    /// With ui set, the object gets a RectTransform, and this decides between anchored and local
    /// positions and between real and game time.
    /// </summary>
    private static Base Make(bool ui = false, string name = "obj")
    {
        var o = new SceneObject(name, ui);
        return o.AddComponent<Base>();
    }

    [Fact]
    public void A_sequence_on_a_UI_object_plays_at_time_scale_zero_while_others_halt()
    {
        using var w = new TestWorld();
        var ui = Make(ui: true);
        var world = Make();
        ui.Sequence(ui.MoveX(100f, 1f));
        world.Sequence(world.MoveX(100f, 1f));
        // With the scale at zero only real time moves on. Half of a one-second move to 100 puts
        // the UI object near 50, and the other stays at 0.
        w.Engine.Clock.TimeScale = 0f;
        w.StepSeconds(0.5f);
        Assert.InRange(ui.GetPositionX(), 45f, 55f);
        Assert.Equal(0f, world.GetPositionX());
    }

    [Fact]
    public void A_completed_sequence_leaves_the_records()
    {
        using var w = new TestWorld();
        var b = Make();
        b.Sequence(b.MoveY(1f, 0.2f));
        Assert.True(b.IsAnySequenceRunning());
        w.StepSeconds(0.3f);
        Assert.False(b.IsAnySequenceRunning());
        Assert.Empty(b.sequences);
        Assert.Equal(1f, b.GetPositionY(), 4);
    }

    [Fact]
    public void Killing_without_completing_skips_the_finish_block_and_leaves_values()
    {
        using var w = new TestWorld();
        var b = Make();
        bool finished = false;
        b.Sequence(b.MoveX(10f, 1f), b.OnFinish(() => finished = true));
        w.StepSeconds(0.5f);
        float x = b.GetPositionX();
        b.KillSequences(false);
        // A further second goes past the planned end, so a sequence that was still alive would
        // move the object or call the finish block.
        w.StepSeconds(1f);
        Assert.False(finished);
        Assert.Equal(x, b.GetPositionX());
        Assert.InRange(x, 4f, 6f);
        Assert.Empty(b.sequences);
    }

    [Fact]
    public void Kill_by_id_kills_every_match_and_never_a_sequence_without_id()
    {
        using var w = new TestWorld();
        var b = Make();
        var a1 = b.Sequence(b.MoveX(1f, 1f)).SetId("a");
        var a2 = b.Sequence(b.MoveY(1f, 1f)).SetId("a");
        // This one has no id and must outlive the kill of "a". Together with the sequence "b" it
        // makes the two records that remain.
        var plain = b.Sequence(b.MoveZ(1f, 1f));
        var other = b.Sequence(b.Scale(2f, 1f)).SetId("b");
        Assert.True(b.ContainsSequence("a"));
        b.KillSequence("a", false);
        Assert.False(a1.IsActive);
        Assert.False(a2.IsActive);
        Assert.True(plain.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(2, b.sequences.Count);
        Assert.False(b.ContainsSequence("a"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_with_completion_survives_a_finish_callback_that_kills_another_sequence(bool byId)
    {
        using var w = new TestWorld();
        var b = Make();
        var first = b.Sequence(b.MoveX(1f, 1f)).SetId("a");
        var second = b.Sequence(b.MoveY(1f, 1f)).SetId("a");
        int finished = 0;
        // The callback kills a sibling while the kill loop is still running and so changes the
        // records under it. The loop must cope with this, for example by not walking the live
        // list.
        var third = b.Sequence(b.MoveZ(1f, 1f), b.OnFinish(() => { finished++; second.Kill(); })).SetId("a");

        if (byId) b.KillSequence("a", true);
        else b.KillSequences(true);

        Assert.Equal(1, finished);
        Assert.False(first.IsActive || second.IsActive || third.IsActive);
        Assert.Empty(b.sequences);
        // Killing with completion jumps to the end value, so x is 1 although no time has passed.
        Assert.Equal(1f, b.GetPositionX());
    }

    /// <summary>
    /// A null id matches nothing, not even the sequence whose own id is unset. With "a", x stays at
    /// 0 and reaches 0.25 after the resume; with null it runs on to 0.5 and then 0.75.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData(null)]
    public void Pause_and_resume_by_id_touch_only_the_matches_and_never_a_sequence_without_id(string? id)
    {
        using var w = new TestWorld();
        var b = Make();
        var a = b.Sequence(b.MoveX(1f, 1f)).SetId("a");
        var plain = b.Sequence(b.MoveY(1f, 1f));

        b.PauseSequence(id!);
        w.StepSeconds(0.5f);

        Assert.Equal(id == "a" ? 0f : 0.5f, b.GetPositionX(), 2);
        Assert.Equal(0.5f, b.GetPositionY(), 2);
        Assert.True(plain.IsPlaying);
        b.ResumeSequence(id!);
        w.StepSeconds(0.25f);
        Assert.Equal(id == "a" ? 0.25f : 0.75f, b.GetPositionX(), 2);
        Assert.True(a.IsActive);
    }

    [Fact]
    public void A_sequence_the_caller_gives_its_own_kill_callback_still_leaves_the_records()
    {
        using var w = new TestWorld();
        var b = Make();
        int killed = 0;
        // The callback is set after Sequence has returned, so it must not displace whatever
        // removes the record when the sequence ends.
        b.Sequence(b.MoveX(1f, 0.2f)).OnKill(() => killed++);

        w.StepSeconds(0.3f);

        Assert.Equal(1, killed);
        Assert.False(b.IsAnySequenceRunning());
    }

    [Fact]
    public void Deactivation_kills_looping_sequences_and_nothing_restarts()
    {
        using var w = new TestWorld();
        var b = Make();
        // A loop count of -1 repeats without end, so only the deactivation can stop this sequence.
        b.Sequence(b.MoveX(1f, 0.5f), b.MoveX(0f, 0.5f)).SetLoops(-1);
        w.StepSeconds(0.25f);
        b.Deactivate();
        float x = b.GetPositionX();
        Assert.Empty(b.sequences);
        // Activating again must not revive the sequence: x stays where the deactivation left it.
        b.Activate();
        w.StepSeconds(1f);
        Assert.Equal(x, b.GetPositionX());
    }

    // Both forms: the plain one and the one that reuses a slot's routine (a screen's phases).
    private static void Later(Base b, bool slot, float delay, Action action, bool timeIndependent)
    {
        // A new slot for every call keeps the delays apart, as two delays in the plain form are.
        if (slot) b.DelayAction(new Base.DelaySlot(), delay, action, timeIndependent);
        else b.DelayAction(delay, action, timeIndependent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delay_action_zero_runs_next_frame_negative_at_once_and_never_after_deactivation(bool slot)
    {
        using var w = new TestWorld();
        var b = Make();
        w.Step();
        int zero = 0, negative = 0, dropped = 0;
        // Zero still waits for the next step, while a negative delay runs inside the call itself,
        // before DelayAction returns.
        Later(b, slot, 0f, () => zero++, false);
        Later(b, slot, -1f, () => negative++, false);
        Assert.Equal(1, negative);
        Assert.Equal(0, zero);
        w.Step();
        Assert.Equal(1, zero);

        Later(b, slot, 0.5f, () => dropped++, false);
        w.Step();
        // Deactivation drops the waiting action for good. Activating again and waiting past the
        // 0.5 seconds must not bring it back.
        b.Deactivate();
        b.Activate();
        w.StepSeconds(1f);
        Assert.Equal(0, dropped);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_independent_delay_runs_at_time_scale_zero(bool slot)
    {
        using var w = new TestWorld();
        var b = Make();
        w.Step();
        int real = 0, game = 0;
        Later(b, slot, 0.2f, () => real++, true);
        Later(b, slot, 0.2f, () => game++, false);
        // Both delays are 0.2 seconds long, but at scale zero only the real-time one advances. The
        // other has its wait still ahead and runs once the scale is back at 1.
        w.Engine.Clock.TimeScale = 0f;
        w.StepSeconds(0.5f);
        Assert.Equal(1, real);
        Assert.Equal(0, game);
        w.Engine.Clock.TimeScale = 1f;
        w.StepSeconds(0.25f);
        Assert.Equal(1, game);
    }

    [Fact]
    public void A_slot_started_again_while_its_action_waits_runs_both_and_serves_again_once_done()
    {
        using var w = new TestWorld();
        var b = Make();
        w.Step();
        var slot = new Base.DelaySlot();
        var calls = new List<string>();
        b.DelayAction(slot, 0.2f, () => calls.Add("first"), true);
        w.Step();
        // The slot is busy, so this start must neither cancel nor reuse the routine in progress.
        // With its shorter delay, "second" runs before "first".
        b.DelayAction(slot, 0.1f, () => calls.Add("second"), true);

        w.StepSeconds(0.3f);
        Assert.Equal(["second", "first"], calls);

        b.DelayAction(slot, 0.1f, () => calls.Add("third"), true);
        // After 0.05 of 0.1 seconds nothing may have run yet. The next step passes the delay, and
        // the long one after it shows that the action does not repeat.
        w.StepSeconds(0.05f);
        Assert.Equal(2, calls.Count);
        w.StepSeconds(0.1f);
        Assert.Equal(["second", "first", "third"], calls);
        w.StepSeconds(0.5f);
        Assert.Equal(3, calls.Count);

        // Once made, a slot's routine is reused: starting it again allocates nothing.
        Action fourth = () => calls.Add("fourth");
        // The delegate is created before this reading, so its own allocation is not counted
        // against DelayAction.
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.DelayAction(slot, 0.1f, fourth, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        w.StepSeconds(0.2f);
        Assert.Equal("fourth", calls[^1]);
    }

    [Fact]
    public void UI_rectangles_move_by_anchored_position_and_have_no_z()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("canvas", ui: true);
        var b = Make(ui: true);
        b.Transform.SetParent(parent.Transform, false);
        ((RectTransform)b.Transform).AnchoredPosition = new Vector2(3, 4);
        // The z of 7 is set on the transform to show that GetPosition ignores it and reports 0 for
        // a UI object.
        b.Transform.LocalPosition = b.Transform.LocalPosition with { Z = 7f };
        Assert.Equal(new Vector3(3, 4, 0), b.GetPosition());
        b.Move(new Vector3(10, 20, 30), 1f);
        w.StepSeconds(1.05f);
        Assert.Equal(new Vector2(10, 20), ((RectTransform)b.Transform).AnchoredPosition);
        // The call itself throws, before any tween exists, so a wrong use shows at once and not
        // during a later step.
        var e = Assert.Throws<NotImplementedException>(() => b.MoveZ(1f, 1f));
        Assert.Contains("no anchored z", e.Message);
        Assert.Throws<NotImplementedException>(() => b.GetPositionZ());
    }

    [Fact]
    public void Scale_with_one_float_scales_all_axes()
    {
        using var w = new TestWorld();
        var b = Make();
        b.Scale(2f, 1f);
        w.StepSeconds(0.5f);
        var mid = b.GetScale();
        Assert.Equal(mid.X, mid.Y);
        Assert.Equal(mid.Y, mid.Z);
        // Halfway from 1 to 2 is 1.5, and the range leaves room for the size of a step.
        Assert.InRange(mid.X, 1.45f, 1.55f);
        w.StepSeconds(0.6f);
        Assert.Equal(new Vector3(2f), b.GetScale());
    }

    [Fact]
    public void Fade_acts_on_text_when_there_is_no_image_and_fails_with_neither()
    {
        using var w = new TestWorld();
        var b = Make(ui: true);
        var text = b.SceneObject.AddComponent<UIText>();
        b.Fade(0f, 0.5f);
        w.StepSeconds(0.6f);
        Assert.Equal(0f, text.Color.a, 4);

        var bare = Make();
        // The count is taken before the failing call to show that Fade finds its target first and
        // leaves no orphaned tween behind.
        int before = w.Engine.Tweens.TotalActiveTweens;
        Assert.Throws<NotImplementedException>(() => bare.Fade(0f, 1f));
        Assert.Equal(before, w.Engine.Tweens.TotalActiveTweens);
    }

    [Fact]
    public void Rotate_axis_keeps_the_other_axes_read_at_creation()
    {
        using var w = new TestWorld();
        var b = Make();
        // The turn starts from 30 degrees on y, so the tween has to begin at the current angle and
        // carry the x angle through unchanged.
        b.SetRotation(new Vector3(0f, 30f, 0f));
        b.RotateY(90f, 0.5f);
        w.StepSeconds(0.6f);
        Assert.Equal(90f, b.GetRotationY(), 2);
        Assert.Equal(0f, b.GetRotationX(), 2);
    }
}
