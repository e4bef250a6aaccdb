/*
 * Tests the cutter from parked blade to finished level: entrance, strike, flight of the halves,
 * scoring, misses and dragging. Most tests call Start, which builds a CutterRig in a SliceWorld,
 * raises the scene load and steps once. The first release then starts the level, and a release
 * strikes only once canCut is true, so tests wait for that flag before striking. An EventLog
 * records slices and the order of events, while progress is read from the static HPManager. Timing
 * checks add up the lengths of the phases and allow a few frames of slack, because time moves in
 * whole steps.
 */
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Platform.Rendering;

namespace Game.Tests.Slicing;

[Collection(ProcessWideCollection.Name)]
public sealed class CutterTests
{
    private const float Frame = SliceWorld.Frame;

    /// <summary>
    /// Takes the number of meshes for each level, so Start(0, 2) makes an empty level followed by
    /// one with two meshes. The caller owns the returned world and must dispose it, which the tests
    /// do through a discarded using variable. An EventLog is opened after this call, so it does not
    /// see the load.
    /// </summary>
    private static (SliceWorld world, CutterRig rig) Start(params int[] meshesPerLevel)
    {
        var world = new SliceWorld();
        var rig = CutterRig.Build(world, CutterRig.Levels(meshesPerLevel));
        rig.Load();
        world.Step();
        return (world, rig);
    }

