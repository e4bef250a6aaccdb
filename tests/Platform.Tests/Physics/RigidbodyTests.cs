/*
 * Tests how a Rigidbody turns pushes, gravity, spin and moved transforms into velocity and
 * position, and how colliders take their size from a mesh and survive instantiation. Body makes
 * the usual fixture, an object with a body but no collider, so nothing can get in its way. Some
 * tests call Physics.Step for exact steps of 0.02 s; others go through Engine.Frame or
 * TestWorld.Step, where frame time is first divided into such steps.
 */
using Platform.Tests.Support;
using Platform.Meshes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class RigidbodyTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static Rigidbody Body(Vector3 position = default, bool gravity = true, bool kinematic = false)
    {
        var o = new SceneObject("body");
        o.Transform.Position = position;
        var b = o.AddComponent<Rigidbody>();
        b.UseGravity = gravity;
        b.IsKinematic = kinematic;
        return b;
    }

    [Theory]
    [InlineData(1f, ForceMode.Impulse, 1f, 2f, 3f)]
    [InlineData(2f, ForceMode.Impulse, 0.5f, 1f, 1.5f)]
    [InlineData(2f, ForceMode.VelocityChange, 1f, 2f, 3f)]
    public void An_instant_push_changes_the_velocity_at_once(float mass, ForceMode mode, float vx, float vy, float vz)
    {
        var b = Body(gravity: false);
        b.Mass = mass;

        // An impulse is divided by the mass, so (1, 2, 3) on mass 2 gives (0.5, 1, 1.5);
        // VelocityChange ignores the mass. No step is run, so the velocity must have changed
        // within the call.
        b.AddForce(new Vector3(1, 2, 3), mode);

        Approx.Equal(new Vector3(vx, vy, vz), b.Velocity);
    }

    [Theory]
    [InlineData(1f, ForceMode.Force, 0.02f)]
    [InlineData(4f, ForceMode.Force, 0.005f)]
    [InlineData(4f, ForceMode.Acceleration, 0.02f)]
    public void A_force_acts_over_the_next_step_only(float mass, ForceMode mode, float expectedVx)
    {
        var b = Body(gravity: false);
        b.Mass = mass;
        b.AddForce(new Vector3(1, 0, 0), mode);
        // Unlike an impulse, the push waits for the step.
        Assert.Equal(Vector3.Zero, b.Velocity);

        world.Engine.Physics.Step(0.02f);
        // The second step shows that the push was used up: still acting, it would double the
        // result. For mass 4, Force gives 1 / 4 · 0.02 = 0.005, while Acceleration gives 0.02
        // whatever the mass.
        world.Engine.Physics.Step(0.02f);

        Assert.Equal(expectedVx, b.Velocity.X, 5);
    }

    [Fact]
    public void One_second_of_falling_reaches_about_minus_9_81()
    {
        var b = Body(new Vector3(0, 10, 0));

        // Each frame holds one step, 50 in all. Velocity changes before position, so the fall is
        // 9.81 · 0.02² · (1 + … + 50) ≈ 5.003 instead of the exact 4.905.
        for (int i = 0; i < 50; i++) world.Engine.Frame(0.02f);

        Assert.Equal(-9.81f, b.Velocity.Y, 3);
        // Semi-implicit steps land a little below the exact 10 - g/2.
        Assert.InRange(b.Transform.Position.Y, 10f - 5.1f, 10f - 4.9f);
        Assert.Equal(0f, b.Velocity.X);
    }

    // Steps of 0.02 s of game time; a long frame catches up at most eight of them and drops the rest, so a stall
    // never makes the world run ahead in a burst of steps.
    [Theory]
    [InlineData(0.05f, 2, 0.01f)]
    [InlineData(0.16f, 8, 0f)]
    [InlineData(1f, 8, 0f)]
    public void A_frame_runs_the_steps_its_time_holds_up_to_eight(float frame, int steps, float leftOver)
    {
        var b = Body(gravity: false);
        // At 1 m/s each step adds 0.02 to x, so the position counts the steps run.
        b.Velocity = new Vector3(1f, 0f, 0f);

        world.Engine.Frame(frame);
        Assert.Equal(steps * 0.02f, b.Transform.Position.X, 4);

        // What was left over joins the next frame's time.
        world.Engine.Frame(0.02f - leftOver + 0.0001f);
        // A frame of 0.05 leaves 0.01, and the next one tops it up to just over 0.02, enough for
        // one step; the extra 0.0001 keeps rounding from falling short. After the 1 s frame one
        // more step also shows that the surplus was dropped, not saved.
        Assert.Equal((steps + 1) * 0.02f, b.Transform.Position.X, 4);
    }

    [Fact]
    public void Bodies_without_gravity_or_on_inactive_objects_stay_put()
    {
        var floating = Body(new Vector3(0, 1, 0), gravity: false);
        var sleeping = Body(new Vector3(0, 2, 0));
        sleeping.SceneObject.SetActive(false);

        world.Step(30);

        Approx.Equal(new Vector3(0, 1, 0), floating.Transform.Position);
        Approx.Equal(new Vector3(0, 2, 0), sleeping.Transform.Position);
    }

    [Fact]
    public void Angular_velocity_turns_the_body_in_world_axes()
    {
        var parent = new SceneObject("parent");
        // Turns the parent's y axis away from world y, so a spin applied in local axes would end
        // in a different rotation.
        parent.Transform.Rotation = Mathx.FromEuler(0, 0, 90);
        var b = Body(gravity: false);
        b.Transform.SetParent(parent.Transform);
        b.Transform.Rotation = Mathx.FromEuler(30, 0, 0);
        var start = b.Transform.Rotation;
        // Without drag, 50 steps of 0.02 s at π radians a second make exactly half a turn.
        b.AngularDrag = 0f;
        b.AngularVelocity = new Vector3(0, MathF.PI, 0);

        for (int i = 0; i < 50; i++) world.Engine.Physics.Step(0.02f);

        // Half a turn about world y on top of the parent's frame.
        Approx.SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * start, b.Transform.Rotation, 1e-3f);
    }

    [Theory]
    [InlineData(3f, 4f, 5f)]     // a thrown piece's spin is kept (less a little drag)
    [InlineData(18f, 24f, 30f)]
    [InlineData(60f, 80f, 50f)]  // beyond the limit: cut back to it, same axis
    public void Spin_is_kept_up_to_the_limit_and_cut_back_beyond_it(float x, float z, float expected)
    {
        var b = Body(gravity: false);
        b.AngularVelocity = new Vector3(x, 0, z);

        world.Engine.Physics.Step(0.02f);

        // The rows have lengths 5, 30 and 100, and the last is cut to 50. The lower bound leaves
        // 0.2 % for one step of drag.
        Assert.InRange(b.AngularVelocity.Length(), expected * 0.998f, expected + 1e-3f);
        // All rows point along (0.6, 0, 0.8), so cutting the length back must scale the components
        // together.
        Approx.Equal(new Vector3(0.6f, 0, 0.8f), Vector3.Normalize(b.AngularVelocity));
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_reports_that_motion()
    {
        var b = Body(kinematic: true);
        var mover = b.SceneObject.AddComponent<Probe>();
        // Moves the transform once per frame, not per physics step. Frames are shorter than steps,
        // so some frames run no step, and dividing 0.1 by the step of 0.02 would give 5 where 6 is
        // expected.
        mover.onUpdate = p => p.Transform.Position += new Vector3(0.1f, 0, -0.05f);

        var readings = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            // Leaves out the first six frames, while the reading settles.
            if (i > 5) readings.Add(b.Velocity);
        }

        // 0.1 per frame at 60 frames a second, whichever frames the fixed steps fall in.
        Assert.All(readings, v => Approx.Equal(new Vector3(6f, 0, -3f), v, 1e-2f));
        Assert.True(b.Transform.Position.Y == 0f, "no gravity on a kinematic body");
    }

    [Fact]
    public void A_kinematic_body_stepped_directly_reports_delta_over_step()
    {
        var b = Body(kinematic: true);
        // Gives the body a pose to measure from. The next step then sees 0.1 / 0.02 = 5 along x.
        world.Engine.Physics.Step(0.02f);

        b.Transform.Position = new Vector3(0.1f, 0, 0);
        world.Engine.Physics.Step(0.02f);
        Approx.Equal(new Vector3(5f, 0, 0), b.Velocity);

        // Only the rotation changes here: 0.1 radians in 0.02 s is 5 radians a second about y.
        b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        world.Engine.Physics.Step(0.02f);
        Approx.Equal(new Vector3(0, 5f, 0), b.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_ignores_pushes()
    {
        var b = Body(kinematic: true);

        b.AddForce(Vector3.One, ForceMode.Impulse);
        // Shows that the push is not merely held back until the next step.
        world.Engine.Physics.Step(0.02f);

        Assert.Equal(Vector3.Zero, b.Velocity);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
    }

    [Fact]
    public void A_box_added_to_a_mesh_object_wraps_the_mesh()
    {
        var o = new SceneObject("half");
        // The vertices span (-1, -1, 2) to (3, 1, 4), hence centre (1, 0, 3) and size (4, 2, 2).
        // The mesh is set before the box is added, since the box is fitted without any further
        // call.
        o.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = new[] { new Vector3(-1, 0, 2), new Vector3(3, 1, 2.5f), new Vector3(0, -1, 4) } };

        var box = o.AddComponent<BoxCollider>();

        Approx.Equal(new Vector3(1, 0, 3), box.Center);
        Approx.Equal(new Vector3(4, 2, 2), box.Size);
    }

    [Fact]
    public void Instantiating_copies_the_physics_settings()
    {
        var template = SceneObject.CreateTemplate("piece");
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.UseGravity = false;
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 3);
        box.IsTrigger = true;

        var copy = world.Engine.Instantiate(template);

        Assert.Equal(3f, copy.GetComponent<Rigidbody>()!.Mass);
        Assert.False(copy.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Equal(new Vector3(1, 2, 3), copy.GetComponent<BoxCollider>()!.Size);
        Assert.True(copy.GetComponent<BoxCollider>()!.IsTrigger);
        // Template and copy both carry a body and a box, yet only one collider is counted: the
        // template takes no part in the physics.
        Assert.Equal(1, world.Engine.Physics.MovingColliderCount);
    }
}
