using System.Buffers;
using Microsoft.Win32.SafeHandles;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Logging;
using Platform.Scene;
using Platform.Storage;

namespace Platform.Outside;

/// <summary>
/// The record of what reached the outside-client stand-ins: one JSON line per event in <c>analytics.jsonl</c> in the
/// data folder (nothing without one). Beyond <see cref="MaxFileBytes"/> the file moves to <c>analytics.1.jsonl</c>.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    /// <summary>Where pieces of lines cut short by a failed write are kept, one per line, out of the journal proper.</summary>
    public const string TornFileName = "analytics.torn.txt";

    private readonly object gate = new();
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    // One writer for every line, reset onto the buffer each time: an event in play makes no garbage.
    private Utf8JsonWriter? writer;
    // Lines are read by people and scripts, not embedded in HTML: keep "+" and accents as they are.
    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly LogService? log;
    private bool failureReported;

    internal AnalyticsJournal(string? dataDirectory, LogService? log)
    {
        this.log = log;
        if (dataDirectory != null) FilePath = Path.Combine(dataDirectory, FileName);
    }

    /// <summary>The journal of <paramref name="engine"/>.</summary>
    public static AnalyticsJournal For(Engine engine) => OutsideClients.Of(engine).Journal;

    /// <summary>Where lines go; null when the engine has no data folder.</summary>
    public string? FilePath { get; }

    /// <summary>Size beyond which the file is rotated before the next line.</summary>
    public long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Lines written since the engine started.</summary>
    public int LineCount { get; private set; }

    internal void Progression(string client, string status, string? label, int? score) =>
        Write<object>(client, "progression", null, status, label, score, null);

    internal void Named(string client, string kind, string? name, double? value = null) =>
        Write<object>(client, kind, name, null, null, value, null);

    internal void Named<TValue>(string client, string kind, string? name, double? value, IEnumerable<KeyValuePair<string, TValue>>? parameters) =>
        Write(client, kind, name, null, null, value, parameters);

    private void Write<TValue>(string client, string kind, string? name, string? status, string? label, double? value,
        IEnumerable<KeyValuePair<string, TValue>>? parameters)
    {
        if (FilePath == null) return;
        lock (gate)
        {
            buffer.ResetWrittenCount();
            var w = writer ??= new Utf8JsonWriter(buffer, writerOptions);
            w.Reset(buffer);
            {
                w.WriteStartObject();
                w.WriteString("client", client);
                w.WriteString("kind", kind);
                if (status != null)
                {
                    w.WriteString("status", status);
                    w.WriteString("label", label);
                }
                else w.WriteString("name", name);
                w.WritePropertyName("value");
                WriteNumber(w, value);
                w.WritePropertyName("parameters");
                if (parameters == null) w.WriteNullValue();
                else
                {
                    w.WriteStartObject();
                    // A dictionary (what the clients pass) is walked with its own enumerator, which is not boxed.
                    if (parameters is Dictionary<string, TValue> map)
                        foreach (var kv in map) WriteParameter(w, kv.Key, kv.Value);
                    else
                        foreach (var kv in parameters) WriteParameter(w, kv.Key, kv.Value);
                    w.WriteEndObject();
                }
                Span<char> time = stackalloc char[48];
                DateTimeOffset.Now.TryFormat(time, out int timeLength, "o", CultureInfo.InvariantCulture);
                w.WriteString("time", time[..timeLength]);
                w.WriteEndObject();
                w.Flush();
            }
            // The line's end goes with it, so one write carries the whole line.
            buffer.GetSpan(1)[0] = (byte)'\n';
            buffer.Advance(1);
            Append(buffer.WrittenSpan);
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, double? value)
    {
        if (value is not double v) w.WriteNullValue();
        else if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteParameter<TValue>(Utf8JsonWriter w, string key, TValue value)
    {
        w.WritePropertyName(key);
        // Texts and objects as they are; a value type (none of the clients' maps has one) is boxed once here.
        WriteValue(w, value);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteNumber(w, f); break;
            case double d: WriteNumber(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    /// <summary>Appends <paramref name="line"/>, which ends in its line end.</summary>
    private void Append(ReadOnlySpan<byte> line)
    {
        var path = FilePath!;
        try
        {
            // Opening a FIFO to write blocks until someone reads it; a link would write somewhere else.
            if (FileKind.NotARegularFile(path, followLinks: false) is { } kind)
                throw new IOException($"it is {kind}, not a regular file");
            // Events are rare (a handful per run): opening per line holds no handle between them. A bare handle
            // and positioned writes, not a stream, so a line costs no buffers.
            var handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            try
            {
                long length = RandomAccess.GetLength(handle);
                if (length > 0 && length + line.Length > MaxFileBytes)
                {
                    handle.Dispose();
                    File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, RotatedFileName), true);
                    handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                    length = RandomAccess.GetLength(handle);
                }
                length = SetAsideTornEnd(handle, length, path);
                // One write of the line and its end, so a write cut short leaves one torn line, which the next append sets aside.
                RandomAccess.Write(handle, line, length);
            }
            finally { handle.Dispose(); }
            LineCount++;
            failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Report once (until it works again): the game goes on without its record.
            if (failureReported) return;
            failureReported = true;
            string message = $"Cannot write the analytics journal {path}: {e.Message.TrimEnd('.')}.";
            if (log != null) log.Alert(message); else Console.Error.WriteLine(message);
        }
    }

    /// <summary>
    /// A file whose last line has no end (a write cut short by a full disk or a kill) is cut back to its last whole
    /// line, so every line stays one whole JSON object; the torn piece is kept beside it in <see cref="TornFileName"/>.
    /// </summary>
    /// <returns>The file's length after, where the next line goes.</returns>
    private long SetAsideTornEnd(SafeFileHandle handle, long length, string path)
    {
        if (length == 0) return 0;
        Span<byte> last = stackalloc byte[1];
        if (RandomAccess.Read(handle, last, length - 1) == 1 && last[0] == '\n') return length;
        // Find where the torn line starts: just after the last line end, or the start of the file.
        var chunk = new byte[4096];
        long end = length, start = 0;
        while (end > 0)
        {
            int n = (int)Math.Min(chunk.Length, end);
            ReadExactly(handle, chunk.AsSpan(0, n), end - n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0) { start = end - n + at + 1; break; }
            end -= n;
        }
        var torn = new byte[length - start];
        ReadExactly(handle, torn, start);
        string aside = Path.Combine(Path.GetDirectoryName(path)!, TornFileName);
        using (var keep = new FileStream(aside, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
        {
            keep.Write(torn);
            keep.WriteByte((byte)'\n');
        }
        RandomAccess.SetLength(handle, start);
        log?.Warning($"The analytics journal {path} ended in a torn line ({torn.Length} bytes); it was moved to {aside}.");
        return start;
    }

    private static void ReadExactly(SafeFileHandle handle, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(handle, into, offset);
            if (n <= 0) throw new EndOfStreamException();
            into = into[n..];
            offset += n;
        }
    }
}
