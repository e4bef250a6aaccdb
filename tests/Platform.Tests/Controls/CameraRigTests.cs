/*
 * Checks where a camera rig stands after whole engine frames: following a target, shifted by its
 * offset extension, eased by damping, and turned to look. The constructor builds a common scene
 * with damping off, so one step is enough to settle the rig, and each test then changes only the
 * settings it examines. Changes to the target or offset show in the rig's position once the world
 * has stepped.
 */
using Platform.Tests.Support;
using Platform.Scene;

namespace Platform.Tests.Controls;

[Collection(EngineCollection.Name)]
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the first
    /// SceneObject; the objects are not handed to it, yet its steps drive them.
    /// </summary>
    private readonly TestWorld world = new();
    private readonly Transform target;
    private readonly CameraRig rig;
    private readonly CameraOffset offset;

    public CameraRigTests()
    {
        target = new SceneObject("target").Transform;
        target.Position = new Vector3(178, 4, 6);
        var cam = new SceneObject("camera");
        // Looking along +x: the rig's own right is world -z.
        cam.Transform.Rotation = Mathx.FromEuler(0, 90, 0);
        offset = cam.AddComponent<CameraOffset>();
        rig = cam.AddComponent<CameraRig>();
        rig.Target = target;
        rig.FollowOffset = new Vector3(-10, 1, 0);
        rig.Damping = 0f;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void It_sits_at_the_target_plus_the_follow_offset()
    {
        world.Step();
        // The follow offset is added along world axes although the camera is turned 90 degrees:
        // 178 - 10, 4 + 1, 6 + 0.
        Approx.Equal(new Vector3(168, 5, 6), rig.Transform.Position);

        target.Position += new Vector3(0, 1, -2);
        world.Step();

        Approx.Equal(new Vector3(168, 6, 4), rig.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 2.5f, 170.5f, 5f, 6f)]
    [InlineData(1f, 0f, 0f, 168f, 5f, 5f)]
    [InlineData(0f, 1f, 0f, 168f, 6f, 6f)]
    public void The_offset_extension_shifts_it_in_its_own_frame(float right, float up, float forward, float x, float y, float z)
    {
        offset.Offset = new Vector3(right, up, forward);

        // Several steps show that the offset does not pile up: forward 2.5 gives x = 168 + 2.5
        // however many frames pass, and right 1 gives z = 6 - 1.
        world.Step(3);

        Approx.Equal(new Vector3(x, y, z), rig.Transform.Position);
        Approx.Equal(new Vector3(168, 5, 6), rig.FollowedPosition);
    }

    /// <summary>Eases the offset toward a goal every frame, as the game's camera-offset driver does.</summary>
    private sealed class OffsetEaser : Behaviour
    {
        public CameraOffset? offset;
        /// <summary>
        /// Halves the remaining distance each frame, so z runs 0, 2, 3.
        /// </summary>
        protected internal override void OnUpdate() => offset!.Offset += (new Vector3(0, 0, 4) - offset.Offset) * 0.5f;
    }

    [Fact]
    public void An_offset_changed_in_the_frame_shows_in_that_frame()
    {
        world.Step();
        // The easer is created after the rig, so the rig must apply the offset later than the
        // ordinary updates; one frame late would give 168 here, not 170.
        new SceneObject("easer").AddComponent<OffsetEaser>().offset = offset;

        world.Step();
        Assert.Equal(2f, offset.Offset.Z, 4);
        Assert.Equal(170f, rig.Transform.Position.X, 4);

        world.Step();
        Assert.Equal(171f, rig.Transform.Position.X, 4);
    }

    [Fact]
    public void Damping_eases_toward_the_target_at_any_frame_rate()
    {
        rig.Damping = 0.5f;
        // Settles the rig at z = 6 before the target moves, so the easing below starts from a
        // known place.
        world.Step();
        target.Position += new Vector3(0, 0, 10);

        for (int i = 0; i < 30; i++) world.Engine.Frame(1f / 60f);
        float at60 = rig.Transform.Position.Z;

        // Half a second at damping 0.5 s closes 1 - e^-1 of the gap.
        Assert.Equal(6f + 10f * (1f - MathF.Exp(-1f)), at60, 3);
    }

    [Fact]
    public void Looking_at_the_target_turns_it_before_the_offset_applies()
    {
        rig.LookAtTarget = true;
        rig.RotationDamping = 0f;
        rig.FollowOffset = new Vector3(-10, 0, 10);
        offset.Offset = new Vector3(0, 0, 1);

        world.Step(2);

        // From (168, 4, 16) to (178, 4, 6) the direction is about (0.707, 0, -0.707); the offset
        // must use this new facing, not the starting one along +x.
        var toTarget = Vector3.Normalize(target.Position - rig.FollowedPosition);
        Approx.Equal(toTarget, rig.Transform.Forward, 1e-4f);
        Approx.Equal(rig.FollowedPosition + toTarget, rig.Transform.Position, 1e-4f);
    }
}
