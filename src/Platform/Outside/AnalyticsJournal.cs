using System.Buffers;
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
            using (var w = new Utf8JsonWriter(buffer, writerOptions))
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
                    foreach (var kv in parameters)
                    {
                        w.WritePropertyName(kv.Key);
                        WriteValue(w, kv.Value);
                    }
                    w.WriteEndObject();
                }
                w.WriteString("time", DateTimeOffset.Now.ToString("o", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            Append(buffer.WrittenSpan);
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, double? value)
    {
        if (value is not double v) w.WriteNullValue();
        else if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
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

    private void Append(ReadOnlySpan<byte> line)
    {
        var path = FilePath!;
        try
        {
            // Opening a FIFO to write blocks until someone reads it; a link would write somewhere else.
            if (FileKind.NotARegularFile(path, followLinks: false) is { } kind)
                throw new IOException($"it is {kind}, not a regular file");
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length + 1 > MaxFileBytes)
                File.Move(path, Path.Combine(info.DirectoryName!, RotatedFileName), true);
            // Events are rare (a handful per run): opening per line holds no handle between them.
            using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            SetAsideTornEnd(stream, path);
            stream.Position = stream.Length;
            // One write of the line and its end, so a write cut short leaves one torn line, which the next append sets aside.
            var whole = ArrayPool<byte>.Shared.Rent(line.Length + 1);
            try
            {
                line.CopyTo(whole);
                whole[line.Length] = (byte)'\n';
                stream.Write(whole, 0, line.Length + 1);
                stream.Flush();
            }
            finally { ArrayPool<byte>.Shared.Return(whole); }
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
    private void SetAsideTornEnd(FileStream stream, string path)
    {
        long length = stream.Length;
        if (length == 0) return;
        stream.Position = length - 1;
        if (stream.ReadByte() == '\n') return;
        // Find where the torn line starts: just after the last line end, or the start of the file.
        var chunk = new byte[4096];
        long end = length, start = 0;
        while (end > 0)
        {
            int n = (int)Math.Min(chunk.Length, end);
            stream.Position = end - n;
            stream.ReadExactly(chunk, 0, n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0) { start = end - n + at + 1; break; }
            end -= n;
        }
        var torn = new byte[length - start];
        stream.Position = start;
        stream.ReadExactly(torn);
        string aside = Path.Combine(Path.GetDirectoryName(path)!, TornFileName);
        using (var keep = new FileStream(aside, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
        {
            keep.Write(torn);
            keep.WriteByte((byte)'\n');
        }
        stream.SetLength(start);
        log?.Warning($"The analytics journal {path} ended in a torn line ({torn.Length} bytes); it was moved to {aside}.");
    }
}
