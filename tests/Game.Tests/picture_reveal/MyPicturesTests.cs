/*
 * Tests levels made from the player's own picture files, from scanning a folder to the field grown
 * from a photo, and the control that accepts dropped files and switches between picture sets.
 * Level tests write files first and then build a RevealRig whose game gets a folder already
 * scanned. Control tests use a bare TestWorld with one MyPicturesControl and step frames until the
 * background work shows a result. Results are read from the game, the preferences, the log and the
 * disk.
 */
using Content.Reveal;
using Game.Tests.Core;
using Platform.Tests.Support;
using Platform.Assets;
using Platform.Logging;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.PictureReveal;

/// <summary>The player's own pictures played by the picture scene: scaled photos, their own progress, bad files passed over, drops.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class MyPicturesTests : IDisposable
{
    /// <summary>
    /// The scanned folder is a subfolder of this one, so files to be dropped can lie beside it
    /// without being found by the scan.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly string pictures;

    public MyPicturesTests()
    {
        pictures = temp.File("pictures");
        Directory.CreateDirectory(pictures);
    }

    public void Dispose() => temp.Dispose();

    private void Put(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(pictures, name), bytes);

    /// <summary>
    /// Waits for the background scan, so the list is complete when a test first reads it. A scan
    /// that does not finish within the limit fails the test here rather than in a later assertion.
    /// </summary>
    private static PictureFolder Scanned(string path, LogService log)
    {
        var folder = new PictureFolder(path, log);
        folder.StartScan();
        Assert.True(folder.WaitForScan(10_000));
        return folder;
    }

    /// <summary>
    /// Files must be written before this call, because the folder is scanned while the rig is being
    /// built.
    /// </summary>
    private RevealRig Rig(Action<PreferenceStore>? prefs = null)
    {
        // Filled in by the prefs callback and read by the configure callback. That works because
        // the rig runs prefs before it builds the scene, and configure during the build; the other
        // way round the game would get null.
        PictureFolder? folder = null;
        var rig = new RevealRig(configure: g => g.myPictures = folder, prefs: p =>
        {
            prefs?.Invoke(p);
            // The rig's world already exists when this runs, so the scan writes to the same log
            // that the test reads.
            folder = Scanned(pictures, Engine.Current.Log);
        });
        return rig;
    }

    [Fact]
    public void A_large_photo_is_scaled_before_sampling_and_fills_a_field_of_its_shape()
    {
        Put("photo.jpg", TestPictures.Jpeg(4000, 3000));

        using var rig = Rig();
        rig.World.Step();

        var game = rig.Game;
        // 4000 x 3000 shrinks by 8 to 500 x 375: the raster is that size, not the photo's 12 million pixels.
        Assert.Equal((500, 375), (game.destTex!.Width, game.destTex.Height));
        Assert.Equal(500 * 375, game.colorPixs.Length);
        // 50 columns x 375 / 500 = 37.5, rounded down to 37 rows.
        Assert.Equal(37, game.GridRows);
        // A photo has no transparency: it fills its whole rectangle.
        Assert.Equal(50 * 37, rig.Blocks.Count);
        Assert.Same(game.sourceTex, game.spriteRenderer!.Sprite!.Texture);
        Assert.Equal("Level 1", rig.LevelText.Text);
    }

    [Fact]
    public void A_picture_with_transparency_keeps_its_silhouette()
    {
        // The 1024 pixel square is sampled at half size, hence the raster width of 512 used for
        // the corner below.
        Put("disc.png", TestPictures.Png(1024, 1024, silhouette: true));

        using var rig = Rig();
        rig.World.Step();

        Assert.Equal(50, rig.Game.GridRows);
        // A disc of 0.4 of the side covers about half the square (pi x 0.16).
        Assert.InRange(rig.Blocks.Count, 2500 * 0.42, 2500 * 0.58);
        var corner = rig.Game.colorPixs[PictureField.SampleIndex(0, 0, 512, rig.Game.leftRange)];
        Assert.Equal(0f, corner.a);
    }

    public static TheoryData<int, int, int> Progress => new()
    {
        // pictures, stored picture number, next picture number
        { 3, 1, 2 },
        { 3, 3, 1 },
        // Past the end (pictures taken out): the first plays, so the next is the second.
        { 3, 7, 2 },
        { 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Own_pictures_keep_their_own_progress_and_wrap_and_the_shipped_keys_are_untouched(int count, int level, int next)
    {
        // Names 0.png, 1.png and so on sort in the order of the picture numbers, which count from
        // 1.
        for (int i = 0; i < count; i++) Put($"{i}.png", TestPictures.Png(60, 60));
        using var rig = Rig(p =>
        {
            // Values unlike those of the player's own keys, so that a write to the wrong pair
            // shows.
            p.SetInt("Level", 5);
            p.SetInt("LevelShow", 9);
            p.SetInt(MyPictures.LevelKey, level);
            p.SetInt(MyPictures.ShowKey, 4);
        });
        rig.World.Step();
        Assert.Equal("Level 4", rig.LevelText.Text);
        rig.Game.Win();

        rig.Game.NextLevel();

        var prefs = rig.Engine.Prefs;
        Assert.Equal(next, prefs.GetInt(MyPictures.LevelKey));
        // The shown level goes on counting, 4 to 5, even where the picture number wraps from 3 to
        // 1.
        Assert.Equal(5, prefs.GetInt(MyPictures.ShowKey));
        Assert.Equal(5, prefs.GetInt("Level"));
        Assert.Equal(9, prefs.GetInt("LevelShow"));
    }

    [Fact]
    public void A_first_run_of_own_pictures_stores_their_keys_only()
    {
        Put("a.png", TestPictures.Png(60, 60));
        using var rig = Rig();
        rig.World.Step();

        var prefs = rig.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt(MyPictures.LevelKey));
        Assert.Equal(1, prefs.GetInt(MyPictures.ShowKey));
        // Starting the player's own pictures must not create the shipped set's keys, or its
        // progress would seem to have begun.
        Assert.False(prefs.HasKey("Level"));
        Assert.False(prefs.HasKey("LevelShow"));
    }

    [Fact]
    public void A_folder_with_one_good_and_one_bad_picture_plays_the_good_one()
    {
        var jpg = TestPictures.Jpeg(200, 100);
        // First in name order, a sound header over pixels cut short: only decoding finds it out.
        Put("a-broken.jpg", jpg[..(jpg.Length / 2)]);
        Put("b-good.jpg", jpg);

        // Number 1 points at the broken file, which comes first by name.
        using var rig = Rig(p => p.SetInt(MyPictures.LevelKey, 1));
        rig.World.Step();

        Assert.Equal("b-good.jpg", rig.Game.sourceTex!.Name);
        Assert.Equal(50 * 25, rig.Blocks.Count);
        Assert.Contains(rig.World.Log, r => r.Message.Contains("a-broken.jpg is skipped: it is truncated", StringComparison.Ordinal));
        // The number stays 1 because the skipped file no longer counts, which makes b-good.jpg the
        // first picture.
        Assert.Equal(1, rig.Engine.Prefs.GetInt(MyPictures.LevelKey));
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void A_picture_dropped_on_the_window_is_copied_in_and_becomes_the_next_level_at_once()
    {
        Put("a.png", TestPictures.Png(40, 40));
        // Occupies the name without being a picture: the copy must take another name, and the scan
        // must leave this file out of the list.
        Put("cat.png", "an older file of that name"u8.ToArray());
        var dropped = temp.File("cat.png");
        File.WriteAllBytes(dropped, TestPictures.Png(80, 60));
        using var world = new TestWorld();
        var control = Control(world);

        world.Engine.Input.Drops.Post(dropped);
        // The control asks for the scene load last, once the copy is made and the preferences are
        // written, so a pending load means the results can be read.
        StepUntil(world, () => world.Engine.Scenes.IsLoadPending);

        Assert.Equal("an older file of that name", File.ReadAllText(Path.Combine(pictures, "cat.png")));
        Assert.Equal(File.ReadAllBytes(dropped), File.ReadAllBytes(Path.Combine(pictures, "cat (2).png")));
        var folder = control.folder!;
        Assert.Equal(["a.png", "cat (2).png"], folder.Pictures.Select(p => p.Name));
        var prefs = world.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt(MyPictures.ModeKey));
        // Picture numbers count from 1, so the new file, second in the list, is number 2.
        Assert.Equal(2, prefs.GetInt(MyPictures.LevelKey));
        Assert.Contains("Added cat (2).png to My pictures.", control.NoticeText);
    }

    [Fact]
    public void Anything_else_dropped_gets_a_short_reason_on_screen_and_changes_nothing()
    {
        var notes = temp.File("notes.txt");
        File.WriteAllText(notes, "not a picture");
        using var world = new TestWorld();
        var control = Control(world);

        world.Engine.Input.Drops.Post(notes);
        // The notice starts hidden, so its appearance shows that the drop has been dealt with.
        StepUntil(world, () => control.notice!.ActiveSelf);

        Assert.Equal("notes.txt was not added: it is not a PNG or JPEG picture.", control.NoticeText);
        Assert.Empty(Directory.EnumerateFiles(pictures));
        Assert.False(world.Engine.Scenes.IsLoadPending);
        Assert.False(world.Engine.Prefs.HasKey(MyPictures.ModeKey));
        // A little more than the notice's time, so that rounding in the frame steps cannot leave
        // it on screen.
        world.StepSeconds(MyPicturesControl.NoticeSeconds + 0.1f);
        Assert.False(control.notice!.ActiveSelf);
    }

    [Fact]
    public async Task The_switch_shows_only_with_pictures_and_moves_between_the_two_sets_after_the_first_picture_is_decoded()
    {
        using var world = new TestWorld();
        var control = Control(world);
        control.button = new SceneObject("Button", ui: true);
        world.Step();
        Assert.False(control.button.ActiveSelf);

        Put("a.jpg", TestPictures.Jpeg(64, 48));
        // The control does not see new files by itself here; the folder must be scanned again, and
        // the following step updates the button.
        await control.folder!.Rescan();
        world.Step();
        Assert.True(control.button.ActiveSelf);

        control.Switch();
        StepUntil(world, () => world.Engine.Scenes.IsLoadPending);
        Assert.Equal(1, world.Engine.Prefs.GetInt(MyPictures.ModeKey));
        // Decoded ahead: the level that opens on it takes it without decoding in its frame.
        Assert.NotNull(control.folder.Load(0, out _));

        // The registered scene builds nothing, so no new level sets this. The test sets it by hand
        // to make the next switch go back to the shipped set.
        control.playingOwn = true;
        control.Switch();
        Assert.Equal(0, world.Engine.Prefs.GetInt(MyPictures.ModeKey));
    }

    /// <summary>
    /// Builds the control with a scanned folder and a hidden notice. Pictures meant for the first
    /// scan must be written before the call; the button is left to the test that needs it.
    /// </summary>
    private MyPicturesControl Control(TestWorld world)
    {
        MyPicturesControl control = null!;
        world.Build(() =>
        {
            control = new SceneObject("My Pictures").AddComponent<MyPicturesControl>();
            control.folder = Scanned(pictures, world.Engine.Log);
            control.notice = new SceneObject("Notice", ui: true);
            control.noticeText = control.notice.AddComponent<UIText>();
            control.notice.SetActive(false);
        });
        // A load request needs a scene to refer to. This one builds nothing, so the tests can look
        // at the request itself.
        world.Engine.Scenes.Register(0, "reveal", static _ => { });
        return control;
    }

    /// <summary>Steps frames until <paramref name="done"/>, giving the worker that copies the file time to finish.</summary>
    private static void StepUntil(TestWorld world, Func<bool> done)
    {
        // Measured in real time, because the worker does not follow the world's simulated frames.
        // Without a limit, a drop that is never handled would hang the run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the drop was not handled in 10 s");
            world.Step();
            // Gives the worker some processor time between frames.
            Thread.Sleep(2);
        }
    }
}
