/*
 * Pins down when the engine calls a behaviour's hooks and in what order: creation, enabling,
 * start, the update and late passes, disabling and destruction. Most tests spawn labelled probes
 * that write each call to a shared journal, step the world by frames, and compare the drained
 * entries with an exact sequence. Builds postpone creation until their callback returns; outside
 * one, adding a component to an active object creates it on the spot. Other tests cover the
 * component finders, focus and pause messages, allocation limits, and the end of routines and
 * delayed calls.
 */
using Platform.Tests.Support;
using Platform.Scene;

namespace Platform.Tests.Scene;

/// <summary>
/// Shares its collection with the other engine tests, so xUnit does not run them side by side. Each
/// test gets a new instance and with it a new world.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld world = new();
    private Journal J => world.Journal;

    public void Dispose() => world.Dispose();

    [Fact]
    public void Creation_waits_until_the_build_has_set_the_fields()
    {
        // Creation is held until the callback returns, so fields set after AddComponent still
        // count: setting becomes 7 last and Create reports 7.
        world.Engine.BuildScene(() =>
        {
            var o = new SceneObject("a");
            var p = o.AddComponent<Probe>();
            p.journal = J;
            p.label = "a";
            // Switching it off and on inside the build must not create it early either.
            p.Enabled = false;
            p.Enabled = true;
            p.setting = 7;
            Assert.Empty(J.All);
        });

        Assert.Equal(new[] { "a:Create(7)", "a:Enable" }, J.Take());
    }

    [Fact]
    public void Outside_a_build_creation_runs_when_the_component_is_added()
    {
        var o = new SceneObject("plain");

        // With no build around it, OnCreate runs inside AddComponent, before the caller could
        // assign a journal. The probe therefore has to bring its own.
        var p = o.AddComponent<SelfJournaled>();

        Assert.Equal(new[] { "self:Create(0)", "self:Enable" }, p.journal!.Take());
        world.Step();
        Assert.Equal(new[] { "self:Start", "self:Update", "self:LateUpdate" }, p.journal.Take());
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_late_updates_follow_all_updates()
    {
        world.Spawn("a");
        world.Spawn("b");
        J.Take();

        world.Step();
        // A frame makes three passes over the behaviours, Start, Update and LateUpdate, each in
        // spawn order. One behaviour does not run through its calls before the next begins.
        Assert.Equal(new[] { "a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, J.Take());

        world.Step();
        Assert.Equal(new[] { "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, J.Take());
    }

    [Fact]
    public void A_behaviour_created_during_an_update_starts_on_the_next_frame()
    {
        var spawner = world.Spawn("spawner");
        J.Take();
        bool spawned = false;
        spawner.onUpdate = _ =>
        {
            // Spawns only in the first frame, so the second frame shows how a single child joins
            // in.
            if (spawned) return;
            spawned = true;
            world.Spawn("child");
        };
        world.Step();
        // The child is created and enabled at once, in the middle of the spawner's update, but it
        // has not started yet. It gets neither Update nor LateUpdate until Start has run at the
        // head of the next frame.
        Assert.Equal(new[] { "spawner:Start", "spawner:Update", "child:Create(0)", "child:Enable", "spawner:LateUpdate" }, J.Take());

        world.Step();
        Assert.Equal(new[] { "child:Start", "spawner:Update", "child:Update", "spawner:LateUpdate", "child:LateUpdate" }, J.Take());
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_and_reactivating_enables_without_a_new_start()
    {
        var parent = world.Spawn("parent");
        var child = world.Spawn("child", parent.Transform);
        world.Step();
        J.Take();

        // Deactivation reaches the child through the hierarchy. The child's own ActiveSelf stays
        // true, which is what lets it come back together with its parent.
        parent.SceneObject.SetActive(false);
        Assert.Equal(new[] { "parent:Disable", "child:Disable" }, J.Take());
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.False(child.IsActiveAndEnabled);

        world.Step(3);
        Assert.Empty(J.Take());

        parent.SceneObject.SetActive(true);
        Assert.Equal(new[] { "parent:Enable", "child:Enable" }, J.Take());
        world.Step();
        // Start is missing here because it belongs to the first frame of a behaviour's life, not
        // to each time it is enabled.
        Assert.Equal(new[] { "parent:Update", "child:Update", "parent:LateUpdate", "child:LateUpdate" }, J.Take());
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_calls_but_not_its_neighbours()
    {
        var a = world.Spawn("a");
        world.Spawn("b");
        world.Step();
        J.Take();

        a.Enabled = false;
        Assert.Equal(new[] { "a:Disable" }, J.Take());
        world.Step();
        Assert.Equal(new[] { "b:Update", "b:LateUpdate" }, J.Take());

        a.Enabled = true;
        world.Step();
        // A re-enabled behaviour joins the end of the per-frame lists.
        Assert.Equal(new[] { "a:Enable", "b:Update", "a:Update", "b:LateUpdate", "a:LateUpdate" }, J.Take());
    }

    [Fact]
    public void A_behaviour_that_leaves_and_rejoins_during_the_update_pass_misses_that_pass_only()
    {
        var a = world.Spawn("a");
        var b = world.Spawn("b");
        world.Spawn("c");
        world.Step();
        J.Take();
        bool once = false;
        // The guard limits the toggling to one frame, so the next frame shows the settled order.
        // The hook sits on a, which runs first, so b leaves and returns before its own turn in the
        // pass.
        a.onUpdate = _ =>
        {
            if (once) return;
            once = true;
            b.Enabled = false;
            b.Enabled = true;
        };

        world.Step();
        // The pass in progress keeps its members; the late pass already has b back, at the end of the list.
        Assert.Equal(new[] { "a:Update", "b:Disable", "b:Enable", "c:Update", "a:LateUpdate", "c:LateUpdate", "b:LateUpdate" }, J.Take());
        world.Step();
        // Having rejoined last, b now runs after c in both passes: a, b, c has become a, c, b.
        Assert.Equal(new[] { "a:Update", "c:Update", "b:Update", "a:LateUpdate", "c:LateUpdate", "b:LateUpdate" }, J.Take());
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_is_created_only_when_first_activated()
    {
        // The probe is spawned on an inactive object, so Create and Enable wait. The setting of 3
        // is reported only when SetActive(true) first triggers them.
        var p = world.Spawn("sleeper", active: false, setting: 3);
        world.Step(2);
        Assert.Empty(J.Take());

        p.SceneObject.SetActive(true);
        Assert.Equal(new[] { "sleeper:Create(3)", "sleeper:Enable" }, J.Take());
        world.Step();
        Assert.Equal(new[] { "sleeper:Start", "sleeper:Update", "sleeper:LateUpdate" }, J.Take());

        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        // A second activation brings Enable only; Create is not repeated.
        Assert.Equal(new[] { "sleeper:Disable", "sleeper:Enable" }, J.Take());
    }

    [Fact]
    public void A_behaviour_under_an_inactive_parent_waits_for_the_parent()
    {
        var parent = world.Spawn("parent", active: false);
        // The child is active itself but not in the hierarchy, and it is the hierarchy that
        // decides whether it is created.
        var child = world.Spawn("child", parent.Transform);
        Assert.Empty(J.Take());

        parent.SceneObject.SetActive(true);

        // Each object is created and enabled before the walk goes on to its children, so a child
        // can count on a parent that is ready.
        Assert.Equal(new[] { "parent:Create(0)", "parent:Enable", "child:Create(0)", "child:Enable" }, J.Take());
        Assert.True(child.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_a_never_activated_object_makes_no_calls()
    {
        var p = world.Spawn("sleeper", active: false);

        p.SceneObject.DestroyNow();

        // Destroy is the counterpart of Create: a behaviour that was never created hears neither
        // Disable nor Destroy.
        Assert.Empty(J.Take());
        Assert.False(p.SceneObject.IsAlive);
    }

    [Fact]
    public void Destroy_now_disables_the_whole_hierarchy_before_destroying_it()
    {
        var parent = world.Spawn("parent");
        var child = world.Spawn("child", parent.Transform);
        world.Step();
        J.Take();
        int count = world.Engine.ObjectCount;

        parent.SceneObject.DestroyNow();

        // Two passes over the hierarchy: everything is disabled first, then everything is
        // destroyed. During any Destroy call the rest of the hierarchy has already been disabled.
        Assert.Equal(new[] { "parent:Disable", "child:Disable", "parent:Destroy", "child:Destroy" }, J.Take());
        Assert.False(parent.SceneObject.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal(count - 2, world.Engine.ObjectCount);
        Assert.Null(world.Engine.FindObjectOfType<Probe>());
        world.Step();
        Assert.Empty(J.Take());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        var doomed = world.Spawn("doomed");
        var killer = world.Spawn("killer");
        world.Step();
        J.Take();
        // Requests the destruction once and then removes itself. The doomed probe comes first in
        // the list, so its Update has already run, and it still gets the LateUpdate of the same
        // frame before it goes.
        killer.onUpdate = _ => { doomed.SceneObject.Destroy(); killer.onUpdate = null; };

        world.Step();

        Assert.Equal(new[]
        {
            "doomed:Update", "killer:Update", "doomed:LateUpdate", "killer:LateUpdate", "doomed:Disable", "doomed:Destroy",
        }, J.Take());
        Assert.False(doomed.IsAlive);
    }

    [Fact]
    public void Destroy_after_a_delay_counts_game_seconds()
    {
        var p = world.Spawn("later");
        world.Step();
        // The delay must still be open after 28 steps and over after 31, so a step has to last
        // between 0.5/31 and 0.5/28 seconds, about 16.1 to 17.9 ms.
        p.SceneObject.Destroy(0.5f);

        world.Step(28);
        Assert.True(p.IsAlive);
        // With the time scale at 0 the 60 steps add no game time. Measured in frames or real time,
        // the object would be gone by then.
        world.Engine.Clock.TimeScale = 0f;
        world.Step(60);
        Assert.True(p.IsAlive);
        world.Engine.Clock.TimeScale = 1f;
        world.Step(3);

        Assert.False(p.IsAlive);
        // Only the last two entries matter, as the frames before them filled the journal with
        // updates.
        Assert.Equal(new[] { "later:Disable", "later:Destroy" }, J.Take().TakeLast(2));
    }

    [Fact]
    public void A_behaviour_added_in_a_build_to_an_existing_object_is_created_when_the_build_ends()
    {
        var existing = new SceneObject("existing");
        Probe p = null!;

        world.Engine.BuildScene(() =>
        {
            // The object was there before the build, yet its new component is postponed like one
            // on a new object, so the fields set below reach Create.
            p = existing.AddComponent<Probe>();
            p.journal = J;
            p.label = "late";
            p.setting = 5;
        });

        Assert.Equal(new[] { "late:Create(5)", "late:Enable" }, J.Take());
        world.Step();
        Assert.Equal(new[] { "late:Start", "late:Update", "late:LateUpdate" }, J.Take());
    }

    [Fact]
    public void Deactivating_an_existing_object_in_a_build_disables_it_when_the_build_ends()
    {
        var p = world.Spawn("kept");
        world.Step();
        J.Take();

        world.Engine.BuildScene(() => p.SceneObject.SetActive(false));
        // The entry is there as soon as the build returns, without a frame being stepped.
        Assert.Equal(new[] { "kept:Disable" }, J.Take());
        world.Step();
        Assert.Empty(J.Take());

        world.Engine.BuildScene(() => p.SceneObject.SetActive(true));
        Assert.Equal(new[] { "kept:Enable" }, J.Take());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var p = world.Spawn("part");
        world.Step();
        J.Take();

        p.Destroy();
        // Destroying a component, as with an object, only marks it until the end of the frame. It
        // stays alive and gets one more Update and LateUpdate before Disable and Destroy.
        Assert.True(p.IsAlive);
        world.Step();

        Assert.Equal(new[] { "part:Update", "part:LateUpdate", "part:Disable", "part:Destroy" }, J.Take());
        Assert.False(p.IsAlive);
        Assert.True(p.SceneObject.IsAlive);
        Assert.Null(p.SceneObject.GetComponent<Probe>());
    }

    [Fact]
    public void Finding_skips_inactive_objects_unless_asked()
    {
        var on = world.Spawn("on");
        var off = world.Spawn("off", active: false);

        Assert.Equal(new[] { on }, world.Engine.FindObjectsOfType<Probe>());
        Assert.Equal(new[] { on, off }, world.Engine.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Same(off, off.SceneObject.GetComponentInChildren<Probe>(includeInactive: true));
        // The object the search starts from is itself inactive, so even a component on it is not
        // found by default.
        Assert.Null(off.SceneObject.GetComponentInChildren<Probe>());
    }

    [Fact]
    public void Components_are_found_in_children_and_parents()
    {
        var root = world.Spawn("root");
        var mid = SceneObject.Create("mid", root.Transform);
        var leaf = world.Spawn<Leaf>("leaf", mid.Transform);

        Assert.Same(leaf, root.SceneObject.GetComponentInChildren<Leaf>());
        // The upward search begins at the object itself, so the leaf finds its own component, a
        // Leaf being a Probe. From mid, which has none, it goes on to the root.
        Assert.Same(leaf, leaf.SceneObject.GetComponentInParent<Probe>());
        Assert.Same(root, mid.GetComponentInParent<Probe>());
        var all = new List<Probe>();
        // This overload fills a list supplied by the caller, and the parent's component comes
        // before those of its descendants.
        root.SceneObject.GetComponentsInChildren(false, all);
        Assert.Equal(new Probe[] { root, leaf }, all);
    }

    [Fact]
    public void Focus_and_pause_changes_reach_only_active_enabled_behaviours()
    {
        world.Spawn("on");
        world.Spawn("off", active: false);
        // Three probes and one listener: of the others, one sits on an inactive object and one is
        // disabled on an active object.
        world.Spawn("disabled").Enabled = false;
        J.Take();

        world.Engine.SetFocus(false);
        world.Engine.SetPaused(true);
        world.Engine.SetPaused(false);
        world.Engine.SetFocus(true);

        Assert.Equal(new[] { "on:Focus(False)", "on:Pause(True)", "on:Pause(False)", "on:Focus(True)" }, J.Take());
    }

    [Fact]
    public void Focus_and_pause_changes_allocate_nothing_once_warm()
    {
        var counter = new SceneObject("counted").AddComponent<FocusCounter>();
        // These two calls warm the path up and leave the engine unfocused and paused. Each round
        // below starts and ends in that state, so each of its four calls is a real change.
        world.Engine.SetFocus(false);
        world.Engine.SetPaused(true);

        long allocated = Allocations.Least(() =>
        {
            world.Engine.SetFocus(true);
            world.Engine.SetFocus(false);
            world.Engine.SetPaused(false);
            world.Engine.SetPaused(true);
        }, out int rounds);

        Assert.Equal(0, allocated);
        // Two warm-up calls plus four a round, so 3 rounds would give 14. The count shows that the
        // messages did arrive, without which zero allocation would prove nothing.
        Assert.Equal(2 + 4 * rounds, counter.Calls);
    }

    [Fact]
    public void A_frame_that_destroys_hundreds_of_components_at_once_allocates_nothing_the_first_time()
    {
        // A sweep of the blade through a dense field drops hundreds of components in one frame, in the middle of play.
        var leaves = new List<Leaf>();
        for (int i = 0; i < 600; i++) leaves.Add(new SceneObject("block " + i).AddComponent<Leaf>());
        // Lets creation and the first frame finish before measuring starts, so their allocations
        // are not counted.
        world.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only marks the components; the step after it does the actual removal. Both lie inside
        // the measured stretch, so the queueing and the sweep are counted together.
        for (int i = 0; i < leaves.Count; i++) leaves[i].Destroy();
        world.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(leaves, l => Assert.Null(l.SceneObject.GetComponent<Leaf>()));
        // Growing the queue from nothing to 600 costs some 16 KB; a stray part-used buffer of another thread is less.
        Assert.True(allocated < 2048, $"{allocated} B");
    }

    /// <summary>Counts the focus and pause calls it hears, without allocating.</summary>
    public sealed class FocusCounter : Behaviour
    {
        /// <summary>
        /// One tally for both kinds of message; a plain increment keeps the listener itself from
        /// allocating.
        /// </summary>
        public int Calls;
        protected internal override void OnFocusChanged(bool focus) => Calls++;
        protected internal override void OnPauseChanged(bool paused) => Calls++;
    }

    /// <summary>
    /// A separate type, so a search for Leaf can be told from a search for Probe, which finds it
    /// too.
    /// </summary>
    public sealed class Leaf : Probe { }

    /// <summary>Has its journal before the engine can call it, for objects made outside a build.</summary>
    public sealed class SelfJournaled : Probe
    {
        /// <summary>
        /// Set in the constructor because AddComponent calls OnCreate before it returns.
        /// </summary>
        public SelfJournaled() { journal = new Journal(); label = "self"; }
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_once_it_is_enabled_again()
    {
        var p = world.Spawn("shy");
        p.Enabled = false;
        world.Step();
        // Disabled before any frame, so it heard Enable but not Start. The pending Start is kept
        // and comes in the first frame after it is enabled again.
        Assert.Equal(new[] { "shy:Create(0)", "shy:Enable", "shy:Disable" }, J.Take());

        p.Enabled = true;
        world.Step(2);

        Assert.Equal(new[] { "shy:Enable", "shy:Start", "shy:Update", "shy:LateUpdate", "shy:Update", "shy:LateUpdate" }, J.Take());
    }

    [Fact]
    public void A_behaviour_enabled_and_disabled_again_between_frames_stays_out_of_the_passes()
    {
        var p = world.Spawn("flicker");
        world.Step();
        J.Take();

        // Ends up disabled after an odd number of switches. The three calls arrive at once, but no
        // Start, Update or LateUpdate may follow from the brief spell in which it was enabled.
        p.Enabled = false;
        p.Enabled = true;
        p.Enabled = false;
        world.Step(2);

        Assert.Equal(new[] { "flicker:Disable", "flicker:Enable", "flicker:Disable" }, J.Take());
    }

    /// <summary>
    /// Overrides the update hook alone, so it takes part in the every-frame list and not in the
    /// late one.
    /// </summary>
    private sealed class UpdateOnly : Behaviour
    {
        public Journal? journal;
        public string label = "";
        protected internal override void OnUpdate() => journal?.Add(label + ":Update");
    }

    /// <summary>
    /// The mirror case: it takes part in the late list only.
    /// </summary>
    private sealed class LateOnly : Behaviour
    {
        public Journal? journal;
        public string label = "";
        protected internal override void OnLateUpdate() => journal?.Add(label + ":LateUpdate");
    }

    // The every-frame and the late list hold different members, so a behaviour sits at a different place in each.
    [Fact]
    public void Leaving_one_per_frame_list_keeps_every_other_behaviours_place_in_both()
    {
        var u = new SceneObject("u").AddComponent<UpdateOnly>();
        u.journal = J; u.label = "u";
        var l = new SceneObject("l").AddComponent<LateOnly>();
        l.journal = J; l.label = "l";
        var both = world.Spawn("both");
        world.Step();
        // Here "both" stands second in each list, behind u in one and behind l in the other. Once
        // u leaves, it is first for updates but still second for late updates, so one place cannot
        // serve for the two lists.
        Assert.Equal(new[] { "both:Create(0)", "both:Enable", "both:Start", "u:Update", "both:Update", "l:LateUpdate", "both:LateUpdate" }, J.Take());

        u.Enabled = false;
        world.Step();
        Assert.Equal(new[] { "both:Update", "l:LateUpdate", "both:LateUpdate" }, J.Take());
        both.Enabled = false;
        world.Step();
        Assert.Equal(new[] { "both:Disable", "l:LateUpdate" }, J.Take());
        // After this l is out, and "both" rejoins ahead of u because it is enabled first. The late
        // list then holds "both" alone until l comes back behind it.
        l.Enabled = false;
        both.Enabled = true;
        u.Enabled = true;
        world.Step();
        Assert.Equal(new[] { "both:Enable", "both:Update", "u:Update", "both:LateUpdate" }, J.Take());
        l.Enabled = true;
        world.Step();
        Assert.Equal(new[] { "both:Update", "u:Update", "both:LateUpdate", "l:LateUpdate" }, J.Take());
    }

    [Fact]
    public void A_component_destroyed_twice_or_with_its_object_gets_one_destroy_call()
    {
        var twice = world.Spawn("twice");
        var withObject = world.Spawn("withObject");
        world.Step();
        J.Take();

        twice.Destroy();
        twice.Destroy();
        // Marked for the end of the frame and then destroyed at once with its object, so the sweep
        // in the next step meets a component that is already gone and must pass over it.
        withObject.Destroy();
        withObject.SceneObject.DestroyNow();
        world.Step();

        // The entries of withObject come first because DestroyNow ran before the frame. Despite
        // two requests, "twice" gets its last frame and then a single Disable and Destroy.
        Assert.Equal(new[] { "withObject:Disable", "withObject:Destroy", "twice:Update", "twice:LateUpdate", "twice:Disable", "twice:Destroy" }, J.Take());
    }

    /// <summary>
    /// Derives from Component rather than Behaviour, so it shows that attaching and detaching apply
    /// to parts without per-frame calls too.
    /// </summary>
    private sealed class Hooked : Component
    {
        public Journal? journal;
        protected internal override void Attached() => journal?.Add("Attached");
        protected internal override void Detached() => journal?.Add("Detached");
    }

    [Fact]
    public void A_component_is_detached_once_when_it_or_its_object_is_destroyed()
    {
        var o = new SceneObject("host");
        var h = o.AddComponent<Hooked>();
        h.journal = J;
        var g = o.AddComponent<Hooked>();
        g.journal = J;
        J.Take();
        // Counts are compared by difference, so the other components on the object do not matter.
        int count = o.ComponentCount;

        h.Destroy();
        world.Step();
        Assert.Equal(new[] { "Detached" }, J.Take());
        Assert.Equal(count - 1, o.ComponentCount);
        Assert.Same(g, o.GetComponent<Hooked>());

        o.DestroyNow();
        Assert.Equal(new[] { "Detached" }, J.Take());
        Assert.False(g.IsAlive);

        // Added inside a build, it is attached when the build ends; destroying an object's transform destroys the object.
        SceneObject built = null!;
        world.Engine.BuildScene(() =>
        {
            built = new SceneObject("built");
            built.AddComponent<Hooked>().journal = J;
            Assert.Empty(J.All);
        });
        Assert.Equal(new[] { "Attached" }, J.Take());
        // A copy made inside a build is attached once, when the build ends.
        SceneObject copied = null!;
        world.Engine.BuildScene(() =>
        {
            // The source was attached earlier, and the copy takes over its journal, so the single
            // entry after this build can only come from the copy.
            copied = world.Engine.Instantiate(built);
            Assert.Empty(J.All);
        });
        Assert.Equal(new[] { "Attached" }, J.Take());
        // Clears the copy and its Detached entry away, so that the last check sees only the entry
        // of the built object.
        copied.DestroyNow();
        J.Take();
        // An object has one transform and refuses a second with an exception.
        Assert.Throws<InvalidOperationException>(() => built.AddComponent<Transform>());
        Assert.True(built.TryGetComponent<Hooked>(out _));
        Assert.False(built.TryGetComponent<Probe>(out _));
        // Destroying the transform counts as destroying the object, and like other requests it
        // takes effect when the frame ends, hence the step.
        built.Transform.Destroy();
        world.Step();
        Assert.False(built.IsAlive);
        Assert.Equal(new[] { "Detached" }, J.Take());
        Assert.False(built.Alive());
        Assert.False(built.ActiveInHierarchy);
        // Alive can be called on a null reference and answers false, so callers need no null check
        // of their own.
        Assert.False(((SceneObject?)null).Alive());
        Assert.True(new SceneObject("live").Alive());
    }

    [Fact]
    public void A_build_creates_parents_before_children_whatever_order_their_behaviours_were_added_in()
    {
        world.Engine.BuildScene(() =>
        {
            var parent = new SceneObject("parent");
            var child = SceneObject.Create("child", parent.Transform);
            // The child gets its probe first, the reverse of the hierarchy, so creation in order
            // of adding would put the child's entries ahead of the parent's.
            foreach (var (o, label) in new[] { (child, "child"), (parent, "parent") })
            {
                var p = o.AddComponent<Probe>();
                p.journal = J;
                p.label = label;
            }
        });

        Assert.Equal(new[] { "parent:Create(0)", "parent:Enable", "child:Create(0)", "child:Enable" }, J.Take());
    }

    private sealed class Waiter : Probe
    {
        public int ticks, calls;
        public void Ring() => calls++;
        public System.Collections.IEnumerator Tick()
        {
            // Never finishes by itself, so ticks stops rising only when the engine drops the
            // routine.
            while (true) { ticks++; yield return null; }
        }
    }

    /// <summary>
    /// Runs once for each way a behaviour can go: the component alone, its object at once, or its
    /// object when the frame ends. The routine and the pending calls have to stop in each case.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object now")]
    [InlineData("object at the frame's end")]
    public void Destroying_a_behaviour_ends_its_routines_and_delayed_calls(string how)
    {
        var w = world.Spawn<Waiter>("w");
        world.Step();
        w.StartRoutine(w.Tick());
        w.CallLater(nameof(Waiter.Ring), 0.05f);
        w.CallRepeating(nameof(Waiter.Ring), 0.1f, 0.1f);
        // Read after the routine was started, so a tick made by starting it is already counted.
        int ticks = w.ticks;

        if (how == "component") w.Destroy();
        else if (how == "object now") w.SceneObject.DestroyNow();
        else w.SceneObject.Destroy();
        // Thirty steps run well past the delays of 0.05 and 0.1 seconds, so a call that had
        // survived would have rung by now.
        world.Step(30);

        Assert.Equal(0, w.calls);
        // One more tick is allowed, because a destruction that waits for the end of the frame lets
        // the routine run once more in that frame.
        Assert.InRange(w.ticks, ticks, ticks + 1);
        Assert.False(w.IsCallPending(nameof(Waiter.Ring)));
        // The delayed calls must be gone from the engine's queue, not merely skipped when they
        // fall due.
        Assert.Equal(0, world.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void A_destroyed_child_leaves_its_parent_and_its_siblings_stay()
    {
        var parent = world.Spawn("parent");
        var first = world.Spawn("first", parent.Transform);
        var second = world.Spawn("second", parent.Transform);
        world.Step();
        J.Take();

        first.SceneObject.DestroyNow();

        Assert.Equal(new[] { "first:Disable", "first:Destroy" }, J.Take());
        Assert.Equal(1, parent.Transform.ChildCount);
        // The second child moves up from index 1 to 0, leaving no gap where the first one was.
        Assert.Same(second.Transform, parent.Transform.GetChild(0));
        Assert.Equal(new[] { parent, second }, parent.SceneObject.GetComponentsInChildren<Probe>());
        world.Step();
        Assert.Equal(new[] { "parent:Update", "second:Update", "parent:LateUpdate", "second:LateUpdate" }, J.Take());
    }

    // An inactive object hides its whole hierarchy from the finders unless inactive ones are asked for; hierarchy order holds.
    [Fact]
    public void Finders_see_past_inactive_objects_only_when_asked_and_keep_hierarchy_order()
    {
        var offRoot = world.Spawn("offRoot", active: false);
        world.Spawn("underOffRoot", offRoot.Transform);
        var root = world.Spawn("root");
        var offChild = world.Spawn("offChild", root.Transform, active: false);
        world.Spawn("underOffChild", offChild.Transform);
        world.Spawn("child", root.Transform);
        // Joins the labels into one string, so a single comparison checks both which probes were
        // found and their order.
        string Labels(IEnumerable<Probe> probes) => string.Join(",", probes.Select(p => p.label));

        Assert.Equal("root,child", Labels(world.Engine.FindObjectsOfType<Probe>()));
        // The order is depth first: each root with its whole subtree before the next root, and
        // siblings in the order they were added.
        Assert.Equal("offRoot,underOffRoot,root,offChild,underOffChild,child", Labels(world.Engine.FindObjectsOfType<Probe>(includeInactive: true)));
        Assert.Same(root, world.Engine.FindObjectOfType<Probe>());
        Assert.Same(offRoot, world.Engine.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Equal("root,child", Labels(root.SceneObject.GetComponentsInChildren<Probe>()));
        Assert.Equal("root,offChild,underOffChild,child", Labels(root.SceneObject.GetComponentsInChildren<Probe>(includeInactive: true)));
        Assert.Empty(offChild.SceneObject.GetComponentsInChildren<Probe>());
        Assert.Null(offChild.SceneObject.GetComponentInChildren<Probe>());
        var underOffChild = offChild.Transform.GetChild(0).SceneObject;
        // The object's own probe is inactive through offChild, and so is offChild's, so the upward
        // search passes over both and ends at the root. Asked for inactive ones, it stops at the
        // object itself.
        Assert.Same(root, underOffChild.GetComponentInParent<Probe>());
        Assert.Same(underOffChild.GetComponent<Probe>(), underOffChild.GetComponentInParent<Probe>(includeInactive: true));

        var box = new SceneObject("box");
        var offInBox = world.Spawn("offInBox", box.Transform, active: false);
        var inBox = world.Spawn("inBox", box.Transform);
        // The inactive sibling comes first in the hierarchy, so this shows the search going on
        // past it instead of giving up there.
        Assert.Same(inBox, box.GetComponentInChildren<Probe>());
        Assert.Same(offInBox, box.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(box.GetComponentInChildren<Hooked>(includeInactive: true));
    }

    /// <summary>
    /// Switches itself off and on from inside its own Destroy call, after the base class has
    /// journalled that call. Going through false first makes the final assignment a real change.
    /// </summary>
    private sealed class Reviver : Probe
    {
        protected internal override void OnDestroy()
        {
            base.OnDestroy();
            Enabled = false;
            Enabled = true;
        }
    }

    [Fact]
    public void A_behaviour_switched_on_again_by_its_own_destroy_call_stays_gone()
    {
        var p = world.Spawn<Reviver>("reviver");
        world.Step();
        J.Take();

        p.SceneObject.DestroyNow();
        world.Step();

        // Had the switch taken effect, an Enable entry would follow Destroy, and the step would
        // add per-frame calls for a behaviour that no longer exists.
        Assert.Equal(new[] { "reviver:Disable", "reviver:Destroy" }, J.Take());
    }
}
