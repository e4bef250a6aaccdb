/*
 * Checks the two solvers that adjust bones after animation: TwoBoneIK, which bends a shoulder,
 * elbow and hand chain to a goal, and HeadLook, which turns a head toward a point. The constructor
 * builds a bare arm hanging straight down, without a humanoid. The tests call the solvers directly
 * and read the transforms straight after, so no world step is involved.
 */
using Platform.Tests.Support;
using Platform.Animation;
using Platform.Scene;

namespace Platform.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class TwoBoneIKTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Transform shoulder, elbow, hand;
    private static readonly Vector3 Natural = new(0, 0, -1);

    public TwoBoneIKTests()
    {
        var body = new SceneObject("body");
        shoulder = SceneObject.Create("upper", body.Transform).Transform;
        // With the shoulder at y = 1.45 and bones of 0.28 and 0.26, the hand hangs at y = 0.91.
        // The arm can reach between 0.02, the difference of the bones, and 0.54, their sum.
        shoulder.LocalPosition = new Vector3(0.2f, 1.45f, 0);
        elbow = SceneObject.Create("lower", shoulder).Transform;
        elbow.LocalPosition = new Vector3(0, -0.28f, 0);
        hand = SceneObject.Create("hand", elbow).Transform;
        hand.LocalPosition = new Vector3(0, -0.26f, 0);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The goals lie 0.12 to 0.50 from the shoulder, inside the arm's reach. The last one, at 0.12,
    /// needs a sharply folded elbow.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1.3f, 0.35f)]
    [InlineData(-0.1f, 1.2f, 0.2f)]
    [InlineData(0.4f, 1.0f, 0.1f)]
    [InlineData(0.2f, 1.7f, 0.3f)]
    [InlineData(0.2f, 1.45f, 0.12f)]
    public void A_reachable_goal_is_reached_with_the_bone_lengths_kept(float x, float y, float z)
    {
        var goal = new Vector3(x, y, z);

        TwoBoneIK.Solve(shoulder, elbow, hand, goal, 1f, new Vector3(0.6f, 1.2f, -0.3f), Natural);

        Assert.True(Vector3.Distance(goal, hand.Position) < 1e-3f, $"hand at {hand.Position}, goal {goal}");
        // The bones may only rotate: a solver that moved the hand to the goal by stretching them
        // would fail here.
        Assert.Equal(0.28f, Vector3.Distance(shoulder.Position, elbow.Position), 4);
        Assert.Equal(0.26f, Vector3.Distance(elbow.Position, hand.Position), 4);
        Approx.Equal(new Vector3(0.2f, 1.45f, 0), shoulder.Position);
    }

    /// <summary>
    /// Both goals are about 3 away from a shoulder that reaches 0.54, so elbow and hand must both
    /// lie on the line toward the goal.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.45f, 3f)]
    [InlineData(2f, -1f, 0.5f)]
    public void An_unreachable_goal_straightens_the_arm_toward_it(float x, float y, float z)
    {
        var goal = new Vector3(x, y, z);
        var dir = Vector3.Normalize(goal - shoulder.Position);

        TwoBoneIK.Solve(shoulder, elbow, hand, goal, 1f, null, Natural);

        Approx.Equal(shoulder.Position + dir * 0.54f, hand.Position, 1e-3f);
        Approx.Equal(shoulder.Position + dir * 0.28f, elbow.Position, 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_elbow_bends_toward_the_hint(float side)
    {
        var goal = new Vector3(0.2f, 1.3f, 0.3f);
        var hint = shoulder.Position + new Vector3(side, 0, 0);

        TwoBoneIK.Solve(shoulder, elbow, hand, goal, 1f, hint, Natural);

        var axis = Vector3.Normalize(goal - shoulder.Position);
        var bend = elbow.Position - shoulder.Position;
        // Takes the part along the shoulder-goal line out of the elbow's offset and leaves the
        // sideways bend. With the goal 0.335 away that bend is about 0.21 long, so 0.05 toward the
        // hint settles the side clearly.
        var across = bend - axis * Vector3.Dot(bend, axis);
        Assert.True(across.X * side > 0.05f, $"elbow at {elbow.Position}");
    }

    [Fact]
    public void A_hint_on_the_line_to_the_goal_keeps_the_current_bend()
    {
        // Upper arm swung forward and up: its elbow lies above the line from the shoulder to the goal.
        shoulder.LocalRotation = Mathx.FromEuler(-60, 0, 0);
        var goal = new Vector3(0.2f, 1.25f, 0.25f);
        var axis = Vector3.Normalize(goal - shoulder.Position);
        Vector3 Across(Vector3 p) { var v = p - shoulder.Position; return v - axis * Vector3.Dot(v, axis); }
        var before = Across(elbow.Position);

        // The goal doubles as the hint, so the hint has no part across the line and cannot choose
        // a side.
        TwoBoneIK.Solve(shoulder, elbow, hand, goal, 1f, goal, Natural);

        Assert.True(Vector3.Distance(goal, hand.Position) < 1e-3f);
        // A dot product above 0.99 keeps the new bend within about 8 degrees of the old one.
        Assert.True(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(Across(elbow.Position))) > 0.99f, $"elbow at {elbow.Position}");
    }

    [Fact]
    public void Half_weight_goes_half_way()
    {
        var start = hand.Position;
        var goal = new Vector3(0.2f, 1.2f, 0.3f);

        TwoBoneIK.Solve(shoulder, elbow, hand, goal, 0.5f, null, Natural);

        // The hand stops in the middle of the straight line: from (0.2, 0.91, 0) to the goal, that
        // is (0.2, 1.055, 0.15).
        Approx.Equal((start + goal) * 0.5f, hand.Position, 1e-3f);
    }

    /// <summary>
    /// Weight 0.4 closes 24 of 60 degrees and leaves 36. At full weight the 75 degree limit stops a
    /// 120 degree turn with 45 left.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, 0f)]
    [InlineData(60f, 0.4f, 36f)]
    [InlineData(120f, 1f, 45f)]
    public void The_head_turns_toward_the_look_at_point(float degreesAway, float weight, float degreesLeft)
    {
        var head = SceneObject.Create("head", shoulder).Transform;
        var a = degreesAway * Mathx.Deg2Rad;
        // Level with the head and turned from its +z facing by the given angle, so a pure yaw
        // reaches it and the head has no reason to tilt.
        var target = head.Position + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 2f;

        HeadLook.Apply(head, target, weight, maxDegrees: 75f);

        var toTarget = Vector3.Normalize(target - head.Position);
        float left = MathF.Acos(Math.Clamp(Vector3.Dot(head.Forward, toTarget), -1f, 1f)) * Mathx.Rad2Deg;
        Assert.InRange(left, degreesLeft - 0.5f, degreesLeft + 0.5f);
        Assert.True(head.Up.Y > 0.99f, "the head stays upright");
    }
}
