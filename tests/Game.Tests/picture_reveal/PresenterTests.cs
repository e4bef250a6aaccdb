/*
 * Tests the presenter, who keeps a set distance from the steering point and holds the cutting
 * machine. The two static steps are tested with plain numbers: Gaps turns positions into
 * distances, and Decide turns those into walking flags. The other tests run the whole scene
 * through RevealRig and check position, animator flags and hand targets while the presenter walks,
 * dances, waits and returns to work.
 */
using Game.Tests.Core;
using Platform.Animation;

namespace Game.Tests.PictureReveal;

[Collection(ProcessWideCollection.Name)]
public sealed class PresenterTests
{
    /// <summary>
    /// The height gap is held between 0 and 3.5: 5.5 reads as 3.5 and -1 as 0. The last output is
    /// the depth gap plus 2.6, so -2.7 gives -0.1. With no height gap the mixed value is 0.8 of the
    /// depth gap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 2.6f)]
    [InlineData(1f, 0f, 0f, 0.8f, 3.6f)]
    [InlineData(-2.7f, 3.5f, 3.5f, 0.02f, -0.1f)]
    [InlineData(-2.7f, 5.5f, 3.5f, 0.02f, -0.1f)]
    [InlineData(2f, 10f, 3.5f, 0.96f, 4.6f)]
    [InlineData(1f, -1f, 0f, 0.8f, 3.6f)]
    [InlineData(1f, 3f, 3f, 0.36f, 3.6f)]
    [InlineData(1f, 1f, 1f, 1f, 3.6f)]
    public void The_gaps_mix_depth_and_height(float hrange, float height, float srange, float ttrange, float hrange2)
    {
        // Presenter at z = point z + 3 + hrange and y = point y - 2 - height.
        Xiaop.Gaps(10f + 3f + hrange, 1f, 10f, 3f + height, out var h, out var s, out var t, out var h2);

        Assert.Equal(hrange, h, 4);
        Assert.Equal(srange, s, 4);
        Assert.Equal(ttrange, t, 4);
        Assert.Equal(hrange2, h2, 4);
    }

