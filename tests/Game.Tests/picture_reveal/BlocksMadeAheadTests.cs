/*
 * Checks that a level's blocks and cut halves can be prepared ahead and used by the next level
 * without any visible difference. NextField plays one level to its win, loads the next and writes
 * the new field down as text, once with templates kept and once without, so the two runs can be
 * compared line by line. The second test follows the halves themselves through a level change by
 * object identity. In both, the frames that finish a load must pass before mowing starts, since
 * blocks and halves are still being made in them.
 */
using Game.Tests.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.PictureReveal;

[Collection(ProcessWideCollection.Name)]
public sealed class BlocksMadeAheadTests
{
    /// <summary>
    /// Mows a field of 100 blocks to its win, goes on to the next level and describes the next field as the scene
    /// holds it: each block's pose, colour, collider and cut state, the colliders the physics keeps, and one cut.
    /// </summary>
    private static List<string> NextField(bool templatesKept, out int readyAtTheWin, out int readyAfterTheLoad, out int owedAfterTheLoad)
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), configure: g => g.边长 = 10, reloads: true, keepTemplates: templatesKept);
        rig.World.Step();
        Assert.Equal(100, rig.Blocks.Count);
        // The halves first, then the blocks; the frames that make them belong to the load.
        for (int i = 0; i < 20 && rig.Engine.Scenes.LoadFinishing; i++) rig.World.Step();
        Assert.False(rig.Engine.Scenes.LoadFinishing);
        Assert.Equal(0, rig.Engine.CopiesOwed);

        // Works on a snapshot, because each cut takes its block out of rig.Blocks.
        foreach (var block in rig.Blocks.ToArray())
        {
            rig.AimAt(block);
            rig.Cutter.SliceIt(block);
            rig.World.Step();
        }
        Assert.True(rig.Game.IsWon);
        rig.World.StepSeconds(1.75f);
        // Read before NextLevel, whose load uses up the copies: with templates kept the count goes
        // from 100 here to 0 after the load.
        readyAtTheWin = rig.Engine.CopiesReady(rig.Game.cubeTemplate!);
        rig.Game.NextLevel();
        rig.World.Step();
        readyAfterTheLoad = rig.Engine.CopiesReady(rig.Game.cubeTemplate!);
        owedAfterTheLoad = rig.Engine.CopiesOwed;

        // Totals come first, so a leftover object or static collider shows up even if each block
        // looks right.
        var seen = new List<string> { $"blocks {rig.Blocks.Count}, statics {rig.Engine.Physics.StaticColliderCount}, objects {rig.Engine.ObjectCount}" };
        var template = rig.Game.cubeTemplate!;
        foreach (var block in rig.Blocks)
        {
            var t = block.Transform;
            var renderer = block.GetComponent<MeshRenderer>()!;
            var box = block.GetComponent<BoxCollider>()!;
            var grass = block.GetComponent<Grass>()!;
            // One text per block lets two separate runs be compared by value, and a mismatch shows
            // which property differs. Materials are compared by reference, because an equal colour
            // would not reveal that a block still shares the template's material.
            seen.Add($"{block.Name} {block.Tag} active {block.ActiveInHierarchy} under {t.Parent?.Name} at {t.LocalPosition} {t.LocalRotation} {t.LocalScale} "
                + $"drawn {renderer.Enabled} {renderer.SharedMaterial!.Color} own material {!ReferenceEquals(renderer.SharedMaterial, template.GetComponent<MeshRenderer>()!.SharedMaterial)} "
                + $"box {box.Enabled} {box.IsTrigger} {box.Center} {box.Size} {box.Bounds.Min} {box.Bounds.Max} tracked {rig.Engine.Tracked<Collider>().Contains(box)} "
                + $"grass {grass.b} {grass.mat == null} {ReferenceEquals(grass.meshRenderer, renderer)}");
        }
        // The cut comes last, since it changes the first block and the counts already written
        // down.
        var first = rig.Blocks[0];
        rig.AimAt(first);
        rig.Cutter.SliceIt(first);
        rig.World.Step();
        seen.Add($"after a cut: blocks {rig.Blocks.Count}, drawn {first.GetComponent<MeshRenderer>()!.Enabled}, box {first.GetComponent<BoxCollider>()!.Enabled}, in the pool {rig.GrassPool.ChildCount}");
        return seen;
    }

    [Fact]
    public void The_level_after_a_win_takes_the_blocks_made_during_the_level_before_and_each_is_as_a_fresh_one()
    {
        // The run without kept templates is the reference: its blocks are made in the ordinary way
        // and no copies are ready.
        var fresh = NextField(templatesKept: false, out _, out int freshReady, out _);
        var ahead = NextField(templatesKept: true, out int readyAtTheWin, out int readyAfterTheLoad, out int owed);

        // Its load frame makes no block: all 100 were copied ahead, and are copied again for the level after.
        Assert.Equal(100, readyAtTheWin);
        Assert.Equal(0, readyAfterTheLoad);
        Assert.Equal(100, owed);
        Assert.Equal(0, freshReady);
        Assert.Equal(fresh, ahead);
        // One line of totals, 100 blocks and one line for the cut.
        Assert.Equal(102, fresh.Count);
        // The pool count of 101 is the 100 blocks, the cut one switched off but still there, plus
        // the falling half thrown in beside them.
        Assert.Equal("after a cut: blocks 99, drawn False, box False, in the pool 101", fresh[^1]);
    }

    /// <summary>
    /// Searches the whole tree from the roots, inactive objects included, because hidden halves
    /// stand as roots while those in use hang under a pool.
    /// </summary>
    private static List<SceneObject> Named(Engine engine, string name)
    {
        var found = new List<SceneObject>();
        foreach (var root in engine.Roots) Collect(root, name, found);
        return found;

        static void Collect(SceneObject o, string name, List<SceneObject> into)
        {
            if (o.Name == name) into.Add(o);
            for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, name, into);
        }
    }

    [Fact]
    public void The_halves_of_a_level_serve_the_next_the_falling_ones_from_their_spares_and_the_kept_ones_taken_back_from_the_picture()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), configure: g => g.边长 = 10, reloads: true, keepTemplates: true);
        // Thirty frames are enough for all 200 halves, which are not all made at once.
        rig.World.Step(30);
        Assert.Equal(100, Named(rig.Engine, "Kept Half").Count);
        Assert.Equal(100, Named(rig.Engine, "Falling Half").Count);
        foreach (var block in rig.Blocks.ToArray())
        {
            rig.AimAt(block);
            rig.Cutter.SliceIt(block);
            rig.World.Step();
        }
        // Every falling half has landed and waits as a spare; the kept ones sit in the picture.
        rig.World.StepSeconds(CutPieces.FallSeconds + 0.5f);
        var spares = Named(rig.Engine, "Falling Half");
        Assert.All(spares, o => Assert.False(o.ActiveSelf));
        var inPicture = Named(rig.Engine, "Kept Half");
        // Still 100 after 100 cuts: each cut took a half made ahead and none was added.
        Assert.Equal(100, inPicture.Count);
        Assert.All(inPicture, o => Assert.Same(rig.DiPool, o.Transform.Parent));

        // Remembered now, because the next level's cutter brings a different material.
        var oldCutFaces = rig.Cutter.mat;
        rig.Game.NextLevel();
        rig.World.Step();
        // Checked right after the load frame, when the old scene's objects are gone and the spares
        // must have outlived it.
        Assert.All(spares, o => Assert.True(o.IsAlive));
        rig.World.Step(30);

        Assert.False(rig.Engine.Scenes.LoadFinishing);
        // The search order may change with the load, so both lists are sorted by hash code and
        // then compared object by object. Equal lists mean the same halves came back and no new
        // one was made.
        Assert.Equal(spares.OrderBy(o => o.GetHashCode()), Named(rig.Engine, "Falling Half").OrderBy(o => o.GetHashCode()));
        var kept = Named(rig.Engine, "Kept Half");
        Assert.Equal(inPicture.OrderBy(o => o.GetHashCode()), kept.OrderBy(o => o.GetHashCode()));
        // The kept halves lay in the last level's picture, so they must be hidden and detached
        // before a cut can use them again.
        Assert.All(kept, o => Assert.False(o.ActiveSelf));
        Assert.All(kept, o => Assert.Null(o.Transform.Parent));
        Assert.All(kept, o => Assert.True(o.IsAlive));

        // A spare of the last level, taken by a cut in this one, is posed as a fresh half would be, with this scene's cut faces.
        var cut = rig.Blocks[0];
        rig.AimAt(cut);
        rig.Cutter.SliceIt(cut);
        // Single also asserts that one cut sets exactly one falling half active.
        var falling = Named(rig.Engine, "Falling Half").Single(o => o.ActiveSelf);
        Assert.Contains(falling, spares);
        Assert.Same(rig.GrassPool, falling.Transform.Parent);
        var renderer = falling.GetComponent<MeshRenderer>()!;
        // Slot 1 holds the cut faces and slot 0 the block's own surface. The spare last wore the
        // old scene's materials, so both slots have to be set again when it is taken.
        Assert.Same(rig.Cutter.mat, renderer.SharedMaterials[1]);
        Assert.NotSame(oldCutFaces, renderer.SharedMaterials[1]);
        Assert.Same(cut.GetComponent<MeshRenderer>()!.SharedMaterial, renderer.SharedMaterials[0]);
        // No frame has passed since the cut, so the half has not begun to fall and must sit where
        // its block is, within rounding.
        Assert.True(Vector3.Distance(cut.Transform.Position, falling.Transform.Position) < 1e-4f);
        Assert.True(renderer.Enabled);
        Assert.True(falling.GetComponent<BoxCollider>()!.Enabled);
    }
}
