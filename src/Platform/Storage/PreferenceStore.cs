using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>
/// Typed key-value preferences kept in <c>preferences.json</c> as <c>{"ints":{},"floats":{},"strings":{}}</c>,
/// a key in exactly one map. Every change reaches disk within a second from a background writer (write to a fresh
/// temp file, flush, rename), so a crash or kill never leaves a torn file and no frame waits on the disk. An
/// unreadable file is kept aside under a new name and the store starts empty.
/// </summary>
/// <remarks>
/// The game thread only records the latest change of each key; the writer takes those in one swap and applies them
/// to a sorted copy of its own, which it serialises outside the lock, so a frame never waits for a big file. A save
/// that fails (a full disk, a folder in the way) is reported once, shown through <see cref="SaveFailing"/>, and tried
/// again every second until it works.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Longest key or text kept, in characters; anything longer is refused with a warning.</summary>
    public const int MaxTextLength = 16 * 1024 * 1024;
    private const int RetryMilliseconds = 1000;

    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly LogService? log;
    private readonly string? path;
    private readonly Thread? writer;
    private readonly AutoResetEvent wake = new(false);
    private volatile bool stopping;
    private volatile bool saveFailing;
    // Under gate: the latest change of each key the writer has not taken yet (so a value set every frame takes one
    // slot, whatever the frame rate), whether everything was deleted before them, and the map the writer hands back.
    // Made with room, so the first change in play (a level's first saved progress) grows nothing.
    private Dictionary<string, Entry> pending = new(PendingRoom, StringComparer.Ordinal);
    private Dictionary<string, Entry>? spare = new(PendingRoom, StringComparer.Ordinal);
    private const int PendingRoom = 16;
    private bool pendingClear;
    private long changeVersion;
    // The writer's own: its sorted copy of every entry and the version of the last write that reached disk.
    private readonly object writeGate = new();
    private readonly SortedDictionary<string, Entry> copy = new(StringComparer.Ordinal);
    private long savedVersion;
    private bool failureReported;
    private readonly HashSet<(string key, string asked)> mismatchesReported = new();
    private readonly HashSet<string> refusalsReported = new(StringComparer.Ordinal);

    private enum Kind : byte { Int, Float, Text, Delete, Clear }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by <paramref name="filePath"/>; loads it now and saves changes in the background.</summary>
    public PreferenceStore(string filePath, LogService? log)
    {
        path = filePath;
        this.log = log;
        Load();
        foreach (var kv in ints) copy[kv.Key] = new Entry(Kind.Int, kv.Value, 0, null);
        foreach (var kv in floats) copy[kv.Key] = new Entry(Kind.Float, 0, kv.Value, null);
        foreach (var kv in strings) copy[kv.Key] = new Entry(Kind.Text, 0, 0, kv.Value);
        // A first run leaves a readable file at once, so tools can rely on it existing.
        if (!File.Exists(filePath))
        {
            changeVersion++;
            wake.Set();
        }
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "preferences writer" };
        writer.Start();
    }

    public string? FilePath => path;

    /// <summary>Number of completed writes to disk.</summary>
    public int WriteCount { get; private set; }

    /// <summary>True while the last attempt to save failed; changes are kept in memory and saving is retried.</summary>
    public bool SaveFailing => saveFailing;

    /// <summary>Raised on the game's thread after each change, with its key (for tools that follow progress).</summary>
    public event Action<string>? Changed;

    /// <summary>Raised on the writer's thread when the data folder had gone and a save made it again.</summary>
    public event Action? FolderRecreated;

    /// <summary>The integer at <paramref name="key"/>; a key of another type gives the default, with a warning.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (ints.TryGetValue(key, out var v)) return v;
            if (!floats.ContainsKey(key) && !strings.ContainsKey(key)) return defaultValue;
        }
        ReportMismatch(key, "an integer", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>The integer at <paramref name="key"/> when it holds one; no warning either way.</summary>
    public bool TryGetInt(string key, out int value)
    {
        lock (gate) return ints.TryGetValue(key, out value);
    }

    /// <summary>The float at <paramref name="key"/>; a key of another type gives the default, with a warning.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            if (floats.TryGetValue(key, out var v)) return v;
            if (!ints.ContainsKey(key) && !strings.ContainsKey(key)) return defaultValue;
        }
        ReportMismatch(key, "a float", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>
    /// A number asked for under a key that holds another type (a hand-edited file, or an older build) reads as the
    /// default, which would silently restart progress kept as "7": say so, once per key and asked type.
    /// </summary>
    private void ReportMismatch(string key, string asked, string defaultText)
    {
        if (log == null) return;
        string stored;
        lock (gate)
        {
            if (ints.TryGetValue(key, out var i)) stored = $"an integer ({i.ToString(CultureInfo.InvariantCulture)})";
            else if (floats.TryGetValue(key, out var f)) stored = $"a float ({f.ToString("R", CultureInfo.InvariantCulture)})";
            else if (strings.TryGetValue(key, out var s)) stored = s.Length <= 200 ? $"text (\"{s}\")" : $"text ({s.Length} characters)";
            else return;
            if (!mismatchesReported.Add((key, asked))) return;
        }
        log.Warning($"Preference \"{key}\" is stored as {stored}, not as {asked}; reading it gives the default {defaultText}.");
    }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        if (Refused(key, 0)) return;
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value) return;
            floats.Remove(key); strings.Remove(key);
            ints[key] = value;
            Record(key, new Entry(Kind.Int, value, 0, null));
        }
        Announce(key);
    }

    public void SetFloat(string key, float value)
    {
        if (Refused(key, 0)) return;
        lock (gate)
        {
            // By bits: -0 after 0 is a change too, so what is read back is exactly what was stored last.
            if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            ints.Remove(key); strings.Remove(key);
            floats[key] = value;
            Record(key, new Entry(Kind.Float, 0, value, null));
        }
        Announce(key);
    }

    /// <summary>Stores <paramref name="value"/>; a key or text longer than <see cref="MaxTextLength"/> is refused with a warning and the old value stays.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Refused(key, value.Length)) return;
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value) return;
            ints.Remove(key); floats.Remove(key);
            strings[key] = value;
            Record(key, new Entry(Kind.Text, 0, 0, value));
        }
        Announce(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!(ints.Remove(key) | floats.Remove(key) | strings.Remove(key))) return;
            Record(key, new Entry(Kind.Delete, 0, 0, null));
        }
        Announce(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            Record(null, new Entry(Kind.Clear, 0, 0, null));
        }
        wake.Set();
    }

    /// <summary>Writes pending changes now, on the calling thread; false when that save failed.</summary>
    public bool Save()
    {
        try { WriteIfChanged(); }
        catch (Exception e) { Failed(e.Message); }
        return !saveFailing;
    }

    private void Record(string? key, Entry entry)
    {
        changeVersion++;
        // A store without a file has no writer to take the changes.
        if (path == null) return;
        if (key != null) pending[key] = entry;
        else
        {
            pending.Clear();
            pendingClear = true;
        }
    }

    private void Announce(string key)
    {
        wake.Set();
        Changed?.Invoke(key);
    }

    /// <summary>
    /// A key or text too long for the file (the JSON writer has a limit, and a file of that size is no preference) is
    /// refused here, before it can reach the writer: reported once per key, the old value kept.
    /// </summary>
    private bool Refused(string key, int textLength)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length <= MaxTextLength && textLength <= MaxTextLength) return false;
        string shown = key.Length <= 80 ? key : key[..40] + "...";
        bool first;
        lock (gate) first = refusalsReported.Add(shown);
        if (first)
            log?.Warning($"Preference \"{shown}\" was not stored: its {(key.Length > MaxTextLength ? "key" : "text")} is "
                + $"{Math.Max(key.Length, textLength).ToString(CultureInfo.InvariantCulture)} characters long, more than the "
                + $"{MaxTextLength.ToString(CultureInfo.InvariantCulture)} a preference may hold; the value it had is kept.");
        return true;
    }

    private void WriterLoop()
    {
        while (!stopping)
        {
            try { wake.WaitOne(500); }
            catch (ObjectDisposedException) { break; }
            if (stopping) break;
            // Let a burst of changes settle so one write covers them; still well inside a second.
            Thread.Sleep(50);
            // Nothing that happens while saving may end the game: whatever it is, it is reported and retried.
            try { WriteIfChanged(); }
            catch (Exception e) { Failed(e.Message); }
            // A failing disk is asked again a second later, whether or not anything changed meanwhile.
            for (int i = 0; i < RetryMilliseconds / 50 && saveFailing && !stopping; i++) Thread.Sleep(50);
        }
    }

    private void WriteIfChanged()
    {
        if (path == null) return;
        lock (writeGate)
        {
            long version;
            Dictionary<string, Entry> taken;
            bool clear;
            lock (gate)
            {
                version = changeVersion;
                if (version == savedVersion) return;
                taken = pending;
                pending = spare ?? new Dictionary<string, Entry>(StringComparer.Ordinal);
                spare = null;
                clear = pendingClear;
                pendingClear = false;
            }
            try
            {
                if (clear) copy.Clear();
                foreach (var (key, entry) in taken)
                {
                    if (entry.Kind == Kind.Delete) copy.Remove(key);
                    else copy[key] = entry;
                }
            }
            finally
            {
                taken.Clear();
                lock (gate) spare = taken;
            }
            if (TryWrite(out string? problem) || (problem == null && TryWrite(out problem)))
            {
                savedVersion = version;
                WriteCount++;
                if (saveFailing)
                {
                    saveFailing = false;
                    failureReported = false;
                    log?.Alert($"Preferences are saved again to {path}.");
                }
            }
            else Failed(problem ?? "the data folder keeps disappearing");
        }
    }

    /// <summary>
    /// One write of the whole copy to a temp file of a new name, created exclusively (it never opens what was there
    /// before, so a link planted under that name is never followed), then renamed over the file. False with a null
    /// <paramref name="problem"/> when the data folder had gone and was made again, so one more try is worth it.
    /// </summary>
    private bool TryWrite(out string? problem)
    {
        string file = path!;
        string tmp = $"{file}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                WriteJson(fs);
                fs.Flush(true);
            }
            File.Move(tmp, file, true);
            problem = null;
            return true;
        }
        catch (DirectoryNotFoundException) when (Path.GetDirectoryName(file) is { Length: > 0 } folder && !Directory.Exists(folder) && !File.Exists(folder))
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"the data folder {folder} is gone and cannot be made again ({e.Message.TrimEnd('.')})";
                return false;
            }
            log?.Alert($"The data folder {folder} had gone; it was made again for the preferences.");
            try { FolderRecreated?.Invoke(); }
            catch (Exception e) { log?.Warning($"After making the data folder again: {e.Message}"); }
            problem = null;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(tmp);
            problem = Describe(e, file);
            return false;
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>What stopped a save, naming what is in the way when something is.</summary>
    private static string Describe(Exception e, string file)
    {
        if (FileKind.NotARegularFile(file, followLinks: false) is { } kind && kind != "a symbolic link")
            return $"{kind} is in the way at {file}";
        return e.Message.TrimEnd('.');
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Failed(string problem)
    {
        saveFailing = true;
        if (failureReported) return;
        failureReported = true;
        // The log file may be on the same full disk: the alert also reaches the error output.
        if (log != null) log.Alert($"Cannot save preferences to {path}: {problem}. Progress is kept in memory only until saving works again; it is tried again every second or so.");
        else Console.Error.WriteLine($"Cannot save preferences to {path}: {problem}.");
    }

    private void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        int written = 0;
        foreach (var kind in (ReadOnlySpan<Kind>)[Kind.Int, Kind.Float, Kind.Text])
        {
            w.WriteStartObject(kind == Kind.Int ? "ints" : kind == Kind.Float ? "floats" : "strings");
            foreach (var kv in copy)
            {
                var e = kv.Value;
                if (e.Kind != kind) continue;
                if (kind == Kind.Int) w.WriteNumber(kv.Key, e.Int);
                else if (kind == Kind.Text) w.WriteString(kv.Key, e.Text);
                else if (float.IsFinite(e.Float)) w.WriteNumber(kv.Key, e.Float);
                else w.WriteString(kv.Key, e.Float.ToString(CultureInfo.InvariantCulture));
                // The writer keeps everything in memory until flushed: hand a big file over in pieces.
                if (++written % 4096 == 0) w.Flush();
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
    }

    private void Load()
    {
        if (path == null) return;
        RemoveStrayTemps(path);
        // A FIFO or a device would block or never end when read: it is set aside without being opened. A folder stays
        // where it is (the save says it is in the way).
        var kind = FileKind.NotARegularFile(path, followLinks: true);
        if (kind == "a folder") return;
        if (kind != null)
        {
            SetAside($"it is {kind}, not a regular file");
            return;
        }
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            log?.Warning($"Cannot read preferences {path}: {e.Message.TrimEnd('.')}. Starting with empty preferences.");
            return;
        }
        string? problem = Parse(bytes, out string? tooLong);
        if (problem != null)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            SetAside(problem);
        }
        else if (tooLong != null)
        {
            // The rest is sound and kept; the file itself is kept aside, as the next save would drop those entries.
            string aside = AsideName();
            try
            {
                File.Move(path, aside, true);
                log?.Warning($"Preferences {path} hold text too long to keep ({tooLong}; at most {MaxTextLength.ToString(CultureInfo.InvariantCulture)} characters): "
                    + $"kept the file as {aside} and went on with its other entries.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Preferences {path} hold text too long to keep ({tooLong}); it is left out ({e.Message.TrimEnd('.')}).");
            }
        }
    }

    private string AsideName() => $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";

    private void SetAside(string problem)
    {
        string aside = AsideName();
        try
        {
            File.Move(path!, aside, true);
            log?.Warning($"Preferences file {path} is unreadable ({problem}); kept it as {aside} and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Preferences file {path} is unreadable ({problem}) and could not be moved aside ({e.Message}); starting with empty preferences.");
        }
    }

    /// <summary>Temp files a killed run left behind (links and plain files of this file's temp names; folders are not touched).</summary>
    private static void RemoveStrayTemps(string file)
    {
        string? folder = Path.GetDirectoryName(file);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        string name = Path.GetFileName(file);
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, name + ".*.tmp"))
            {
                var kind = FileKind.NotARegularFile(entry, followLinks: false);
                if (kind == null || kind == "a symbolic link") TryDelete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Fills the maps from file bytes; returns what is wrong, or null. Entries of the wrong type are skipped with a
    /// warning; text longer than <see cref="MaxTextLength"/> is left out and named in <paramref name="tooLong"/>.
    /// </summary>
    private string? Parse(byte[] bytes, out string? tooLong)
    {
        tooLong = null;
        // Some editors start a UTF-8 file with a byte-order mark; the JSON reader does not take one.
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        if (text.Length == 0) return "the file is empty";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            var skipped = new StringBuilder();
            var oversized = new StringBuilder();
            foreach (var prop in root.EnumerateObject())
            {
                if (!TryText(prop, out var map)) { skipped.Append(" (a map whose name is not valid text)"); continue; }
                if (prop.Value.ValueKind != JsonValueKind.Object) { skipped.Append($" {map}"); continue; }
                foreach (var e in prop.Value.EnumerateObject())
                {
                    if (!TryText(e, out var key)) { skipped.Append($" {map}.(a key that is not valid text)"); continue; }
                    if (key.Length > MaxTextLength)
                    {
                        oversized.Append(oversized.Length > 0 ? ", " : "").Append($"a key of {key.Length.ToString(CultureInfo.InvariantCulture)} characters in {map}");
                        continue;
                    }
                    bool ok;
                    // Well-formed JSON may still hold text that is not valid UTF-8 or UTF-16, which has no string.
                    try
                    {
                        if (map == "strings" && e.Value.ValueKind == JsonValueKind.String && e.Value.GetString() is { Length: > MaxTextLength } big)
                        {
                            oversized.Append(oversized.Length > 0 ? ", " : "").Append($"strings.\"{key}\" is {big.Length.ToString(CultureInfo.InvariantCulture)} characters");
                            continue;
                        }
                        ok = map switch
                        {
                            "ints" => e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out var i) && Put(ints, key, i),
                            "floats" => TryFloat(e.Value, out var f) && Put(floats, key, f),
                            "strings" => e.Value.ValueKind == JsonValueKind.String && Put(strings, key, e.Value.GetString()!),
                            _ => false,
                        };
                    }
                    catch (InvalidOperationException) { ok = false; }
                    if (!ok) skipped.Append($" {map}.{key}");
                }
            }
            if (skipped.Length > 0) log?.Warning($"Preferences {path}: ignored entries of the wrong type or place:{skipped}");
            if (oversized.Length > 0) tooLong = oversized.ToString();
        }
        return null;
    }

    private static bool TryText(JsonProperty property, out string name)
    {
        try { name = property.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    private bool Put<T>(Dictionary<string, T> map, string key, T value)
    {
        if (ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key)) return false;
        map[key] = value;
        return true;
    }

    private static bool TryFloat(JsonElement e, out float f)
    {
        f = 0;
        // The trying read: a number the float parser refuses is skipped like any entry of the wrong type.
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out f);
        if (e.ValueKind == JsonValueKind.String) return float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        return false;
    }

    /// <summary>Stops the writer and makes the final save (which may fail, reported like any other).</summary>
    private int disposed;

    public void Dispose()
    {
        // Hosts dispose on every way out (normal end, signal, error path), so a second call must be harmless.
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stopping = true;
        wake.Set();
        writer?.Join(2000);
        Save();
        wake.Dispose();
    }
}
