/*
 * Produces the text format that RecordingReader parses, hashing as it goes so that nothing has to
 * be read back. Create or To builds the writer, which emits the header at once; Write then adds a
 * line per event, Finish adds the closing line, and Dispose releases the stream. Header and body
 * bytes pass through Emit, which feeds the hash and the stream alike. Dispose does not call
 * Finish, so a recording that was never finished has no closing line and reads as truncated.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace App.Replay;

/// <summary>
/// Writes a recording as it happens: the header at once, then one line per input as frames run, and the closing
/// line with the frame count and the digest of everything before it. Lines are formatted into reused buffers, so
/// recording adds no garbage to a frame.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream stream;
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly char[] chars = new char[256];
    /// <summary>
    /// Large enough for a full character buffer: a UTF-16 unit takes at most 3 bytes in UTF-8, so
    /// 256 of them need no more than 768.
    /// </summary>
    private readonly byte[] bytes = new byte[1024];
    /// <summary>
    /// Characters of chars in use for the current line. Write resets it, and the Put methods append
    /// at it and move it on.
    /// </summary>
    private int length;
    private int lastFrame;
    private bool finished, disposed;

    private RecordingWriter(Stream stream, RecordingHeader header)
    {
        this.stream = stream;
        WriteHeader(header);
    }

    /// <summary>Creates (or replaces) the file and writes the header.</summary>
    public static RecordingWriter Create(string path, RecordingHeader header)
    {
        // The full path is taken first so that a bare file name also yields a directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Others may open the file for reading while it is being recorded.
        var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        return new RecordingWriter(fs, header);
    }

    /// <summary>Writes to a stream the caller owns until this writer is disposed.</summary>
    public static RecordingWriter To(Stream stream, RecordingHeader header) => new(stream, header);

    private void WriteHeader(RecordingHeader h)
    {
        var ci = CultureInfo.InvariantCulture;
        // Line ends are a plain '\n' on every platform, as the reader expects. The pictures-digest
        // line is left out when empty, and "begin" comes last because the reader takes what
        // follows it as events.
        var text = new StringBuilder()
            .Append(Recording.Magic).Append(' ').Append(h.FormatVersion.ToString(ci)).Append('\n')
            .Append("game-version ").Append(Token(h.GameVersion)).Append('\n')
            .Append("content-digest ").Append(Token(h.ContentDigest)).Append('\n')
            .Append("seed ").Append(h.Seed.ToString(ci)).Append('\n')
            .Append("scene ").Append(h.Scene.ToString(ci)).Append('\n')
            .Append("alternate-pictures ").Append(h.AlternatePictures ? "yes" : "no").Append('\n')
            .Append("frame-time ").Append(Recording.Number(h.FrameTime)).Append('\n')
            .Append("area ").Append(h.AreaWidth.ToString(ci)).Append(' ').Append(h.AreaHeight.ToString(ci)).Append('\n')
            .Append("start-preferences ").Append(h.StartPreferences == null ? "none" : "base64:" + Convert.ToBase64String(h.StartPreferences)).Append('\n')
            .Append("my-pictures ").Append(h.MyPictures ? "yes" : "no").Append('\n')
            .Append(h.PicturesDigest.Length > 0 ? "pictures-digest " + Token(h.PicturesDigest) + "\n" : "")
            .Append("begin\n")
            .ToString();
        Emit(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Makes the value exactly one word, since the reader splits on spaces and wants one value: "a
    /// b" becomes "a_b", and blank text becomes "-" so that the word isn't missing.
    /// </summary>
    private static string Token(string s) => string.IsNullOrWhiteSpace(s) ? "-" : s.Replace(' ', '_').Replace('\n', '_').Replace('\r', '_');

    /// <summary>Appends one input; frames must not go backwards.</summary>
    public void Write(in RecordedEvent e)
    {
        if (finished) throw new InvalidOperationException("The recording is already closed.");
        // Several events may share a frame. The reader rejects falling frames and frames below 1,
        // so they are stopped here, before anything is written.
        if (e.Frame < lastFrame || e.Frame < 1) throw new ArgumentOutOfRangeException(nameof(e), $"frame {e.Frame} after frame {lastFrame}");
        lastFrame = e.Frame;
        if (e.Kind == RecordedKind.Drop)
        {
            WriteDrop(e);
            return;
        }
        length = 0;
        Put(e.Frame);
        Put(' ');
        switch (e.Kind)
        {
            case RecordedKind.PointerDown: Put("down "); PutPair(e.X, e.Y); break;
            case RecordedKind.PointerMove: Put("move "); PutPair(e.X, e.Y); break;
            case RecordedKind.PointerUp: Put("up "); PutPair(e.X, e.Y); break;
            case RecordedKind.KeyDown: Put("key-down "); Put(e.Key ?? "none"); break;
            case RecordedKind.KeyUp: Put("key-up "); Put(e.Key ?? "none"); break;
            case RecordedKind.Stick: Put("stick "); PutPair(e.X, e.Y); break;
            case RecordedKind.Focus: Put("focus "); Put(e.On ? "on" : "off"); break;
            case RecordedKind.Pause: Put("pause "); Put(e.On ? "on" : "off"); break;
            case RecordedKind.FrameTime: Put("dt "); PutFloat(e.Seconds); break;
            case RecordedKind.Area: Put("area "); Put(e.Width); Put(' '); Put(e.Height); break;
            case RecordedKind.Scene: Put("scene "); Put(e.Width); break;
            // For work events Width holds the index of the worker's name, and Height, used by
            // "seen", the value.
            case RecordedKind.Ready: Put("ready "); Put(Recording.WorkName(e.Width)); break;
            case RecordedKind.Seen: Put("seen "); Put(Recording.WorkName(e.Width)); Put(' '); Put(e.Height); break;
        }
        Put('\n');
        EmitChars();
    }

    /// <summary>A drop line carries the file itself, so it is made apart from the reused buffers (drops are rare).</summary>
    private void WriteDrop(in RecordedEvent e)
    {
        var ci = CultureInfo.InvariantCulture;
        // Only a starting capacity: base64 turns 3 bytes into 4 characters, so 300 bytes need 400,
        // plus 64 for the other words.
        var line = new StringBuilder(64 + (e.Data?.Length ?? 0) * 4 / 3)
            .Append(e.Frame.ToString(ci)).Append(" drop ").Append(Recording.EscapeName(e.Key ?? "")).Append(' ');
        switch (e.Drop)
        {
            case DroppedKind.File: line.Append("file base64:").Append(Convert.ToBase64String(e.Data ?? [])); break;
            case DroppedKind.Head: line.Append("head ").Append(e.Length.ToString(ci)).Append(" base64:").Append(Convert.ToBase64String(e.Data ?? [])); break;
            case DroppedKind.Folder: line.Append("folder"); break;
            default: line.Append("nothing"); break;
        }
        line.Append('\n');
        Emit(Encoding.UTF8.GetBytes(line.ToString()));
    }

    /// <summary>Closes the body: no line may follow.</summary>
    public void Finish(int frames)
    {
        if (finished) return;
        finished = true;
        // The count is never below the last event's frame, which the reader would refuse: frames
        // 10 after an event at frame 12 writes 12.
        var closing = Encoding.ASCII.GetBytes("end " + Math.Max(frames, lastFrame).ToString(CultureInfo.InvariantCulture) + " sha256:");
        hash.AppendData(closing);
        // The digest covers every byte before it, the closing line's own words included.
        var digest = Convert.ToHexStringLower(hash.GetHashAndReset());
        // Written directly rather than through Emit: closing has already been hashed, and the
        // digest can't cover itself.
        stream.Write(closing);
        stream.Write(Encoding.ASCII.GetBytes(digest + "\n"));
        stream.Flush();
    }

    /// <summary>Pushes what is written so far to the file, so a crash loses little (the file then reads as truncated).</summary>
    public void Flush() => stream.Flush();

    private void Put(char c) => chars[length++] = c;

    private void Put(string s)
    {
        // Text that doesn't fit is cut, leaving two places for what follows, such as the newline.
        // With 10 characters used, at most 256 - 10 - 2 = 244 are copied.
        int n = Math.Min(s.Length, chars.Length - length - 2);
        s.AsSpan(0, n).CopyTo(chars.AsSpan(length));
        length += n;
    }

    private void Put(int v)
    {
        v.TryFormat(chars.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    private void PutPair(double x, double y)
    {
        PutDouble(x);
        Put(' ');
        PutDouble(y);
    }

    /// <summary>
    /// "R" writes text that parses back to the same double, so a replay gets the recorded position
    /// exactly.
    /// </summary>
    private void PutDouble(double v)
    {
        v.TryFormat(chars.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    /// <summary>
    /// Kept apart from PutDouble because widening adds digits: 0.1f is written as 0.1, but as a
    /// double it would be 0.10000000149011612.
    /// </summary>
    private void PutFloat(float v)
    {
        v.TryFormat(chars.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    private void EmitChars()
    {
        int n = Encoding.UTF8.GetBytes(chars.AsSpan(0, length), bytes);
        Emit(bytes.AsSpan(0, n));
    }

    /// <summary>
    /// Hash and stream must receive the same bytes in the same order, or the digest won't match
    /// when the file is read.
    /// </summary>
    private void Emit(ReadOnlySpan<byte> data)
    {
        hash.AppendData(data);
        stream.Write(data);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // A flush can fail, for instance on a full disk; the finally block still releases the
        // stream and the hash, and the exception goes on to the caller.
        try { stream.Flush(); }
        finally
        {
            stream.Dispose();
            hash.Dispose();
        }
    }
}