    [Fact]
    public void A_reset_parks_the_blade_idling_over_a_hidden_mesh()
    {
        var (world, rig) = Start(2);
        using var _ = world;

        Assert.False(rig.Cutter.canCut);
        Assert.False(rig.Holder.ActiveSelf);
        Assert.Equal(1f, rig.Blade.Transform.Position.Y, 2);

        world.Wait(0.6f);
        // The idle bob rises 0.14 in 0.6 s and takes another 0.6 s to come down, so the waits land
        // on its turning points.
        Assert.Equal(1.14f, rig.Blade.Transform.Position.Y, 2);
        world.Wait(0.6f);
        Assert.Equal(1f, rig.Blade.Transform.Position.Y, 2);
        // And again, for as long as it waits.
        world.Wait(0.6f);
        Assert.Equal(1.14f, rig.Blade.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_start_lifts_the_blade_to_play_height_and_a_reset_parks_it_at_once()
    {
        var (world, rig) = Start(2);
        using var _ = world;
        rig.Release();

        // The lift from the parked height of 1 to the play height of 2 takes 0.5 s; the extra
        // frame lets the last step land.
        world.Wait(0.5f + Frame);
        Assert.Equal(2f, rig.Blade.Transform.Position.Y, 2);
        world.StepUntil(() => rig.Cutter.canCut, 1f);
        // Moves the blade off centre so that the check after the reset covers depth as well as
        // height.
        rig.BladeZ = 0.4f;

        Events.RequestReset.Call();
        // No step runs between the reset and this check, so the blade has to be parked directly
        // and not by a tween.
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Blade.Transform.Position);
        world.Wait(0.6f);
        Assert.Equal(1.14f, rig.Blade.Transform.Position.Y, 2);
    }

    [Fact]
    public void After_a_strike_the_blade_climbs_back_and_bobs_again()
    {
        var (world, rig) = Start(3);
        using var _ = world;
        rig.Release();
        world.StepUntil(() => rig.Cutter.canCut, 1f);

        rig.Release();
        // Up 0.3 s, down 0.5 s, back up 0.6 s, then the bob from play height.
        world.Wait(1.4f + 2 * Frame);
        // The blade returns to 2, its play height, and not to the parked height of 1. The bob then
        // adds the same 0.14 as when idling.
        Assert.Equal(2f, rig.Blade.Transform.Position.Y, 2);
        world.Wait(0.6f);
        Assert.Equal(2.14f, rig.Blade.Transform.Position.Y, 2);
    }

    [Fact]
    public void Each_mesh_enters_at_its_own_depth_within_the_range()
    {
        var (world, rig) = Start(6);
        using var _ = world;
        // Build pins both ends of this range to 0 so that other tests get centred cuts. It is
        // widened before the release, because that release brings in the first mesh.
        rig.Cutter.objectToSliceMinLocalPosZ = -0.5f;
        rig.Cutter.objectToSliceMaxLocalPosZ = 0.5f;
        rig.Release();
        var depths = new List<float>();

        for (int i = 0; i < 6; i++)
        {
            Assert.True(world.StepUntil(() => rig.Cutter.canCut, 3f));
            depths.Add(rig.Holder.Transform.LocalPosition.Z);
            // Strike at the mesh, wherever it stands, so every mesh is cut and the next one comes.
            rig.BladeZ = rig.Holder.Transform.Position.Z;
            rig.Release();
        }

        Assert.All(depths, z => Assert.InRange(z, -0.5f, 0.5f));
        // One repeated depth among the six is tolerated.
        Assert.True(depths.Distinct().Count() >= 5, $"depths {string.Join(", ", depths)}");
    }

    [Theory]
    [InlineData(-1f, 1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(1f, -1f, 0.5f, -0.5f, 1f, 0.5f)]
    public void Validation_keeps_each_range_ordered(float bladeMin, float bladeMax, float meshMin, float meshMax, float wantBladeMax, float wantMeshMax)
    {
        var cutter = new Tessaro.Cutter
        {
            minCutterLocalPosZ = bladeMin, maxCutterLocalPosZ = bladeMax,
            objectToSliceMinLocalPosZ = meshMin, objectToSliceMaxLocalPosZ = meshMax,
        };

        // Called directly on a cutter that belongs to no scene. In the second row each minimum
        // exceeds its maximum, 1 over -1 and 0.5 over -0.5, and the upper end must come out as the
        // larger value.
        cutter.OnValidate();

        Assert.Equal(wantBladeMax, cutter.maxCutterLocalPosZ);
        Assert.Equal(wantMeshMax, cutter.objectToSliceMaxLocalPosZ);
    }

    [Fact]
    public void A_mesh_enters_half_a_turn_away_at_scale_zero_and_settles_in_four_tenths()
    {
        using var world = new SliceWorld();
        var levels = CutterRig.Levels(1);
        // Set before the rig is built, so the very first mesh carries the turn. A nonzero angle
        // shows that the entrance is measured from the mesh's own rotation.
        levels.levels[0].meshes[0].rotation = new Vector3(0f, 70f, 0f);
        var rig = CutterRig.Build(world, levels);
        rig.Load();
        world.Step();

        rig.Release();
        float release = world.Now;

        Assert.True(rig.Holder.ActiveSelf);
        Assert.Same(CutterRig.Cube, rig.Holder.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(Vector3.Zero, rig.Holder.Transform.LocalScale);
        // Half a turn from the final angle: 70 + 180 = 250.
        Assert.Equal(250f, rig.Holder.Transform.EulerAngles.Y, 1);

        world.Wait(0.35f);
        Assert.False(rig.Cutter.canCut);
        Assert.True(world.StepUntil(() => rig.Cutter.canCut, 0.1f));
        // The entrance takes 0.4 s. The window opens one frame early and closes three frames late
        // to absorb stepping.
        Assert.InRange(world.Now - release, 0.4f - Frame, 0.4f + 3 * Frame);
        Assert.Equal(1f, rig.Holder.Transform.LocalScale.X, 3);
        Assert.Equal(70f, rig.Holder.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void An_even_strike_halves_the_mesh_scores_it_and_sends_the_halves_to_their_markers()
    {
        var (world, rig) = Start(2);
        using var _ = world;
        using var log = new EventLog();
        rig.Release();
        world.StepUntil(() => rig.Cutter.canCut, 1f);

        rig.Release();
        float release = world.Now;
        world.StepUntil(() => log.Slices.Count > 0, 1f);

        // The cut falls at the bottom of the strike: 0.3 s up plus 0.5 s down.
        Assert.InRange(world.Now - release, 0.8f - Frame, 0.8f + 2 * Frame);
        Assert.Equal((50, 50), log.Slices[0]);
        Assert.Equal(50, HPManager.currentProgress);
        Assert.False(rig.Holder.ActiveSelf);
        var lower = world.Engine.Roots.Single(o => o.Name == "Mesh (lower)");
        var upper = world.Engine.Roots.Single(o => o.Name == "Mesh (upper)");
        // Build puts both markers at height 3. The cut brings them to the mesh's height of 0.5, so
        // the halves fly level.
        Assert.Equal(0.5f, rig.Left.Position.Y, 3);
        Assert.Equal(0.5f, rig.Right.Position.Y, 3);

        // The flight to the markers takes 0.5 s, the lower half going to the left one at z 2.5 and
        // the upper half to the right one at z -2.5. The drop follows.
        world.Wait(0.5f + 2 * Frame);
        Assert.Equal(rig.Left.Position.Z, lower.Transform.Position.Z, 3);
        Assert.Equal(rig.Right.Position.Z, upper.Transform.Position.Z, 3);
        Assert.True(lower.Transform.Position.Y < 0.5f, "the lower half should have started to drop");
        world.Wait(0.4f);
        // Landed: out of sight, kept for the next cuts.
        Assert.False(lower.ActiveSelf);
        Assert.False(upper.ActiveSelf);
        Assert.Equal((Tessaro.Cutter.SpareHalfName, Tessaro.Cutter.SpareHalfName), (lower.Name, upper.Name));
    }

    [Fact]
    public void Later_cuts_fly_the_same_half_objects_and_make_no_new_ones()
    {
        var (world, rig) = Start(3);
        using var _ = world;
        using var log = new EventLog();
        rig.Release();
        world.StepUntil(() => rig.Cutter.canCut, 1f);
        // Counted before any cut, so an equal count at the end means the half objects already
        // existed by now.
        int roots = world.Engine.Roots.Count;
        var flown = new HashSet<Platform.Scene.SceneObject>();

        for (int cut = 1; cut <= 2; cut++)
        {
            rig.Release();
            world.StepUntil(() => log.Slices.Count == cut, 1f);
            // StepUntil stops on the step that reports the slice, so the halves are caught at the
            // start of their flight. Single also fails if an earlier half still carries the name.
            var lower = world.Engine.Roots.Single(o => o.Name == "Mesh (lower)");
            var upper = world.Engine.Roots.Single(o => o.Name == "Mesh (upper)");
            Assert.True(lower.ActiveSelf && upper.ActiveSelf);
            // Each flight starts from the mesh's own pose, whatever the object showed before.
            Assert.Equal(0.5f, lower.Transform.Position.Y, 3);
            flown.Add(lower);
            flown.Add(upper);
            Assert.True(world.StepUntil(() => rig.Cutter.canCut, 2f), "the next mesh never came");
        }

        Assert.Equal(roots, world.Engine.Roots.Count);
        // The set holds each object once however often it flies, so its size is the number of
        // distinct halves used.
        Assert.True(flown.Count <= Tessaro.Cutter.SpareHalves, $"{flown.Count} half objects flew");
        Assert.Equal(2 * 50, HPManager.currentProgress);
    }

    // A unit cube cut at depth z: the shares are its two boxes' surfaces (the cut faces included), nudged two
    // points towards even; the cut adds 50 progress times (100 - |left - right|) / 100, rounded down.
    [Theory]
    [InlineData(0f, 50, 50, 50)]
    [InlineData(-0.3f, 63, 37, 37)]
    [InlineData(0.4f, 32, 68, 32)]
    public void A_cut_adds_progress_that_falls_with_the_difference_of_its_shares(float bladeZ, int left, int right, int progress)
    {
        var (world, rig) = Start(2);
        using var _ = world;
        using var log = new EventLog();
        rig.Release();
        world.StepUntil(() => rig.Cutter.canCut, 1f);
        rig.BladeZ = bladeZ;

        rig.Release();
        Assert.True(world.StepUntil(() => log.Slices.Count > 0, 1f));

        // At z = -0.3 the boxes are 0.8 and 0.2 deep, with surfaces of 2 + 4 x 0.8 = 5.2 and 2.8.
        // Of the total of 8 that is 65 and 35 percent, nudged to 63 and 37. They differ by 26, so
        // progress is 50 x 74 / 100 = 37.
        Assert.Equal((left, right), log.Slices[0]);
        Assert.Equal(progress, HPManager.currentProgress);
    }

    [Fact]
    public void Releases_while_entering_or_striking_do_nothing()
    {
        var (world, rig) = Start(2);
        using var _ = world;
        using var log = new EventLog();
        rig.Release();
        // Halfway through the 0.4 s entrance, so the next release comes before the mesh is ready.
        world.Wait(0.2f);

        rig.Release();
        float highest = 0f;
        world.StepUntil(() => { highest = MathF.Max(highest, rig.Blade.Transform.Position.Y); return rig.Cutter.canCut; }, 1f);
        // The bob tops out at 2.14, so a limit of 2.2 lets it pass but catches the upswing of a
        // strike.
        Assert.True(highest < 2.2f, $"the blade rose to {highest} on a release during the entrance");

        rig.Release();
        float strike = world.Now;
        // 0.4 s into the strike the blade is on its way down, between 0.3 and 0.8 s.
        world.Wait(0.4f);
        rig.Release();
        world.StepUntil(() => rig.Cutter.canCut, 3f);

        Assert.Single(log.Slices);
        // The cycle is 0.8 s to the cut, 0.9 s for the halves to fly and land, and 0.4 s for the
        // next entrance.
        Assert.InRange(world.Now - strike, 2.1f - Frame, 2.1f + 3 * Frame);
    }

    [Fact]
    public void A_strike_that_misses_keeps_the_mesh_and_rearms_when_the_blade_is_back()
    {
        var (world, rig) = Start(2);
        using var _ = world;
        using var log = new EventLog();
        rig.Release();
        world.StepUntil(() => rig.Cutter.canCut, 1f);
        // Within the blade's range of 1, but beyond the cube, which reaches only 0.5 from its
        // centre.
        rig.BladeZ = 0.9f;

        rig.Release();
        float release = world.Now;
        world.Wait(1.35f);
        Assert.False(rig.Cutter.canCut);
        Assert.True(world.StepUntil(() => rig.Cutter.canCut, 0.2f));

        // Without a cut there is no flight to wait for, so readiness returns with the blade: 0.3
        // up, 0.5 down, 0.6 back.
        Assert.InRange(world.Now - release, 1.4f - Frame, 1.4f + 3 * Frame);
        Assert.Empty(log.Slices);
        Assert.True(rig.Holder.ActiveSelf);
        Assert.Equal(0, HPManager.currentProgress);
        Assert.Equal(2f, rig.Blade.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_level_of_n_meshes_gives_n_slices_and_one_finish_request_after_the_last_flight(int n)
    {
        var (world, rig) = Start(n);
        using var _ = world;
        using var log = new EventLog(nameof(Events.RequestFinish), nameof(Events.GameFinish));
        rig.Release();

        float lastStrike = 0f;
        for (int i = 0; i < n; i++)
        {
            Assert.True(world.StepUntil(() => rig.Cutter.canCut, 3f));
            rig.Release();
            lastStrike = world.Now;
        }
        Assert.True(world.StepUntil(() => log.Count(nameof(Events.RequestFinish)) > 0, 3f));
        float finishedAfter = world.Now - lastStrike;
        world.Wait(3f);
        // Further releases after the finish must neither strike nor start a level, or the counts
        // below would grow.
        for (int i = 0; i < 5; i++) { rig.Release(); world.Step(10); }

        // 0.8 s to the last cut plus 0.9 s until its halves have landed, so the finish is not
        // requested at the cut itself.
        Assert.InRange(finishedAfter, 1.7f - Frame, 1.7f + 3 * Frame);
        Assert.Equal(1, log.Count(nameof(Events.RequestFinish)));
        Assert.Equal(1, log.Count(nameof(Events.GameFinish)));
        Assert.Equal(n, log.Slices.Count);
        Assert.Equal(n * 50, HPManager.currentProgress);
        // The stored level moves on by one, even though this catalogue holds a single level.
        Assert.Equal(1, world.Engine.Prefs.GetInt("level"));
    }

    [Fact]
    public void An_empty_designed_level_finishes_as_it_starts()
    {
        var (world, rig) = Start(0, 2);
        using var _ = world;
        using var log = new EventLog(nameof(Events.GameStart), nameof(Events.RequestFinish), nameof(Events.GameFinish));

        rig.Release();

        // All three events come from the one release, without a step in between, since no mesh is
        // there to wait for.
        Assert.Equal(new[] { "GameStart", "RequestFinish", "GameFinish" }, log.Order);
        Assert.False(rig.Holder.ActiveSelf);
        Assert.Equal(1, world.Engine.Prefs.GetInt("level"));
    }

    [Fact]
    public void Dragging_moves_the_blade_only_when_ready_and_within_its_range()
    {
        var (world, rig) = Start(2);
        using var _ = world;
        using var log = new EventLog();
        rig.Release();
        world.StepUntil(() => rig.Cutter.canCut, 1f);

        // Each frame shifts the blade by minus the horizontal value. Twenty frames at -0.5 would
        // carry it 10 units, so it stops at the limit of 1.
        Drag(world, -0.5f, 20);
        Assert.Equal(1f, rig.BladeZ, 5);
        Drag(world, 0.5f, 20);
        Assert.Equal(-1f, rig.BladeZ, 5);
        Drag(world, -0.1f, 7);
        // From the lower limit, seven frames of 0.1 give -1 + 0.7 = -0.3.
        Assert.Equal(-0.3f, rig.BladeZ, 3);

        rig.Release();
        // Drags during the strike, when canCut is off, so the plane stays where it was at the
        // release.
        Drag(world, 0.25f, 30);
        Assert.Equal(-0.3f, rig.BladeZ, 3);
        world.StepUntil(() => log.Slices.Count > 0, 1f);
        // The plane stood at z = -0.3: the lower half (screen left, larger z) is the bigger one.
        Assert.True(log.Slices[0].left > log.Slices[0].right, $"shares {log.Slices[0]}");
    }

    private static void Drag(SliceWorld world, float horizontal, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            InputManager.horizontal = horizontal;
            world.Step();
        }
        // The input value is static, so it goes back to zero to keep later steps from reading this
        // drag.
        InputManager.horizontal = 0f;
    }
}
