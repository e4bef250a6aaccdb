/*
 * Records a session, replays it in a second run with a data folder of its own, and compares
 * preferences, logs and summaries. Dropping wraps the built-in player and posts file paths at
 * chosen frames, which puts drops into the recorded session; the replay gets them back from the
 * recording. DropStage turns each recorded drop into a file or folder under the replay's data
 * folder, and the last tests call it directly with awkward names, sizes and kinds. Comparable
 * evens out the log differences that a replay is allowed to have.
 */
using System.Text.RegularExpressions;
using App.Autoplay;
using App.Replay;
using Content;
using Platform.Scene;
using Platform.Tests.Support;

namespace App.Tests.Replay;

/// <summary>Sessions with files dropped on the window and with the player's own pictures replay exactly, and safely.</summary>
[Collection(EngineCollection.Name)]
public sealed class DropReplayTests
{
    private const int Frames = 900;

    /// <summary>The built-in player, with the given files dropped before the given frames (as the window would post them).</summary>
    internal sealed class Dropping(IAutoPlayer inner, params (int frame, string path)[] drops) : IAutoPlayer
    {
        /// <summary>
        /// Counts from 1, since it is raised before the comparison: a drop given for frame 30 is
        /// posted before the thirtieth frame.
        /// </summary>
        private int frame;

        public void BeforeFrame(Engine engine)
        {
            frame++;
            foreach (var (at, path) in drops)
                if (frame == at) engine.Input.Drops.Post(path);
            // The drops are posted first, so they are already waiting when the inner player acts
            // on the same frame.
            inner.BeforeFrame(engine);
        }
    }

    /// <summary>
    /// Only the reveal scene gets the drops; any other scene gets its usual player, without them.
    /// </summary>
    private static Func<int, Engine, IAutoPlayer?> DroppingOnReveal(params (int frame, string path)[] drops) =>
        (scene, engine) => scene == SceneCatalog.Reveal ? new Dropping(new RevealAutoPlayer(), drops) : AutoPlayers.For(scene, engine);

    [Fact]
    public void Dropped_files_replay_from_the_recording_alone_into_the_replays_own_folder()
    {
        using var recorded = new SessionRun();
        using var replayed = new SessionRun();
        var drops = recorded.File("desktop");
        Directory.CreateDirectory(drops);
        var photo = Path.Combine(drops, "my cat.png");
        File.WriteAllBytes(photo, TestPictures.Png(90, 70));
        var notes = Path.Combine(drops, "notes.txt");
        File.WriteAllText(notes, "not a picture");
        var recording = recorded.File("session.rec");

        // The three drops cover the three outcomes: a picture that is taken in, a file that is no
        // picture, and a path where nothing exists.
        recorded.Run(new AppOptions
        {
            Scene = SceneCatalog.Reveal, Frames = Frames, Autoplay = true, Record = recording, Summary = recorded.File("summary.txt"),
            Players = DroppingOnReveal((30, photo), (500, notes), (520, Path.Combine(drops, "gone.png"))),
        });
        // Read now because the folder is deleted next, and the replay's copy is compared with
        // these bytes at the end.
        var photoBytes = File.ReadAllBytes(photo);
        // The replay has only the recording: the dropped files are gone, and the recording does not name where they were.
        Directory.Delete(drops, true);
        Assert.DoesNotContain(drops, File.ReadAllText(recording));
        // Scene, frame count and player are left out on purpose: the replay has to take them from
        // the recording.
        replayed.Run(new AppOptions { Replay = recording, Summary = replayed.File("summary.txt") });

        Assert.Equal(0, recorded.ExitCode);
        Assert.Equal(0, replayed.ExitCode);
        // The photo became the next level at once, and that level was played.
        Assert.Contains("Copied the dropped picture", string.Join('\n', recorded.Log));
        Assert.Contains("\"MyPicturesMode\": 1", recorded.Preferences);
        Assert.Contains("was not added", string.Join('\n', recorded.Log));
        Assert.Equal(recorded.Preferences, replayed.Preferences);
        Assert.Equal(recorded.Analytics, replayed.Analytics);
        Assert.Equal(Comparable(recorded.Log, drops), Comparable(replayed.Log, drops));
        // Null means that the two summaries agree.
        Assert.Null(SessionSummary.Compare(File.ReadAllText(recorded.File("summary.txt")), File.ReadAllText(replayed.File("summary.txt"))));
        Assert.Equal(photoBytes, File.ReadAllBytes(Path.Combine(replayed.Data, "pictures", "my cat.png")));
        // Staged inside the replay's own data folder, one folder per drop.
        Assert.True(File.Exists(Path.Combine(replayed.Data, DropStage.FolderName, "1", "my cat.png")));
        Assert.True(File.Exists(Path.Combine(replayed.Data, DropStage.FolderName, "2", "notes.txt")));
        // Nothing existed at the dropped path, so the replay must not make a file up for it.
        Assert.False(File.Exists(Path.Combine(replayed.Data, DropStage.FolderName, "3", "gone.png")));
    }

