/*
 * Exercises CharacterAnimator on a complete humanoid: which motion the bool parameters choose, how
 * it blends in, and what the IK pass does to hands and head. The constructor builds one presenter
 * in a fresh TestWorld, and the tests set parameters or goals, advance the world by whole steps
 * and read bone transforms back through the rig. Goals come from a private behaviour on the
 * presenter's own object, called back during the step. Bones are therefore only worth reading
 * after a step, while the chosen motion can be read at once.
 */
using Platform.Tests.Support;
using Platform.Animation;
using Platform.Scene;

namespace Platform.Tests.Animation;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other. The scene objects here
/// are created without naming an engine, so worlds of two such classes must not overlap.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CharacterAnimatorTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly SceneObject root;
    private readonly CharacterAnimator animator;
    private readonly HumanoidRig rig;

    public CharacterAnimatorTests()
    {
        // Field initialisers run before this body, so the world already exists when the first
        // scene object is made.
        root = new SceneObject("presenter");
        root.Transform.Position = new Vector3(178, 0, 6);
        // A yaw of -90 turns the default +z facing to -x, which puts the presenter's left at -z
        // and its right at +z. The hand and look-at positions in the tests rely on this.
        root.Transform.EulerAngles = new Vector3(0, -90, 0);
        animator = HumanoidBuilder.Build(root);
        rig = animator.Rig!;
    }

    public void Dispose() => world.Dispose();

    private Vector3 Pos(HumanBone b) => rig[b]!.Position;

    /// <summary>Sets goals and look-at in the IK pass, as game code does, and counts the calls.</summary>
    private sealed class IKDriver : Behaviour
    {
        public CharacterAnimator? animator;
        public Transform? left, right, look;
        public bool active = true;
        public float lookWeight = 1f;
        public int calls;
        public int lastLayer = -1;

        protected internal override void OnAnimatorIK(int layer)
        {
            calls++;
            lastLayer = layer;
            // Returns after counting but before setting anything, so a test can tell "the pass ran
            // without goals" from "the pass did not run".
            if (!active) return;
            if (look != null)
            {
                animator!.SetLookAtWeight(lookWeight);
                animator.SetLookAtPosition(look.Position);
            }
            if (left != null)
            {
                animator!.SetIKPositionWeight(AvatarGoal.LeftHand, 1f);
                animator.SetIKPosition(AvatarGoal.LeftHand, left.Position);
                // The hint is the hand goal itself, so it lies on the line from shoulder to goal
                // and favours no side for the elbow. Only the hand's position is tested with it.
                animator.SetIKHintPosition(AvatarHint.LeftElbow, left.Position);
            }
            if (right != null)
            {
                animator!.SetIKPositionWeight(AvatarGoal.RightHand, 1f);
                animator.SetIKPosition(AvatarGoal.RightHand, right.Position);
                animator.SetIKHintPosition(AvatarHint.RightElbow, right.Position);
            }
        }
    }

    [Theory]
    [InlineData("dance", HumanoidMotion.Dance)]
    [InlineData("wait", HumanoidMotion.Wait)]
    [InlineData("movef", HumanoidMotion.WalkForward)]
    [InlineData("moveb", HumanoidMotion.WalkBackward)]
    public void Parameters_pick_the_motion_and_it_blends_in_over_a_fifth_of_a_second(string parameter, HumanoidMotion motion)
    {
        // Lets the idle pose settle before it is recorded as the reference for the turn measured
        // at the end.
        world.Step(30);
        var idleArm = rig[HumanBone.LeftUpperArm]!.LocalRotation;
        var idleLeg = rig[HumanBone.LeftUpperLeg]!.LocalRotation;

        animator.SetBool(parameter, true);
        // Six steps reach the middle of the blend, where old and new motion each weigh about 0.5.
        // Half of a fifth of a second in six steps makes a step about 1/60 s.
        world.Step(6);
        Assert.Equal(motion, animator.CurrentMotion);
        Assert.InRange(animator.MotionWeight(motion), 0.45f, 0.55f);
        Assert.InRange(animator.MotionWeight(HumanoidMotion.Idle), 0.45f, 0.55f);

        world.Step(12);
        // Eighteen steps, about 0.3 s, are past the end of the blend. The comparison is exact, so
        // the weights must stop at 1 and 0 rather than come close.
        Assert.Equal(1f, animator.MotionWeight(motion));
        Assert.Equal(0f, animator.MotionWeight(HumanoidMotion.Idle));
        float armTurn = Angle(idleArm, rig[HumanBone.LeftUpperArm]!.LocalRotation);
        float legTurn = Angle(idleLeg, rig[HumanBone.LeftUpperLeg]!.LocalRotation);
        // The larger of the two turns counts, so a motion passes whether it shows mainly in the
        // arms or in the legs.
        Assert.True(MathF.Max(armTurn, legTurn) > 10f, $"arm turned {armTurn}°, leg {legTurn}°");
    }

    [Fact]
    public void Dance_wins_over_every_other_parameter()
    {
        animator.SetBool("movef", true);
        animator.SetBool("wait", true);
        // Read without a step in between: the choice follows the parameters at once, and only the
        // weights need time.
        Assert.Equal(HumanoidMotion.Wait, animator.CurrentMotion);

        animator.SetBool("dance", true);

        Assert.Equal(HumanoidMotion.Dance, animator.CurrentMotion);
        // Losing to the dance leaves a parameter set, and a name that was not set reads as false
        // instead of throwing.
        Assert.True(animator.GetBool("movef"));
        Assert.False(animator.GetBool("unknown"));
    }

    [Fact]
    public void Idle_hands_hang_low_while_the_dance_throws_them_over_the_head()
    {
        // The highest point over 120 steps, about two seconds, is kept, because a single frame
        // could miss a swing of the arms.
        float highestIdle = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            highestIdle = MathF.Max(highestIdle, MathF.Max(Pos(HumanBone.LeftHand).Y, Pos(HumanBone.RightHand).Y));
        }
        Assert.True(highestIdle < Pos(HumanBone.Hips).Y + 0.1f, $"idle hands up to {highestIdle}");

        animator.SetBool("dance", true);
        // Fifteen steps, about 0.25 s, outlast the blend, so the samples below hold the dance
        // alone.
        world.Step(15);
        float highestDance = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            highestDance = MathF.Max(highestDance, MathF.Max(Pos(HumanBone.LeftHand).Y, Pos(HumanBone.RightHand).Y));
        }
        Assert.True(highestDance > Pos(HumanBone.Head).Y, $"dancing hands up to {highestDance}");
    }

    [Fact]
    public void Walking_swings_the_legs_both_ways_and_the_wait_pose_brings_the_hands_together()
    {
        animator.SetBool("movef", true);
        world.Step(15);
        float front = float.MinValue, back = float.MaxValue;
        var forward = root.Transform.Forward;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            // Signed distance of the foot ahead of the hips along the facing. Taking the hips away
            // removes the presenter's place in the world, so a negative value means the foot is
            // behind the body.
            float reach = Vector3.Dot(Pos(HumanBone.LeftFoot) - Pos(HumanBone.Hips), forward);
            front = MathF.Max(front, reach);
            back = MathF.Min(back, reach);
        }
        Assert.True(front > 0.15f && back < -0.15f, $"left foot from {back} to {front} along the facing");

        animator.SetBool("movef", false);
        animator.SetBool("wait", true);
        world.Step(30);
        Assert.True(Vector3.Distance(Pos(HumanBone.LeftHand), Pos(HumanBone.RightHand)) < 0.15f, "hands together");
        Assert.True(Vector3.Dot(Pos(HumanBone.LeftHand) - Pos(HumanBone.Hips), forward) > 0.15f, "hands in front");
    }

    [Fact]
    public void Hand_goals_set_in_the_IK_pass_are_reached_and_drop_when_no_longer_set()
    {
        var left = new SceneObject("handle L").Transform;
        var right = new SceneObject("handle R").Transform;
        // In front of the chest: the presenter faces -x, so its left is -z.
        left.Position = new Vector3(177.65f, 1.15f, 5.9f);
        right.Position = new Vector3(177.65f, 1.15f, 6.1f);
        var driver = root.AddComponent<IKDriver>();
        driver.animator = animator;
        driver.left = left;
        driver.right = right;

        world.Step(5);
        Assert.True(Vector3.Distance(left.Position, Pos(HumanBone.LeftHand)) < 1e-3f, $"left hand at {Pos(HumanBone.LeftHand)}");
        Assert.True(Vector3.Distance(right.Position, Pos(HumanBone.RightHand)) < 1e-3f, $"right hand at {Pos(HumanBone.RightHand)}");
        // One IK pass per step, on layer 0.
        Assert.Equal(5, driver.calls);
        Assert.Equal(0, driver.lastLayer);

        // The driver still gets its calls but sets no goals. The hand must leave the handle after
        // a single step, so a goal holds only for the pass that sets it and has to be set again
        // each time.
        driver.active = false;
        world.Step();
        Assert.True(Vector3.Distance(left.Position, Pos(HumanBone.LeftHand)) > 0.1f, "the hand is back in its animated pose");
    }

    [Fact]
    public void Goals_follow_targets_moved_in_the_late_calls()
    {
        var left = new SceneObject("handle L").Transform;
        var driver = root.AddComponent<IKDriver>();
        driver.animator = animator;
        driver.left = left;
        var mover = left.SceneObject.AddComponent<LateMover>();

        world.Step(3);

        // The target rises 0.02 per step, to y = 1.16 after the third. Had the IK pass run before
        // the late calls, the hand would be 0.02 behind, far outside the tolerance of 0.001.
        Assert.True(Vector3.Distance(left.Position, Pos(HumanBone.LeftHand)) < 1e-3f);
        Assert.Equal(3, mover.moves);
    }

    private sealed class LateMover : Behaviour
    {
        public int moves;
        protected internal override void OnLateUpdate()
        {
            moves++;
            Transform.Position = new Vector3(177.7f, 1.1f + 0.02f * moves, 5.85f);
        }
    }

    /// <summary>
    /// The weight is the share of the angle that is closed: from about 50 degrees, weight 1 leaves
    /// about 0 and weight 0.4 leaves 50 * 0.6 = 30, give or take 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 2f)]
    [InlineData(0.4f, 24f, 36f)]
    public void The_look_at_weight_turns_the_head_toward_the_point(float weight, float minLeft, float maxLeft)
    {
        var look = new SceneObject("look").Transform;
        var driver = root.AddComponent<IKDriver>();
        driver.animator = animator;
        driver.look = look;
        driver.lookWeight = weight;
        driver.active = false;
        world.Step(10);
        var head = rig[HumanBone.Head]!;
        // 50 degrees to the presenter's right, level with the eyes.
        var aim = Mathx.FromEuler(0, 50, 0) * root.Transform.Rotation;
        look.Position = head.Position + Vector3.Transform(Vector3.UnitZ, aim) * 3f;
        // Measured while the driver sets nothing. The range around 50 leaves room for the idle
        // motion's own turn of the head.
        float before = Rotations(head, look);

        driver.active = true;
        // One step is enough, so the look-at takes full effect in the pass that sets it.
        world.Step();

        float after = Rotations(head, look);
        Assert.InRange(before, 40f, 60f);
        Assert.InRange(after, minLeft, maxLeft);
    }

    /// <summary>
    /// Angle in degrees between where the head faces and the direction to the point. The clamp
    /// matters because rounding can push the dot product of two unit vectors just past 1, where
    /// Acos gives NaN.
    /// </summary>
    private static float Rotations(Transform head, Transform look)
    {
        var to = Vector3.Normalize(look.Position - head.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(head.Forward, to), -1f, 1f)) * Mathx.Rad2Deg;
    }

    [Fact]
    public void A_destroyed_or_inactive_animator_is_not_run()
    {
        // Its animator field stays null, which is fine here: with no targets set, the callback
        // only counts.
        var driver = root.AddComponent<IKDriver>();
        world.Step(2);
        Assert.Equal(2, driver.calls);

        root.SetActive(false);
        world.Step(2);
        Assert.Equal(2, driver.calls);

        root.SetActive(true);
        root.DestroyNow();
        world.Step();
        Assert.Equal(0, world.Engine.Animation.Count);
    }

    /// <summary>
    /// Turn in degrees between two rotations. The dot product is the cosine of half the angle,
    /// hence the factor 2: 0.9962 gives 2 * 5 = 10 degrees. The absolute value is needed because q
    /// and -q are the same rotation.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Mathx.Rad2Deg;
}
