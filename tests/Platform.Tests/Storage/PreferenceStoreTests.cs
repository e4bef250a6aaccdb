using System.Diagnostics;
using System.Text.Json;
using Platform.Tests.Support;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogService log = new();
    private readonly List<LogRecord> records = new();
    private string FilePath => folder.File("preferences.json");

    public PreferenceStoreTests() { log.Written += r => { lock (records) records.Add(r); }; }

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private PreferenceStore Open() => new(FilePath, log);

    private JsonElement ReadFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        return doc.RootElement.Clone();
    }

    private List<LogRecord> Warnings() { lock (records) return records.FindAll(r => r.Level == LogLevel.Warning); }

    [Fact]
    public void Typed_entries_come_back_and_absent_ones_give_the_default()
    {
        var store = new PreferenceStore();

        store.SetInt("Level", 3);
        store.SetFloat("Kest_HighScore", 12.5f);
        store.SetString("Kest_Level", "7");

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(12.5f, store.GetFloat("Kest_HighScore"));
        Assert.Equal("7", store.GetString("Kest_Level"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(-4, store.GetInt("missing", -4));
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.Equal(0.5f, store.GetFloat("Level", 0.5f));
    }

    [Fact]
    public void A_key_lives_in_exactly_one_map()
    {
        using (var store = Open())
        {
            store.SetInt("k", 1);
            store.SetFloat("k", 2f);
            store.SetString("k", "three");

            Assert.Equal(-1, store.GetInt("k", -1));
            Assert.Equal(-1f, store.GetFloat("k", -1f));
            Assert.Equal("three", store.GetString("k"));
        }

        var root = ReadFile();
        Assert.False(root.GetProperty("ints").TryGetProperty("k", out _));
        Assert.False(root.GetProperty("floats").TryGetProperty("k", out _));
        Assert.Equal("three", root.GetProperty("strings").GetProperty("k").GetString());
    }

    [Fact]
    public void Has_and_delete_cover_every_type()
    {
        var store = new PreferenceStore();
        store.SetInt("i", 1);
        store.SetFloat("f", 1f);
        store.SetString("s", "x");

        Assert.True(store.HasKey("i") && store.HasKey("f") && store.HasKey("s"));
        Assert.False(store.HasKey("other"));

        store.DeleteKey("i");
        store.DeleteKey("f");
        store.DeleteKey("s");
        store.DeleteKey("other");

        Assert.False(store.HasKey("i") || store.HasKey("f") || store.HasKey("s"));
        Assert.Equal(5, store.GetInt("i", 5));
    }

    [Fact]
    public void An_empty_store_writes_the_three_maps()
    {
        Open().Dispose();

        var root = ReadFile();
        var names = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            names.Add(p.Name);
            Assert.Equal(JsonValueKind.Object, p.Value.ValueKind);
            Assert.Empty(p.Value.EnumerateObject());
        }
        Assert.Equal(new[] { "ints", "floats", "strings" }, names);
    }

    [Fact]
    public void A_change_reaches_the_disk_within_a_second()
    {
        using var store = Open();
        Thread.Sleep(100);
        var clock = Stopwatch.StartNew();

        store.SetInt("Level", 42);
        int? onDisk = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(2))
        {
            try
            {
                if (File.Exists(FilePath) && ReadFile().GetProperty("ints").TryGetProperty("Level", out var v)) { onDisk = v.GetInt32(); break; }
            }
            catch (IOException) { }
            Thread.Sleep(10);
        }

        Assert.Equal(42, onDisk);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed.TotalMilliseconds} ms");
    }

    [Fact]
    public void The_last_change_is_on_disk_after_dispose_and_reads_back()
    {
        using (var store = Open())
        {
            for (int i = 1; i <= 1000; i++) store.SetInt("counter", i);
            store.SetFloat("tenth", 0.1f);
            store.SetFloat("far", float.PositiveInfinity);
            store.SetString("text", "quote \" and ünïcödé\nline");
        }

        Assert.Equal(1000, ReadFile().GetProperty("ints").GetProperty("counter").GetInt32());
        using var again = Open();
        Assert.Equal(1000, again.GetInt("counter"));
        Assert.Equal(0.1f, again.GetFloat("tenth"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("far"));
        Assert.Equal("quote \" and ünïcödé\nline", again.GetString("text"));
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData("garbage {", "not valid JSON")]
    [InlineData("", "the file is empty")]
    [InlineData("{\"ints\":{\"Level\":3},\"floats\":{\"a\":1.5", "not valid JSON")]
    [InlineData("[1, 2, 3]", "the top level is not an object")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content, string reason)
    {
        File.WriteAllText(FilePath, content);

        using (var store = Open())
        {
            Assert.False(store.HasKey("Level"));
            store.SetInt("fresh", 1);
        }

        var aside = Directory.GetFiles(folder.Path, "preferences.json.bad-*");
        var kept = Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(kept));
        var warning = Assert.Single(Warnings());
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(kept, warning.Message);
        Assert.Contains(reason, warning.Message);
        Assert.Equal(1, ReadFile().GetProperty("ints").GetProperty("fresh").GetInt32());
    }

    [Fact]
    public void Entries_of_the_wrong_type_or_place_are_skipped_with_a_warning()
    {
        File.WriteAllText(FilePath, """
            {"ints":{"a":"x","b":2,"c":1.5,"k":1},
             "floats":{"f":"oops","g":2.5,"h":"1.25"},
             "strings":{"s":5,"t":"ok","k":"again"},
             "extra":{"e":1}}
            """);

        using var store = Open();

        Assert.Equal(2, store.GetInt("b"));
        Assert.Equal(1, store.GetInt("k"));
        Assert.Equal(2.5f, store.GetFloat("g"));
        Assert.Equal(1.25f, store.GetFloat("h"));
        Assert.Equal("ok", store.GetString("t"));
        Assert.False(store.HasKey("a") || store.HasKey("c") || store.HasKey("f") || store.HasKey("s") || store.HasKey("e"));
        Assert.Equal("", store.GetString("k"));
        var warning = Assert.Single(Warnings());
        foreach (var skipped in new[] { "ints.a", "ints.c", "floats.f", "strings.s", "strings.k", "extra.e" })
            Assert.Contains(skipped, warning.Message);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.bad-*"));
    }

    [Fact]
    public void A_number_read_under_a_key_of_another_type_gives_the_default_and_says_so_once()
    {
        using var store = Open();
        store.SetString("Level", "7");
        store.SetFloat("ratio", 1.5f);
        store.SetInt("count", 3);

        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal(2f, store.GetFloat("Level", 2f));
        Assert.Equal(0, store.GetInt("ratio"));
        Assert.Equal(0f, store.GetFloat("count"));
        Assert.Equal(4, store.GetInt("absent", 4));
        Assert.Equal(5f, store.GetFloat("absent", 5f));

        Assert.Equal(
            [
                "Preference \"Level\" is stored as text (\"7\"), not as an integer; reading it gives the default 1.",
                "Preference \"Level\" is stored as text (\"7\"), not as a float; reading it gives the default 2.",
                "Preference \"ratio\" is stored as a float (1.5), not as an integer; reading it gives the default 0.",
                "Preference \"count\" is stored as an integer (3), not as a float; reading it gives the default 0.",
            ],
            Warnings().Select(w => w.Message));
    }

    // Every switch of type, both ways: the old map lets the key go, in memory and in the file.
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void A_key_changing_type_leaves_its_old_map(string first, string second)
    {
        static void Set(PreferenceStore store, string type)
        {
            if (type == "int") store.SetInt("k", 7);
            else if (type == "float") store.SetFloat("k", 0.5f);
            else store.SetString("k", "seven");
        }
        using (var store = Open())
        {
            Set(store, first);
            Set(store, second);

            Assert.Equal(second == "int" ? 7 : -1, store.GetInt("k", -1));
            Assert.Equal(second == "float" ? 0.5f : -1f, store.GetFloat("k", -1f));
            Assert.Equal(second == "string" ? "seven" : "none", store.GetString("k", "none"));
        }

        var root = ReadFile();
        Assert.Equal(second == "int", root.GetProperty("ints").TryGetProperty("k", out _));
        Assert.Equal(second == "float", root.GetProperty("floats").TryGetProperty("k", out _));
        Assert.Equal(second == "string", root.GetProperty("strings").TryGetProperty("k", out _));
    }

    [Fact]
    public void A_null_key_or_text_is_refused_as_an_argument_and_nothing_changes()
    {
        using var store = Open();
        store.SetString("k", "x");

        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "y"));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetFloat(null!, 1f));
        Assert.Equal("x", store.GetString("k"));
    }

    [Fact]
    public void Only_real_changes_are_written_and_the_file_lists_keys_in_order()
    {
        using var store = Open();
        store.SetString("k", "x");
        store.SetInt("k", 2);
        store.SetInt("b", 1);
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "t");
        store.Save();
        int writes = store.WriteCount;

        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "t");
        store.DeleteKey("absent");
        store.Save();
        Assert.Equal(writes, store.WriteCount);

        Assert.Equal("none", store.GetString("k", "none"));
        var root = ReadFile();
        Assert.Equal(["a", "b", "k"], root.GetProperty("ints").EnumerateObject().Select(p => p.Name));
        Assert.False(root.GetProperty("strings").TryGetProperty("k", out _));

        store.DeleteKey("b");
        store.Save();
        Assert.Equal(writes + 1, store.WriteCount);
        Assert.Equal(["a", "k"], ReadFile().GetProperty("ints").EnumerateObject().Select(p => p.Name));

        store.DeleteAll();
        store.Save();
        Assert.Equal(writes + 2, store.WriteCount);
        Assert.False(store.HasKey("a") || store.HasKey("f") || store.HasKey("s"));
        foreach (var map in ReadFile().EnumerateObject()) Assert.Empty(map.Value.EnumerateObject());
    }
}
