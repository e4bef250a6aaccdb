/*
 * Drives the blade's SliceIt against a small planted field and checks what becomes of the block,
 * its two halves, the vibrator and the win. A test builds a RevealRig, steps the world once so the
 * field is planted, usually aims the blade at a block, cuts, and then advances time to see the
 * delayed effects. Kept halves are looked for under DiPool and falling ones under GrassPool, where
 * a Rigidbody marks a falling half. The vibrator's call list is static, so tests that count its
 * calls clear it first.
 */
using Game.Tests.Core;
using Platform.Android;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.PictureReveal;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these tests need because they
/// share static state such as AndroidDevice.Vibrator.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class CutterTests
{
    /// <summary>
    /// The 40 x 40 picture with the default 4 columns gives 16 blocks. The alternate mode overrides
    /// columns with 50, which gives 2,500. Haptic is set to 1 for the tests that count vibrations.
    /// </summary>
    private static RevealRig Field(bool alternate = false, int columns = 4) =>
        new(RevealRig.Opaque(40, 40), alternate ? "Grils/tu1" : "Texs/tu1", g => { g.边长 = columns; g.擦边图 = alternate; if (alternate) g.边长 = 50; },
            p => p.SetInt("Haptic", 1));

    /// <summary>
    /// The block is hidden and leaves the list inside the cut, but the object itself lives a moment
    /// longer. Both stages are checked, since a caller may still hold the block right after
    /// SliceIt.
    /// </summary>
    [Fact]
    public void A_cut_hides_the_block_keeps_the_upper_half_and_throws_the_lower_half()
    {
        using var rig = Field();
        // Neither parent at the origin: a half joins its parent where the block stood.
        rig.GrassPool.Parent!.Position = new Vector3(0.5f, 0.25f, -0.5f);
        // The step plants the field, so it comes after the parent has moved. The kept half's pool
        // moves only afterwards, and both halves must still land on the block's world position.
        rig.World.Step();
        rig.DiPool.Position = new Vector3(3f, 1f, -2f);
        var block = rig.Blocks[5];
        var at = block.Transform.Position;
        rig.AimAt(block);

        rig.Cutter.SliceIt(block);

        Assert.False(block.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(block.GetComponent<Collider>()!.Enabled);
        Assert.DoesNotContain(block, rig.Blocks);
        Assert.True(block.IsAlive);
        var kept = Assert.Single(Children(rig.DiPool));
        Assert.Equal(at, kept.Transform.Position);
        Assert.Null(kept.GetComponent<Rigidbody>());
        // The blade cuts only what carries the Grass tag, so a half with that tag could be cut
        // again.
        Assert.NotEqual("Grass", kept.Tag);
        // The pool's children can include objects without a Rigidbody, so the falling half is
        // found by its body and not by its index.
        var falling = Children(rig.GrassPool).Find(o => o.GetComponent<Rigidbody>() != null)!;
        Assert.Equal(at, falling.Transform.Position);
        Assert.NotNull(falling.GetComponent<BoxCollider>());
        Assert.NotEqual("Grass", falling.Tag);
        var materials = falling.GetComponent<MeshRenderer>()!.SharedMaterials;
        // The cut face's material comes last in the list, after the block's own.
        Assert.Same(rig.CutFaces, materials[^1]);

        // By 0.12 s the hidden block has been destroyed, while the falling half is still in the
        // air.
        rig.World.StepSeconds(0.12f);
        Assert.False(block.IsAlive);
        Assert.True(falling.ActiveSelf);
        // This makes 5.12 s since the cut, just past the end of the fall.
        rig.World.StepSeconds(5f);
        // The fall is over: the half leaves the field and waits, hidden, for the next cut.
        Assert.False(falling.ActiveSelf);
        Assert.DoesNotContain(falling, Children(rig.GrassPool));
        Assert.True(kept.IsAlive && kept.ActiveSelf);
    }

    [Fact]
    public void A_square_cut_shows_both_halves_as_pieces_of_the_block_mesh_with_the_kept_cut_facing_the_camera()
    {
        using var rig = Field();
        rig.World.Step();
        var block = rig.Blocks[5];
        var mesh = block.GetComponent<MeshFilter>()!.Mesh!;
        var skin = block.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        rig.AimAt(block);

        rig.Cutter.SliceIt(block);

        var kept = Assert.Single(Children(rig.DiPool));
        var falling = Children(rig.GrassPool).Find(o => o.GetComponent<Rigidbody>() != null)!;
        foreach (var half in new[] { kept, falling })
        {
            // Neither half gets a mesh of its own here. Both draw the block's mesh, and the
            // renderer's Piece tells which box of it each one shows.
            Assert.Same(mesh, half.GetComponent<MeshFilter>()!.Mesh);
            var r = half.GetComponent<MeshRenderer>()!;
            Assert.NotNull(r.Piece);
            Assert.Same(skin, r.SharedMaterials[0]);
            Assert.Same(rig.CutFaces, r.SharedMaterials[^1]);
        }
        var keptPiece = kept.GetComponent<MeshRenderer>()!.Piece!.Value;
        var fallingPiece = falling.GetComponent<MeshRenderer>()!.Piece!.Value;
        // Together the halves fill the block, each cut on the face that meets the other.
        var bounds = mesh.Bounds;
        Assert.Equal(bounds.Size.X * bounds.Size.Y * bounds.Size.Z, Volume(keptPiece) + Volume(fallingPiece), 4);
        // Opposite faces differ only in the lowest bit, so 2 ^ 1 is 3 and 3 ^ 1 is 2. The two caps
        // must therefore lie on one axis and face each other.
        Assert.Equal(keptPiece.CapFace ^ 1, fallingPiece.CapFace);
        // The camera looks along +x at the wall, so the kept half's cut points back along -x, toward it.
        int axis = keptPiece.CapFace / 2;
        // Half of CapFace is the axis and its lowest bit the side, with even numbers on the
        // positive side. CapFace 5, for example, gives axis 2 and an odd bit, so the local
        // direction is -Z.
        var local = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        // TransformNormal applies rotation and scale but no translation, so the result is a
        // direction. Scale can change its length, hence the Normalize before the comparison.
        var outward = Vector3.Normalize(Vector3.TransformNormal(local * (keptPiece.CapFace % 2 == 0 ? 1f : -1f), kept.Transform.LocalToWorld));
        Assert.True(outward.X < -0.99f, $"the kept cut faces {outward}");
        var box = falling.GetComponent<BoxCollider>()!;
        // The collider must match the lower piece and not the whole block, whose mesh the half
        // still uses.
        Assert.Equal(fallingPiece.Centre, box.Center);
        Assert.Equal(fallingPiece.Size, box.Size);
    }

    [Fact]
    public void A_planted_field_gets_a_few_halves_at_once_and_the_rest_over_the_next_frames_never_more_than_it_needs()
    {
        // 40 x 40 pixels over 50 columns: 2,500 blocks, so one kept half and one falling half each, made ahead.
        using var rig = Field(columns: 50);
        rig.World.Step();
        Assert.Equal(2500, rig.Blocks.Count);
        // The planting frame also runs the cutter's first update, which makes the first share owed.
        Assert.InRange(Halves(rig.Engine), 1, CutPieces.ReadyAtOnce + CutPieces.MadePerFrame);
        Assert.True(rig.Engine.Scenes.LoadFinishing, "the frames that make halves are not marked as finishing the load");

        rig.Cutter.SliceIt(rig.Blocks[0]);
        // 5,000 halves at MadePerFrame a frame, with two extra frames for the remainder of the
        // integer division and for slack.
        for (int i = 0; i < (2500 + 2500) / CutPieces.MadePerFrame + 2; i++) rig.World.Step();
        // The total is taken before ten more frames run, so the comparison further down shows that
        // the making has stopped and not merely reached the right number in passing.
        int made = Halves(rig.Engine);
        for (int i = 0; i < 10; i++) rig.World.Step();

        // A falling half for every block too: the whole field may be in the air at once.
        Assert.Equal(2500 + 2500, made);
        Assert.Equal(made, Halves(rig.Engine));
        // After the halves the next level's blocks are copied ahead, and the load finishes with them.
        for (int i = 0; i < 2500 / GameManager.BlocksMadeAheadPerFrame + 2; i++) rig.World.Step();
        Assert.Equal(0, rig.Engine.CopiesOwed);
        Assert.False(rig.Engine.Scenes.LoadFinishing);
    }

    /// <summary>
    /// Finds halves by object name through the whole tree, whether active or not. Those waiting at
    /// the root and those already placed under a pool both count, so a cut does not change the
    /// total.
    /// </summary>
    private static int Halves(Engine engine)
    {
        int n = 0;
        foreach (var name in new[] { "Kept Half", "Falling Half" })
            foreach (var root in engine.Roots)
                n += Count(root, name);
        return n;
    }

    /// <summary>
    /// Counts the object itself and then goes down into its children, also below a match.
    /// </summary>
    private static int Count(SceneObject o, string name)
    {
        int n = o.Name == name ? 1 : 0;
        for (int i = 0; i < o.Transform.ChildCount; i++) n += Count(o.Transform.GetChild(i).SceneObject, name);
        return n;
    }

    [Fact]
    public void A_falling_half_back_from_its_fall_is_the_one_the_next_cut_throws()
    {
        using var rig = Field();
        rig.World.Step();
        rig.Cutter.PreparePieces(1, keepHalves: true);
        var blocks = rig.Blocks.ToArray();
        rig.AimAt(blocks[0]);
        rig.Cutter.SliceIt(blocks[0]);
        var first = Children(rig.GrassPool).Find(o => o.GetComponent<Rigidbody>() != null)!;
        // 5.1 s outlasts the fall, so the half is hidden and back in stock before the second cut.
        rig.World.StepSeconds(5.1f);
        Assert.False(first.ActiveSelf);

        rig.AimAt(blocks[1]);
        rig.Cutter.SliceIt(blocks[1]);

        // The half that came back must be used again in place of another one, and it must look
        // new: active, under the pool and at the second block's position.
        Assert.True(first.ActiveSelf);
        Assert.Same(rig.GrassPool, first.Transform.Parent);
        Assert.Equal(blocks[1].Transform.Position, first.Transform.Position);
        var body = first.GetComponent<Rigidbody>()!;
        // The earlier fall left its own speed on the body. These ranges hold only if the new throw
        // overwrites it.
        Assert.Equal(0f, body.Velocity.X, 5);
        Assert.InRange(body.Velocity.Y, 2f, 3f);
    }

    [Fact]
    public void A_block_turned_off_the_cutting_plane_is_cut_by_the_mesh_slicer_into_halves_of_their_own()
    {
        using var rig = Field();
        rig.World.Step();
        var block = rig.Blocks[5];
        var mesh = block.GetComponent<MeshFilter>()!.Mesh!;
        // A turn of 0.5 radians, about 29 degrees, round a tilted axis. The cut then no longer
        // runs square to the block's faces, so a box piece cannot describe the halves.
        block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), 0.5f) * block.Transform.Rotation;
        rig.AimAt(block);

        rig.Cutter.SliceIt(block);

        var kept = Assert.Single(Children(rig.DiPool));
        var r = kept.GetComponent<MeshRenderer>()!;
        // With no Piece set, the half is drawn from a mesh built for this cut, which is why the
        // mesh must differ from the block's.
        Assert.Null(r.Piece);
        Assert.NotSame(mesh, kept.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(2, kept.GetComponent<MeshFilter>()!.Mesh!.SubMeshCount);
        // The falling hull is made for this cut alone: it collides as it falls and is gone when its fall is over.
        var falling = Children(rig.GrassPool).Find(o => o.GetComponent<Rigidbody>() != null)!;
        Assert.NotNull(falling.GetComponent<BoxCollider>());
        // The checks sit 0.1 s before and 0.1 s after FallSeconds. Unlike a pooled half, which is
        // only hidden, this one is destroyed.
        rig.World.StepSeconds(CutPieces.FallSeconds - 0.1f);
        Assert.True(falling.IsAlive);
        rig.World.StepSeconds(0.2f);
        Assert.False(falling.IsAlive);
    }

    private static float Volume(BoxPiece p) => p.Size.X * p.Size.Y * p.Size.Z;

    [Fact]
    public void A_blade_at_rest_throws_the_falling_half_straight_up()
    {
        using var rig = Field();
        rig.World.Step();
        var speeds = new List<float>();
        // Each cut removes its block from rig.Blocks, so the loop runs over a copy.
        foreach (var block in rig.Blocks.ToArray())
        {
            rig.AimAt(block);
            rig.Cutter.SliceIt(block);
        }
        foreach (var o in Children(rig.GrassPool))
        {
            var body = o.GetComponent<Rigidbody>();
            if (body == null) continue;
            Assert.Equal(0f, body.Velocity.X, 5);
            Assert.Equal(0f, body.Velocity.Z, 5);
            Assert.InRange(body.Velocity.Y, 2f, 3f);
            speeds.Add(body.Velocity.Y);
        }
        // One falling half for each of the 4 x 4 blocks. Without this count the loop above would
        // also pass if it found no bodies.
        Assert.Equal(16, speeds.Count);
        // The upward speed varies from cut to cut within 2 to 3, so 16 throws must show some
        // spread.
        Assert.True(speeds.Max() - speeds.Min() > 0.1f);
    }

    [Fact]
    public void A_moving_blade_throws_the_falling_half_along_its_motion_as_well_as_up()
    {
        using var rig = Field();
        rig.World.Step();
        var block = rig.Blocks[5];
        rig.AimAt(block);
        rig.Cutter.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, -4f);

        rig.Cutter.SliceIt(block);

        var body = Children(rig.GrassPool).Find(o => o.GetComponent<Rigidbody>() != null)!.GetComponent<Rigidbody>()!;
        Assert.InRange(body.Velocity.Y, 2f, 3f);
        // The sideways speed equals the upward one and not the blade's 4: a half thrown up at 2.5
        // also moves at -2.5 along z. The blade gives the direction, not the size.
        Assert.Equal(-body.Velocity.Y, body.Velocity.Z, 4);
        Assert.Equal(0f, body.Velocity.X, 5);
    }

    /// <summary>
    /// The second case expects no kept halves, because the alternate mode leaves none on the wall,
    /// but a falling half for each of its 2,500 blocks.
    /// </summary>
    [Theory]
    [InlineData(false, 16, 16)]
    [InlineData(true, 0, 2500)]
    public void Planting_a_field_makes_the_halves_its_cuts_will_take(bool alternate, int kept, int falling)
    {
        using var rig = Field(alternate);
        rig.World.Step();
        // Past the first few, the halves are made a share a frame.
        for (int i = 0; i < CutPieces.FallingAhead / CutPieces.MadePerFrame + 2; i++) rig.World.Step();

        int waitingKept = 0, waitingFalling = 0;
        foreach (var o in rig.Engine.Roots)
        {
            // Waiting halves are inactive objects at the root with a renderer. Objects with a
            // Grass component are passed over because blocks copied ahead could otherwise be
            // counted as kept halves.
            if (o.ActiveSelf || o.GetComponent<MeshRenderer>() == null || o.GetComponent<Grass>() != null) continue;
            if (o.GetComponent<Rigidbody>() != null) waitingFalling++;
            else waitingKept++;
        }
        Assert.Equal((kept, falling), (waitingKept, waitingFalling));
    }

    [Fact]
    public void A_plane_that_misses_leaves_the_block_whole_and_in_the_field()
    {
        using var rig = Field();
        rig.World.Step();
        var block = rig.Blocks[0];
        // The blade stands three units short of the block along x and faces it, so its plane
        // passes in front of the block and not through it.
        rig.Cutter.Transform.Position = block.Transform.Position + new Vector3(-3f, 0f, 0f);
        rig.Cutter.Transform.LookAt(rig.Cutter.Transform.Position + Vector3.UnitX, Vector3.UnitY);

        rig.Cutter.SliceIt(block);

        Assert.Contains(block, rig.Blocks);
        Assert.True(block.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(block.GetComponent<Collider>()!.Enabled);
        Assert.Empty(Children(rig.DiPool));
        // 0.2 s is longer than a cut block survives, so a destruction scheduled by mistake would
        // show here.
        rig.World.StepSeconds(0.2f);
        Assert.True(block.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_grass_touched_by_the_moving_blade_is_cut(bool zoom)
    {
        using var rig = Field(columns: 4);
        rig.World.Step();
        var target = rig.Blocks[6];
        var stranger = rig.Engine.Instantiate(rig.Game.cubeTemplate!);
        // The stranger is a copy of the same block template, so the tag is what sets it apart from
        // the grass the blade may cut.
        stranger.Tag = "Untagged";
        stranger.Transform.Position = target.Transform.Position + new Vector3(0f, 0f, 2f);
        rig.Game.切割放大 = zoom;

        rig.Cutter.tar!.Position = stranger.Transform.Position;
        rig.Cutter.Transform.Position = stranger.Transform.Position;
        rig.World.Step(6);
        Assert.True(stranger.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0f, rig.Fellow.y);

        // Only the target point moves this time. The blade has to travel to the block itself and
        // make the cut through contact, with no call to SliceIt.
        rig.Cutter.tar.Position = target.Transform.Position;
        rig.World.Step(6);
        Assert.False(target.GetComponent<MeshRenderer>()!.Enabled);
        Assert.DoesNotContain(target, rig.Blocks);
        // The camera comes closer at a contact only with the cutting zoom on.
        Assert.Equal(zoom ? 2.5f : 0f, rig.Fellow.y);
        // Every frame the blade turns to face the point it aims at.
        var blade = rig.Cutter.Transform;
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(blade.Forward, Vector3.Normalize(rig.Cutter.tar2!.Position - blade.Position)) > 0.999f);
    }

    [Fact]
    public void Several_cuts_in_one_step_vibrate_once_until_the_cooldown_runs_out()
    {
        using var rig = Field();
        rig.World.Step();
        AndroidDevice.Vibrator.Clear();
        var blocks = rig.Blocks.ToArray();

        // No time passes between these three cuts, so two of them fall inside the cooldown started
        // by the first.
        for (int i = 0; i < 3; i++) { rig.AimAt(blocks[i]); rig.Cutter.SliceIt(blocks[i]); }
        Assert.Equal(1, Vibrations(20));

        rig.World.StepSeconds(0.05f);
        rig.AimAt(blocks[3]);
        rig.Cutter.SliceIt(blocks[3]);
        Assert.Equal(1, Vibrations(20));

        // 0.05 s after the first vibration a cut was still silent. This brings the time to 0.12 s,
        // by which the cooldown must be over.
        rig.World.StepSeconds(0.07f);
        rig.AimAt(blocks[4]);
        rig.Cutter.SliceIt(blocks[4]);
        Assert.Equal(2, Vibrations(20));
    }

    [Fact]
    public void The_alternate_mode_keeps_no_half_and_still_animates_the_empty_pool_at_the_win()
    {
        using var rig = new RevealRig(RevealRig.Opaque(50, 50), "Grils/tu1", g => g.擦边图 = true);
        rig.World.Step();
        var blocks = rig.Blocks.ToArray();
        Assert.Equal(2500, blocks.Length);
        foreach (var b in blocks)
        {
            rig.AimAt(b);
            rig.Cutter.SliceIt(b);
        }
        Assert.Empty(Children(rig.DiPool));
        // No step has run since the cuts, so the win must come from the last SliceIt itself.
        Assert.True(rig.Game.realwin);

        rig.World.StepSeconds(2.5f);
        // The pool has no children here, yet it must still end at the same x as in the normal win.
        Assert.Equal(182f, rig.DiPool.LocalPosition.X, 1);
        Assert.Equal(5.64f, rig.Frame.LocalPosition.Y, 2);
    }

    [Fact]
    public void Cutting_the_last_block_wins_from_inside_the_cut_and_plays_the_win_animation()
    {
        using var rig = Field(columns: 2);
        rig.World.Step();
        var blocks = rig.Blocks.ToArray();
        rig.AimAt(blocks[0]);
        rig.Cutter.SliceIt(blocks[0]);
        var sp = rig.Cutter.sp!.SceneObject;
        Assert.True(sp.ActiveSelf);
        var last = blocks[^1];
        // Block 0 is already cut and the range leaves out the last one, so this cuts blocks 1 and
        // 2 of the four.
        foreach (var b in blocks[1..^1]) { rig.AimAt(b); rig.Cutter.SliceIt(b); }
        AndroidDevice.Vibrator.Clear();

        rig.AimAt(last);
        rig.Cutter.SliceIt(last);
        Assert.True(rig.Game.realwin);
        // The win runs inside SliceIt, before the delayed destruction of the block, so code
        // reacting to the win still meets a live object.
        Assert.True(last.IsAlive);
        Assert.False(sp.ActiveSelf);

        // The checks follow the animation at 0.3, 1.2, 1.55 and 2.55 s after the cut. The scale is
        // below 1.05 at first, 0.65 at the second check and 0.55 at the end, and sp is back with
        // one 30 ms vibration by the third.
        rig.World.StepSeconds(0.3f);
        Assert.True(rig.DiPool.LocalScale.X < 1.05f);
        rig.World.StepSeconds(0.9f);
        Assert.Equal(0.65f, rig.DiPool.LocalScale.X, 2);
        Assert.Equal(new Vector3(177.84f, 5.76f, 5.97f).Y, rig.DiPool.LocalPosition.Y, 2);
        rig.World.StepSeconds(0.35f);
        Assert.True(sp.ActiveSelf);
        Assert.Equal(1, Vibrations(30));
        rig.World.StepSeconds(1f);
        Assert.Equal(182f, rig.DiPool.LocalPosition.X, 2);
        Assert.Equal(0.55f, rig.DiPool.LocalScale.X, 2);
        // A quaternion and its negative describe the same rotation, so a dot product near either 1
        // or -1 means no rotation.
        Assert.True(Quaternion.Dot(Quaternion.Identity, rig.DiPool.LocalRotation) is > 0.999f or < -0.999f);
    }

    [Fact]
    public void The_colour_hook_paints_the_block_red_every_tenth_of_a_second_once_switched_on()
    {
        using var rig = Field();
        rig.World.Step();
        var grass = rig.Blocks[0].GetComponent<Grass>()!;
        var tintA = ShaderProperty.ToId("Color_5587ACD3");
        rig.World.StepSeconds(0.3f);
        var material = grass.meshRenderer!.Material!;
        // Three periods have passed and the property is still missing: until INITS is called the
        // repeating hook leaves the material alone.
        Assert.False(material.HasProperty(tintA));

        grass.INITS();
        // White is set first so that the red found later can only come from the hook.
        material.SetColor(tintA, Color.White);
        rig.World.StepSeconds(0.11f);

        Assert.Equal(new Color(1f, 0f, 0f, 1f), material.GetColor(tintA));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), material.GetColor("Color_B6543DC1"));
    }

    /// <summary>
    /// Selects by length because cuts vibrate for 20 ms and the win for 30 ms, so each can be
    /// counted apart from the other.
    /// </summary>
    private static int Vibrations(long ms)
    {
        int n = 0;
        var calls = AndroidDevice.Vibrator.Calls;
        for (int i = 0; i < calls.Count; i++) if (calls[i].Kind == VibratorCallKind.Vibrate && calls[i].Milliseconds == ms) n++;
        return n;
    }

    /// <summary>
    /// Copies the direct children into a list, which stays the same when later cuts add to or
    /// remove from the pool.
    /// </summary>
    private static List<SceneObject> Children(Transform t)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i).SceneObject);
        return list;
    }
}
