/*
 * Checks the physics grid against slower answers: the same random scene stepped with BruteForce
 * on, and a plain loop over the tracked colliders for ray casts. RandomScene builds and drives a
 * scene from a seed; its ContactRecorder components write contacts into one log, which Step sorts
 * and returns. The remaining tests mostly watch storage: bytes allocated while blocks are swept or
 * destroyed, and slots the grid keeps from level to level. New objects go into the current engine,
 * so the order of MakeCurrent calls matters wherever two engines are alive.
 */
using Platform.Tests.Support;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class BroadPhaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no case sees colliders left by another.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A jumble of static boxes (some huge, some triggers, some parented) and a few moving bodies, the same for every seed.</summary>
    private sealed class RandomScene
    {
        public readonly Engine Engine;
        public readonly List<string> Log = new();
        /// <summary>
        /// Step picks from this list by a random index, so two scenes of one seed stay alike only
        /// if both fill it in the same order.
        /// </summary>
        public readonly List<BoxCollider> Statics = new();
        public readonly List<Rigidbody> Movers = new();
        public readonly List<SceneObject> Parents = new();
        /// <summary>
        /// Feeds both the building and the stepping. No draw depends on a physics result, so two
        /// scenes of one seed keep making the same moves even if their contacts differ; a draw that
        /// read contacts or velocities would break that.
        /// </summary>
        private readonly Random random;

        public RandomScene(Engine engine, int seed, float cellSize)
        {
            Engine = engine;
            random = new Random(seed);
            // Has to come before the first SceneObject, or the objects would land in whichever
            // engine was current before.
            engine.MakeCurrent();
            engine.Physics.CellSize = cellSize;
            for (int i = 0; i < 4; i++)
            {
                var p = new SceneObject("parent" + i);
                p.Transform.Position = Point(2f);
                p.Transform.Rotation = Turn();
                Parents.Add(p);
            }
            for (int i = 0; i < 400; i++)
            {
                // Every third box gets a parent. As 3 and 4 share no factor, i = 0, 3, 6, 9 picks
                // parents 0, 3, 2, 1, so all four have children to carry along when they move.
                var o = SceneObject.Create("s" + i, i % 3 == 0 ? Parents[i % 4].Transform : null);
                o.Transform.Position = Point(5f);
                o.Transform.Rotation = Turn();
                var box = o.AddComponent<BoxCollider>();
                // Box 7 is a slab far larger than any cell: with cells of 0.25 its long sides are
                // 40 / 0.25 = 160 cells each. The others measure 0.05 to 1.25 a side.
                box.Size = i == 7 ? new Vector3(40f, 0.2f, 40f) : new Vector3(Size(), Size(), Size());
                box.IsTrigger = random.NextDouble() < 0.2;
                box.Enabled = random.NextDouble() > 0.1;
                o.AddComponent<ContactRecorder>().log = Log;
                Statics.Add(box);
            }
            for (int i = 0; i < 6; i++)
            {
                var o = new SceneObject("m" + i);
                o.Transform.Position = Point(5f);
                var body = o.AddComponent<Rigidbody>();
                // Bodies 0 to 4 are kinematic and placed by Step; body 5 falls under gravity and
                // is moved by the engine alone. Only 0 to 2 are triggers, so solid movers meet the
                // trigger statics too.
                body.IsKinematic = i < 5;
                body.UseGravity = i == 5;
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(Size() * 2f, Size() * 2f, Size() * 2f);
                box.IsTrigger = i < 3;
                o.AddComponent<ContactRecorder>().log = Log;
                Movers.Add(body);
            }
        }

        /// <summary>
        /// Uniform in a cube reaching r from the origin along each axis. Arguments are evaluated
        /// left to right, so the three draws always fill x, y and z in that order.
        /// </summary>
        private Vector3 Point(float r) => new((float)(random.NextDouble() * 2 - 1) * r, (float)(random.NextDouble() * 2 - 1) * r, (float)(random.NextDouble() * 2 - 1) * r);
        private float Size() => 0.05f + (float)random.NextDouble() * 1.2f;
        private Quaternion Turn() => Mathx.FromEuler((float)random.NextDouble() * 360f, (float)random.NextDouble() * 360f, (float)random.NextDouble() * 360f);

        /// <summary>One step: movers jump or drift, and now and then a static box moves, switches or its parent does.</summary>
        public string[] Step()
        {
            // Two scenes may be stepped in turn, so each one takes the current engine back before
            // it touches its objects.
            Engine.MakeCurrent();
            for (int i = 0; i < Movers.Count; i++)
            {
                var t = Movers[i].Transform;
                if (i == 5) continue;
                // One move in ten is a jump to anywhere in the scene, leaving all old neighbours
                // at once; the rest drift by at most 0.3 along each axis.
                t.Position = random.NextDouble() < 0.1 ? Point(5f) : t.Position + Point(0.3f);
                if (random.NextDouble() < 0.3) t.Rotation = Turn();
            }
            // One roll picks at most one change by rising limits: 20 % move a box, 10 % switch it,
            // 5 % grow it, 5 % flip its trigger flag, 5 % shift a parent, 2 % switch a parent, and
            // 53 % change nothing. The two parent cases alter child boxes without touching the
            // boxes themselves.
            double roll = random.NextDouble();
            var s = Statics[random.Next(Statics.Count)];
            if (roll < 0.2) s.Transform.Position = Point(5f);
            else if (roll < 0.3) s.Enabled = !s.Enabled;
            else if (roll < 0.35) s.Size *= 1.5f;
            else if (roll < 0.4) s.IsTrigger = !s.IsTrigger;
            else if (roll < 0.45) Parents[random.Next(Parents.Count)].Transform.Position += Point(0.5f);
            else if (roll < 0.47) { var p = Parents[random.Next(Parents.Count)]; p.SetActive(!p.ActiveSelf); }
            // Emptied just before the step, so the result holds the contacts of this step alone.
            Log.Clear();
            Engine.Physics.Step(0.02f);
            var contacts = Log.ToArray();
            // The two searches may come upon the same pairs in a different order, so order is
            // taken out of the comparison. Duplicates stay in: a contact reported twice still
            // shows as a difference.
            Array.Sort(contacts, StringComparer.Ordinal);
            return contacts;
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_grid_finds_exactly_the_contacts_of_testing_every_pair(float cellSize)
    {
        using var other = new Engine(new EngineOptions { Seed = 1, Headless = true });
        var naive = new RandomScene(other, 1234, cellSize);
        // The switch belongs to one engine's physics, hence the second engine. It is set before
        // the first step, so no contact of this scene comes from the grid.
        naive.Engine.Physics.BruteForce = true;
        var grid = new RandomScene(world.Engine, 1234, cellSize);

        int total = 0;
        for (int step = 0; step < 300; step++)
        {
            var expected = naive.Step();
            var actual = grid.Step();
            // Compared after each step, so a failure names the first step at which the two scenes
            // part.
            Assert.True(expected.SequenceEqual(actual), $"step {step}: expected [{string.Join(", ", expected)}] got [{string.Join(", ", actual)}]");
            // A contact that merely lasts is not logged again, so the count also compares the
            // pairs still touching from earlier steps.
            Assert.Equal(naive.Engine.Physics.TouchingPairCount, grid.Engine.Physics.TouchingPairCount);
            total += actual.Length;
        }
        // Two empty lists are equal as well; without this floor a scene in which nothing touches
        // would pass.
        Assert.True(total > 100, $"only {total} contacts: the scene is too sparse to tell");
        world.Engine.MakeCurrent();
    }

    [Fact]
    public void Changing_the_cell_size_keeps_every_static_collider()
    {
        var scene = new RandomScene(world.Engine, 99, 0.5f);
        for (int i = 0; i < 20; i++) scene.Step();
        int touching = world.Engine.Physics.TouchingPairCount;

        // Nothing is moved by the test between the two steps. A static collider lost in the change
        // would lower the pair count, and one forgotten and found anew would be logged as a new
        // contact.
        world.Engine.Physics.CellSize = 3f;
        scene.Log.Clear();
        world.Engine.Physics.Step(0.02f);

        Assert.Empty(scene.Log);
        Assert.Equal(touching, world.Engine.Physics.TouchingPairCount);
    }

    [Fact]
    public void Ray_casts_through_the_grid_match_testing_every_collider()
    {
        var scene = new RandomScene(world.Engine, 7, 0.5f);
        // Some boxes have been moved, resized or switched by now, so the rays also meet colliders
        // whose place in the grid has changed.
        for (int i = 0; i < 10; i++) scene.Step();
        var random = new Random(5);
        var colliders = world.Engine.Tracked<Collider>();
        int hits = 0;
        for (int r = 0; r < 300; r++)
        {
            // Origins reach 8 from the centre while boxes are placed within about 5 to 7, so rays
            // start both outside and inside the jumble.
            var origin = new Vector3((float)random.NextDouble() * 16 - 8, (float)random.NextDouble() * 16 - 8, (float)random.NextDouble() * 16 - 8);
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            Collider? best = null;
            // Serves as ray length and as best result so far: each hit shortens the ray for the
            // colliders after it. The strict comparison keeps the first of two equal distances,
            // and the null check lets a first hit at exactly 12 count.
            float bestDistance = 12f;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                // Leaves out what Raycast leaves out by default, so both sides search the same
                // colliders.
                if (c.IsTrigger || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
                if (c.WorldBox.Raycast(origin, dir, bestDistance, out float d, out _) && (best == null || d < bestDistance)) { best = c; bestDistance = d; }
            }

            bool hit = world.Engine.Physics.Raycast(origin, dir, 12f, out var found);

            Assert.Equal(best != null, hit);
            if (best == null) continue;
            hits++;
            Assert.Equal(bestDistance, found.Distance, 4);
            Assert.Equal(best.Name, found.Collider.Name);
            Approx.Equal(origin + dir * bestDistance, found.Point, 1e-3f);
        }
        Assert.True(hits > 30, $"only {hits} hits");
    }

    [Fact]
    public void A_ray_reports_the_face_it_enters_and_skips_triggers_unless_asked()
    {
        var trigger = PhysicsScene.Box("trigger", new Vector3(0, 0, 2), trigger: true);
        // Along z the trigger spans 1.5 to 2.5 and the wall 4 to 6. The default ray passes the
        // trigger and enters the wall at 4, where the face looks back along -z; a ray of 3.9 stops
        // just short.
        PhysicsScene.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 2));

        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 4);
        Approx.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out hit, hitTriggers: true));
        Assert.Same(trigger, hit.Collider);
        Assert.False(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f, out _));
        // The mask lets through layer 3 only, and neither box was put there.
        Assert.False(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _, layerMask: 1 << 3));
    }

    /// <summary>A field's worth of 0.1 m blocks, 50 across and 70 high, standing in the plane x = 0.</summary>
    private static void WallOfBlocks()
    {
        var field = new SceneObject("field");
        for (int row = 0; row < 70; row++)
        for (int col = 0; col < 50; col++)
        {
            var block = SceneObject.Create("g", field.Transform);
            // Spacing equals block size, so neighbours touch without a gap. Centres run from 0 to
            // 6.9 in y and from 0 to -4.9 in z.
            block.Transform.LocalPosition = new Vector3(0, row * 0.1f, -col * 0.1f);
            block.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        }
    }

    [Fact]
    public void A_blade_sweeping_a_wall_of_blocks_allocates_nothing_per_step()
    {
        var engine = world.Engine;
        WallOfBlocks();
        var blade = PhysicsScene.Blade("blade", Vector3.Zero, new Vector3(0.3f, 0.2f, 0.6f));
        // Left without a log on purpose of the measurement: the recorder joins the names only when
        // log is set, and those strings would count as allocations.
        var counter = blade.SceneObject.AddComponent<ContactRecorder>();
        void Sweep(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                float t = i / (float)steps;
                // As t goes from 0 towards 1 the blade climbs from 0.2 to 6.7 while z swings
                // between -0.2 and -4.8. Each call repeats the same path.
                blade.Transform.Position = new Vector3(0, 0.2f + 6.5f * t, -0.2f - 4.6f * MathF.Abs(MathF.Sin(t * 9f)));
                engine.Physics.Step(0.02f);
            }
        }
        // A warm-up: storage that grows with the blocks met has reached its size before the
        // measured sweep follows the same path.
        Sweep(400);
        int before = counter.count;

        long allocated = Allocations.Least(() => Sweep(400));

        // Zero bytes would mean nothing if the blade had met no blocks.
        Assert.True(counter.count > before + 100, "the blade kept meeting blocks");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Clearing_a_filed_field_block_by_block_hands_its_cells_back_without_allocating()
    {
        // The per-thread counter can book part of this thread's allocation buffer that the work never asked for (see
        // Allocations): a real allocation shows in every field cleared, so the least of a few is the cost. Each is
        // the first field of an engine of its own, whose grid has no spares yet from an earlier one.
        long least = long.MaxValue;
        // Stops at the first round that measures zero, since no later round could lower the least.
        for (int round = 0; round < Allocations.Rounds && least != 0; round++)
        {
            // Round 0 uses the test's own world and later rounds a new one; a null in a using
            // declaration is simply not disposed.
            using var own = round == 0 ? null : new TestWorld();
            var engine = own?.Engine ?? world.Engine;
            WallOfBlocks();
            // Files the blocks before the measurement, so that only taking them out is counted.
            engine.Physics.Step(0.02f);
            // Gathered beforehand to keep the list's growth and the component lookups out of the
            // count.
            var boxes = new List<BoxCollider>();
            foreach (var root in engine.Roots)
                for (int i = 0; i < root.Transform.ChildCount; i++)
                    boxes.Add(root.Transform.GetChild(i).SceneObject.GetComponent<BoxCollider>()!);
            Assert.Equal(70 * 50, boxes.Count);

            // Every cut block takes its collider out of the grid; the emptied cells go back to the spares.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < boxes.Count; i++) engine.DestroyNow(boxes[i].SceneObject);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, engine.Physics.StaticColliderCount);
            least = Math.Min(least, allocated);
        }
        world.Engine.MakeCurrent();
        // Growing the spares' stack cost some 6 KB.
        Assert.True(least < 2048, $"clearing a field allocated {least} B");
    }

    [Fact]
    public void A_wide_blade_first_meeting_a_new_field_grows_no_contact_storage_in_its_steps()
    {
        var engine = world.Engine;
        WallOfBlocks();
        // Some two hundred blocks at a time: the contact sets and lists must already have room for them all.
        var blade = PhysicsScene.Blade("blade", new Vector3(0, -2f, -1f), new Vector3(0.3f, 1.0f, 2.0f));
        var counter = blade.SceneObject.AddComponent<ContactRecorder>();
        // The blade's top is at -1.5 and the wall starts at -0.05, so this step files the blocks
        // without a single contact.
        engine.Physics.Step(0.02f);

        // Measured once: the growth happens only the first time the blade meets so many blocks.
        int most = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Rises one row per step, from -0.5 to 5.4. The blade is 1.0 high and 2.0 deep, so it
            // covers about 10 rows of 20 columns, some 200 blocks.
            blade.Transform.Position = new Vector3(0, -0.5f + 0.1f * i, -1.2f);
            engine.Physics.Step(0.02f);
            most = Math.Max(most, engine.Physics.TouchingPairCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Makes sure the sweep really reached the crowd that would force storage to grow.
        Assert.True(most >= 150, $"at most {most} blocks touched the blade at once");
        // A little room for the runtime's per-thread counter booking other tests' buffers; growing cost tens of kilobytes.
        Assert.True(allocated < 4096, $"the sweep allocated {allocated} B");
    }

    [Fact]
    public void Fields_built_level_after_level_keep_the_grid_storage_flat()
    {
        var engine = world.Engine;
        var random = new Random(5);
        // Like the game's fields: every block is filed at its template's pose (a few crowded cells) before it is
        // placed, each level's field has its own size and place, and the blocks go one by one as they are cut.
        int Level(int level)
        {
            var field = new SceneObject("field");
            var blocks = new List<SceneObject>();
            // Five widths (30 to 62) and three heights (40 to 60) pair up differently for 15
            // levels and then repeat: level 0 has 30 × 40 = 1200 blocks, level 14 has 62 × 60 =
            // 3720.
            int columns = 30 + level % 5 * 8, count = columns * (40 + level % 3 * 10);
            for (int i = 0; i < count; i++)
            {
                var block = SceneObject.Create("g", field.Transform);
                block.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.08f, 0.08f);
                blocks.Add(block);
            }
            for (int i = 0; i < blocks.Count; i++)
                blocks[i].Transform.LocalPosition = new Vector3(level * 0.37f, (i / columns) * 0.09f, -(i % columns) * 0.09f);
            engine.Physics.Step(0.02f);
            Assert.Equal(count, engine.Physics.StaticColliderCount);
            while (blocks.Count > 0)
            {
                int cut = random.Next(blocks.Count);
                engine.DestroyNow(blocks[cut]);
                // Fills the hole with the last block, so removal shifts nothing; the order of the
                // list does not matter because cuts are random.
                blocks[cut] = blocks[^1];
                blocks.RemoveAt(blocks.Count - 1);
            }
            engine.DestroyNow(field);
            return engine.Physics.GridRetainedSlots;
        }

        var retained = new List<int>();
        for (int level = 0; level < 30; level++) retained.Add(Level(level));

        // Once every field size has been seen the storage must not grow any more.
        int firstHalf = retained.Take(15).Max(), secondHalf = retained.Skip(15).Max();
        // Levels 15 to 29 repeat the sizes of the first fifteen at new x positions, so a higher
        // peak points to storage that piles up; 5 % is left for the different places.
        Assert.True(secondHalf <= firstHalf * 1.05, $"grid slots after each level: {string.Join(", ", retained)}");
    }
}