    [Fact]
    public void Own_pictures_replay_the_same_and_a_replay_never_writes_into_the_folder_it_was_given()
    {
        using var recorded = new SessionRun();
        using var replayed = new SessionRun();
        using var other = new SessionRun();
        var mine = recorded.File("mine");
        Directory.CreateDirectory(mine);
        File.WriteAllBytes(Path.Combine(mine, "a-beach.jpg"), TestPictures.Jpeg(160, 120));
        File.WriteAllBytes(Path.Combine(mine, "b-dog.png"), TestPictures.Png(64, 64, silhouette: true));
        var dropped = recorded.File("dropped.png");
        File.WriteAllBytes(dropped, TestPictures.Png(50, 80));
        var recording = recorded.File("session.rec");

        recorded.Run(new AppOptions
        {
            Scene = SceneCatalog.Reveal, Frames = Frames, Autoplay = true, Record = recording, Summary = recorded.File("summary.txt"),
            PicturesDirectory = mine, MyPictures = true, Players = DroppingOnReveal((200, dropped)),
        });
        // The folder as it was when the session started: the drop the recorded game copied in goes again.
        File.Delete(Path.Combine(mine, "dropped.png"));
        // Taken after the delete above, so a replay that copied the drop in here again would show
        // up as a changed listing.
        var before = Listing(mine);
        replayed.Run(new AppOptions { Replay = recording, PicturesDirectory = mine, Summary = replayed.File("summary.txt") });

        Assert.Equal(0, replayed.ExitCode);
        Assert.Contains("my-pictures yes\npictures-digest sha256:", File.ReadAllText(recording));
        // Two pictures were there at the start and the drop made a third, which is the level the
        // session ends on.
        Assert.Contains("\"MyPicturesLevel\": 3", recorded.Preferences);
        Assert.Equal(recorded.Preferences, replayed.Preferences);
        Assert.Null(SessionSummary.Compare(File.ReadAllText(recorded.File("summary.txt")), File.ReadAllText(replayed.File("summary.txt"))));
        Assert.DoesNotContain(replayed.Log, l => l.Contains("other own pictures"));
        Assert.Equal(before, Listing(mine));
        // The replay still needs the dropped picture to play on, so its copy goes into its own
        // data folder instead of the given one.
        Assert.True(File.Exists(Path.Combine(replayed.Data, SessionSetup.CopiedPictures, "dropped.png")));

        // Other pictures: said clearly, and the replay still plays.
        var elsewhere = other.File("elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The name is one from the recorded folder, but the picture is 121 high instead of 120 and
        // b-dog.png is missing, so the contents differ although a name matches.
        File.WriteAllBytes(Path.Combine(elsewhere, "a-beach.jpg"), TestPictures.Jpeg(160, 121));
        other.Run(new AppOptions { Replay = recording, PicturesDirectory = elsewhere });
        Assert.Equal(0, other.ExitCode);
        Assert.Contains(other.Log, l => l.Contains("[warning]") && l.Contains("it was made with other own pictures"));
    }

    /// <summary>
    /// The flag says whether the name may be kept. Refused are the empty name, the two dot names,
    /// names with a separator of either kind or a control character, and one of 256 characters, one
    /// more than the 255 bytes common file systems allow. Spaces, brackets, accents and a leading
    /// dot are fine.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "cat.png", true },
        { "my cat (2).JPG", true },
        { "très grand.jpg", true },
        { ".hidden", true },
        { "", false },
        { ".", false },
        { "..", false },
        { "../../.bashrc", false },
        { "/etc/passwd", false },
        { "a\\b.png", false },
        { "bell\u0007.png", false },
        { "nul\0.png", false },
        { new string('x', 256), false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_recorded_name_is_staged_as_it_is_only_when_it_is_a_plain_name_here(string name, bool plain)
    {
        using var run = new SessionRun();
        var stage = new DropStage(run.Data);

        var path = stage.Stage(RecordedEvent.Dropped(1, name, DroppedKind.File, [1, 2, 3]), out bool renamed);

        Assert.Equal(!plain, renamed);
        // The folder number counts the stage's drops, not frames: in the first test the drops at
        // frames 30 and 500 went to folders 1 and 2. A refused name changes only the last part of
        // the path.
        Assert.Equal(Path.Combine(run.Data, DropStage.FolderName, "1", plain ? name : DropStage.StandInName), path);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // The search covers the whole run folder, so a stray file written elsewhere in it, as a
        // name like ../../.bashrc might cause, would be a second entry.
        Assert.Single(Directory.EnumerateFileSystemEntries(run.Root, "*", SearchOption.AllDirectories), e => File.Exists(e));
    }

    [Fact]
    public void A_large_drop_is_staged_at_its_length_with_its_first_bytes_and_a_folder_as_a_folder()
    {
        using var run = new SessionRun();
        var stage = new DropStage(run.Data);

        // The recorded drop carries three bytes and a stated length of 1L << 30, which is
        // 1,073,741,824 bytes. The staged file must have the full length without the recording
        // having to hold it.
        var large = stage.Stage(RecordedEvent.Dropped(1, "huge.png", DroppedKind.Head, [9, 8, 7], 1L << 30), out _);
        var folder = stage.Stage(RecordedEvent.Dropped(1, "holiday", DroppedKind.Folder), out _);
        var nothing = stage.Stage(RecordedEvent.Dropped(2, "gone.png", DroppedKind.Nothing), out _);

        Assert.Equal(1L << 30, new FileInfo(large).Length);
        using (var f = File.OpenRead(large))
        {
            var head = new byte[4];
            f.ReadExactly(head);
            // The fourth byte lies past the recorded head and reads as zero, so the rest is filler
            // and not the original content.
            Assert.Equal(new byte[] { 9, 8, 7, 0 }, head);
        }
        Assert.True(Directory.Exists(folder));
        // Stage still returns a path for a drop that was nothing, but must leave that path empty.
        Assert.False(File.Exists(nothing) || Directory.Exists(nothing));
    }

    /// <summary>
    /// One line per file, with its name and content hash, so an added, removed, renamed or altered
    /// file changes the result. Sorting makes it independent of the order in which the files are
    /// found; subfolders are not looked into.
    /// </summary>
    private static string[] Listing(string folder) =>
        Directory.GetFiles(folder).Select(f => $"{Path.GetFileName(f)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}").Order().ToArray();

    /// <summary>
    /// The log with the one thing a replay cannot repeat made alike: where the dropped file was (the player's folder,
    /// or the replay's staging folder). Lines of the pictures folder's workers are compared as a set (see RecordReplayTests).
    /// </summary>
    private static string[] Comparable(string[] log, string dropFolder)
    {
        // The recorded run logs the player's folder and the replay logs its staging folder, and
        // both become DROPS: DATA/replay-drops/2/notes.txt turns into DROPS/notes.txt, as does
        // notes.txt in the folder it was dropped from.
        var lines = log.Select(l => StagedDrop().Replace(l.Replace(dropFolder, "DROPS"), "DROPS")).ToArray();
        bool Worker(string l) => l.Contains("pictures folder", StringComparison.Ordinal) || l.Contains("] Picture ", StringComparison.Ordinal);
        // Workers may log at different moments in each run, so their lines are sorted below the
        // divider while the others must keep their order. Sorting keeps duplicates, so a worker
        // line logged twice still differs from one logged once.
        return [.. lines.Where(l => !Worker(l)), "--- workers ---", .. lines.Where(Worker).Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The drop's number is part of the match because the player's folder has nothing to set
    /// against it.
    /// </summary>
    private static Regex StagedDrop() => new(@"DATA/replay-drops/\d+");
}
