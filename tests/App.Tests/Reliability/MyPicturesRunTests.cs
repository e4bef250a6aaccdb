/*
 * Plays the reveal scene for a fixed number of frames with MyPictures switched on, then judges the
 * run by its log lines, its stored integers and the files on disk. One test supplies a folder with
 * a usable and a broken picture; the other supplies none and expects the shipped pictures.
 * Progress on the two sets is stored under different keys, so which key is present tells which set
 * was played.
 */
using Platform.Tests.Support;
using Platform.Assets;

namespace App.Tests.Reliability;

/// <summary>The game run on the player's own pictures, as <c>--pictures DIR --my-pictures</c> asks, with the built-in player.</summary>
[Collection(EngineCollection.Name)]
public sealed class MyPicturesRunTests
{
    private const int Frames = 3000;

    [Fact]
    public void A_folder_with_one_good_and_one_bad_picture_plays_the_good_one_under_its_own_keys()
    {
        using var run = new GameRun();
        var pictures = Path.Combine(run.DataDirectory, "..", "mine");
        Directory.CreateDirectory(pictures);
        // The name promises a PNG while the bytes are text, so only a look at the content can
        // reject it.
        File.WriteAllBytes(Path.Combine(pictures, "a-notes.png"), "not a picture at all"u8.ToArray());
        File.WriteAllBytes(Path.Combine(pictures, "b-photo.jpg"), TestPictures.Jpeg(1600, 1200));

        var outcome = run.Play(GameRun.Reveal, Frames, adjust: o => o with { PicturesDirectory = Path.GetFullPath(pictures), MyPictures = true });

        outcome.Line("a-notes.png is skipped: it is not a PNG or JPEG picture.");
        outcome.Line("holds 1 picture.");
        Assert.True(outcome.Int(MyPictures.ShowKey) >= 2, $"still on level {outcome.Int(MyPictures.ShowKey)} of the player's pictures after {Frames} frames");
        // The show count passes 1 while this stays at 1, because the folder has a single usable
        // picture to come back to.
        Assert.Equal(1, outcome.Int(MyPictures.LevelKey));
        Assert.False(outcome.Ints.ContainsKey("Level"));
        Assert.False(outcome.Ints.ContainsKey("LevelShow"));
        Assert.DoesNotContain("[exception]", outcome.LogFile);
        Assert.DoesNotContain("资源错误", outcome.LogFile);
        // A folder named on the command line is the player's own: the game writes nothing into it.
        Assert.False(File.Exists(Path.Combine(pictures, "README.txt")));
    }

    [Fact]
    public void A_first_run_makes_the_pictures_folder_with_its_note_and_with_nothing_in_it_the_shipped_pictures_play()
    {
        using var run = new GameRun();

        var outcome = run.Play(GameRun.Reveal, Frames, adjust: o => o with { MyPictures = true });

        var readme = Path.Combine(run.DataDirectory, "pictures", "README.txt");
        // Only the file's side is trimmed, so ReadmeText itself must not begin or end with white
        // space.
        Assert.Equal(PictureFolder.ReadmeText, File.ReadAllText(readme).Trim());
        outcome.Line("holds no picture the game can use; the game plays its own pictures.");
        Assert.True(outcome.Int("LevelShow") >= 2, $"still on level {outcome.Int("LevelShow")} after {Frames} frames");
        Assert.False(outcome.Ints.ContainsKey(MyPictures.LevelKey));
    }
}
