/*
 * Pins down the text format of recordings: header lines up to "begin", one line for each event,
 * and a closing line with the frame count and a SHA-256 digest. Round trips go through Write,
 * which runs RecordingWriter in memory, and back through RecordingReader.Parse. Bad or unusual
 * lines are written by hand instead, as HeaderText plus a body, and closed by Signed so that the
 * digest matches and the parser's own checks have to decide. Other tests damage finished bytes and
 * expect a RecordingException. Several assertions quote whole lines, so a change to the written
 * format shows up here.
 */
using System.Security.Cryptography;
using System.Text;
using App.Replay;

namespace App.Tests.Replay;

public sealed class RecordingFormatTests
{
    /// <summary>
    /// The values are chosen to differ from a field's default, such as a negative seed and a scene
    /// of 1, so a field lost on the way shows up as a difference.
    /// </summary>
    private static readonly RecordingHeader Header = new()
    {
        GameVersion = "1.0.0",
        ContentDigest = "sha256:00ff",
        Seed = -17,
        Scene = 1,
        AlternatePictures = true,
        FrameTime = 1f / 60f,
        AreaWidth = 540,
        AreaHeight = 960,
        StartPreferences = Encoding.UTF8.GetBytes("{\"ints\":{\"level\":3},\"floats\":{},\"strings\":{}}\n"),
        MyPictures = true,
        PicturesDigest = "sha256:abc123",
    };

    /// <summary>
    /// The coordinates strain number formatting: 1/3, a value just below 1920, and 5e-324, the
    /// smallest positive double. Frames must not go backwards. The first three entries are also
    /// quoted as text by a test below, so their order matters.
    /// </summary>
    private static readonly RecordedEvent[] EveryKind =
    [
        RecordedEvent.Pointer(1, RecordedKind.PointerDown, 1.0 / 3.0, 1919.9999999999998),
        RecordedEvent.Pointer(1, RecordedKind.PointerMove, -12.5, 0),
        RecordedEvent.Pointer(2, RecordedKind.PointerUp, 1080, 5e-324),
        RecordedEvent.KeyChange(2, true, "left"),
        RecordedEvent.KeyChange(3, false, "left"),
        RecordedEvent.StickAt(3, -1, 0.70710678118654757),
        RecordedEvent.Switch(4, RecordedKind.Focus, false),
        RecordedEvent.Switch(4, RecordedKind.Pause, true),
        RecordedEvent.Delta(5, 0.0213417f),
        RecordedEvent.AreaSize(5, 720, 1280),
        RecordedEvent.SceneSwitch(9, 0),
        RecordedEvent.WorkReady(9, Content.WorkKind.Scan),
        RecordedEvent.WorkSeen(9, Content.WorkKind.Scan, 3),
        RecordedEvent.WorkReady(10, Content.WorkKind.Import),
        RecordedEvent.WorkReady(10, Content.WorkKind.Rescan),
        RecordedEvent.WorkReady(11, Content.WorkKind.Prepare),
    ];

    /// <summary>Drops of every kind, with names a line could not hold as they are.</summary>
    private static readonly RecordedEvent[] Drops =
    [
        RecordedEvent.Dropped(3, "cat photo 100%.png", DroppedKind.File, [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 10, 255]),
        RecordedEvent.Dropped(3, "empty", DroppedKind.File, []),
        RecordedEvent.Dropped(4, "très grand.jpg", DroppedKind.Head, [0xFF, 0xD8, 0xFF], 400_000_000),
        RecordedEvent.Dropped(5, "a folder", DroppedKind.Folder),
        RecordedEvent.Dropped(5, "gone.png", DroppedKind.Nothing),
    ];

    /// <summary>
    /// Finish writes the closing line, and the writer is disposed before the bytes are taken.
    /// ToArray still works if that closed the stream.
    /// </summary>
    private static byte[] Write(RecordingHeader header, IEnumerable<RecordedEvent> events, int frames)
    {
        using var ms = new MemoryStream();
        using (var w = RecordingWriter.To(ms, header))
        {
            foreach (var e in events) w.Write(e);
            w.Finish(frames);
        }
        return ms.ToArray();
    }

