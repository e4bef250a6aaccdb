/*
 * Checks the order of events when the engine boots and when it changes scenes, and which objects
 * live through a change. The constructor registers two scenes that each place one Probe; probes,
 * the startup hook and the scene events write to one shared journal, so a test can compare the
 * whole sequence. A requested load stays pending until the next world.Step, which is why tests
 * call Load and then step before they look at the result.
 */
using Platform.Tests.Support;
using Platform.Scene;

namespace Platform.Tests.Scene;

[Collection(EngineCollection.Name)]
public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<int> announced = new();
    private Engine E => world.Engine;
    private Journal J => world.Journal;

    public SceneLoadingTests()
    {
        E.Scenes.Register(0, "first", _ => Place("first"));
        E.Scenes.Register(1, "second", _ => Place("second"));
        // The list holds the bare sequence of loads, while the journal entry shows where the
        // announcement falls among the probes' own events.
        E.Scenes.SceneLoaded += (index, _) =>
        {
            announced.Add(index);
            J.Add($"loaded:{index}");
        };
    }

    public void Dispose() => world.Dispose();

    private void Place(string label)
    {
        var o = new SceneObject(label);
        var p = o.AddComponent<Probe>();
        // Journal and label are set only after AddComponent, yet the tests expect an entry
        // "first:Create(0)". That works only if Create is held back until the scene's builder has
        // filled in the probe.
        p.journal = J;
        p.label = label;
    }

    private Probe BootWithKeptRelay()
    {
        Probe relay = null!;
        E.StartupHook = engine =>
        {
            J.Add($"hook(first exists={engine.FindObjectOfType<Probe>()?.label == "first"}, announced={announced.Count})");
            // BuildScene gives the hook the same delay: the relay's Create must not run before its
            // journal and label are set, or its entries would be missing.
            engine.BuildScene(() =>
            {
                var o = new SceneObject("relay");
                o.KeepAcrossLoads();
                relay = o.AddComponent<Probe>();
                relay.journal = J;
                relay.label = "relay";
            });
        };
        // Boot runs the hook before it returns, so relay is assigned by the time it is handed
        // back.
        E.Boot(0);
        return relay;
    }

    [Fact]
    public void Boot_creates_the_first_scene_then_runs_the_hook_then_announces()
    {
        BootWithKeptRelay();

        Assert.Equal(new[] { "first:Create(0)", "first:Enable", "hook(first exists=True, announced=0)", "relay:Create(0)", "relay:Enable", "loaded:0" }, J.Take());
        world.Step();
        Assert.Equal(new[] { "first:Start", "relay:Start", "first:Update", "relay:Update", "first:LateUpdate", "relay:LateUpdate" }, J.Take());
    }

    [Fact]
    public void A_load_happens_at_the_start_of_the_next_frame_and_keeps_marked_objects()
    {
        var relay = BootWithKeptRelay();
        world.Step();
        var first = E.FindObjectOfType<Probe>()!;
        J.Take();

        // The callback clears itself after one call; otherwise the relay would ask for another
        // load in every later frame.
        relay.onUpdate = _ => { E.Scenes.Load(1); relay.onUpdate = null; };
        world.Step();
        Assert.True(first.IsAlive);
        Assert.True(E.Scenes.IsLoadPending);
        J.Take();

        // The new scene is built, started and updated within this one frame. The relay has already
        // had its Start, so only its updates appear.
        world.Step();

        Assert.Equal(new[]
        {
            "first:Disable", "first:Destroy", "second:Create(0)", "second:Enable", "loaded:1",
            "second:Start", "relay:Update", "second:Update", "relay:LateUpdate", "second:LateUpdate",
        }, J.Take());
        Assert.False(first.IsAlive);
        Assert.True(relay.IsAlive);
        Assert.Same(relay, E.FindObjectsOfType<Probe>().Find(p => p.label == "relay"));
        Assert.Equal(1, E.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_load_says_it_begins_while_the_old_scene_is_whole_and_what_its_handler_keeps_stays()
    {
        BootWithKeptRelay();
        world.Step();
        var first = E.FindObjectOfType<Probe>()!;
        SceneObject? rescued = null;
        E.Scenes.Unloading += () =>
        {
            J.Add($"unloading(first alive={first.IsAlive}, active={E.Scenes.ActiveIndex})");
            // A part of the old scene taken out of it here and kept lives on.
            var part = SceneObject.Create("part", first.Transform);
            // Detaching has to come before keeping, because keeping a child keeps its whole root
            // and would save the old scene's probe as well.
            part.Transform.SetParent(null, false);
            part.KeepAcrossLoads();
            rescued = part;
        };
        J.Take();

        E.Scenes.Load(1);
        world.Step();

        // Only the first six entries concern the load; the rest of the frame's starts and updates
        // is left out of the comparison.
        Assert.Equal(new[] { "unloading(first alive=True, active=0)", "first:Disable", "first:Destroy", "second:Create(0)", "second:Enable", "loaded:1" }, J.Take().Take(6));
        Assert.True(rescued!.IsAlive);
        Assert.Contains(rescued, E.Roots);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void Every_load_is_announced_once_and_the_hook_runs_only_at_boot()
    {
        int hooks = 0;
        E.StartupHook = _ => hooks++;
        E.Boot(0);

        for (int i = 0; i < 3; i++)
        {
            // Loads scenes 1, 0, 1 in turn, which together with the boot gives four announcements
            // and a LoadCount of 4.
            E.Scenes.Load(i % 2 == 0 ? 1 : 0);
            world.Step(2);
        }

        Assert.Equal(new[] { 0, 1, 0, 1 }, announced);
        Assert.Equal(1, hooks);
        Assert.Equal(4, E.Scenes.LoadCount);
        Assert.Single(E.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Keeping_a_child_keeps_its_whole_root()
    {
        E.Boot(0);
        var root = new SceneObject("root");
        var child = SceneObject.Create("child", root.Transform);
        child.KeepAcrossLoads();
        // An unmarked root serves as the control: it shows that the load really destroys what is
        // not kept.
        var loose = new SceneObject("loose");

        E.Scenes.Load(1);
        world.Step();

        Assert.True(root.IsAlive);
        Assert.True(child.IsAlive);
        Assert.False(loose.IsAlive);
    }

    [Fact]
    public void A_pending_delayed_destruction_of_a_kept_object_still_happens_after_a_load()
    {
        E.Boot(0);
        var kept = new SceneObject("kept");
        kept.KeepAcrossLoads();
        kept.Destroy(0.2f);

        E.Scenes.Load(1);
        // The load falls into this frame, before the 0.2 delay has run out; the fifteen frames
        // that follow take it past the end.
        world.Step();
        Assert.True(kept.IsAlive);
        world.Step(15);

        Assert.False(kept.IsAlive);
    }

    [Fact]
    public void Loading_an_unknown_index_is_refused()
    {
        // The index is checked at the call, not when the next frame starts, so no load is left
        // pending.
        Assert.Throws<ArgumentException>(() => E.Scenes.Load(9));
        Assert.False(E.Scenes.IsLoadPending);
    }

    [Fact]
    public void Before_boot_no_scene_is_active_and_each_load_clears_the_finishing_flag()
    {
        Assert.Equal(-1, E.Scenes.ActiveIndex);
        Assert.Equal("", E.Scenes.ActiveName);

        E.Boot(0);
        // Raised by hand so that finding it false afterwards proves that the load cleared it.
        E.Scenes.LoadFinishing = true;
        E.Scenes.Load(1);
        world.Step();

        Assert.False(E.Scenes.LoadFinishing);
        Assert.Equal("second", E.Scenes.ActiveName);
        Assert.Throws<InvalidOperationException>(() => E.Boot(0));
        Assert.Equal(2, E.Scenes.LoadCount);
    }

    [Theory]
    [InlineData("second", 1)]
    [InlineData("FIRST", 0)]
    [InlineData("third", -1)]
    public void A_scene_is_found_by_its_name_in_any_case(string name, int expected)
    {
        // Registration alone is enough for Find, so no boot is needed; a missing scene comes back
        // as null, which is turned into -1 here.
        Assert.Equal(expected, E.Scenes.Find(name)?.BuildIndex ?? -1);
    }
}
