/*
 * Runs the pictures folder against real files in a temporary directory and checks the pictures it
 * lists, the log lines it writes and the files it copies in. A scanning test puts its files in
 * place first, then has Scanned start the scan and wait for it, and last looks at the list and at
 * the captured log lines. Loading tests go on to decode by index, and import tests work on an
 * unscanned folder with source files kept outside it.
 */
using System.Diagnostics;
using Platform.Tests.Support;
using Tools.Png;
using Platform.Assets;
using Platform.Logging;

namespace Platform.Tests.Assets;

/// <summary>The player's pictures folder: read off the game thread in name order, bad files skipped with one line each, drops copied in safely.</summary>
public sealed class PictureFolderTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogService log = new();
    /// <summary>
    /// Messages gathered from the log. The scan can write from another thread than the test's, so
    /// reads and writes take the lock on this list.
    /// </summary>
    private readonly List<string> lines = new();
    private readonly string folderPath;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder and
    /// no log lines.
    /// </summary>
    public PictureFolderTests()
    {
        log.Written += r => { lock (lines) lines.Add(r.Message); };
        folderPath = temp.File("pictures");
        Directory.CreateDirectory(folderPath);
    }

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    private string Put(string name, byte[] bytes)
    {
        var path = Path.Combine(folderPath, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The files must be on disk before this is called, because the scan runs once, here. The
    /// 10-second wait turns a scan that hangs into a failed test.
    /// </summary>
    private PictureFolder Scanned()
    {
        var folder = new PictureFolder(folderPath, log);
        folder.StartScan();
        Assert.True(folder.WaitForScan(10_000));
        return folder;
    }

    /// <summary>
    /// Insists on exactly one line holding the text, so a file reported twice fails just like one
    /// not reported. The text may be any fragment that is unique in the log, such as "holds" for
    /// the summary line.
    /// </summary>
    private string LineAbout(string name)
    {
        lock (lines)
        {
            var found = lines.Where(l => l.Contains(name, StringComparison.Ordinal)).ToList();
            Assert.True(found.Count == 1, $"{found.Count} lines name {name}:\n{string.Join("\n", lines)}");
            return found[0];
        }
    }

    [Fact]
    public void Good_pictures_are_listed_in_name_order_by_content_and_every_bad_file_is_skipped_with_one_line_saying_why()
    {
        var png = TestPictures.Png(40, 30);
        var jpg = TestPictures.Jpeg(40, 30);
        Put("b-photo.JPG", jpg);
        Put("A-drawing.png", png);
        // Content decides, not the name.
        Put("c-really-a-jpeg.png", jpg);
        Put("notes.png", "not a picture"u8.ToArray());
        Put("empty.jpg", Array.Empty<byte>());
        // The 16 zero bytes are no usable pixel data, so a refusal that names the size shows that
        // the scan judged by the header.
        Put("huge.png", PngFile.Container(9000, 9000, new byte[16]));
        var outside = temp.File("outside.png");
        File.WriteAllBytes(outside, png);
        // A link is judged by where it leads: this one leaves the folder and is refused, while the
        // next points at a picture inside and is listed under its own name.
        File.CreateSymbolicLink(Path.Combine(folderPath, "link-out.png"), outside);
        File.CreateSymbolicLink(Path.Combine(folderPath, "link-in.png"), Path.Combine(folderPath, "A-drawing.png"));
        Directory.CreateDirectory(Path.Combine(folderPath, "a folder.png"));
        File.WriteAllText(Path.Combine(folderPath, PictureFolder.ReadmeName), PictureFolder.ReadmeText);
        // Opening a named pipe for reading normally blocks until someone writes to it, so a scan
        // that opened this one would hang and run out the wait in Scanned.
        bool fifo = MakeFifo(Path.Combine(folderPath, "pipe.png"));

        var folder = Scanned();

        Assert.Equal(["A-drawing.png", "b-photo.JPG", "c-really-a-jpeg.png", "link-in.png"], folder.Pictures.Select(p => p.Name));
        // Index 2 is the JPEG stored under a .png name, so the format must have come from the
        // bytes.
        Assert.Equal(PictureFormat.Jpeg, folder.Pictures[2].Header.Format);
        Assert.Contains("is skipped: it is not a PNG or JPEG picture", LineAbout("notes.png"));
        Assert.Contains("is skipped: the file is empty", LineAbout("empty.jpg"));
        Assert.Contains("is skipped: it is 9000 x 9000 pixels, more than the 8192 pixels a side", LineAbout("huge.png"));
        Assert.Contains("is skipped: it is a link to a file outside the pictures folder", LineAbout("link-out.png"));
        if (fifo) Assert.Contains("is skipped: the file is empty (or not a regular file)", LineAbout("pipe.png"));
        // The folder's own note is no picture, yet it is passed over without a line, unlike the
        // other unusable files.
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains(PictureFolder.ReadmeName, StringComparison.Ordinal));
        // Four counts the link inside the folder as a picture of its own, next to the file it
        // points to.
        Assert.Contains("holds 4 pictures", LineAbout("holds"));
    }

    [Fact]
    public void A_missing_or_unusable_folder_says_so_and_lists_nothing()
    {
        Put("only-notes.txt", "hello"u8.ToArray());
        var folder = Scanned();
        Assert.Equal(0, folder.Count);
        Assert.Contains("holds no picture the game can use; the game plays its own pictures", LineAbout("holds no picture"));

        var missing = new PictureFolder(temp.File("nowhere"), log);
        missing.StartScan();
        Assert.True(missing.WaitForScan(10_000));
        Assert.Equal(0, missing.Count);
        Assert.Contains("does not exist; the game plays its own pictures", LineAbout("nowhere"));
    }

    [Fact]
    public void The_first_run_makes_the_folder_with_its_note_and_leaves_an_existing_one_alone()
    {
        // Neither "data" nor "pictures" exists yet, so the parent has to be made as well.
        var fresh = new PictureFolder(temp.File("data/pictures"), log);
        Assert.True(fresh.CreateWithReadme());
        Assert.Equal(PictureFolder.ReadmeText, File.ReadAllText(temp.File("data/pictures/README.txt")).Trim());

        // With the folder still there, the call reports success but does not bring the note back,
        // so a player who deletes it is rid of it.
        File.Delete(temp.File("data/pictures/README.txt"));
        Assert.True(fresh.CreateWithReadme());
        Assert.False(File.Exists(temp.File("data/pictures/README.txt")));
    }

    [Fact]
    public void A_picture_that_fails_only_when_decoded_drops_out_and_only_this_picture_and_the_next_are_kept()
    {
        var jpg = TestPictures.Jpeg(64, 48);
        Put("1.jpg", jpg);
        // A sound header over pixels cut short: the scan takes it, the decode refuses it.
        Put("2.jpg", jpg[..(jpg.Length * 3 / 4)]);
        Put("3.jpg", jpg);
        var folder = Scanned();
        Assert.Equal(3, folder.Count);

        Assert.NotNull(folder.Load(0, out var first));
        Assert.Equal("1.jpg", first!.Name);
        // A failed load still hands out the entry, so the caller can tell which picture was
        // dropped. The removal shifts the later ones down: "3.jpg" moves from index 2 to 1, which
        // is why index 1 is loaded again below.
        Assert.Null(folder.Load(1, out var bad));
        Assert.Equal("2.jpg", bad!.Name);
        Assert.Contains("is skipped: it is truncated", LineAbout("2.jpg"));
        Assert.Equal(["1.jpg", "3.jpg"], folder.Pictures.Select(p => p.Name));
        Assert.NotNull(folder.Load(1, out var third));
        Assert.Equal("3.jpg", third!.Name);
        // Wrapping past the end comes back to the first.
        Assert.NotNull(folder.Load(2, out var wrapped));
        Assert.Equal("1.jpg", wrapped!.Name);
    }

    [Fact]
    public void A_dropped_picture_is_copied_under_a_safe_unique_name_and_never_overwrites()
    {
        var folder = new PictureFolder(folderPath, log);
        var source = temp.File("My Cat!?.jpeg");
        var jpg = TestPictures.Jpeg(40, 30);
        File.WriteAllBytes(source, jpg);
        // Takes the name the import would choose first: "!" and "?" each become "_" and ".jpeg"
        // becomes ".jpg". The two imports therefore have to move on to (2) and (3).
        var taken = Put("My Cat__.jpg", "already here"u8.ToArray());

        var first = folder.Import(source, out var why);
        var second = folder.Import(source, out _);

        Assert.Equal("My Cat__ (2).jpg", first);
        Assert.Equal("My Cat__ (3).jpg", second);
        Assert.Equal("already here", File.ReadAllText(taken));
        Assert.Equal(jpg, File.ReadAllBytes(Path.Combine(folderPath, first!)));
        Assert.Equal("", why);
    }

    [Fact]
    public void A_dropped_file_that_is_not_a_whole_picture_is_refused_and_nothing_is_copied()
    {
        var folder = new PictureFolder(folderPath, log);
        var text = temp.File("notes.png");
        File.WriteAllText(text, "hello");
        var jpg = TestPictures.Jpeg(40, 30);
        var cut = temp.File("cut.jpg");
        // Half a JPEG still has a sound header, so a check of the header alone would let it in.
        // Import has to look at the whole picture before copying.
        File.WriteAllBytes(cut, jpg[..(jpg.Length / 2)]);

        Assert.Null(folder.Import(text, out var notPicture));
        Assert.Null(folder.Import(cut, out var truncated));
        Assert.Null(folder.Import(temp.Path, out var directory));

        Assert.Equal("it is not a PNG or JPEG picture", notPicture);
        Assert.Contains("truncated", truncated);
        Assert.Equal("a folder is not a picture", directory);
        // An empty folder also rules out a partial or temporary copy left behind by a refused
        // import.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folderPath));
    }

    /// <summary>
    /// Letters outside ASCII and separators turn into "_" one for one, leading dots go, and a name
    /// with nothing left becomes "picture". For "../../etc/passwd" the slashes give
    /// ".._.._etc_passwd", and without its leading dots that is "_.._etc_passwd".
    /// </summary>
    [Theory]
    [InlineData("cat", "cat")]
    [InlineData("../../etc/passwd", "_.._etc_passwd")]
    [InlineData("...hidden", "hidden")]
    [InlineData("a/b\\c:d*e", "a_b_c_d_e")]
    [InlineData("", "picture")]
    [InlineData("   ", "picture")]
    [InlineData("Ünïcødé photo", "_n_c_d_ photo")]
    public void A_dropped_name_keeps_only_safe_characters(string stem, string expected) =>
        Assert.Equal(expected, PictureFolder.SafeStem(stem));

    [Fact]
    public void A_dropped_name_never_leads_out_of_the_folder()
    {
        var folder = new PictureFolder(folderPath, log);
        var nested = temp.File("deep");
        Directory.CreateDirectory(nested);
        // The stem is "..evil"; losing its dots makes it a plain name that lands directly in the
        // folder.
        var source = Path.Combine(nested, "..evil.png");
        File.WriteAllBytes(source, TestPictures.Png(8, 8));

        var name = folder.Import(source, out _);

        Assert.Equal("evil.png", name);
        Assert.True(File.Exists(Path.Combine(folderPath, "evil.png")));
    }

    /// <summary>
    /// Returns false where no pipe can be made: on Windows, when mkfifo is not installed (starting
    /// it throws Win32Exception) or when it exits with an error. The caller then leaves out the
    /// check for the pipe and keeps the rest of the test.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
