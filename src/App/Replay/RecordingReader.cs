/*
 * Turns the bytes of a recording into a Recording, or throws one exception type whose message is
 * fit to show. Read adds the file handling and the path around Parse, which works in a fixed
 * order: decode, first line, closing line, digest, header up to "begin", then body lines up to the
 * closing line. HeaderLine and BodyLine pick a case by a line's keyword and leave the values to
 * small parsers that throw with the 1-based line number. What can be tolerated goes into a
 * warnings list that travels with the result. Nothing is kept between calls.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace App.Replay;

/// <summary>
/// Reads a recording whole and checks it before anything plays: the first word, the closing line (a file without
/// one was cut short), the digest (a changed byte anywhere is damage), then every line. Any problem is a
/// <see cref="RecordingException"/> that says what and where; nothing else escapes.
/// </summary>
public static class RecordingReader
{
    /// <summary>Larger files are refused rather than read into memory (an hour of play is a few megabytes).</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>
    /// The space belongs to the prefix, so a line holding only "end", or a longer word that begins
    /// with it, does not count as the closing line.
    /// </summary>
    private const string Closing = "end ";
    /// <summary>
    /// Marks where the digest's coverage stops: the hash runs up to and including this prefix, and
    /// the hex digits follow it.
    /// </summary>
    private const string DigestPrefix = "sha256:";

    public static Recording Read(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new RecordingException($"{path}: no such file.");
            // The size is tested before the read, so an oversized file costs no memory. The limit
            // works out at 268,435,456 bytes.
            if (info.Length > MaxBytes) throw new RecordingException($"{path}: {info.Length} bytes is more than a recording can be ({MaxBytes} at most).");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new RecordingException($"{path}: cannot be read ({e.Message.TrimEnd('.')}).", e);
        }
        // Parse knows only line numbers, so the path is put in front here and the first exception
        // is kept as the inner one.
        try { return Parse(data); }
        catch (RecordingException e) { throw new RecordingException($"{path}: {e.Message}", e); }
    }

    /// <summary>Reads a recording from its bytes; errors name the line.</summary>
    public static Recording Parse(ReadOnlySpan<byte> data)
    {
        string text;
        // Strict decoding matters beyond the error message: a lenient decoder would swap bad bytes
        // for a replacement character, and the byte count taken from the text for the digest would
        // no longer match the data. A byte order mark is not stripped, so a file that starts with
        // one fails the first-word test.
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data); }
        catch (DecoderFallbackException) { throw new RecordingException("damaged: it holds bytes that are not text."); }

        var lines = text.Split('\n');
        if (lines.Length == 0 || !lines[0].StartsWith(Recording.Magic + " ", StringComparison.Ordinal))
            throw new RecordingException($"not a recording (it should start with \"{Recording.Magic}\").");

        // The closing line is the last one; a file that stops anywhere else was cut short.
        int last = lines.Length - 1;
        // Text that ends in a newline splits into one extra empty entry: three lines give four
        // entries, so last goes from 3 to 2. Only one is dropped, so a blank line after the
        // closing line fails the next test.
        if (lines[last].Length == 0) last--;
        // The closing line can't also be the first, hence last < 1. The final newline is required
        // too, because the offset worked out below counts on exactly one character after the
        // closing line.
        if (last < 1 || !lines[last].StartsWith(Closing, StringComparison.Ordinal) || !text.EndsWith('\n'))
            throw new RecordingException($"truncated: it stops at line {last + 1} without its closing \"end\" line (the recording was cut short).");

        // Character index at which the closing line begins. With 500 characters and the
        // 77-character line "end 9 sha256:" plus 64 digits, it is 500 - 1 - 77 = 422. The digest
        // prefix is then at 6 in that line, so 422 + 6 + 7 = 435 characters are covered, leaving
        // 64 digits and the newline.
        int closingStart = text.Length - 1 - lines[last].Length;
        int digestAt = lines[last].IndexOf(DigestPrefix, StringComparison.Ordinal);
        if (digestAt < 0) throw new RecordingException($"damaged: line {last + 1} has no digest.");
        // The hash is over bytes while the offsets are in characters, and a character outside
        // ASCII takes more than one byte. Counting the bytes of the covered text gives the right
        // place to cut data.
        int covered = Encoding.UTF8.GetByteCount(text.AsSpan(0, closingStart + digestAt + DigestPrefix.Length));
        var want = Convert.ToHexStringLower(SHA256.HashData(data[..covered]));
        // Trim lets spaces or a carriage return follow the digits. The comparison is ordinal
        // against lower-case hex, so upper-case digits do not match.
        var have = lines[last][(digestAt + DigestPrefix.Length)..].Trim();
        if (!string.Equals(want, have, StringComparison.Ordinal))
            throw new RecordingException("damaged: its contents do not match the digest on its last line.");

        var warnings = new List<string>();
        int version = ParseInt(lines[0][(Recording.Magic.Length + 1)..], 1, "format version");
        if (version < 1) throw new RecordingException($"line 1: format version {version} is not one.");
        // A newer version is not refused: it only earns a warning, and BodyLine then skips unknown
        // inputs instead of throwing.
        if (version > Recording.FormatVersion)
            warnings.Add($"it was written in format version {version}; this build reads version {Recording.FormatVersion} and skips what it does not know.");

        var header = new RecordingHeader { FormatVersion = version };
        // Holds each header keyword met, known or not. It serves twice: to reject a repeated line,
        // and afterwards to find required ones that are absent.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Zero-based index shared by the header and body loops, so the second resumes where the
        // first stopped. Messages add 1.
        int line = 1;
        bool begun = false;
        for (; line < last; line++)
        {
            var words = Words(lines[line]);
            if (words.Length == 0) continue;
            // A break skips the loop's own increment, so the index is moved past "begin" by hand.
            // Without that the body loop would take "begin" as its first line and reject it for
            // having one word.
            if (words[0] == "begin") { begun = true; line++; break; }
            if (!seen.Add(words[0])) throw new RecordingException($"line {line + 1}: a second \"{Clip(words[0])}\" line in the header.");
            header = HeaderLine(header, words, line + 1, warnings);
        }
        if (!begun) throw new RecordingException("damaged: the header has no \"begin\" line.");
        foreach (var key in RequiredHeader)
            if (!seen.Contains(key)) throw new RecordingException($"damaged: the header has no \"{key}\" line.");

        var closingWords = Words(lines[last]);
        if (closingWords.Length != 3) throw new RecordingException($"line {last + 1}: the closing line should be \"end FRAMES sha256:DIGEST\".");
        // Read before the body because each event is checked against it. Zero is allowed, but then
        // any body line fails, as its frame must be at least 1 and at most 0.
        int frames = ParseInt(closingWords[1], last + 1, "frame count");
        if (frames < 0) throw new RecordingException($"line {last + 1}: a negative frame count.");

        var events = new List<RecordedEvent>();
        // Frames may repeat but not fall: 3, 3, 7 passes and 3, 2 throws. ReplayFeeder walks the
        // events once with a forward index and stops at the first later frame, so it depends on
        // this order. Inputs of the same frame keep their order in the file.
        int previous = 1;
        for (; line < last; line++)
        {
            var words = Words(lines[line]);
            if (words.Length == 0) continue;
            int n = line + 1;
            if (words.Length < 2) throw new RecordingException($"line {n}: \"{Clip(lines[line])}\" is not \"FRAME WHAT ...\".");
            int frame = ParseInt(words[0], n, "frame number");
            if (frame < 1) throw new RecordingException($"line {n}: frame {frame}, but frames count from 1.");
            if (frame < previous) throw new RecordingException($"line {n}: frame {frame} comes after frame {previous}.");
            if (frame > frames) throw new RecordingException($"line {n}: frame {frame} is past the recording's last frame {frames}.");
            previous = frame;
            var e = BodyLine(frame, words, n, version, warnings);
            // Null means a line of a newer format that was skipped with a warning. Its frame
            // number has still been checked and still counts for the order.
            if (e != null) events.Add(e.Value);
        }
        return new Recording(header, events, frames, warnings);
    }

    /// <summary>
    /// Keywords HeaderLine knows but this list lacks, my-pictures and pictures-digest, are
    /// optional: without them the header keeps the values it was created with.
    /// </summary>
    private static readonly string[] RequiredHeader =
        ["game-version", "content-digest", "seed", "scene", "alternate-pictures", "frame-time", "area", "start-preferences"];

    /// <summary>
    /// Returns a copy of the header with the line's values set, and Parse carries that copy to the
    /// next line. Args runs first in each known case, which is what makes reading w[1] and w[2]
    /// valid.
    /// </summary>
    private static RecordingHeader HeaderLine(RecordingHeader h, string[] w, int n, List<string> warnings)
    {
        switch (w[0])
        {
            case "game-version": Args(w, 1, n); return h with { GameVersion = w[1] };
            case "content-digest": Args(w, 1, n); return h with { ContentDigest = w[1] };
            case "seed": Args(w, 1, n); return h with { Seed = ParseInt(w[1], n, "seed") };
            case "scene":
                Args(w, 1, n);
                int scene = ParseInt(w[1], n, "scene");
                Check(scene >= 0, $"scene {scene} is not a build index", n);
                return h with { Scene = scene };
            case "alternate-pictures":
                Args(w, 1, n);
                return h with { AlternatePictures = YesNo(w[1], "alternate-pictures should be yes or no", n) };
            case "frame-time":
                Args(w, 1, n);
                return h with { FrameTime = ParseDelta(w[1], n) };
            case "area":
                Args(w, 2, n);
                return h with { AreaWidth = ParseSide(w[1], n), AreaHeight = ParseSide(w[2], n) };
            case "start-preferences":
                Args(w, 1, n);
                // "none" gives null, while "base64:" with nothing after it gives an empty array,
                // so absent and empty preferences stay distinct.
                if (w[1] == "none") return h with { StartPreferences = null };
                return h with
                {
                    StartPreferences = Base64(w[1], "start-preferences should be none or base64:...", "the starting preferences", n),
                };
            case "my-pictures":
                Args(w, 1, n);
                return h with { MyPictures = YesNo(w[1], "my-pictures should be yes or no", n) };
            case "pictures-digest":
                Args(w, 1, n);
                // Only the prefix is checked; the rest of the word is stored as it stands.
                Check(w[1].StartsWith("sha256:", StringComparison.Ordinal), "pictures-digest should be sha256:...", n);
                return h with { PicturesDigest = w[1] };
            default:
                // An unknown header line is skipped whatever the format version, unlike an unknown
                // body line, which throws unless the recording is newer.
                warnings.Add($"line {n}: skipped the header line \"{Clip(w[0])}\", which this build does not know.");
                return h;
        }
    }

    /// <summary>
    /// Builds the event for one body line, where w[0] is the frame already parsed, w[1] the keyword
    /// and values start at w[2]. BodyArgs checks the count before they are read.
    /// </summary>
    private static RecordedEvent? BodyLine(int frame, string[] w, int n, int version, List<string> warnings)
    {
        switch (w[1])
        {
            case "down": BodyArgs(w, 2, n); return RecordedEvent.Pointer(frame, RecordedKind.PointerDown, ParseUnit(w[2], n), ParseUnit(w[3], n));
            case "move": BodyArgs(w, 2, n); return RecordedEvent.Pointer(frame, RecordedKind.PointerMove, ParseUnit(w[2], n), ParseUnit(w[3], n));
            case "up": BodyArgs(w, 2, n); return RecordedEvent.Pointer(frame, RecordedKind.PointerUp, ParseUnit(w[2], n), ParseUnit(w[3], n));
            // The key name is taken as written. Whether it means anything is settled at replay,
            // where ReplayFeeder warns once and leaves out presses it can't map.
            case "key-down": BodyArgs(w, 1, n); return RecordedEvent.KeyChange(frame, true, w[2]);
            case "key-up": BodyArgs(w, 1, n); return RecordedEvent.KeyChange(frame, false, w[2]);
            case "stick":
                BodyArgs(w, 2, n);
                double x = ParseFinite(w[2], n), y = ParseFinite(w[3], n);
                Check(Math.Abs(x) <= 1 && Math.Abs(y) <= 1, "a stick deflection is -1 to 1 on each axis", n);
                return RecordedEvent.StickAt(frame, x, y);
            case "focus": BodyArgs(w, 1, n); return RecordedEvent.Switch(frame, RecordedKind.Focus, OnOff(w[2], n));
            case "pause": BodyArgs(w, 1, n); return RecordedEvent.Switch(frame, RecordedKind.Pause, OnOff(w[2], n));
            case "dt": BodyArgs(w, 1, n); return RecordedEvent.Delta(frame, ParseDelta(w[2], n));
            case "area": BodyArgs(w, 2, n); return RecordedEvent.AreaSize(frame, ParseSide(w[2], n), ParseSide(w[3], n));
            case "scene":
                BodyArgs(w, 1, n);
                int scene = ParseInt(w[2], n, "scene");
                Check(scene >= 0, $"scene {scene} is not a build index", n);
                return RecordedEvent.SceneSwitch(frame, scene);
            case "drop": return DropLine(frame, w, n);
            // The position of the name in Recording.WorkNames is cast straight to WorkKind, so the
            // array and the enum must stay in the same order.
            case "ready": BodyArgs(w, 1, n); return RecordedEvent.WorkReady(frame, (Content.WorkKind)Work(w[2], n));
            case "seen":
            {
                BodyArgs(w, 2, n);
                int value = ParseInt(w[3], n, "value");
                Check(value >= 0, "a seen value is never negative", n);
                return RecordedEvent.WorkSeen(frame, (Content.WorkKind)Work(w[2], n), value);
            }
            default:
                // A line of a newer format is skipped; in this build's own format it can only be damage.
                if (version <= Recording.FormatVersion) throw new RecordingException($"line {n}: \"{Clip(w[1])}\" is not an input this format has.");
                warnings.Add($"line {n}: skipped \"{Clip(w[1])}\" at frame {frame}, an input this build does not know.");
                return null;
        }
    }

    private static int Work(string s, int n)
    {
        int i = Array.IndexOf(Recording.WorkNames, s);
        Check(i >= 0, $"\"{Clip(s)}\" is not a worker a recording names", n);
        return i;
    }

    /// <summary>
    /// <c>F drop NAME file base64:DATA</c>, <c>F drop NAME head LENGTH base64:DATA</c>, <c>F drop NAME folder</c> or
    /// <c>F drop NAME nothing</c>. The name is only checked to be text here; a replay decides what it may be called.
    /// </summary>
    private static RecordedEvent DropLine(int frame, string[] w, int n)
    {
        // Needed ahead of BodyArgs, because the name and the drop's kind are read before the exact
        // count can be known. BodyArgs counts both of them, hence 2 for a folder, 3 for a file and
        // 4 for a head.
        Check(w.Length >= 4, "a drop line is \"FRAME drop NAME file|head|folder|nothing ...\"", n);
        // Escapes keep a name with spaces in one word: "a%20b" becomes "a b".
        string name = Uri.UnescapeDataString(w[2]);
        switch (w[3])
        {
            case "folder": BodyArgs(w, 2, n); return RecordedEvent.Dropped(frame, name, DroppedKind.Folder);
            case "nothing": BodyArgs(w, 2, n); return RecordedEvent.Dropped(frame, name, DroppedKind.Nothing);
            case "file":
            {
                BodyArgs(w, 3, n);
                var data = DropBytes(w[4], n);
                Check(data.Length <= Recording.MaxDropBytes, $"a dropped file of {data.Length} bytes is more than a recording holds", n);
                return RecordedEvent.Dropped(frame, name, DroppedKind.File, data);
            }
            case "head":
            {
                BodyArgs(w, 4, n);
                // NumberStyles.None takes digits only, so a sign is refused and the length can't
                // be negative.
                if (!long.TryParse(w[4], NumberStyles.None, CultureInfo.InvariantCulture, out long length))
                    throw new RecordingException($"line {n}: the length \"{Clip(w[4])}\" is not a whole number.");
                var data = DropBytes(w[5], n);
                // The bytes are a prefix of the file, so they can't outnumber its full length: 12
                // bytes with a length of 10 is an error.
                Check(data.Length <= Recording.DropHeadBytes && data.Length <= length, "a dropped file's first bytes are more than its head or its length", n);
                // A replay stages the file at this length, and the game may read it whole: a recording cannot ask for more.
                Check(length <= Recording.MaxDropLength, $"a dropped file of {length} bytes is larger than a replay stages ({Recording.MaxDropLength} at most)", n);
                return RecordedEvent.Dropped(frame, name, DroppedKind.Head, data, length);
            }
            default: throw new RecordingException($"line {n}: \"{Clip(w[3])}\" is not what a drop can be (file, head, folder or nothing).");
        }
    }

    private static byte[] DropBytes(string s, int n) =>
        Base64(s, "a dropped file's bytes are written base64:...", "the dropped file's bytes", n);

    private static bool YesNo(string s, string expected, int n)
    {
        Check(s is "yes" or "no", expected, n);
        return s == "yes";
    }

    /// <summary>The bytes of a <c>base64:DATA</c> word; <paramref name="what"/> names them when they do not decode.</summary>
    private static byte[] Base64(string s, string expected, string what, int n)
    {
        Check(s.StartsWith("base64:", StringComparison.Ordinal), expected, n);
        try { return Convert.FromBase64String(s["base64:".Length..]); }
        catch (FormatException) { throw new RecordingException($"line {n}: {what} are not valid base64."); }
    }

    /// <summary>
    /// Runs of spaces count as one and a trailing carriage return is dropped. A blank line gives an
    /// empty array, which both loops in Parse skip.
    /// </summary>
    private static string[] Words(string line) => line.TrimEnd('\r').Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static void Args(string[] w, int count, int n) => Values(w, 1, count, n);

    private static void BodyArgs(string[] w, int count, int n) => Values(w, 2, count, n);

    /// <summary>
    /// words is how many leading words are not values: 1 in the header, 2 in the body. "area 800
    /// 600" has 3 - 1 = 2 values, and "12 move 0.5 0.25" has 4 - 2 = 2. Extra values fail just as
    /// missing ones do.
    /// </summary>
    private static void Values(string[] w, int words, int count, int n)
    {
        if (w.Length - words != count) throw new RecordingException($"line {n}: \"{Clip(string.Join(' ', w))}\" should have {count} value{(count == 1 ? "" : "s")} after its name.");
    }

    private static void Check(bool ok, string problem, int n)
    {
        if (!ok) throw new RecordingException(n > 0 ? $"line {n}: {problem}." : $"damaged: {problem}.");
    }

    /// <summary>
    /// Accepts an optional sign and digits, in the invariant culture. A number too large for an int
    /// is reported like one that isn't a number.
    /// </summary>
    private static int ParseInt(string s, int n, string what)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new RecordingException($"line {n}: the {what} \"{Clip(s)}\" is not a whole number.");
        return v;
    }

    private static double ParseFinite(string s, int n)
    {
        // The finite test is needed because TryParse succeeds on "NaN" and turns "1e999" into
        // infinity.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new RecordingException($"line {n}: \"{Clip(s)}\" is not a number.");
        return v;
    }

    /// <summary>Pointer positions may lie a little outside the game area (a drag past its edge), not far.</summary>
    private static double ParseUnit(string s, int n)
    {
        double v = ParseFinite(s, n);
        Check(Math.Abs(v) <= 100_000, $"the position {Clip(s)} is far outside the game area", n);
        return v;
    }

    private static float ParseDelta(string s, int n)
    {
        // The range is written as a negated "inside" test so that NaN fails it: comparisons with
        // NaN are false, and "v <= 0 || v > 1" would let it through.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v > 0f && v <= 1f))
            throw new RecordingException($"line {n}: the frame time \"{Clip(s)}\" is not a number of seconds above 0 and at most 1.");
        return v;
    }

    private static int ParseSide(string s, int n)
    {
        int v = ParseInt(s, n, "size");
        Check(v is > 0 and <= 16384, $"a game area side of {v} pixels", n);
        return v;
    }

    private static bool OnOff(string s, int n)
    {
        Check(s is "on" or "off", $"\"{Clip(s)}\" should be on or off", n);
        return s == "on";
    }

    /// <summary>
    /// Keeps a long word, such as base64 data, from flooding a message: 40 characters pass
    /// unchanged, and 41 become the first 40 and three dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
