/*
 * Checks how the cutting point, camera offset, machine and follow camera move in the
 * picture-reveal game. The tests build a small scene in a TestWorld callback and step it once, so
 * that start-up effects are over before anything is measured. They then feed the stick or move a
 * target, and compare positions after a counted number of frames. Frame time is fixed per world,
 * so an expected distance is speed times frames times frame time.
 */
using Game.Tests.Core;
using Platform.Controls;
using Platform.Scene;

namespace Game.Tests.PictureReveal;

[Collection(ProcessWideCollection.Name)]
public sealed class SteeringTests
{
    /// <summary>
    /// Builds a joystick and a cutting point and runs one frame, so the returned position has
    /// already been held to the box. canCut is left alone; a test that wants movement sets it. The
    /// caller owns the world and must dispose it.
    /// </summary>
    private static (TestWorld world, CutFellowManager steer) Point(Vector3 at, Quaternion rotation, float frameTime = 1f / 60f)
    {
        var world = new TestWorld(frameTime: frameTime);
        CutFellowManager steer = null!;
        world.Build(() =>
        {
            var stick = new SceneObject("Joystick").AddComponent<VariableJoystick>();
            var o = new SceneObject("Cut Fellow");
            o.Transform.Position = at;
            o.Transform.Rotation = rotation;
            steer = o.AddComponent<CutFellowManager>();
            steer.speed = 4f;
            steer.joystick = stick;
        });
        world.Step();
        return (world, steer);
    }

    [Fact]
    public void Without_steering_the_point_stays_but_is_pulled_back_into_the_box()
    {
        var (world, steer) = Point(new Vector3(170f, 12f, 1f), Quaternion.Identity);
        using var _ = world;
        // One frame is enough to bring y from 12 down to 7.8 and z from 1 up to 3.5, while x stays
        // at 170.
        Assert.Equal(new Vector3(170f, 7.8f, 3.5f), steer.Transform.Position);

        // The stick is fully pushed here, yet nothing moves, because this test has not set canCut.
        world.Engine.Input.Feed(false, default, new Vector2(1f, 1f));
        world.Step(30);

        Assert.Equal(new Vector3(170f, 7.8f, 3.5f), steer.Transform.Position);
    }

    /// <summary>
    /// With no rotation, stick right runs along +z and stick up along -x. Thirty frames of 1/60 s
    /// make half a second, so speed 4 gives 2 units: h = 1 takes z from 6 to 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 4f)]
    [InlineData(0f, 1f, -4f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, -4f)]
    public void Full_deflection_moves_the_point_in_its_own_frame_at_its_speed(float h, float v, float dx, float dy, float dz)
    {
        var start = new Vector3(177.8f, 4f, 6f);
        var (world, steer) = Point(start, Quaternion.Identity);
        using var _ = world;
        steer.canCut = true;

        world.Engine.Input.Feed(false, default, new Vector2(h, v));
        world.Step(30);

        var moved = steer.Transform.Position - start;
        Assert.Equal(dx * 0.5f, moved.X, 3);
        Assert.Equal(dy * 0.5f, moved.Y, 3);
        Assert.Equal(dz * 0.5f, moved.Z, 3);
    }

    [Fact]
    public void In_the_scene_joystick_right_is_screen_right_and_up_is_screen_up()
    {
        // This rotation turns local forward to world -z and local right to world -y. Stick up runs
        // along local -x, so it now raises y, and stick right lowers z.
        var (world, steer) = Point(new Vector3(177.8f, 4f, 6f), Mathx.LookRotation(-Vector3.UnitZ, -Vector3.UnitX));
        using var _ = world;
        steer.canCut = true;

        world.Engine.Input.Feed(false, default, new Vector2(1f, 1f));
        world.Step(15);

        // The diagonal is held to the joystick's ring: each axis reads 1/sqrt(2).
        var p = steer.Transform.Position;
        // Fifteen frames are 0.25 s, so the point moves 4 * 0.25 / 1.414 = 0.707 on each of the
        // two axes.
        float moved = 4f * 0.25f / MathF.Sqrt(2f);
        Assert.Equal(177.8f, p.X, 3);
        Assert.Equal(4f + moved, p.Y, 3);
        Assert.Equal(6f - moved, p.Z, 3);
    }

