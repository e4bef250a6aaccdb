/*
 * Checks the complete slicing scene as the player gets it. Boot registers the scenes, starts the
 * slicing one and runs a frame, after which the tests look up live components by type. Some
 * inspect the content: designed levels, pool meshes, blade limits and canvas order. Others play
 * it, feeding touches frame by frame or raising events, then read the recorded slices, stored
 * level or label text. The last one destroys the scene and counts the event subscribers left.
 */
using Content;
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Tessaro.UI;
using Platform.Meshes;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Slicing;

/// <summary>The authored slicing scene: its content, its wiring, and one cut played through the finger.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SliceSceneTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static SliceWorld Boot()
    {
        var world = new SliceWorld();
        SceneCatalog.RegisterAll(world.Engine);
        // Set before Boot so that the auto-loaded objects are in place for the scene's start.
        world.Engine.StartupHook = static _ => AutoLoader.LoadAutoLoadableObjects();
        world.Engine.Boot(SceneCatalog.Slice);
        world.Step();
        return world;
    }

    [Fact]
    public void The_designed_levels_are_labelled_and_hold_three_to_six_known_meshes()
    {
        using var world = Boot();

        var levels = LevelsManager.s_levels;
        Assert.InRange(levels.Length, 6, 100);
        var meshes = new HashSet<Mesh>();
        for (int i = 0; i < levels.Length; i++)
        {
            // Labels count from one, while the array counts from zero.
            Assert.Equal("Level " + (i + 1), levels[i].name);
            Assert.InRange(levels[i].meshes.Length, 3, 6);
            foreach (var info in levels[i].meshes)
            {
                Assert.NotNull(info.mesh);
                // Designed meshes may turn only about the vertical axis, like generated ones, so
                // they stay upright on the board.
                Assert.Equal(0f, info.rotation.X);
                Assert.Equal(0f, info.rotation.Z);
                meshes.Add(info.mesh!);
            }
        }
        Assert.True(meshes.Count >= 8, $"only {meshes.Count} distinct meshes in the designed levels");
        Assert.Empty(world.Warnings());
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Every_pool_mesh_is_closed_rests_on_the_board_and_has_unit_normals()
    {
        using var world = Boot();
        var pool = world.Engine.FindObjectOfType<LevelsManager>()!.randomMeshes;

        // The pool may list a mesh more than once, hence the count of distinct ones.
        Assert.True(pool.Distinct().Count() >= 8);
        foreach (var mesh in pool)
        {
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            // The board surface is at -0.5 in mesh space; a higher lowest point would float and a
            // lower one would sink in.
            Assert.Equal(-0.5f, mesh.Vertices.Min(v => v.Y), 4);
            Assert.True(OpenEdges(mesh) == 0, $"{mesh.Name} has {OpenEdges(mesh)} open edges");
        }
    }

    /// <summary>Edges, by welded position, that are not shared by exactly two triangles.</summary>
    private static int OpenEdges(Mesh mesh)
    {
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p)
        {
            // Rounds to a ten-thousandth of a unit, so vertices doubled for normals or texture
            // seams share one id. For example, 0.12344 and 0.12341 both become 1234.
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            // The count is read before the entry is added, so ids run 0, 1, 2 in order of first
            // appearance.
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            return id;
        }
        // One table serves the whole mesh, so an edge where two sub-meshes meet counts as closed.
        var edges = new Dictionary<(int, int), int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                int a = Id(mesh.Vertices[t[i]]), b = Id(mesh.Vertices[t[i + 1]]), c = Id(mesh.Vertices[t[i + 2]]);
                // A triangle whose corners weld together, as at a pole, has no area, and its edges
                // would falsify the counts.
                if (a == b || b == c || a == c) continue;
                foreach (var (x, y) in new[] { (a, b), (b, c), (c, a) })
                {
                    // Neighbouring triangles may run along an edge in opposite directions.
                    // Ordering the pair makes (5, 2) and (2, 5) the same key.
                    var k = x < y ? (x, y) : (y, x);
                    edges[k] = edges.GetValueOrDefault(k) + 1;
                }
            }
        }
        // A count of 1 is the rim of a hole; 3 or more means that surfaces meet in an edge with no
        // clear inside.
        return edges.Values.Count(n => n != 2);
    }

    [Fact]
    public void The_blade_cuts_along_the_screen_with_the_left_marker_on_the_left()
    {
        using var world = Boot();
        var cutter = world.Engine.FindObjectOfType<Tessaro.Cutter>()!;

        var normal = cutter.slicePoint!.Up;
        Assert.True(Vector3.Distance(-Vector3.UnitZ, normal) < 1e-4f, $"plane normal {normal}");
        // Screen left is the side of greater Z, which the drag in the tap test also relies on.
        Assert.True(cutter.slicedObjectLeftPos!.Position.Z > cutter.slicedObjectRightPos!.Position.Z);
        // The blade's travel must reach past the mesh's travel at both ends, or part of a mesh at
        // its limit could not be cut.
        Assert.True(cutter.minCutterLocalPosZ < cutter.objectToSliceMinLocalPosZ && cutter.objectToSliceMaxLocalPosZ < cutter.maxCutterLocalPosZ);
        Assert.NotNull(cutter.objectToSlice!.GetComponent<Corvel.Base>());
        Assert.Equal(ShaderKind.Slicable, cutter.objectToSlice.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
        Assert.Equal(ShaderKind.CutFace, cutter.material!.Shader);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), cutter.cutter!.Transform.Position) < 0.01f, "the blade should be parked");

        var gradient = world.Engine.FindObjectOfType<GradientColorChange>()!;
        Assert.True(gradient.colors.Length >= 4);
        Assert.Equal(ShaderKind.BackgroundGradient, gradient.material!.Shader);
        Assert.NotNull(world.Engine.FindObjectOfType<SoundManager>()!.sliceClip);
    }

    [Fact]
    public void The_touch_pad_lies_under_every_other_canvas()
    {
        using var world = Boot();
        var pad = world.Engine.FindObjectOfType<Touchpad>()!;

        Assert.True(pad.GetComponent<UIImage>()!.RaycastTarget);
        // Equal sorting orders fail too: the pad covers the screen, and a control needs a strictly
        // higher order to be sure of lying above it.
        var own = UISystem.CanvasOf(pad.Transform)!;
        var canvases = world.Engine.Tracked<Canvas>();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] != own) Assert.True(canvases[i].SortingOrder > own.SortingOrder, $"{canvases[i]} draws under the touch pad");
    }

    [Fact]
    public void A_tap_starts_the_level_and_a_release_over_the_middle_halves_the_first_mesh()
    {
        using var world = Boot();
        using var log = new EventLog(nameof(Events.GameStart));
        var cutter = world.Engine.FindObjectOfType<Tessaro.Cutter>()!;
        var input = world.Engine.Input;
        var middle = new Vector2(world.Engine.Screen.Width / 2f, world.Engine.Screen.Height * 0.4f);

        // The press and the release each get their own frame, as both fed before one step would
        // leave only the last state to be seen.
        input.Feed(true, middle, default);
        world.Step();
        input.Feed(false, middle, default);
        world.Step();
        Assert.Equal(1, log.Count(nameof(Events.GameStart)));
        // Starting is not enough, since a cut is accepted only once the first mesh has arrived.
        Assert.True(world.StepUntil(() => cutter.canCut, 2f));
        // The blade's climb into play ends a tenth of a second after the first mesh is ready.
        world.Wait(0.2f);

        // Put the blade over the mesh by dragging: one pixel moves it by the pad's sensitivity in thousandths.
        float sensitivity = world.Engine.FindObjectOfType<Touchpad>()!.sensitivity;
        // Inverts the pad's conversion: with a gap of 0.5 and a sensitivity of 5, the drag is 0.5
        // / 0.005 = 100 pixels. A positive result drags to the right, which lowers the blade's Z.
        float pixels = (cutter.cutter!.Transform.Position.Z - cutter.objectToSlice!.Transform.Position.Z) / (0.001f * sensitivity);
        input.Feed(true, middle, default);
        world.Step();
        input.Feed(true, middle + new Vector2(pixels, 0f), default);
        world.Step(3);
        // The release repeats the dragged position, so that letting go does not move the blade
        // back.
        input.Feed(false, middle + new Vector2(pixels, 0f), default);
        world.Step();
        Assert.True(world.StepUntil(() => log.Slices.Count > 0, 1.5f));

        var (left, right) = log.Slices[0];
        Assert.Equal(100, left + right);
        // The range allows for uneven meshes and for the blade stopping slightly off the centre.
        Assert.InRange(left, 40, 60);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void After_a_finish_the_start_screen_shows_the_next_level()
    {
        using var world = Boot();
        // The start screen may be inactive at this moment, so the search has to include inactive
        // objects.
        var start = world.Engine.FindObjectOfType<Start>(includeInactive: true)!;
        Assert.Equal("level: 1", start.levelText!.GetTextComponent().Text);

        // The level is stored as passed, then the reset reloads it: the screen must read it after the catalogue did.
        Events.GameFinish.Call();
        Events.RequestReset.Call();
        world.Step();

        // The stored value is the zero-based index, so 1 goes with the label "level: 2".
        Assert.Equal(1, world.Engine.Prefs.GetInt(LevelsManager.levelKey));
        Assert.Equal("level: 2", start.levelText.GetTextComponent().Text);
    }

    [Fact]
    public void Taking_the_scene_down_leaves_no_one_listening_to_the_games_events()
    {
        using var world = Boot();
        var fields = typeof(Events).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        // The events are static fields, hence the null target; their subscriber lists are reached
        // by field name, so renaming "subscribers" breaks this lookup.
        int Listening(System.Reflection.FieldInfo f) =>
            ((System.Collections.ICollection)f.FieldType.GetField("subscribers")!.GetValue(f.GetValue(null))!).Count;
        // Confirms that the scene did subscribe to something, as otherwise the final check would
        // prove nothing.
        Assert.Contains(fields, f => Listening(f) > 0);

        // The list is copied first because destroying a root changes the collection being walked.
        foreach (var root in world.Engine.Roots.ToList()) world.Engine.DestroyNow(root);

        // Every behaviour that subscribed on creation let go at its destruction: a later scene hears only its own.
        // The pause and resume events keep the start-up tween service, which lives as long as the process.
        Assert.All(fields, f => Assert.True(
            Listening(f) == (f.Name is nameof(Events.ApplicationPaused) or nameof(Events.ApplicationResumed) ? 1 : 0),
            $"{f.Name} still has {Listening(f)} subscribers"));
    }
}
