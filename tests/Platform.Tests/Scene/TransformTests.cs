/*
 * Checks the Transform hierarchy: Euler angles and axes, the conversion between local and world
 * pose, parenting with and without the world pose kept, and the order of children and roots. Most
 * tests build a small tree with Make, change one transform and compare the result with values
 * worked out by hand. Several read a pose before changing an ancestor, so that a cached pose that
 * was not refreshed would show up. The last test uses probes and the journal to follow enabling
 * and disabling through a change of parent.
 */
using Platform.Tests.Support;
using Platform.Scene;

namespace Platform.Tests.Scene;

[Collection(EngineCollection.Name)]
public sealed class TransformTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Without a parent the new object becomes a root, so its local and world poses are the same.
    /// </summary>
    private static Transform Make(string name = "t", Transform? parent = null) => SceneObject.Create(name, parent).Transform;

    /// <summary>
    /// Angles are brought into the range by whole turns: -30 reads back as 330, 370 as 10, 720 as 0
    /// and -1 as 359.
    /// </summary>
    [Theory]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, 45, 370, 330, 45, 10)]
    [InlineData(45, -180, 90, 45, 180, 90)]
    [InlineData(0, 720, -1, 0, 0, 359)]
    [InlineData(89, 0, 0, 89, 0, 0)]
    public void Euler_angles_read_back_in_the_range_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Make();

        t.LocalEulerAngles = new Vector3(x, y, z);

        Approx.Angles(new Vector3(ex, ey, ez), t.LocalEulerAngles);
        Approx.Angles(new Vector3(ex, ey, ez), t.EulerAngles);
    }

    /// <summary>
    /// One rotation can be written as several angle triples: (120, 30, 0) is the same turn as (60,
    /// 210, 180). At a pitch of 90 or 270, yaw and roll turn about the same axis and cannot be told
    /// apart. The test therefore compares rotations and not angles.
    /// </summary>
    [Theory]
    [InlineData(120, 30, 0)]
    [InlineData(-100, 10, 50)]
    [InlineData(90, 0, 0)]
    [InlineData(270, 15, 0)]
    public void Euler_angles_outside_the_principal_range_still_give_the_same_rotation(float x, float y, float z)
    {
        var t = Make();
        t.LocalEulerAngles = new Vector3(x, y, z);
        var q = t.LocalRotation;

        // Not a no-op: the getter works angles out of the rotation and the setter builds a
        // rotation from them again, so this is the round trip under test.
        t.LocalEulerAngles = t.LocalEulerAngles;

        Approx.SameRotation(q, t.LocalRotation);
    }

    /// <summary>
    /// Each case is chosen so that the other order gives a different answer: with y before x the
    /// first would end at (1, 0, 0), and with x before z the second would end at (0, 0, 1).
    /// </summary>
    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        // x before y: pitching forward down, then yawing, keeps it pointing down.
        Approx.Equal(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Mathx.FromEuler(90, 90, 0)));
        // z before x: rolling up onto -x, then pitching, leaves it on -x.
        Approx.Equal(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitY, Mathx.FromEuler(90, 0, 90)));
    }

    /// <summary>
    /// Forward is +Z turned by the rotation, and a positive pitch points it down. A yaw of -240
    /// equals 120, whose sine 0.866 and cosine -0.5 are the expected x and z.
    /// </summary>
    [Theory]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -240, 0, 0.8660254f, 0, -0.5f)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void Forward_follows_the_left_handed_axes(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = Make();

        t.EulerAngles = new Vector3(x, y, z);

        Approx.Equal(new Vector3(fx, fy, fz), t.Forward);
        Assert.Equal(0f, Vector3.Dot(t.Forward, t.Up), 4);
        // The order of the cross product matters: up times forward gives right, and swapping the
        // two would give left.
        Approx.Equal(Vector3.Cross(t.Up, t.Forward), t.Right);
    }

    /// <summary>
    /// All targets are seen from (1, 2, 3). The last one lies 4 up and 4 ahead, a climb of 45
    /// degrees, and as a positive pitch looks down this reads as 315.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 10, 0, 0, 0)]
    [InlineData(5, 2, 3, 0, 90, 0)]
    [InlineData(-3, 2, 3, 0, 270, 0)]
    [InlineData(1, 6, 7, 315, 0, 0)]
    public void Look_at_turns_forward_toward_the_target_with_the_world_up(float tx, float ty, float tz, float ex, float ey, float ez)
    {
        var t = Make();
        t.Position = new Vector3(1, 2, 3);
        var target = new Vector3(tx, ty, tz);

        t.LookAt(target, Vector3.UnitY);

        Approx.Equal(Vector3.Normalize(target - t.Position), t.Forward);
        // Matching the direction alone would allow any roll about it. An up vector that points
        // upward and a level right vector rule that out.
        Assert.True(t.Up.Y > 0f);
        Assert.Equal(0f, t.Right.Y, 4);
        Approx.Angles(new Vector3(ex, ey, ez), t.EulerAngles);
    }

    [Fact]
    public void Setting_position_and_rotation_together_sets_both()
    {
        var t = Make("mover", Make("base"));
        // The raised parent separates the two spaces: world (3, 4, 5) less (0, 1, 0) is local (3,
        // 3, 5).
        t.Parent!.Position = new Vector3(0, 1, 0);
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f);

        t.SetPositionAndRotation(new Vector3(3, 4, 5), turn);

        Approx.Equal(new Vector3(3, 4, 5), t.Position);
        Approx.Equal(new Vector3(3, 3, 5), t.LocalPosition);
        Assert.True(Quaternion.Dot(turn, t.Rotation) > 0.9999f);
    }

    [Fact]
    public void Keeping_the_world_pose_under_a_flattened_parent_leaves_a_finite_scale()
    {
        var flat = Make("flat");
        // The kept world scale (3, 4, 5) is divided axis by axis by the parent's (0, 2, 1): y
        // becomes 4 / 2 = 2 and z stays 5, while x has no quotient.
        flat.LocalScale = new Vector3(0f, 2f, 1f);
        var t = Make("t");
        t.LocalScale = new Vector3(3f, 4f, 5f);

        t.SetParent(flat, keepWorldPose: true);

        // The flattened axis cannot be divided out; the old scale stays on it instead of an infinity.
        Approx.Equal(new Vector3(3f, 2f, 5f), t.LocalScale);
    }

    [Fact]
    public void Looking_at_its_own_position_leaves_the_rotation_alone()
    {
        var t = Make();
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var before = t.Rotation;

        // The direction to its own position has zero length and cannot be normalized, so the call
        // must leave the rotation exactly as it was.
        t.LookAt(t.Position, Vector3.UnitY);

        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void Parenting_with_the_world_pose_kept_changes_only_the_local_pose()
    {
        var parent = Make("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child");
        child.Position = new Vector3(10, 0, 5);
        child.EulerAngles = new Vector3(0, 30, 0);

        // The child is (0, 0, 5) away from the parent. Undoing the parent's yaw of 90 turns that
        // into (-5, 0, 0), and dividing by the scale of 2 gives (-2.5, 0, 0). The local yaw is 30
        // - 90 = -60, read back as 300, and the local scale is 1 / 2.
        child.SetParent(parent, keepWorldPose: true);

        Approx.Equal(new Vector3(10, 0, 5), child.Position);
        Approx.Angles(new Vector3(0, 30, 0), child.EulerAngles);
        Approx.Equal(Vector3.One, child.LossyScale);
        Approx.Equal(new Vector3(-2.5f, 0, 0), child.LocalPosition);
        Approx.Angles(new Vector3(0, 300, 0), child.LocalEulerAngles);
        Approx.Equal(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
    }

    [Fact]
    public void Parenting_without_keeping_the_world_pose_keeps_the_local_pose()
    {
        var parent = Make("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = Make("child");
        child.LocalPosition = new Vector3(0, 0, 1);
        // Reading the matrix here, before the parent changes, makes sure that a cached one has to
        // be refreshed by SetParent.
        Approx.Equal(new Vector3(0, 0, 1), child.LocalToWorld.Translation);

        child.SetParent(parent, keepWorldPose: false);

        Approx.Equal(new Vector3(0, 0, 1), child.LocalPosition);
        // The parent's yaw of 90 turns the local (0, 0, 1) into (1, 0, 0), which is added to the
        // parent's x of 10.
        Approx.Equal(new Vector3(11, 0, 0), child.Position);
        Approx.Angles(new Vector3(0, 90, 0), child.EulerAngles);
    }

    [Fact]
    public void Unparenting_keeps_the_world_pose_and_moving_the_parent_moves_the_child()
    {
        var parent = Make("parent");
        var child = Make("child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        parent.Position = new Vector3(0, 5, 0);
        Approx.Equal(new Vector3(1, 5, 0), child.Position);
        // The parent's scale stretches the child's offset from 1 to 2; it is put back below so
        // that the child leaves from (1, 5, 0).
        parent.LocalScale = new Vector3(2, 2, 2);
        Approx.Equal(new Vector3(2, 5, 0), child.Position);
        parent.LocalScale = Vector3.One;
        // Parenting again to the same parent changes nothing, not even the sibling order.
        var second = Make("second", parent);
        child.SetParent(parent, keepWorldPose: false);
        Assert.Equal(0, child.GetSiblingIndex());
        Assert.Equal(1, second.GetSiblingIndex());
        // Taken out again so that the parent's child count can reach 0 at the end.
        second.SetParent(null);

        child.Unparent();
        // The parent moves after the separation, so a child that still followed it would end at
        // (1, 0, 0).
        parent.Position = Vector3.Zero;

        Assert.Null(child.Parent);
        Approx.Equal(new Vector3(1, 5, 0), child.Position);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Becoming_ones_own_descendant_is_refused()
    {
        var a = Make("a");
        var b = Make("b", a);

        // The loop must be refused before anything is changed, so b has to be still under a
        // afterwards.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.Parent);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(1, 0, 0, 0, 0, -1)]
    [InlineData(0, 1, 0, 0, 1, 0)]
    public void Translate_in_the_own_frame_follows_the_rotation(float dx, float dy, float dz, float wx, float wy, float wz)
    {
        var self = Make("self");
        self.EulerAngles = new Vector3(0, 90, 0);
        // Within this test the name hides the TestWorld field. Both transforms have the same yaw
        // of 90, so only the Space argument separates them: in its own frame +Z leads to world +X
        // and +X to world -Z, while in world space the delta is added as it is.
        var world = Make("world");
        world.EulerAngles = new Vector3(0, 90, 0);
        var delta = new Vector3(dx, dy, dz);

        self.Translate(delta, Space.Self);
        world.Translate(delta, Space.World);

        Approx.Equal(new Vector3(wx, wy, wz), self.Position);
        Approx.Equal(delta, world.Position);
    }

    [Fact]
    public void Sibling_index_orders_the_children()
    {
        var parent = Make("parent");
        var a = Make("a", parent);
        var b = Make("b", parent);
        var c = Make("c", parent);

        c.SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "a", "b" }, Names(parent));
        Assert.Equal(0, c.GetSiblingIndex());

        // An index past the end is clamped to the last place.
        c.SetSiblingIndex(99);
        Assert.Equal(new[] { "a", "b", "c" }, Names(parent));
        // The index is the place after the move: a goes from 0 to 1, and b slides to the front.
        a.SetSiblingIndex(1);
        Assert.Equal(new[] { "b", "a", "c" }, Names(parent));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(b, parent.GetChild(0));

        static string[] Names(Transform p)
        {
            var names = new string[p.ChildCount];
            for (int i = 0; i < names.Length; i++) names[i] = p.GetChild(i).Name;
            return names;
        }
    }

    /// <summary>
    /// Children leave by re-parenting, by a move to another parent or by being destroyed, in the order given (indices
    /// into a b c d e): the ones that stay keep their order, and each leaver is really gone from the list.
    /// </summary>
    [Theory]
    [InlineData("unparent", new[] { 4, 3, 2, 1, 0 }, "")]
    [InlineData("unparent", new[] { 0 }, "b c d e")]
    [InlineData("unparent", new[] { 2 }, "a b d e")]
    [InlineData("unparent", new[] { 4, 0, 2 }, "b d")]
    [InlineData("move", new[] { 1, 3 }, "a c e")]
    [InlineData("destroy", new[] { 3, 0 }, "b c e")]
    [InlineData("destroy", new[] { 4, 3, 2, 1, 0 }, "")]
    public void Children_that_leave_in_any_order_leave_the_others_in_order(string how, int[] leaving, string staying)
    {
        var parent = Make("parent");
        var other = Make("other");
        // The leaving indices refer to this array and not to the parent's shrinking list, so they
        // do not shift. With 4, 0, 2 the objects e, a and c leave, and b d remain.
        var kids = new[] { Make("a", parent), Make("b", parent), Make("c", parent), Make("d", parent), Make("e", parent) };

        foreach (int i in leaving)
        {
            if (how == "unparent") kids[i].SetParent(null, false);
            else if (how == "move") kids[i].SetParent(other, false);
            else kids[i].SceneObject.DestroyNow();
        }

        var names = new string[parent.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = parent.GetChild(i).Name;
        Assert.Equal(staying, string.Join(' ', names));
        // Destroyed children are left out here; for them the comparison of names above is the
        // whole check.
        foreach (int i in leaving)
            if (how != "destroy") Assert.NotSame(parent, kids[i].Parent);
        if (how == "move") Assert.Equal(leaving.Length, other.ChildCount);
    }

    /// <summary>
    /// The local point (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and shifted to (3, 0,
    /// 0). A direction takes only the turn, so it keeps its length of 1 under a scale of 2.
    /// </summary>
    [Fact]
    public void Points_and_directions_go_between_local_and_world()
    {
        var parent = Make("parent");
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        Approx.Equal(new Vector3(3, 0, 0), child.Position);
        Approx.Equal(new Vector3(3, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Approx.Equal(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(3, 0, 0)));
        Approx.Equal(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Approx.Equal(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void The_version_moves_when_an_ancestor_moves()
    {
        var parent = Make("parent");
        var child = Make("child", parent);
        // Brings the child's pose up to date before the version is taken. The version has to
        // differ right after the parent moves, before the child's pose is read again, and by how
        // much is left open.
        _ = child.Position;
        int v = child.Version;

        parent.Position = new Vector3(0, 3, 0);

        Assert.NotEqual(v, child.Version);
        Approx.Equal(new Vector3(0, 3, 0), child.Position);
    }

    [Fact]
    public void Re_parenting_and_sibling_moves_keep_the_roots_in_order()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // Roots have a sibling order of their own, kept by the engine, and the sibling calls on a
        // parentless transform act on it.
        string Roots() => string.Join(",", world.Engine.Roots.Select(r => r.Name));
        Assert.Equal("a,b,c", Roots());

        c.SetParent(a);
        Assert.Equal("a,b", Roots());
        // Returning to the top level appends at the end of the roots; that is also where c was
        // before.
        c.SetParent(null);
        Assert.Equal("a,b,c", Roots());
        c.SetAsFirstSibling();
        Assert.Equal("c,a,b", Roots());
        Assert.Equal(0, c.GetSiblingIndex());
        a.SetSiblingIndex(99);
        Assert.Equal("c,b,a", Roots());
        var x = Make("x", b);
        // With b as its parent, x is reordered among b's children only, and the roots must not
        // notice.
        x.SetAsFirstSibling();
        Assert.Equal("c,b,a", Roots());

        x.SceneObject.DestroyNow();
        Assert.Equal("c,b,a", Roots());
        b.SceneObject.DestroyNow();
        Assert.Equal("c,a", Roots());
        c.SetParent(a);
        Assert.Equal("a", Roots());
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables_again()
    {
        // Spawned inactive, this probe gets no Create until its object is first activated, which
        // is why that entry appears only after SetActive further down.
        var off = world.Spawn("off", active: false);
        var mover = world.Spawn("mover");
        world.Step();
        // Drops the entries from spawning and the first frame, so that the comparisons below see
        // only what each change of parent causes.
        world.Journal.Take();

        mover.Transform.SetParent(off.Transform);
        Assert.Equal(new[] { "mover:Disable" }, world.Journal.Take());
        mover.Transform.SetParent(null);
        Assert.Equal(new[] { "mover:Enable" }, world.Journal.Take());
        off.SceneObject.SetActive(true);
        Assert.Equal(new[] { "off:Create(0)", "off:Enable" }, world.Journal.Take());
        // Both sides are active now, so the move changes nothing about the probe's state and must
        // not send it a Disable and Enable pair.
        mover.Transform.SetParent(off.Transform);
        Assert.Empty(world.Journal.Take());
    }
}
