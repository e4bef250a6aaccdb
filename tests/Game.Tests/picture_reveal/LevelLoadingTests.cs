/*
 * Checks how loading a level turns a picture into a field of grass blocks: grid size and spacing,
 * raster sampling, block placement and colour, stored progress, and pictures that are missing or
 * oddly sized. The tests build a RevealRig, which registers the picture and the preferences before
 * the scene exists, then step one frame, in which the level loads. Afterwards they read the
 * raster, the block list, the pools and the log through the rig. Whatever must influence the load
 * has to be in place before that first step.
 */
using Game.Tests.Core;
using Platform.Assets;
using Platform.Logging;
using Platform.Rendering;

namespace Game.Tests.PictureReveal;

/// <summary>
/// GameManager.instance is static, so two scenes alive at once would overwrite each other's. xUnit
/// runs the tests of one collection one after another, which keeps them apart.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LevelLoadingTests
{
    /// <summary>
    /// Rows are columns x height / width, rounded down: 300 x 220 at 50 columns gives 36.67, so 36.
    /// The stride is width / columns in whole pixels, here 300 / 50 = 6. The spacing is 5 / rows,
    /// or 7 / rows in the alternate mode, as in 7 / 64 = 0.109375. A 300 x 2 picture gives 0.33, so
    /// no rows, and the float division yields infinity instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 50, false, 2, 100, 0.05f)]
    [InlineData(250, 320, 50, false, 5, 64, 0.078125f)]
    [InlineData(300, 220, 50, false, 6, 36, 0.1388889f)]
    [InlineData(250, 320, 20, true, 5, 64, 0.109375f)]
    [InlineData(300, 2, 50, false, 6, 0, float.PositiveInfinity)]
    // A strip taller than four rows per column plants only its lowest four rows per column.
    [InlineData(100, 400, 50, false, 2, 200, 0.025f)]
    [InlineData(100, 402, 50, false, 2, 200, 0.025f)]
    public void The_grid_keeps_the_pictures_aspect(int w, int h, int columns, bool alternate, int stride, int rows, float spacing)
    {
        using var rig = new RevealRig(RevealRig.Opaque(w, h), alternate ? "Grils/tu1" : "Texs/tu1", g => { g.边长 = columns; g.擦边图 = alternate; });
        rig.Engine.Prefs.SetInt("Level", 1);
        rig.World.Step();

        // The alternate mode replaces the configured width with 50, so the case that asks for 20
        // columns still expects 50.
        Assert.Equal(alternate ? 50 : columns, rig.Game.边长);
        Assert.Equal(stride, rig.Game.leftRange);
        Assert.Equal(rows, rig.Game.高度);
        Assert.Equal(spacing, rig.Game.range, 5);
        Assert.Equal(rows * rig.Game.边长, rig.Blocks.Count);
        Assert.Equal(w * h, rig.Game.colorPixs.Length);
        Assert.Equal(w, rig.Game.destTex!.Width);
    }

    [Fact]
    public void Blocks_stand_in_rows_up_the_pool_and_columns_along_minus_z_with_the_sampled_colour()
    {
        // Red follows x and green follows y, so neighbouring raster entries differ and a block
        // coloured from the wrong one does not match.
        var picture = RevealRig.Picture(100, 200, (x, y) => new Color(x / 99f, y / 199f, 0.25f, 1f));
        using var rig = new RevealRig(picture);
        rig.World.Step();

        var g = rig.Game;
        Assert.Equal(50 * 100, rig.Blocks.Count);
        // Steps of 37 and 13 pick rows 0, 37 and 74 and columns 0, 13, 26 and 39: twelve blocks
        // out of 5000.
        for (int i = 0; i < g.高度; i += 37)
        for (int k = 0; k < g.边长; k += 13)
        {
            // The list is filled row by row, so the block in row i and column k sits at i *
            // columns + k.
            var block = rig.Blocks[i * g.边长 + k];
            Assert.Same(rig.GrassPool, block.Transform.Parent);
            Assert.DoesNotContain("Cover", block.Name, StringComparison.Ordinal);
            var p = block.Transform.LocalPosition;
            Assert.InRange(p.X, 0f, 0.2f);
            Assert.Equal(g.range * i, p.Y, 5);
            Assert.Equal(-(g.range * k), p.Z, 5);
            var euler = block.Transform.LocalEulerAngles;
            Assert.Equal(90f, euler.Z, 3);
            // A zero angle can read back as just under 360 degrees, so both ends of the circle
            // pass.
            Assert.True(MathF.Abs(euler.X) < 1e-3f || MathF.Abs(euler.X - 360f) < 1e-3f);
            // Row i starts one entry before raster row i * 2, and the clamp keeps row 0 from
            // starting at -1. For i = 37 and k = 13 this is 37 * 200 - 1 + 26 = 7425, which is
            // raster row 74, column 25.
            int index = Math.Max(0, i * 100 * 2 - 1) + k * 2;
            Assert.Equal(g.colorPixs[index], block.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
            // A block needs its own material: with a shared one, tinting a block would recolour
            // the template and its other copies.
            Assert.NotSame(g.cubeTemplate!.GetComponent<MeshRenderer>()!.SharedMaterial, block.GetComponent<MeshRenderer>()!.SharedMaterial);
        }
        // The random depths differ from block to block.
        Assert.NotEqual(rig.Blocks[0].Transform.LocalPosition.X, rig.Blocks[1].Transform.LocalPosition.X);
    }

    [Fact]
    public void The_raster_is_the_bilinear_sample_at_evenly_spread_coordinates()
    {
        // Dividing by width - 1 and height - 1 below puts the first and last entries exactly on
        // coordinates 0 and 1. The channels vary at different rates, so a swapped axis or a
        // shifted sample shows.
        var picture = RevealRig.Picture(7, 5, (x, y) => new Color((x * 37 % 255) / 255f, (y * 91 % 255) / 255f, ((x + y) * 13 % 255) / 255f, 1f));
        using var rig = new RevealRig(picture, configure: g => g.边长 = 7);
        rig.World.Step();

        for (int y = 0; y < 5; y++)
        for (int x = 0; x < 7; x++)
            Assert.Equal(picture.GetPixelBilinear(x / 6f, y / 4f), rig.Game.colorPixs[y * 7 + x]);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.51f, 1)]
    public void Only_samples_more_than_half_opaque_spawn_a_block(float alpha, int blocks)
    {
        // One column over 2 x 2 pixels gives one row, so the field is a single block that reads
        // raster entry 0.
        using var rig = new RevealRig(RevealRig.Opaque(2, 2), configure: g => g.边长 = 1);
        rig.World.Step();
        var g = rig.Game;
        Assert.Equal(1, g.高度);
        // The first load has already listed one block. SetModel is then called directly, because
        // loading again would sample the picture anew and overwrite the edited entry.
        rig.Blocks.Clear();

        g.colorPixs[0] = new Color(0.2f, 0.4f, 0.6f, alpha);
        g.SetModel();

        Assert.Equal(blocks, rig.Blocks.Count);
    }

    [Fact]
    public void More_columns_than_pixels_read_the_first_pixel_everywhere()
    {
        // Four pixels over eight columns give a stride of 0 in whole-number division, so every
        // block's index falls to entry 0. The rows still follow the proportions, 8 x 4 / 4 = 8,
        // hence 64 blocks.
        var picture = RevealRig.Picture(4, 4, (x, y) => new Color(0.1f + 0.2f * x, 0.1f + 0.2f * y, 0.9f, 1f));
        using var rig = new RevealRig(picture, configure: g => g.边长 = 8);
        rig.World.Step();

        Assert.Equal(0, rig.Game.leftRange);
        Assert.Equal(64, rig.Blocks.Count);
        var first = rig.Game.colorPixs[0];
        Assert.Equal(picture.GetPixelBilinear(0f, 0f), first);
        foreach (var block in rig.Blocks) Assert.Equal(first, block.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void A_first_run_stores_level_one_and_shows_it()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20));
        var prefs = rig.Engine.Prefs;
        // Read before any step: the keys, the frame rate and the static instance are set while the
        // scene is built, whereas the text and the blocks come with the first frame.
        Assert.Equal(1, prefs.GetInt("Level"));
        Assert.Equal(1, prefs.GetInt("LevelShow"));
        Assert.Equal(120, rig.Engine.Clock.TargetFrameRate);
        Assert.Same(rig.Game, GameManager.instance);
        rig.World.Step();

        Assert.Equal("Level 1", rig.LevelText.Text);
        Assert.NotEmpty(rig.Blocks);
        Assert.True(rig.Tip.ActiveSelf);
    }

    // A damaged or hand-edited file: each value below 1 reads as 1, is said once and stored so.
    [Theory]
    [InlineData(-3, 9, 1, 9, "The stored picture -3 is out of range; it reads as 1.")]
    [InlineData(2, 0, 2, 1, "The stored shown level 0 is out of range; it reads as 1.")]
    [InlineData(0, -5, 1, 1, "The stored shown level -5 is out of range; it reads as 1.|The stored picture 0 is out of range; it reads as 1.")]
    [InlineData(1, 1, 1, 1, "")]
    public void Stored_levels_below_one_read_as_one_with_a_word_in_the_log(int level, int shown, int levelAfter, int shownAfter, string warnings)
    {
        // The picture is registered under the corrected number, so grass grows only if the load
        // used that number and not the stored one.
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), "Texs/tu" + levelAfter,
            prefs: p => { p.SetInt("Level", level); p.SetInt("LevelShow", shown); });
        rig.World.Step();

        Assert.Equal((levelAfter, shownAfter), (rig.Engine.Prefs.GetInt("Level"), rig.Engine.Prefs.GetInt("LevelShow")));
        // Dropping empty entries turns "" into an empty list, so the last case demands that
        // nothing is warned about. The order counts too: the shown level is reported before the
        // picture.
        Assert.Equal(warnings.Split('|', StringSplitOptions.RemoveEmptyEntries),
            rig.World.Log.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message));
        Assert.Equal("Level " + shownAfter, rig.LevelText.Text);
        Assert.NotEmpty(rig.Blocks);
    }

    [Fact]
    public void A_picture_over_sixteen_megapixels_is_not_sampled_and_its_level_has_no_grass()
    {
        // 4097 x 4096 is 16,781,312 pixels, one column of 4096 over the limit of 16,777,216.
        var bytes = new byte[4097 * 4096 * 4];
        Array.Fill(bytes, (byte)255);
        using var rig = new RevealRig(new Texture(4097, 4096, bytes));
        rig.World.Step();

        Assert.Contains(rig.World.Log, r => r.Level == LogLevel.Warning && r.Message ==
            "Picture Texs/tu1 is 4097 x 4096 pixels, more than the 16777216 pixels a field is sampled from; the level has no grass.");
        Assert.Empty(rig.Game.colorPixs);
        Assert.Empty(rig.Blocks);
    }

    [Fact]
    public void A_stored_level_without_a_shown_level_reads_zero_and_stores_nothing()
    {
        // An absent key differs from a stored 0. The stored 0 is raised to 1 and written back,
        // while the absent one shows as 0 and stays absent.
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), "Texs/tu3", prefs: p => p.SetInt("Level", 3));
        rig.World.Step();

        Assert.Equal("Level 0", rig.LevelText.Text);
        Assert.False(rig.Engine.Prefs.HasKey("LevelShow"));
        Assert.Equal(3, rig.Engine.Prefs.GetInt("Level"));
    }

    // Pictures of sizes the field is not made for still load, with a word in the log.
    [Theory]
    [InlineData(1, 20, "is only 1 x 20 pixels, too small to sample across")]
    [InlineData(20, 1, "is only 20 x 1 pixels, too small to sample across")]
    [InlineData(2, 2, null)]
    [InlineData(2048, 2048, null)]
    [InlineData(2049, 2048, "is 2049 x 2048 pixels; every pixel is sampled, so the level loads slowly")]
    [InlineData(100, 400, null)]
    [InlineData(100, 402, "is 100 x 402 pixels, a strip of 201 rows of grass; only the lowest 200 rows are planted")]
    public void An_odd_sized_picture_loads_and_says_what_is_odd(int w, int h, string? warning)
    {
        // The cases sit on both sides of each limit: 2048 x 2048 is quiet and one more column
        // warns; 100 x 400 fills exactly 4 x 50 = 200 rows and 100 x 402 asks for 201.
        using var rig = new RevealRig(RevealRig.Opaque(w, h));
        rig.World.Step();

        var warnings = rig.World.Log.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToList();
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warnings, m => m.StartsWith($"Picture Texs/tu1 {warning}", StringComparison.Ordinal));
        Assert.NotEmpty(rig.Blocks);
    }

    [Theory]
    [InlineData(false, "加载 Texs/tu99 资源错误!")]
    [InlineData(true, "加载擦边图 Grils/tu99 资源错误!")]
    public void A_missing_picture_logs_the_path_and_leaves_the_field_empty(bool alternate, string message)
    {
        // No picture is passed to the rig, so nothing is registered under the path that level 99
        // leads to.
        using var rig = new RevealRig(configure: g => g.擦边图 = alternate, prefs: p => p.SetInt("Level", 99));
        rig.World.Step();

        Assert.Contains(rig.World.Log, r => r.Level == LogLevel.Error && r.Message == message);
        Assert.Empty(rig.Blocks);
        Assert.Equal(0, rig.GrassPool.ChildCount + rig.CabianPool.ChildCount);
        Assert.True(rig.Tip.ActiveSelf);
        // The alternate mode hides the top panel even when its picture fails to load.
        Assert.Equal(alternate, !rig.TopUI.ActiveSelf);
    }

    [Fact]
    public void The_alternate_mode_fills_the_cover_pool_and_shows_both_pictures()
    {
        using var rig = new RevealRig(RevealRig.Opaque(100, 100), "Grils/tu1", g => { g.擦边图 = true; g.边长 = 10; });
        var surprise = RevealRig.Opaque(50, 50);
        // Registering after the rig is built is still in time, because resources are looked up in
        // the first step.
        rig.Engine.Resources.Register("Pics/tu1", Sprite.FromTexture(surprise));
        rig.World.Step();

        // The configured width of 10 is overridden by 50, which also gives the spacing below, 7 /
        // 50 = 0.14.
        Assert.Equal(50 * 50, rig.CabianPool.ChildCount);
        Assert.All(rig.Blocks, b => Assert.Contains("Cover", b.Name, StringComparison.Ordinal));
        Assert.Equal(0, rig.GrassPool.ChildCount);
        Assert.Equal(0.14f, rig.Game.range, 5);
        Assert.False(rig.TopUI.ActiveSelf);
        Assert.Same(surprise, rig.Game.spriteRendererCenter!.Sprite!.Texture);
        Assert.NotNull(rig.Game.spriteRenderer!.Sprite);
    }

    [Fact]
    public void Loading_again_empties_both_pools_at_the_end_of_the_frame()
    {
        using var rig = new RevealRig(RevealRig.Opaque(20, 20), configure: g => g.边长 = 5);
        rig.World.Step();
        // Copied, because the rig's list holds the new blocks once the level has loaded again.
        var first = rig.Blocks.ToArray();
        // Moved off its starting place, so that the check at the end proves that loading puts it
        // back.
        rig.Point.Position = new Vector3(177.8f, 5f, 5f);

        rig.Game.LoadLevel(1);
        // The old blocks leave at the end of the frame, so the pools can be counted only after
        // this step.
        rig.World.Step();

        Assert.All(first, b => Assert.False(b.IsAlive));
        Assert.Equal(25, rig.GrassPool.ChildCount);
        Assert.Equal(25, rig.Blocks.Count);
        Assert.Equal(new Vector3(177.8f, 1.3f, 6f), rig.Point.Position);
    }
}