    /// <summary>Closes hand-written text the way the writer does, so a test can make a well-signed file with any lines.</summary>
    private static byte[] Signed(string text, int frames)
    {
        // The digest also covers "end N sha256:", so the frame count cannot be changed without
        // breaking it.
        var body = Encoding.UTF8.GetBytes(text + $"end {frames} sha256:");
        return [.. body, .. Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(body)) + "\n")];
    }

    private const string HeaderText =
        "trimslice-recording 1\ngame-version 1.0.0\ncontent-digest sha256:00\nseed 1\nscene 0\nalternate-pictures no\n"
        + "frame-time 0.016666668\narea 720 1280\nstart-preferences none\nbegin\n";

    [Fact]
    public void Every_input_and_the_header_come_back_exactly_as_written()
    {
        var read = RecordingReader.Parse(Write(Header, EveryKind, 12));

        // Record equality does not compare the preference bytes by content, so they are taken out
        // here and compared on their own next.
        Assert.Equal(Header with { StartPreferences = null }, read.Header with { StartPreferences = null });
        Assert.Equal(Header.StartPreferences, read.Header.StartPreferences);
        Assert.Equal(EveryKind, read.Events);
        Assert.Equal(12, read.Frames);
        Assert.Empty(read.Warnings);
    }

    [Fact]
    public void Drops_come_back_with_their_names_kinds_lengths_and_bytes()
    {
        var read = RecordingReader.Parse(Write(Header, Drops, 6));

        Assert.Equal(Drops.Length, read.Events.Count);
        for (int i = 0; i < Drops.Length; i++)
        {
            var (want, have) = (Drops[i], read.Events[i]);
            Assert.Equal((want.Frame, RecordedKind.Drop, want.Key, want.Drop, want.Length), (have.Frame, have.Kind, have.Key, have.Drop, have.Length));
            // Folders and missing files carry no bytes. Null and empty count as the same here, so
            // an empty file may come back as either.
            Assert.Equal(want.Data ?? [], have.Data ?? []);
        }
    }

    [Fact]
    public void A_drop_line_is_one_line_of_words_whatever_the_name()
    {
        // Words are split at spaces, so the name is percent-encoded: a space becomes %20 and the
        // percent sign %25. The seven bytes of the drop become iVBORwAK/w==.
        var text = Encoding.UTF8.GetString(Write(Header, Drops[..1], 3));

        Assert.Contains("\n3 drop cat%20photo%20100%25.png file base64:iVBORwAK/w==\n", text);
        Assert.Contains("\nmy-pictures yes\npictures-digest sha256:abc123\nbegin\n", text);
    }

    [Fact]
    public void A_recording_of_the_first_format_reads_as_before()
    {
        // The first format has no my-pictures or pictures-digest line. Their absence has to read
        // as false and an empty text, without a warning.
        var read = RecordingReader.Parse(Signed(HeaderText + "1 down 1 2\n2 up 1 2\n", 3));

        Assert.Equal(1, read.Header.FormatVersion);
        Assert.False(read.Header.MyPictures);
        Assert.Equal("", read.Header.PicturesDigest);
        Assert.Equal([RecordedKind.PointerDown, RecordedKind.PointerUp], read.Events.Select(e => e.Kind));
        Assert.Empty(read.Warnings);
    }

    [Fact]
    public void A_recording_reads_as_plain_lines()
    {
        var text = Encoding.UTF8.GetString(Write(Header with { StartPreferences = null }, EveryKind[..3], 2));

        Assert.StartsWith("trimslice-recording 2\ngame-version 1.0.0\n", text);
        Assert.Contains("\nstart-preferences none\nmy-pictures yes\npictures-digest sha256:abc123\nbegin\n1 down 0.3333333333333333 1919.9999999999998\n1 move -12.5 0\n2 up 1080 5E-324\nend 2 sha256:", text);
    }

    /// <summary>
    /// The first two lack a recording's opening line. The last two have it, but their closing line
    /// is absent or breaks off inside "sha", which counts as truncated.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "", "not a recording" },
        { "PK\u0003\u0004 zip file", "not a recording" },
        { HeaderText + "1 down 1 2\n", "truncated" },
        { HeaderText + "1 down 1 2\nend 3 sha", "truncated" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Unsigned_or_foreign_files_are_refused_with_the_reason(string text, string reason)
    {
        var e = Assert.Throws<RecordingException>(() => RecordingReader.Parse(Encoding.UTF8.GetBytes(text)));
        Assert.Contains(reason, e.Message);
    }

    // Well signed, so only the reader's own checks can catch them.
    [Theory]
    [InlineData("1 down 1\n", "line 11", "should have 2 values")]
    [InlineData("1 down 1 x\n", "line 11", "not a number")]
    [InlineData("1 down NaN 1\n", "line 11", "not a number")]
    [InlineData("2 up 1 1\n1 down 1 1\n", "line 12", "frame 1 comes after frame 2")]
    [InlineData("0 down 1 1\n", "line 11", "frames count from 1")]
    [InlineData("9 up 1 1\n", "line 11", "past the recording's last frame 5")]
    [InlineData("1 jump 1 1\n", "line 11", "not an input")]
    [InlineData("1 stick 1.5 0\n", "line 11", "-1 to 1")]
    [InlineData("1 focus maybe\n", "line 11", "on or off")]
    [InlineData("1 dt 0\n", "line 11", "frame time")]
    [InlineData("1 dt 7\n", "line 11", "frame time")]
    [InlineData("1 area 0 1280\n", "line 11", "game area side")]
    [InlineData("1 scene -1\n", "line 11", "not a build index")]
    [InlineData("1 down 1e300 1\n", "line 11", "far outside")]
    [InlineData("1 drop a.png file base64:***\n", "line 11", "not valid base64")]
    [InlineData("1 drop a.png file AAAA\n", "line 11", "base64:")]
    [InlineData("1 drop a.png link /etc/passwd\n", "line 11", "not what a drop can be")]
    [InlineData("1 drop a.png\n", "line 11", "a drop line is")]
    [InlineData("1 drop a.png head 2 base64:AAAA\n", "line 11", "more than its head or its length")]
    [InlineData("1 drop a.png head -5 base64:AA==\n", "line 11", "not a whole number")]
    [InlineData("1 drop a.png head 1073741825 base64:AA==\n", "line 11", "larger than a replay stages")]
    [InlineData("1 drop a.png folder extra\n", "line 11", "should have 2 values")]
    [InlineData("1 ready upload\n", "line 11", "not a worker")]
    [InlineData("1 seen scan -1\n", "line 11", "never negative")]
    public void Lines_that_make_no_sense_are_errors_that_name_the_line(string body, string where, string problem)
    {
        // Closing with 5 frames is what puts frame 9 past the end. In "head 2 base64:AAAA" the
        // four characters decode to three bytes, one more than the stated length. The drop cases
        // also show that drop lines are parsed under a version 1 header.
        var e = Assert.Throws<RecordingException>(() => RecordingReader.Parse(Signed(HeaderText + body, 5)));
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("seed 1\n", "seed 1\nseed 2\n", "second \"seed\"")]
    [InlineData("seed 1\n", "", "no \"seed\" line")]
    [InlineData("begin\n", "", "no \"begin\" line")]
    [InlineData("scene 0\n", "scene two\n", "not a whole number")]
    [InlineData("alternate-pictures no\n", "alternate-pictures 1\n", "yes or no")]
    [InlineData("start-preferences none\n", "start-preferences base64:***\n", "not valid base64")]
    [InlineData("trimslice-recording 1\n", "trimslice-recording 0\n", "format version 0")]
    [InlineData("begin\n", "my-pictures maybe\nbegin\n", "yes or no")]
    [InlineData("begin\n", "pictures-digest md5:00\nbegin\n", "sha256:")]
    public void A_header_with_a_missing_doubled_or_bad_line_is_refused(string line, string replacement, string problem)
    {
        // The header is edited before signing, so the digest is right and the refusal comes from
        // the header check. The line must match HeaderText exactly, or nothing is replaced and the
        // file parses.
        var e = Assert.Throws<RecordingException>(() => RecordingReader.Parse(Signed(HeaderText.Replace(line, replacement), 1)));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_newer_format_plays_what_it_knows_and_says_what_it_skipped()
    {
        // Version 3 is above the 2 that the writer puts out. That turns an unknown word into a
        // warning, while under version 1 the unknown "jump" above is an error.
        var text = HeaderText.Replace("trimslice-recording 1", "trimslice-recording 3").Replace("begin\n", "haptics on\nbegin\n")
            + "1 down 10 20\n2 tilt 0.5 0.1\n3 up 10 20\n";

        var read = RecordingReader.Parse(Signed(text, 4));

        Assert.Equal(3, read.Header.FormatVersion);
        Assert.Equal([RecordedKind.PointerDown, RecordedKind.PointerUp], read.Events.Select(e => e.Kind));
        // Collection wants exactly these three warnings in this order: version, header line,
        // event.
        Assert.Collection(read.Warnings,
            w => Assert.Contains("format version 3", w),
            w => Assert.Contains("\"haptics\"", w),
            w => Assert.Contains("\"tilt\" at frame 2", w));
    }

    [Fact]
    public void Any_cut_or_changed_byte_is_a_recording_error_and_never_another_exception()
    {
        // The drops are moved to frame 11, where EveryKind ends, because appending them at frames
        // 3 to 5 would go backwards and spoil the good recording.
        var good = Write(Header, [.. EveryKind, .. Drops.Select(d => d with { Frame = 11 })], 12);
        var random = new Random(20);
        // Runs from an empty file up to one that lacks just the final newline, and that last one
        // must be refused too.
        for (int cut = 0; cut < good.Length; cut++)
            Assert.Throws<RecordingException>(() => RecordingReader.Parse(good.AsSpan(0, cut)));
        for (int i = 0; i < 300; i++)
        {
            var bad = (byte[])good.Clone();
            int at = random.Next(bad.Length);
            byte was = bad[at];
            // Draws again until the byte really differs, since an unchanged copy would parse and
            // fail the test. The fixed random seed makes a failure repeatable.
            do bad[at] = (byte)random.Next(256); while (bad[at] == was);
            Assert.Throws<RecordingException>(() => RecordingReader.Parse(bad));
        }
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_a_recording_error_that_names_it()
    {
        var missing = Path.Combine(Path.GetTempPath(), "trimslice-no-such-recording-" + Guid.NewGuid().ToString("N"));
        Assert.Contains(missing, Assert.Throws<RecordingException>(() => RecordingReader.Read(missing)).Message);
        // The temp folder exists, so this is a different failure from a missing file, and it must
        // surface as the same exception type.
        Assert.Throws<RecordingException>(() => RecordingReader.Read(Path.GetTempPath()));
    }
}