    /// <summary>
    /// The gap shrinks by the factor 1 - 4 * frameTime per frame: 0.92 at 0.02 s, and 0.92^10 =
    /// 0.434 after ten. At 0.5 s the factor would be -1, so the zero expected there shows that the
    /// step is capped and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 0.92f)]
    [InlineData(0.02f, 10, 0.4343885f)]
    [InlineData(0.25f, 1, 0f)]
    [InlineData(0.5f, 1, 0f)]
    public void The_camera_offset_eases_toward_its_target_in_real_time(float frameTime, int frames, float gapLeft)
    {
        using var world = new TestWorld(frameTime: frameTime);
        Fellow fellow = null!;
        CameraOffset offset = null!;
        world.Build(() =>
        {
            var cam = new SceneObject("Camera");
            offset = cam.AddComponent<CameraOffset>();
            fellow = new SceneObject("Manager").AddComponent<Fellow>();
            fellow.offsetcam = offset;
        });
        world.Step();
        // Set after the first step so that its easing does not count. The target is (0, 0, y), so
        // x and y decay to 0 while z climbs to 2.5.
        offset.Offset = new Vector3(1f, -2f, 0f);
        fellow.y = 2.5f;
        // With the game clock stopped, easing by scaled time would leave the offset where it is.
        world.Engine.Clock.TimeScale = 0f;

        world.Step(frames);

        Assert.Equal(1f * gapLeft, offset.Offset.X, 4);
        Assert.Equal(-2f * gapLeft, offset.Offset.Y, 4);
        Assert.Equal(2.5f - 2.5f * gapLeft, offset.Offset.Z, 4);
    }

    [Fact]
    public void The_machine_faces_the_steering_point()
    {
        using var world = new TestWorld();
        CutMachine machine = null!;
        Transform point = null!;
        world.Build(() =>
        {
            point = new SceneObject("Point").Transform;
            point.Position = new Vector3(178f, 5f, 4f);
            machine = new SceneObject("Machine").AddComponent<CutMachine>();
            machine.Transform.Position = new Vector3(176f, 1f, 8f);
            machine.cutFellow = point;
        });
        world.Step();

        var toward = Vector3.Normalize(point.Position - machine.Transform.Position);
        // The dot product of two unit vectors is the cosine of their angle, so this allows less
        // than one degree of error.
        Assert.True(Vector3.Dot(machine.Transform.Forward, toward) > 0.9999f);
    }

    [Fact]
    public void The_follow_camera_trails_its_target_in_x_and_z_at_its_own_height()
    {
        using var world = new TestWorld(frameTime: 0.01f);
        CameraFollow follow = null!;
        Transform target = null!;
        world.Build(() =>
        {
            target = new SceneObject("Target").Transform;
            target.Position = new Vector3(1f, 0f, 1f);
            follow = new SceneObject("Camera").AddComponent<CameraFollow>();
            follow.Transform.Position = new Vector3(-9f, 5f, 3f);
            follow.target = target;
        });
        world.Step();
        // The offsets are camera minus target as they stood at the start: -9 - 1 = -10 and 3 - 1 =
        // 2.
        Assert.Equal(-10f, follow.XOffset, 5);
        Assert.Equal(2f, follow.ZOffset, 5);

        // The y of 7 must be ignored; only x gives a new goal, 3 - 10 = -7.
        target.Position = new Vector3(3f, 7f, 1f);
        world.Step();
        // One 0.01 s frame closes a fifth of the gap of 2, which puts x at -8.6.
        Assert.Equal(-9f + (-7f + 9f) * 0.2f, follow.Transform.Position.X, 4);
        world.Step(200);
        var p = follow.Transform.Position;
        Assert.Equal(-7f, p.X, 4);
        Assert.Equal(5f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);
    }
}
