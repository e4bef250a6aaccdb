/*
 * Checks how the level catalogue picks, counts and hands out the meshes to slice, and how it
 * stores progress. The scene tests build a manager through Create, optionally write a zero-based
 * index under the "level" preference, then raise PreReset, which loads that level into static
 * state read through LevelsManager's static getters. GameFinish stores the following index, but
 * the loaded level changes only at the next PreReset. An index past the designed levels gives a
 * generated level drawn from the pool. The two validation tests call OnValidate directly and need
 * no world.
 */
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Platform.Meshes;
using Platform.Scene;

namespace Game.Tests.Slicing;

/// <summary>
/// The manager's getters and the events are static, so a test running alongside could raise
/// PreReset and swap the loaded level. xUnit runs the classes of one collection one after another,
/// which prevents that.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LevelSequenceTests
{
    /// <summary>
    /// Nameless geometry is enough here, since the tests compare these meshes only by reference or
    /// by name. They are shared between tests and must not be modified.
    /// </summary>
    private static readonly Mesh A = new() { Name = "A" }, B = new() { Name = "B" }, C = new() { Name = "C" };
    /// <summary>
    /// X and Y occur in no designed level, so drawing one of them shows that it came from the pool.
    /// </summary>
    private static readonly Mesh X = new() { Name = "X" }, Y = new() { Name = "Y" };

    /// <summary>
    /// Builds new settings on each call because a test may write to them. The levels differ in
    /// size, two meshes against three, so a count tells which one is loaded, and A and B recur so
    /// that distinct meshes (3) differ from slots (5).
    /// </summary>
    private static LevelsSettings TwoLevels() => new()
    {
        levels =
        [
            new LevelInfo { meshes = [new MeshInfo(A, new Vector3(0f, 10f, 0f)), new MeshInfo(B, new Vector3(0f, 20f, 0f))] },
            new LevelInfo { meshes = [new MeshInfo(C, Vector3.Zero), new MeshInfo(A, Vector3.Zero), new MeshInfo(B, Vector3.Zero)] },
        ],
    };

    /// <summary>
    /// The bounds default to 4 and 5, above the size of either designed level. A null for levels
    /// stands for a manager with no designed levels at all.
    /// </summary>
    private static LevelsManager Create(SliceWorld world, LevelsSettings? levels, Mesh[] pool, int min = 4, int max = 5)
    {
        // The variable is assigned only inside the callback, so the return below relies on Build
        // having run it by then.
        LevelsManager manager = null!;
        world.Build(() =>
        {
            manager = new SceneObject("Levels").AddComponent<LevelsManager>();
            manager.levels = levels;
            manager.randomMeshes = pool;
            manager.minRandomMeshes = min;
            manager.maxRandomMeshes = max;
        });
        return manager;
    }

    [Fact]
    public void Without_a_stored_level_the_first_designed_level_hands_out_its_own_slots_in_order()
    {
        using var world = new SliceWorld();
        var settings = TwoLevels();
        Create(world, settings, [X, Y]);

        // Nothing is loaded for the test to read until this event, so it has to come after Create.
        Events.PreReset.Call();

        Assert.Equal(1, LevelsManager.GetLevel());
        Assert.False(LevelsManager.IsRandomLevel());
        Assert.Equal(2, LevelsManager.GetMeshesCountOnLevel());
        // Same, rather than Equal, requires the designed slot object itself, with its authored
        // rotation, and not a copy or a generated slot.
        Assert.Same(settings.levels[0].meshes[0], LevelsManager.GetNextMeshInfo());
        Assert.True(LevelsManager.HasNextMesh());
        Assert.Same(settings.levels[0].meshes[1], LevelsManager.GetNextMeshInfo());
        Assert.False(LevelsManager.HasNextMesh());
    }

    [Fact]
    public void Past_the_designed_levels_every_level_is_generated_within_bounds_with_whole_headings()
    {
        using var world = new SliceWorld();
        Create(world, TwoLevels(), [X, Y], min: 2, max: 5);
        // Two designed levels occupy indices 0 and 1, so 2 is the first index that is generated.
        // It must be stored before the reset that reads it.
        world.Engine.Prefs.SetInt("level", 2);
        var counts = new HashSet<int>();

        for (int reset = 0; reset < 60; reset++)
        {
            Events.PreReset.Call();
            Assert.True(LevelsManager.IsRandomLevel());
            int n = LevelsManager.GetMeshesCountOnLevel();
            Assert.InRange(n, 2, 5);
            counts.Add(n);
            // Exactly n slots are taken, so the check after the loop proves that the reported
            // count and the supply run out together.
            for (int i = 0; i < n; i++)
            {
                var info = LevelsManager.GetNextMeshInfo();
                Assert.Contains(info.mesh, new[] { X, Y });
                Assert.Equal(0f, info.rotation.X);
                Assert.Equal(0f, info.rotation.Z);
                Assert.InRange(info.rotation.Y, 0f, 359f);
                // A number equal to its own floor has no fraction; together with the range above,
                // this allows whole degrees from 0 to 359.
                Assert.Equal(MathF.Floor(info.rotation.Y), info.rotation.Y);
            }
            Assert.False(LevelsManager.HasNextMesh());
        }
        // Both bounds are inclusive. With four equally likely counts, sixty resets would miss one
        // of them only about once in eight million runs.
        Assert.Equal(new[] { 2, 3, 4, 5 }, counts.OrderBy(c => c));
        // Sixty resets without a finish leave the stored index at 2, which is shown one-based as
        // 3.
        Assert.Equal(3, LevelsManager.GetLevel());
    }

    [Fact]
    public void Equal_bounds_of_four_always_give_four_meshes()
    {
        using var world = new SliceWorld();
        Create(world, TwoLevels(), [X], min: 4, max: 4);
        // Any index from 2 upwards would do; 7 shows that a generated level need not directly
        // follow the designed ones.
        world.Engine.Prefs.SetInt("level", 7);

        for (int reset = 0; reset < 20; reset++)
        {
            Events.PreReset.Call();
            Assert.Equal(4, LevelsManager.GetMeshesCountOnLevel());
        }
    }

    [Fact]
    public void Finishing_stores_the_next_index_and_a_reset_without_finishing_stores_nothing()
    {
        using var world = new SliceWorld();
        Create(world, TwoLevels(), [X]);
        var prefs = world.Engine.Prefs;

        // The second reset replays the same level, and the key must still be absent rather than
        // present with a value of 0.
        Events.PreReset.Call();
        Events.PreReset.Call();
        Assert.False(prefs.HasKey("level"));

        Events.GameFinish.Call();
        Assert.Equal(1, prefs.GetInt("level"));
        // The finish has already stored index 1, yet the level in play remains the first until the
        // next reset.
        Assert.Equal(1, LevelsManager.GetLevel());

        Events.PreReset.Call();
        Assert.Equal(2, LevelsManager.GetLevel());
        // Three meshes identify the second designed level, since the first has two.
        Assert.Equal(3, LevelsManager.GetMeshesCountOnLevel());
        Assert.Equal(1, prefs.GetInt("level"));
    }

    /// <summary>
    /// The minimum is raised to at least 1, then the maximum is raised to at least the minimum. So
    /// (0, 0) becomes (1, 1) and (5, 3) becomes (5, 5), while (2, 6) is already valid and stays.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(5, 3, 5, 5)]
    [InlineData(-2, 6, 1, 6)]
    [InlineData(2, 6, 2, 6)]
    public void Validation_keeps_the_bounds_ordered_and_positive(int min, int max, int wantMin, int wantMax)
    {
        var manager = new LevelsManager { minRandomMeshes = min, maxRandomMeshes = max };

        manager.OnValidate();

        Assert.Equal((wantMin, wantMax), (manager.minRandomMeshes, manager.maxRandomMeshes));
    }

    [Fact]
    public void Relabelling_names_each_level_by_its_place()
    {
        var settings = TwoLevels();
        // An authored name must be overwritten too, not just a missing one filled in.
        settings.levels[0].name = "first";

        settings.OnValidate();

        Assert.Equal(new[] { "Level 1", "Level 2" }, settings.levels.Select(l => l.name));
    }

    [Fact]
    public void An_empty_pool_draws_generated_levels_from_the_designed_meshes_and_says_so_once()
    {
        using var world = new SliceWorld();
        Create(world, TwoLevels(), []);
        world.Engine.Prefs.SetInt("level", 5);

        // Ten levels of at least four meshes give forty draws or more, ample for the three
        // candidates to turn up.
        var drawn = new HashSet<Mesh>();
        for (int reset = 0; reset < 10; reset++)
        {
            Events.PreReset.Call();
            Assert.InRange(LevelsManager.GetMeshesCountOnLevel(), 4, 5);
            while (LevelsManager.HasNextMesh()) drawn.Add(LevelsManager.GetNextMeshInfo().mesh!);
        }

        Assert.Equal(new[] { "A", "B", "C" }, drawn.Select(m => m.Name).OrderBy(n => n, StringComparer.Ordinal));
        // Single requires one warning across all ten resets, so it must not be repeated for each
        // generated level.
        var warning = Assert.Single(world.Warnings());
        // Three distinct meshes, though the designed levels use A and B twice.
        Assert.Contains("random mesh pool is empty: generated levels draw from the 3 meshes of the designed levels", warning.Message);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void An_empty_pool_without_designed_meshes_makes_generated_levels_empty()
    {
        using var world = new SliceWorld();
        // With no designed levels even index 0 counts as generated, and with nothing to draw from
        // the count is 0 despite a minimum of 4.
        Create(world, null, []);

        Events.PreReset.Call();

        Assert.True(LevelsManager.IsRandomLevel());
        Assert.Equal(0, LevelsManager.GetMeshesCountOnLevel());
        Assert.False(LevelsManager.HasNextMesh());
        Assert.Contains("the designed levels have no meshes: generated levels finish at once", Assert.Single(world.Warnings()).Message);
    }

    // A damaged or hand-edited level plays from the first, with a word in the log; the last index never wraps.
    [Theory]
    [InlineData(-3, 1, 1, true)]
    [InlineData(0, 1, 1, false)]
    [InlineData(1, 2, 2, false)]
    [InlineData(int.MaxValue, null, int.MaxValue, false)]
    public void A_stored_level_plays_as_read_and_a_finish_stores_the_next(int stored, int? shown, int storedAfter, bool warned)
    {
        using var world = new SliceWorld();
        Create(world, TwoLevels(), [X]);
        world.Engine.Prefs.SetInt("level", stored);

        Events.PreReset.Call();
        int level = LevelsManager.GetLevel();
        Events.GameFinish.Call();

        // The row for int.MaxValue passes null because only its stored index is checked, which
        // must stay put rather than overflow.
        if (shown != null) Assert.Equal(shown, level);
        Assert.Equal(storedAfter, world.Engine.Prefs.GetInt("level"));
        var warnings = world.Warnings();
        // This comparison alone would accept an unwarned row with some other warning, so the exact
        // count is checked as well.
        Assert.Equal(warned, warnings.Count == 1 && warnings[0].Message.Contains($"stored slicing level {stored} is out of range"));
        Assert.Equal(warned ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void Seeded_engines_hand_out_the_same_generated_levels()
    {
        // Plays five generated levels in a world of its own, disposed on return, so that the
        // second run inherits nothing from the first but the seed.
        string Run()
        {
            using var world = new SliceWorld(seed: 11);
            Create(world, TwoLevels(), [A, B, C, X, Y], min: 3, max: 6);
            world.Engine.Prefs.SetInt("level", 2);
            var seen = new List<string>();
            for (int reset = 0; reset < 5; reset++)
            {
                Events.PreReset.Call();
                while (LevelsManager.HasNextMesh())
                {
                    var info = LevelsManager.GetNextMeshInfo();
                    seen.Add($"{info.mesh!.Name}@{info.rotation.Y}");
                }
                // The separator marks where a level ends; without it, the same meshes divided
                // differently among levels would compare equal.
                seen.Add("|");
            }
            return string.Join(" ", seen);
        }

        Assert.Equal(Run(), Run());
    }
}
