/*
 * Checks that template copies made ahead of need behave, once instantiated, like copies made at
 * that moment. KeepCopiesReady sets how many copies should be waiting, MakeCopiesAhead builds them
 * within a budget, and Instantiate takes a waiting one or copies on the spot. TwoCopies runs one
 * scenario either way and returns what can be observed as text lines, which the first test
 * compares whole. The other tests follow the counts of ready and owed copies, including across a
 * scene load.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.Support;

namespace Platform.Tests.Scene;

[Collection(EngineCollection.Name)]
public sealed class CopiesMadeAheadTests
{
    /// <summary>A behaviour that counts how many of it were ever constructed.</summary>
    public sealed class Counted : Behaviour
    {
        /// <summary>
        /// Static and not reset, so a caller compares the values before and after; building the
        /// template adds one as well.
        /// </summary>
        public static int Made;
        /// <summary>
        /// Points at the template's own lid there; in a copy it must point at that copy's lid.
        /// </summary>
        public Transform? lid;
        public Counted() => Made++;
    }

    /// <summary>A crate: a probe and a solid box on the root, a lid child with its own box and renderer, a reference to the lid.</summary>
    private static SceneObject Crate(Journal journal, string label = "crate")
    {
        var template = SceneObject.CreateTemplate("crate");
        template.Tag = "Box";
        template.Layer = 3;
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        template.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var probe = template.AddComponent<Probe>();
        // Copies write to this same journal under their label, and a create entry carries the
        // setting, so a root and its lid can be told apart, as in "kept:Create(7)" and
        // "kept/lid:Create(0)".
        probe.journal = journal;
        probe.label = label;
        probe.setting = 7;
        template.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var lid = SceneObject.Create("lid", template.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        lid.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderKind.LitColor, new Color(0.2f, 0.4f, 0.6f, 1f));
        lid.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.5f, 0f);
        var lidProbe = lid.AddComponent<Probe>();
        lidProbe.journal = journal;
        lidProbe.label = label + "/lid";
        template.AddComponent<Counted>().lid = lid.Transform;
        return template;
    }

    /// <summary>
    /// What a scene shows of two copies of a crate and of everything around them: the calls, in order, the roots,
    /// the colliders and renderers the engine walks (in its order), the poses and the references.
    /// </summary>
    private static List<string> TwoCopies(bool madeAhead, bool duringBuild, bool keepWorldPose, out int constructedByInstantiate)
    {
        using var world = new TestWorld();
        var engine = world.Engine;
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>();
        var template = Crate(world.Journal);
        var parent = new SceneObject("shelf").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        // Offset and stretch make the two pose modes give different results: a local position of
        // (1, 2, 3) under the shelf is (11, 6, 3) in the world, from 10 + 1 and 3 * 2.
        parent.LocalScale = new Vector3(1f, 3f, 1f);
        var seen = new List<string>();
        if (madeAhead)
        {
            engine.KeepCopiesReady(template, 2);
            // The return value is the number still owed, so 0 means the budget of 8 covered both
            // copies.
            Assert.Equal(0, engine.MakeCopiesAhead(8));
            // The run without copies made ahead also steps two frames, so both runs reach the
            // copying with the same time behind them.
            world.Step(2);
            // Made ahead, the copies are nowhere in the scene: no calls, not counted, not drawn, no physics.
            Assert.Empty(world.Journal.Take());
            // These are the wall and the shelf; neither the template nor its waiting copies count.
            Assert.Equal(2, engine.ObjectCount);
            Assert.Equal(1, engine.Physics.StaticColliderCount);
            Assert.Equal(0, engine.Tracked<MeshRenderer>().Count);
            Assert.Empty(engine.FindObjectsOfType<Counted>(includeInactive: true));
        }
        else world.Step(2);

        // Read after the waiting copies were built, so the difference holds the constructions done
        // by Instantiate and nothing earlier.
        int before = Counted.Made;
        var copies = new SceneObject[2];
        void Make()
        {
            copies[0] = engine.Instantiate(template);
            copies[1] = engine.Instantiate(template, parent, keepWorldPose);
            // Take empties the journal, so calls are listed under the phase they came in. Inside
            // BuildScene the create calls wait until Make has returned, and so show under "after".
            seen.Add("made: " + string.Join(", ", world.Journal.Take()));
        }
        if (duringBuild) engine.BuildScene(Make); else Make();
        constructedByInstantiate = Counted.Made - before;
        seen.Add("after: " + string.Join(", ", world.Journal.Take()));
        world.Step(2);
        seen.Add("frames: " + string.Join(", ", world.Journal.Take()));

        seen.Add($"objects {engine.ObjectCount}, statics {engine.Physics.StaticColliderCount}");
        seen.Add("roots: " + string.Join(", ", engine.Roots.Select(r => r.Name)));
        // Ids, static slots and the walking order go into the text, so a copy made ahead has to be
        // registered in the same order and with the same numbers as a fresh one.
        var colliders = engine.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
            seen.Add($"collider {colliders[i].Name} id {colliders[i].id} static {colliders[i].staticSlot} bounds {colliders[i].bounds.Min} {colliders[i].bounds.Max}");
        var renderers = engine.Tracked<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
            seen.Add($"renderer {renderers[i].Name} under {renderers[i].Transform.Parent?.Parent?.Name} {renderers[i].SharedMaterial!.Color}");
        foreach (var copy in copies)
        {
            var t = copy.Transform;
            var counted = copy.GetComponent<Counted>()!;
            seen.Add($"{copy.Name} tag {copy.Tag} layer {copy.Layer} template {copy.IsTemplate} under {t.Parent?.Name} at {t.Position} scale {t.LossyScale} "
                + $"setting {copy.GetComponent<Probe>()!.setting} lid is own {ReferenceEquals(counted.lid, t.GetChild(0))} lid at {t.GetChild(0).Position}");
        }
        // Both copies answer the physics as live objects: a moving trigger meets the copy under the shelf.
        var blade = new SceneObject("blade");
        blade.AddComponent<Rigidbody>().IsKinematic = true;
        var bladeBox = blade.AddComponent<BoxCollider>();
        bladeBox.IsTrigger = true;
        blade.Transform.Position = copies[1].Transform.Position;
        world.Step(2);
        seen.Add($"touching {engine.Physics.TouchingPairCount}");
        return seen;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_copy_made_ahead_comes_into_the_scene_as_a_copy_made_on_the_spot_would(bool duringBuild, bool keepWorldPose)
    {
        var fresh = TwoCopies(madeAhead: false, duringBuild, keepWorldPose, out int freshMade);
        var ahead = TwoCopies(madeAhead: true, duringBuild, keepWorldPose, out int aheadMade);

        Assert.Equal(fresh, ahead);
        // A crate has one Counted, so two fresh copies construct two, and waiting copies construct
        // none at Instantiate.
        Assert.Equal(2, freshMade);
        Assert.Equal(0, aheadMade);
        Assert.Contains(fresh, l => l.StartsWith("frames: ", StringComparison.Ordinal) && l.Contains("crate:Start", StringComparison.Ordinal) && l.Contains("crate/lid:Update", StringComparison.Ordinal));
        // Keeps the comparison from passing on two runs in which nothing touched.
        Assert.DoesNotContain("touching 0", fresh);
    }

    [Fact]
    public void The_larger_count_asked_stands_each_copy_taken_is_owed_again_and_a_budget_caps_each_call()
    {
        using var world = new TestWorld();
        var engine = world.Engine;
        var template = Crate(world.Journal);

        engine.KeepCopiesReady(template, 3);
        Assert.Equal(3, engine.CopiesOwed);
        // Three owed less a budget of 2 leaves 1; the next call has room for 5 but makes just that
        // one.
        Assert.Equal(1, engine.MakeCopiesAhead(2));
        Assert.Equal(2, engine.CopiesReady(template));
        Assert.Equal(0, engine.MakeCopiesAhead(5));
        Assert.Equal(3, engine.CopiesReady(template));

        // A smaller request does not lower the 3 asked before, and 3 are ready, so nothing is
        // owed.
        engine.KeepCopiesReady(template, 1);
        Assert.Equal(0, engine.CopiesOwed);

        engine.Instantiate(template);
        Assert.Equal(2, engine.CopiesReady(template));
        Assert.Equal(1, engine.CopiesOwed);
        // Instantiating a component of the template copies on the spot: only whole objects take copies made ahead.
        engine.Instantiate(template.GetComponent<Probe>()!);
        Assert.Equal(2, engine.CopiesReady(template));

        // More taken than were ready: the rest are copied on the spot, and all are owed again.
        for (int i = 0; i < 4; i++) Assert.False(engine.Instantiate(template).IsTemplate);
        Assert.Equal(0, engine.CopiesReady(template));
        // Two were waiting and two were copied on the spot. Owed is the count asked less the count
        // ready, 3 - 0, not the number taken.
        Assert.Equal(3, engine.CopiesOwed);

        engine.DropCopiesReady(template);
        Assert.Equal(0, engine.CopiesOwed);
        var live = new SceneObject("live");
        Assert.Throws<ArgumentException>(() => engine.KeepCopiesReady(live, 1));
    }

    [Fact]
    public void A_scene_load_forgets_the_copies_of_a_template_not_kept_across_loads()
    {
        using var world = new TestWorld();
        var engine = world.Engine;
        engine.Scenes.Register(0, "empty", static _ => { });
        var kept = Crate(world.Journal, "kept");
        kept.KeepAcrossLoads();
        var sceneOwn = Crate(world.Journal, "own");
        engine.KeepCopiesReady(kept, 2);
        engine.KeepCopiesReady(sceneOwn, 2);
        engine.MakeCopiesAhead(3);
        // Four asked, three made. After the load just the kept template's request stands, and it
        // is met, so the owed count falls to 0.
        Assert.Equal(1, engine.CopiesOwed);

        // The load is carried out by the frame below, not by this call.
        engine.Scenes.Load(0);
        world.Step();

        Assert.Equal(2, engine.CopiesReady(kept));
        Assert.Equal(0, engine.CopiesReady(sceneOwn));
        Assert.Equal(0, engine.CopiesOwed);
        var copy = engine.Instantiate(kept);
        // Create and Enable arrive at Instantiate, root before lid, although the copy was built
        // before the load.
        Assert.Equal(new[] { "kept:Create(7)", "kept:Enable", "kept/lid:Create(0)", "kept/lid:Enable" }, world.Journal.Take());
        Assert.Equal(1, engine.CopiesOwed);
        Assert.Contains(copy, engine.Roots);
    }
}
