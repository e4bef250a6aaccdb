/*
 * Checks how the physics reports overlaps between box colliders as trigger contacts. Tests place
 * boxes through the PhysicsScene helpers, run frames with Step and read one log, where a contact
 * shows as two lines: "blade:block" from the blade's receiver and "block:blade" from the block's.
 * Changes made between frames are judged in the next Step, so the order of moves and steps
 * matters. xUnit builds a new instance per test, so world and log start fresh.
 */
using Platform.Tests.Support;
using static Platform.Tests.Physics.PhysicsScene;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class TriggerContactTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<string> log = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// 0.02 s is one physics step, so Step(n) runs n frames with one physics step in each.
    /// </summary>
    private void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) world.Engine.Frame(0.02f);
    }

    [Fact]
    public void A_new_overlap_reaches_both_objects_once_and_again_after_they_part()
    {
        var blade = Blade("blade", new Vector3(-3, 0, 0), log: log);
        Box("block", Vector3.Zero, log: log);
        Step();
        Assert.Empty(log);

        blade.Transform.Position = new Vector3(0.5f, 0, 0);
        Step();
        Assert.Equal(new[] { "blade:block", "block:blade" }, log);

        Step(5);
        Assert.Equal(2, log.Count);

        // The frame spent at x = 3 ends the first contact. Moving straight back to 0 without it
        // would leave the physics seeing one unbroken overlap, and the log would stay at two
        // lines.
        blade.Transform.Position = new Vector3(3, 0, 0);
        Step();
        blade.Transform.Position = new Vector3(0, 0, 0);
        Step();
        Assert.Equal(new[] { "blade:block", "block:blade", "blade:block", "block:blade" }, log);
    }

    [Theory]
    [InlineData(true, true, false, 2)]
    [InlineData(true, false, true, 2)]
    [InlineData(true, true, true, 2)]
    [InlineData(false, true, false, 0)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, false, false, 0)]
    public void Contacts_need_a_trigger_and_a_rigid_body(bool bladeHasBody, bool bladeIsTrigger, bool blockIsTrigger, int expected)
    {
        // With 0.3 between centres the boxes overlap from the start, so the body and trigger flags
        // alone decide. The expected 2 is one line per side, not per frame, although three frames
        // run.
        var blade = Box("blade", Vector3.Zero, trigger: bladeIsTrigger, log: log);
        if (bladeHasBody) blade.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        Box("block", new Vector3(0.3f, 0, 0), trigger: blockIsTrigger, log: log);

        Step(3);

        Assert.Equal(expected, log.Count);
    }

    [Fact]
    public void Two_moving_bodies_meet_when_one_is_a_trigger()
    {
        Blade("blade", Vector3.Zero, log: log);
        var piece = Box("piece", new Vector3(0, 5, 0), log: log);
        piece.SceneObject.AddComponent<Rigidbody>().UseGravity = false;
        Step();
        Assert.Empty(log);

        piece.Transform.Position = new Vector3(0, 0.5f, 0);
        Step();

        Assert.Equal(new[] { "blade:piece", "piece:blade" }, log);
    }

    public enum Removal { Disabled, InactiveObject, InactiveParent, DestroyedCollider, DestroyedObject }

    [Theory]
    [InlineData(Removal.Disabled)]
    [InlineData(Removal.InactiveObject)]
    [InlineData(Removal.InactiveParent)]
    [InlineData(Removal.DestroyedCollider)]
    [InlineData(Removal.DestroyedObject)]
    public void A_collider_out_of_play_gives_no_contact(Removal removal)
    {
        var parent = new SceneObject("field");
        var blade = Blade("blade", new Vector3(5, 0, 0), log: log);
        var block = Box("block", Vector3.Zero, log: log, parent: parent.Transform);
        switch (removal)
        {
            case Removal.Disabled: block.Enabled = false; break;
            case Removal.InactiveObject: block.SceneObject.SetActive(false); break;
            case Removal.InactiveParent: parent.SetActive(false); break;
            case Removal.DestroyedCollider: block.Destroy(); break;
            case Removal.DestroyedObject: block.SceneObject.DestroyNow(); break;
        }
        // This frame runs while the blade is still 5 away, so a removal that is completed within a
        // frame is done before the blade arrives.
        Step();

        blade.Transform.Position = Vector3.Zero;
        Step(3);

        Assert.Empty(log);
    }

    [Fact]
    public void Switching_a_collider_back_on_inside_an_overlap_is_a_new_contact()
    {
        Blade("blade", Vector3.Zero, log: log);
        var block = Box("block", Vector3.Zero, log: log);
        Step();
        Assert.Equal(2, log.Count);

        block.Enabled = false;
        Step();
        block.Enabled = true;
        Step();

        Assert.Equal(4, log.Count);
    }

    public enum Change { Move, Grow, MoveParent, BecomeTrigger }

    [Theory]
    [InlineData(Change.Move)]
    [InlineData(Change.Grow)]
    [InlineData(Change.MoveParent)]
    [InlineData(Change.BecomeTrigger)]
    public void A_static_collider_that_changes_is_found_where_it_is_now(Change change)
    {
        var parent = new SceneObject("field");
        var blade = Box("blade", new Vector3(2, 0, 0), trigger: change != Change.BecomeTrigger, log: log);
        blade.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // For BecomeTrigger both boxes stand at x = 2 and overlap silently, as neither is a
        // trigger yet; in the other cases the block starts at -2, out of the blade's reach.
        var block = Box("block", new Vector3(change == Change.BecomeTrigger ? 2 : -2, 0, 0), log: log, parent: parent.Transform);
        // Lets the physics take the block in as a static collider first, so the change below has
        // to update something already held.
        Step(2);
        Assert.Empty(log);

        switch (change)
        {
            case Change.Move: block.Transform.Position = new Vector3(1.5f, 0, 0); break;
            // Centred at -2, a width of 7.5 ends at -2 + 3.75 = 1.75, inside the blade around x =
            // 2. MoveParent arrives at -2 + 3.5 = 1.5, the same place as Move.
            case Change.Grow: block.Size = new Vector3(7.5f, 1, 1); break;
            case Change.MoveParent: parent.Transform.Position = new Vector3(3.5f, 0, 0); break;
            case Change.BecomeTrigger: block.IsTrigger = true; break;
        }
        Step();

        Assert.Equal(new[] { "blade:block", "block:blade" }, log);
    }

    [Fact]
    public void A_body_added_later_makes_a_static_collider_a_moving_one()
    {
        var blade = Box("blade", Vector3.Zero, trigger: true, log: log);
        Box("block", Vector3.Zero, log: log);
        Step();
        Assert.Empty(log);
        // Without a body both colliders are static, and two statics make no contact even though
        // one is a trigger.
        Assert.Equal(2, world.Engine.Physics.StaticColliderCount);

        blade.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        Step();

        Assert.Equal(2, log.Count);
        Assert.Equal(1, world.Engine.Physics.MovingColliderCount);
    }

    [Fact]
    public void Handlers_may_cut_switch_off_and_spawn_colliders_while_contacts_are_delivered()
    {
        var blade = Blade("blade", new Vector3(-5, 0, 0), new Vector3(0.5f, 3, 3), log);
        var spawned = new List<SceneObject>();
        // Runs in the middle of contact delivery and alters the collider set there: the box goes
        // off, a falling half appears, and the box's destruction is set 0.1 s ahead. The tag check
        // keeps the untagged halves, which spawn inside the blade, from being cut in turn.
        blade.SceneObject.GetComponent<ContactRecorder>()!.onContact = (_, other) =>
        {
            if (!other.CompareTag("Grass")) return;
            other.Enabled = false;
            var half = new SceneObject(other.Name + "-half");
            half.Transform.Position = other.Transform.Position;
            half.AddComponent<Rigidbody>();
            half.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
            other.SceneObject.Destroy(0.1f);
            spawned.Add(half);
        };
        // Centres run from z = -0.4 to 0.4, within the blade's depth of 3, so one move of the
        // blade meets the five in the same step.
        for (int i = 0; i < 5; i++) Box("b" + i, new Vector3(0, 0, i * 0.2f - 0.4f), new Vector3(0.2f, 0.2f, 0.2f)).SceneObject.Tag = "Grass";

        blade.Transform.Position = Vector3.Zero;
        Step();
        // Ten more frames are 0.2 s, past the 0.1 s delay, so the cut boxes are destroyed and the
        // halves have had time to fall.
        Step(10);

        Assert.Equal(5, spawned.Count);
        // The blade touches the halves too, so their lines are filtered out; sorting leaves the
        // order of delivery open.
        Assert.Equal(new[] { "blade:b0", "blade:b1", "blade:b2", "blade:b3", "blade:b4" }, log.Where(e => !e.EndsWith("-half")).OrderBy(e => e));
        Assert.All(spawned, h => Assert.True(h.Transform.Position.Y < -0.1f, "the halves fall"));
        Assert.Equal(1 + 5, world.Engine.Physics.MovingColliderCount);
        Assert.Equal(0, world.Engine.Physics.StaticColliderCount);
    }

    [Fact]
    public void Disabled_behaviours_get_no_contact_calls()
    {
        var blade = Blade("blade", Vector3.Zero, log: log);
        // Switches off the receiver but not the collider or the body, so the pair is still found
        // and the block is told.
        blade.SceneObject.GetComponent<ContactRecorder>()!.Enabled = false;
        Box("block", Vector3.Zero, log: log);

        Step();

        Assert.Equal(new[] { "block:blade" }, log);
    }
}
