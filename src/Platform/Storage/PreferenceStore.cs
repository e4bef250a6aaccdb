using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Typed key-value preferences kept in <c>preferences.json</c> as <c>{"ints":{},"floats":{},"strings":{}}</c>,
/// a key in exactly one map. Every change reaches disk within a second from a background writer that works on a
/// snapshot (write to a temp file, flush, rename), so a crash or kill never leaves a torn file and no frame waits on
/// the disk. An unreadable file is kept aside under a new name and the store starts empty.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly LogService? log;
    private readonly string? path;
    private readonly Thread? writer;
    private readonly AutoResetEvent wake = new(false);
    private volatile bool stopping;
    private long changeVersion;
    private long savedVersion;
    private bool writeFailedReported;
    private readonly HashSet<(string key, string asked)> mismatchesReported = new();

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by <paramref name="filePath"/>; loads it now and saves changes in the background.</summary>
    public PreferenceStore(string filePath, LogService? log)
    {
        path = filePath;
        this.log = log;
        Load();
        // A first run leaves a readable file at once, so tools can rely on it existing.
        if (!File.Exists(filePath)) changeVersion++;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "preferences writer" };
        writer.Start();
    }

    public string? FilePath => path;

    /// <summary>Number of completed writes to disk.</summary>
    public int WriteCount { get; private set; }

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
            else if (strings.TryGetValue(key, out var s)) stored = $"text (\"{s}\")";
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
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value) return;
            floats.Remove(key); strings.Remove(key);
            ints[key] = value;
            changeVersion++;
        }
        wake.Set();
    }

    public void SetFloat(string key, float value)
    {
        lock (gate)
        {
            // By bits: -0 after 0 is a change too, so what is read back is exactly what was stored last.
            if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            ints.Remove(key); strings.Remove(key);
            floats[key] = value;
            changeVersion++;
        }
        wake.Set();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value) return;
            ints.Remove(key); floats.Remove(key);
            strings[key] = value;
            changeVersion++;
        }
        wake.Set();
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!(ints.Remove(key) | floats.Remove(key) | strings.Remove(key))) return;
            changeVersion++;
        }
        wake.Set();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            changeVersion++;
        }
        wake.Set();
    }

    /// <summary>Writes pending changes now, on the calling thread.</summary>
    public void Save() => WriteIfChanged();

    private void WriterLoop()
    {
        while (!stopping)
        {
            wake.WaitOne(500);
            if (stopping) break;
            // Let a burst of changes settle so one write covers them; still well inside a second.
            Thread.Sleep(50);
            WriteIfChanged();
        }
    }

    private readonly object writeGate = new();

    private void WriteIfChanged()
    {
        if (path == null) return;
        lock (writeGate)
        {
            byte[] bytes;
            long version;
            lock (gate)
            {
                version = changeVersion;
                if (version == savedVersion) return;
                bytes = Serialize();
            }
            string tmp = path + ".tmp";
            try
            {
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(true);
                }
                File.Move(tmp, path, true);
                savedVersion = version;
                WriteCount++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Report once: the game goes on with the values in memory.
                if (!writeFailedReported)
                {
                    writeFailedReported = true;
                    log?.Warning($"Cannot save preferences to {path}: {e.Message.TrimEnd('.')}. Progress is kept in memory only.");
                }
                savedVersion = version;
            }
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // The background writer's snapshot, off the frame: sorted keys keep the file stable between saves.
#pragma warning disable RS0030
            w.WriteStartObject("ints");
            foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
                else w.WriteString(kv.Key, kv.Value.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
#pragma warning restore RS0030
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Cannot read preferences {path}: {e.Message.TrimEnd('.')}. Starting with empty preferences.");
            return;
        }
        string? problem = Parse(bytes);
        if (problem == null) return;
        ints.Clear(); floats.Clear(); strings.Clear();
        string aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside, true);
            log?.Warning($"Preferences file {path} is unreadable ({problem}); kept it as {aside} and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Preferences file {path} is unreadable ({problem}) and could not be moved aside ({e.Message}); starting with empty preferences.");
        }
    }

    /// <summary>Fills the maps from file bytes; returns what is wrong, or null. Entries of the wrong type are skipped with a warning.</summary>
    private string? Parse(byte[] bytes)
    {
        if (bytes.Length == 0) return "the file is empty";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            var skipped = new StringBuilder();
            foreach (var prop in root.EnumerateObject())
            {
                if (!TryText(prop, out var map)) { skipped.Append(" (a map whose name is not valid text)"); continue; }
                if (prop.Value.ValueKind != JsonValueKind.Object) { skipped.Append($" {map}"); continue; }
                foreach (var e in prop.Value.EnumerateObject())
                {
                    if (!TryText(e, out var key)) { skipped.Append($" {map}.(a key that is not valid text)"); continue; }
                    bool ok;
                    // Well-formed JSON may still hold text that is not valid UTF-8 or UTF-16, which has no string.
                    try
                    {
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

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        writer?.Join(2000);
        WriteIfChanged();
        wake.Dispose();
    }
}