    /// <summary>
    /// Walking starts forward above 0.4, and backward below -0.3 or when the second value is below
    /// 0. A walk under way goes on at 0.2 and ends at 0.04 from zero. The space between starting
    /// and stopping keeps the presenter from switching to and fro around one limit. The limits
    /// themselves do not start a walk, but they do end one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, false, true, false)]
    [InlineData(0.02f, -0.1f, false, false, false, true)]
    [InlineData(-0.35f, 1f, false, false, false, true)]
    [InlineData(0.03f, 1f, true, false, false, false)]
    [InlineData(0.2f, 1f, true, false, true, false)]
    [InlineData(0.2f, 1f, false, true, false, true)]
    [InlineData(-0.2f, 1f, false, false, false, false)]
    // On each threshold itself.
    [InlineData(0.4f, 1f, false, false, false, false)]
    [InlineData(0.2f, 0f, false, false, false, false)]
    [InlineData(-0.3f, 1f, false, false, false, false)]
    [InlineData(0.04f, 1f, true, false, false, false)]
    [InlineData(-0.04f, 1f, false, true, false, false)]
    public void The_walking_decision_holds_between_its_thresholds(float t, float hrange2, bool forward, bool backward, bool expectForward, bool expectBackward)
    {
        Xiaop.Decide(t, hrange2, ref forward, ref backward);

        Assert.Equal(expectForward, forward);
        Assert.Equal(expectBackward, backward);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(2f, false)]
    public void A_presenter_off_its_distance_walks_until_it_stands_at_it(float behind, bool tooFar)
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20));
        rig.World.Step();
        var x = rig.Presenter;
        var point = rig.Point.Position;
        // Standing 2 below the point makes the height gap 0, so depth alone decides. At 4 behind,
        // the gap is 4 - 3 = 1, mixed to 0.8, above 0.4; at 2 behind it is -0.8, below -0.3.
        x.Transform.Position = new Vector3(176.9f, point.Y - 2f, point.Z + behind);
        var anim = x.GetComponent<CharacterAnimator>()!;

        rig.World.Step();
        Assert.Equal((tooFar, !tooFar), (x.movef, x.moveb));
        Assert.Equal((tooFar, !tooFar), (anim.GetBool("movef"), anim.GetBool("moveb")));
        rig.World.StepSeconds(0.2f);
        // Toward -z when too far back, toward +z when too close, at 2 units a second.
        Assert.Equal(point.Z + behind + (tooFar ? -1f : 1f) * 2f * 0.2f, x.Transform.Position.Z, 1);
        // One unit at 2 units a second takes half a second, so the walk has ended well before this
        // is over.
        rig.World.StepSeconds(1f);

        Assert.Equal((false, false), (x.movef, x.moveb));
        Assert.Equal((false, false), (anim.GetBool("movef"), anim.GetBool("moveb")));
        Assert.InRange(x.ttrange, -0.04f, 0.04f);
        // The walk stops once the mixed value is within 0.04, which is 0.04 / 0.8 = 0.05 in depth;
        // 0.06 leaves a small margin.
        Assert.InRange(x.Transform.Position.Z, point.Z + 3f - 0.06f, point.Z + 3f + 0.06f);
    }

    [Fact]
    public void The_machine_model_slides_to_reach_the_steering_point_until_the_dance()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20));
        rig.World.Step();
        var x = rig.Presenter;
        float d = Vector3.Distance(rig.Point.Position, x.cutMachine!.Position);
        // The model is pushed along its pivot by the distance to the point less 2.2, so it moves
        // out as the point moves away.
        Assert.Equal(d - 2.2f, x.modelMachine!.LocalPosition.Z, 3);

        x.Win();
        var kept = x.modelMachine.LocalPosition;
        // Moving the point would slide the model if it still followed, so an unchanged position
        // proves that the win stopped it.
        rig.Point.Position += new Vector3(0f, 3f, -1f);
        rig.World.StepSeconds(0.6f);

        Assert.Equal(kept, x.modelMachine.LocalPosition);
        Assert.False(x.cutMachineObj!.ActiveSelf);
        Assert.True(x.GetComponent<CharacterAnimator>()!.GetBool("dance"));
        Assert.Equal(178f, x.Transform.LocalPosition.X, 3);
        Assert.Equal(5.88f, x.Transform.LocalPosition.Z, 3);
        Assert.Equal(270f, x.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void The_hands_hold_the_handle_and_the_head_looks_at_the_work_except_while_waiting()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20));
        rig.World.Step();
        var x = rig.Presenter;
        var anim = x.GetComponent<CharacterAnimator>()!;
        // Different offsets for the two hands, so that swapped targets would fail.
        x.handposL!.LocalPosition = new Vector3(0f, 0f, 0.2f);
        x.handposR!.LocalPosition = new Vector3(0f, 0f, 0.5f);
        rig.World.Step();
        Assert.Equal(1f, anim.GetIKPositionWeight(AvatarGoal.LeftHand));
        Assert.Equal(x.handposR.Position, anim.GetIKPosition(AvatarGoal.RightHand));
        Assert.Equal(x.handposL.Position, anim.GetIKPosition(AvatarGoal.LeftHand));

        x.SetToTrackGril();
        rig.World.Step();
        Assert.Equal(0f, anim.GetIKPositionWeight(AvatarGoal.RightHand));
        Assert.True(anim.GetBool("wait"));
        // The turn takes time, so the angle is read after a quarter of a second, whereas the hands
        // let go within one frame.
        rig.World.StepSeconds(0.25f);
        Assert.Equal(270f, x.Transform.LocalEulerAngles.Y, 1);

        x.BackToNormal();
        rig.World.StepSeconds(0.65f);
        Assert.False(x.wait);
        Assert.True(x.cutMachineObj!.ActiveSelf);
        Assert.Equal(120f, x.Transform.LocalEulerAngles.Y, 1);
        // The hands take hold again in the frame after the wait has ended, hence one more step.
        rig.World.Step();
        Assert.Equal(1f, anim.GetIKPositionWeight(AvatarGoal.RightHand));
    }
}
