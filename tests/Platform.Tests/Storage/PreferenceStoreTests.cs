/*
 * Checks PreferenceStore, a typed key and value store kept in one JSON file with the maps ints,
 * floats and strings. A test usually opens a store on a path in its own temporary folder, changes
 * it, and then looks at three things: the store's answers, the file itself through ReadFile, and
 * the warnings gathered from the log. Changes reach the disk by an explicit Save, by Dispose, or
 * by a background writer that needs neither, so tests that count writes or warnings first bring
 * the store to a known state. Tests of damaged input plant the file before opening, because the
 * store reads it while being constructed.
 */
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

    /// <summary>
    /// The handler takes the same lock as Warnings, because the store also saves on its own and may
    /// log while a test is reading the list.
    /// </summary>
    public PreferenceStoreTests() { log.Written += r => { lock (records) records.Add(r); }; }

    /// <summary>
    /// Runs after the test method has ended, so stores declared there with using have already been
    /// disposed and have made their last save into a folder that still exists.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private PreferenceStore Open() => new(FilePath, log);

    /// <summary>
    /// Clone detaches the element from the document, which is disposed on return; without it a
    /// caller would read from a disposed document.
    /// </summary>
    private JsonElement ReadFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// FindAll builds a new list under the lock, so the caller can enumerate its snapshot while
    /// further records arrive.
    /// </summary>
    private List<LogRecord> Warnings() { lock (records) return records.FindAll(r => r.Level == LogLevel.Warning); }

    [Fact]
    public void Disposing_twice_is_harmless_and_the_first_dispose_saved_the_last_change()
    {
        // Save is not called, so the 4 found in the file can only come from the store's own
        // saving, which Dispose has to complete before it returns.
        var store = Open();
        store.SetInt("Level", 4);
        store.Dispose();
        store.Dispose();

        Assert.Equal(4, ReadFile().GetProperty("ints").GetProperty("Level").GetInt32());
    }

    [Fact]
    public void Typed_entries_come_back_and_absent_ones_give_the_default()
    {
        // A store built without a path lives in memory only: Save still answers true, FilePath is
        // null and WriteCount stays at 0.
        var store = new PreferenceStore();

        store.SetInt("Level", 3);
        store.SetFloat("Kest_HighScore", 12.5f);
        store.SetString("Kest_Level", "6");
        store.SetString("Kest_Level", "7");

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(12.5f, store.GetFloat("Kest_HighScore"));
        Assert.Equal("7", store.GetString("Kest_Level"));
        Assert.True(store.TryGetInt("Level", out int level));
        Assert.Equal(3, level);
        // The key exists but holds a float, so TryGetInt answers false just as it would for a
        // missing key.
        Assert.False(store.TryGetInt("Kest_HighScore", out _));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(-4, store.GetInt("missing", -4));
        Assert.Equal("none", store.GetString("missing", "none"));
        // Level holds the integer 3, yet the float read gives the default 0.5: numbers are not
        // converted between the maps.
        Assert.Equal(0.5f, store.GetFloat("Level", 0.5f));
        Assert.True(store.Save());
        Assert.False(store.SaveFailing);
        Assert.Null(store.FilePath);
        Assert.Equal(0, store.WriteCount);
    }

    [Fact]
    public void A_key_lives_in_exactly_one_map()
    {
        using (var store = Open())
        {
            store.SetInt("k", 1);
            store.SetFloat("k", 2f);
            store.SetString("k", "three");

            // The key went from ints to floats to strings; the defaults of -1 were never stored,
            // so getting them back shows that both earlier maps have let it go.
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
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("other");

        Assert.False(store.HasKey("i") || store.HasKey("f") || store.HasKey("s"));
        Assert.Equal(5, store.GetInt("i", 5));
    }

    [Fact]
    public void An_empty_store_writes_the_three_maps()
    {
        // No value is set between opening and disposing, so the file must be written even when
        // there is nothing to store.
        Open().Dispose();

        var root = ReadFile();
        var names = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            names.Add(p.Name);
            Assert.Equal(JsonValueKind.Object, p.Value.ValueKind);
            Assert.Empty(p.Value.EnumerateObject());
        }
        // The comparison is ordered, so it pins the sequence of the maps in the file as well as
        // their names.
        Assert.Equal(new[] { "ints", "floats", "strings" }, names);
    }

    [Fact]
    public void A_change_reaches_the_disk_within_a_second()
    {
        using var store = Open();
        // A new store writes its file even without a change; the pause gives that write time to
        // finish, so the clock measures the delay of the change alone.
        Thread.Sleep(100);
        var clock = Stopwatch.StartNew();

        store.SetInt("Level", 42);
        int? onDisk = null;
        // Polls for longer than the limit asserted below. A save landing after 1.4 seconds is
        // therefore still seen as 42 and fails with its measured time, rather than as a missing
        // value.
        while (clock.Elapsed < TimeSpan.FromSeconds(2))
        {
            // Only IOException is tolerated, since the file may be in the middle of being
            // replaced. A JSON error is not caught, so a half-written file visible at the real
            // path fails the test.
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
            // A thousand quick changes to one key may be saved in any number of writes; what
            // counts is that the last one, 1000, is what the file ends with.
            for (int i = 1; i <= 1000; i++) store.SetInt("counter", i);
            store.SetFloat("tenth", 0.1f);
            // JSON has no number for infinity, so this value only comes back if the store writes
            // it in another form and understands that form when reading.
            store.SetFloat("far", float.PositiveInfinity);
            store.SetString("text", "quote \" and ünïcödé\nline");
        }

        Assert.Equal(1000, ReadFile().GetProperty("ints").GetProperty("counter").GetInt32());
        using var again = Open();
        Assert.Equal(1000, again.GetInt("counter"));
        // Compared exactly, with no tolerance: the text written for a float must parse back to the
        // same float.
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
            // The third case holds a readable Level of 3 before the point where it breaks off.
            // Nothing is salvaged from such a file, so the key must be absent there too.
            Assert.False(store.HasKey("Level"));
            store.SetInt("fresh", 1);
        }

        var aside = Directory.GetFiles(folder.Path, "preferences.json.bad-*");
        var kept = Assert.Single(aside);
        // The copy set aside must hold the content unchanged, so that a user can still recover
        // values from it by hand.
        Assert.Equal(content, File.ReadAllText(kept));
        var warning = Assert.Single(Warnings());
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(kept, warning.Message);
        Assert.Contains(reason, warning.Message);
        // Moving the bad file away frees the path, and the new store's own save then fills it with
        // a valid file.
        Assert.Equal(1, ReadFile().GetProperty("ints").GetProperty("fresh").GetInt32());
    }

    [Fact]
    public void Entries_of_the_wrong_type_or_place_are_skipped_with_a_warning()
    {
        // The raw string leaves the backslashes alone, so the file holds the escapes themselves: a
        // lone surrogate in a key of ints and another as the name of a map. Neither can become
        // valid text. The key k appears in two maps on purpose, to show which one wins.
        File.WriteAllText(FilePath, """
            {"ints":{"a":"x","b":2,"c":1.5,"k":1,"\ud800x":4},
             "floats":{"f":"oops","g":2.5,"h":"1.25","n":true},
             "strings":{"s":5,"t":"ok","k":"again"},
             "extra":{"e":1},
             "lone":5,
             "\udc00":{"z":1}}
            """);

        using var store = Open();

        Assert.Equal(2, store.GetInt("b"));
        // The entry in ints is kept and the one in strings is reported as skipped, so a key in two
        // maps still ends up in just one.
        Assert.Equal(1, store.GetInt("k"));
        Assert.Equal(2.5f, store.GetFloat("g"));
        // The file gives this value as the text "1.25". A float is accepted in that form, while
        // "oops" and true are not.
        Assert.Equal(1.25f, store.GetFloat("h"));
        Assert.Equal("ok", store.GetString("t"));
        Assert.False(store.HasKey("a") || store.HasKey("c") || store.HasKey("f") || store.HasKey("s") || store.HasKey("e") || store.HasKey("n") || store.HasKey("z"));
        Assert.Equal("", store.GetString("k"));
        var warning = Assert.Single(Warnings());
        // A leading space marks names that carry no map prefix, as with the top-level number lone.
        // The two unreadable names are described in words, since they cannot be printed as they
        // are.
        foreach (var skipped in new[] { "ints.a", "ints.c", "floats.f", "strings.s", "strings.k", "extra.e", " lone", "floats.n", " ints.(a key that is not valid text)", " (a map whose name is not valid text)" })
            Assert.Contains(skipped, warning.Message);
        // Skipping single entries is not a reason to set the file aside; that is kept for files
        // that cannot be used as a whole or hold text over the limit.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.bad-*"));
    }

    [Fact]
    public void A_number_read_under_a_key_of_another_type_gives_the_default_and_says_so_once()
    {
        using var store = Open();
        store.SetString("Level", "7");
        store.SetFloat("ratio", 1.5f);
        store.SetInt("count", 3);

        // Five mismatched reads follow but only four warnings: the repeated integer read of Level
        // is silent, while reading it as a float is reported anew. Reads of the absent key give no
        // warning, because a default is the normal answer there.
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
        // Stores a value under the same key in the named type. None of the three values equals a
        // default used in the reads below, so a default coming back proves that the key is not in
        // that map.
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

        // The refusal has to come before the store is touched: if the old entry were removed
        // first, the final read would no longer find "x".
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
        // Moves k out of strings before anything is checked, so the save below must list it under
        // ints only.
        store.SetInt("k", 2);
        store.SetInt("b", 1);
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "t");
        store.Save();
        // Taken as a baseline instead of a fixed number, because the background writer may already
        // have saved some of these changes by itself.
        int writes = store.WriteCount;

        // Setting equal values and deleting an absent key leave nothing to save, so even an
        // explicit Save must not add to WriteCount.
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "t");
        store.DeleteKey("absent");
        store.Save();
        Assert.Equal(writes, store.WriteCount);

        Assert.Equal("none", store.GetString("k", "none"));
        var root = ReadFile();
        // The keys were set in the order k, b, a, so this sequence shows that the file is sorted
        // and does not follow insertion.
        Assert.Equal(["a", "b", "k"], root.GetProperty("ints").EnumerateObject().Select(p => p.Name));
        Assert.False(root.GetProperty("strings").TryGetProperty("k", out _));

        store.DeleteKey("b");
        store.Save();
        // One deletion costs one write, and DeleteAll below costs one more however many keys it
        // removes.
        Assert.Equal(writes + 1, store.WriteCount);
        Assert.Equal(["a", "k"], ReadFile().GetProperty("ints").EnumerateObject().Select(p => p.Name));

        store.DeleteAll();
        store.Save();
        Assert.Equal(writes + 2, store.WriteCount);
        Assert.False(store.HasKey("a") || store.HasKey("f") || store.HasKey("s"));
        foreach (var map in ReadFile().EnumerateObject()) Assert.Empty(map.Value.EnumerateObject());
    }

    [Fact]
    public void A_first_run_leaves_a_readable_file_at_once_without_waiting_for_a_change()
    {
        using var store = Open();
        // Opening must not wait for the first write, so the test polls WriteCount for up to three
        // seconds without touching the store.
        var clock = Stopwatch.StartNew();
        while (store.WriteCount == 0 && clock.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(10);

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(3, ReadFile().EnumerateObject().Count());
    }

    [Fact]
    public void Deleting_everything_then_setting_a_key_saves_only_that_key_and_announces_each_change()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            store.Save();
            // Not followed by a Save, so this key may exist in memory only when DeleteAll comes;
            // clearing must drop pending changes too, or the next save would bring it back.
            store.SetInt("unsaved", 5);
            var announced = new List<string>();
            // Subscribed after the first entries are made, so the list holds only what happens
            // from DeleteAll onwards.
            store.Changed += announced.Add;

            store.DeleteAll();
            store.SetInt("c", 3);
            store.SetInt("c", 3);
            store.DeleteKey("absent");
            store.DeleteKey("c");
            store.SetFloat("d", 0.25f);
            store.SetString("e", "x");
            store.DeleteKey("e");
            Assert.True(store.Save());

            // Traced call by call: setting c announces it, setting the same 3 again and deleting
            // an absent key do not, deleting c announces it again, then d once, and e for its set
            // and its delete. DeleteAll announces no key, although it removed three.
            Assert.Equal(["c", "c", "d", "e", "e"], announced);
        }

        var root = ReadFile();
        Assert.Empty(root.GetProperty("ints").EnumerateObject());
        Assert.Empty(root.GetProperty("strings").EnumerateObject());
        Assert.Equal(["d"], root.GetProperty("floats").EnumerateObject().Select(p => p.Name));
        using var again = Open();
        Assert.Equal(0.25f, again.GetFloat("d"));
        Assert.False(again.HasKey("a") || again.HasKey("b") || again.HasKey("c") || again.HasKey("unsaved"));
    }

    // Each save hands the writer the changes since the last one: a change already saved never comes back over a newer one.
    [Fact]
    public void A_value_changed_between_saves_is_never_overwritten_by_an_older_one()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            Assert.True(store.Save());
            store.SetInt("a", 2);
            Assert.True(store.Save());
            // From here on a has no new change. If an earlier batch were replayed with this save,
            // the file would end with a at 1 instead of 2.
            store.SetInt("b", 1);
            Assert.True(store.Save());
            store.SetInt("b", 2);
            Assert.True(store.Save());
        }

        var ints = ReadFile().GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("a").GetInt32());
        Assert.Equal(2, ints.GetProperty("b").GetInt32());
    }

    [Fact]
    public void A_save_blocked_by_a_folder_is_reported_once_and_works_again_once_it_is_gone()
    {
        using var store = Open();
        // Completes the store's first write, so that the failures below come only from the folder
        // put in the file's place.
        Assert.True(store.Save());
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);

        store.SetInt("Level", 4);
        Assert.False(store.Save());
        // The newer value replaces the pending one while saving fails, and the second failure adds
        // no warning, since the first has already told the user.
        store.SetInt("Level", 5);
        Assert.False(store.Save());
        Assert.True(store.SaveFailing);
        var failure = Assert.Single(Warnings());
        Assert.StartsWith($"Cannot save preferences to {FilePath}: a folder is in the way at {FilePath}.", failure.Message);
        Assert.Equal(5, store.GetInt("Level"));

        Directory.Delete(FilePath);
        // No change is made after the folder is gone: the value 5 has stayed pending through two
        // failures and this save alone has to deliver it.
        Assert.True(store.Save());
        Assert.False(store.SaveFailing);
        Assert.Equal(5, ReadFile().GetProperty("ints").GetProperty("Level").GetInt32());
        // The recovery is logged as a warning too, so the first entry, the failure, is skipped
        // before comparing.
        Assert.Equal(
            [$"Preferences are saved again to {FilePath}."],
            Warnings().Skip(1).Select(w => w.Message));
        // Failed attempts must clean up after themselves as well, so no temporary file may remain
        // beside the saved one.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));

        // A second failure after the recovery is news again.
        Directory.Delete(folder.Path, true);
        File.WriteAllText(folder.Path, "a file where the folder was");
        // The store is disposed only when the method ends, after the finally block has removed the
        // planted file, so the path is free again for its last save and for the folder's cleanup.
        try
        {
            store.SetInt("Level", 6);
            Assert.False(store.Save());
            // A file where the folder should be is what stops the save, not a folder that went missing.
            var again = Warnings();
            // The three are the first failure, the recovery and this new failure.
            Assert.Equal(3, again.Count);
            Assert.StartsWith($"Cannot save preferences to {FilePath}: ", again[2].Message);
            Assert.DoesNotContain("the data folder", again[2].Message);
        }
        finally { File.Delete(folder.Path); }
    }

    [Fact]
    public void The_writer_tries_a_failing_save_again_without_a_new_change()
    {
        using var store = Open();
        Assert.True(store.Save());
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);

        // Save is not called from here on, so only the background writer can discover the blocked
        // path and set SaveFailing.
        store.SetInt("Level", 8);
        var clock = Stopwatch.StartNew();
        while (!store.SaveFailing && clock.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(10);
        Assert.True(store.SaveFailing, "the writer never tried the blocked save");
        Directory.Delete(FilePath);

        // The value is still 8 and nothing else changes, so SaveFailing can only clear if the
        // writer retries by itself. The limit leaves room for a pause between its attempts.
        clock.Restart();
        while (store.SaveFailing && clock.Elapsed < TimeSpan.FromSeconds(4)) Thread.Sleep(10);
        Assert.False(store.SaveFailing, "the writer did not try again");
        Assert.Equal(8, ReadFile().GetProperty("ints").GetProperty("Level").GetInt32());
    }

    [Fact]
    public void A_data_folder_deleted_under_the_store_is_made_again_by_the_next_save()
    {
        // A folder of its own, so that deleting it leaves the test's temporary folder in place.
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, "preferences.json");
        using var store = new PreferenceStore(file, log);
        // Counted with Interlocked because the event can be raised by whichever thread does the
        // save, the writer's or the test's.
        int recreated = 0;
        store.FolderRecreated += () => Interlocked.Increment(ref recreated);
        // The folder exists during this save, so it must not raise the event; the count of 1 below
        // then belongs to the folder made again.
        Assert.True(store.Save());

        Directory.Delete(data, true);
        store.SetInt("Level", 9);
        Assert.True(store.Save());

        Assert.Equal(1, recreated);
        Assert.False(store.SaveFailing);
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(file)))
            Assert.Equal(9, doc.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
        Assert.Equal([$"The data folder {data} had gone; it was made again for the preferences."], Warnings().Select(w => w.Message));
    }

    [Fact]
    public void Temp_files_a_killed_run_left_are_removed_at_start_and_nothing_else()
    {
        // Only this file and the link below are to be removed. The others each miss one condition:
        // a name that goes on after .tmp, a name based on another file, and a folder whose name
        // does fit.
        File.WriteAllText(folder.File("preferences.json.0a1b2c.tmp"), "half a write");
        File.WriteAllText(folder.File("preferences.json.tmp.keep"), "not a temp name");
        File.WriteAllText(folder.File("other.json.0a1b2c.tmp"), "another file's");
        Directory.CreateDirectory(folder.File("preferences.json.dir.tmp"));
        File.WriteAllText(folder.File("target.txt"), "what a planted link points at");
        // The name fits, so the link itself is to be deleted, but the deletion must not reach the
        // file it points at.
        File.CreateSymbolicLink(folder.File("preferences.json.1a2b3c.tmp"), folder.File("target.txt"));

        using var store = Open();

        // Checked straight after opening, so the cleanup has to be complete by the time the
        // constructor returns.
        Assert.False(File.Exists(folder.File("preferences.json.1a2b3c.tmp")) || Directory.Exists(folder.File("preferences.json.1a2b3c.tmp")));
        Assert.Equal("what a planted link points at", File.ReadAllText(folder.File("target.txt")));

        Assert.False(File.Exists(folder.File("preferences.json.0a1b2c.tmp")));
        Assert.True(File.Exists(folder.File("preferences.json.tmp.keep")));
        Assert.True(File.Exists(folder.File("other.json.0a1b2c.tmp")));
        Assert.True(Directory.Exists(folder.File("preferences.json.dir.tmp")));
    }

    [Fact]
    public void A_link_at_the_file_s_place_to_a_regular_file_is_read_through()
    {
        File.WriteAllText(folder.File("real.json"), """{"ints":{"Level":6}}""");
        // Links are followed when the file is read; what matters is the kind of entry at the end
        // of the link, and here that is a regular file.
        File.CreateSymbolicLink(FilePath, folder.File("real.json"));

        using var store = Open();

        Assert.Equal(6, store.GetInt("Level"));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_fails_the_save_and_says_why()
    {
        File.WriteAllText(folder.File("plain"), "a file where a folder should be");
        // The path leads through a plain file, so no folder can be created there. The constructor
        // must still succeed, leaving the problem to Save.
        using var store = new PreferenceStore(Path.Combine(folder.File("plain"), "data", "preferences.json"), log);

        store.SetInt("Level", 2);

        Assert.False(store.Save());
        Assert.True(store.SaveFailing);
        // Failed attempts do not count as writes.
        Assert.Equal(0, store.WriteCount);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads_as_usual()
    {
        // The mark comes before the JSON text and is not part of it, so it must be passed over
        // before parsing; otherwise this good file would be set aside as invalid.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"ints\":{\"Level\":3}}")]);

        using var store = Open();

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Empty(Warnings());
        Assert.Empty(Directory.GetFiles(folder.Path, "*.bad-*"));
    }

    [Fact]
    public void Only_a_byte_order_mark_is_an_empty_file()
    {
        // With the mark passed over, no content is left, so the file gets the same reason as one
        // of zero length and is set aside in the same way.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF]);

        using var store = Open();

        Assert.Contains("the file is empty", Assert.Single(Warnings()).Message);
        Assert.Single(Directory.GetFiles(folder.Path, "preferences.json.bad-*"));
    }

    [Fact]
    public void A_mismatch_on_long_text_names_its_length_instead_of_the_text()
    {
        using var store = Open();
        // The two lengths sit on either side of the limit for quoting: 200 characters are shown in
        // full, while 201 are only counted, which keeps log lines short.
        store.SetString("exact", new string('x', 200));
        store.SetString("long", new string('y', 201));

        store.GetInt("exact");
        store.GetInt("long");

        Assert.Equal(
            [
                $"Preference \"exact\" is stored as text (\"{new string('x', 200)}\"), not as an integer; reading it gives the default 0.",
                "Preference \"long\" is stored as text (201 characters), not as an integer; reading it gives the default 0.",
            ],
            Warnings().Select(w => w.Message));
    }

    [Fact]
    public void Text_longer_than_a_preference_may_hold_is_refused_once_and_the_old_value_stays()
    {
        using var store = Open();
        store.SetString("name", "short");
        // One character over the limit, the smallest length that must be refused.
        string big = new('z', PreferenceStore.MaxTextLength + 1);

        store.SetString("name", big);
        Assert.Single(Warnings());
        // The same refusal for the same key is reported only once. The oversized key below
        // likewise gives one warning for three calls of different types.
        store.SetString("name", big);
        store.SetString(big, "v");
        store.SetInt(big, 1);
        store.SetFloat(big, 1f);
        // Exactly at the limit, so it is accepted without a warning.
        store.SetString("edge", new string('e', PreferenceStore.MaxTextLength));
        // A key of the longest length is taken; long text under it is refused as text, not for its key.
        string longestKey = new('m', PreferenceStore.MaxTextLength);
        store.SetInt(longestKey, 5);
        store.SetString(longestKey, big);
        string eighty = new('k', 80);
        store.SetString(eighty, big);

        Assert.Equal("short", store.GetString("name"));
        Assert.False(store.HasKey(big));
        Assert.Equal(PreferenceStore.MaxTextLength, store.GetString("edge").Length);
        // The refused text did not move the key to strings: its integer is still there, just as
        // name kept "short".
        Assert.Equal(5, store.GetInt(longestKey));
        var warnings = Warnings().Select(w => w.Message).ToList();
        Assert.Equal(4, warnings.Count);
        // A very long key is cut to its first 40 characters and three dots in the message, while
        // the key of 80 characters is still shown whole.
        Assert.StartsWith($"Preference \"{new string('m', 40)}...\" was not stored: its text is {PreferenceStore.MaxTextLength + 1} characters long", warnings[2]);
        Assert.StartsWith($"Preference \"{eighty}\" was not stored: its text is", warnings[3]);
        Assert.True(store.Save());
        // Reads back what was just saved, to show that the limit applied on reading accepts the
        // longest key that writing allows.
        using var reopened = new PreferenceStore(FilePath, null);
        Assert.Equal(5, reopened.GetInt(longestKey));
        Assert.Equal($"Preference \"name\" was not stored: its text is {PreferenceStore.MaxTextLength + 1} characters long, more than the {PreferenceStore.MaxTextLength} a preference may hold; the value it had is kept.", warnings[0]);
        Assert.StartsWith($"Preference \"{new string('z', 40)}...\" was not stored: its key is {PreferenceStore.MaxTextLength + 1} characters long", warnings[1]);
    }

    [Fact]
    public void A_file_holding_too_long_text_is_kept_aside_and_its_other_entries_are_used()
    {
        // Used in two files: under strings, where the text has the right type but is too long, and
        // under floats, where it has the wrong type.
        string big = new('q', PreferenceStore.MaxTextLength + 1);
        File.WriteAllText(FilePath, $"{{\"ints\":{{\"Level\":3}},\"strings\":{{\"huge\":\"{big}\",\"ok\":\"fine\"}}}}");
        File.WriteAllText(folder.File("floats.json"), $"{{\"floats\":{{\"bigf\":\"{big}\",\"g\":0.5}}}}");

        using (var store = Open())
        {
            Assert.Equal(3, store.GetInt("Level"));
            Assert.Equal("fine", store.GetString("ok"));
            Assert.False(store.HasKey("huge"));
        }

        var kept = Assert.Single(Directory.GetFiles(folder.Path, "preferences.json.bad-*"));
        // The JSON around the long text is 39 characters before it and 15 after, 54 together. They
        // are all ASCII, so bytes equal characters, and the length shows that the copy was not
        // cut.
        Assert.Equal(big.Length + 54, new FileInfo(kept).Length);
        var warning = Assert.Single(Warnings()).Message;
        Assert.Contains($"strings.\"huge\" is {PreferenceStore.MaxTextLength + 1} characters", warning);
        Assert.Contains(kept, warning);
        // The file at the usual path exists again, although the test set nothing: the usable
        // entries were written back after the original was moved aside.
        Assert.Equal(3, ReadFile().GetProperty("ints").GetProperty("Level").GetInt32());

        // Long text where a number belongs is only an entry of the wrong type: skipped, the file kept as it is.
        lock (records) records.Clear();
        using (var floatsOnly = new PreferenceStore(folder.File("floats.json"), log))
        {
            Assert.Equal(0.5f, floatsOnly.GetFloat("g"));
            Assert.False(floatsOnly.HasKey("bigf"));
        }
        // The records were cleared before this store was opened, so the single warning is its own,
        // and the ending shows that bigf is the only entry it skipped.
        Assert.EndsWith("ignored entries of the wrong type or place: floats.bigf", Assert.Single(Warnings()).Message);
        Assert.Empty(Directory.GetFiles(folder.Path, "floats.json.bad-*"));
    }

    [Fact]
    public void A_folder_at_the_file_s_place_is_left_there_and_not_called_unreadable()
    {
        Directory.CreateDirectory(FilePath);

        // The save on disposal cannot succeed with the folder in the way, but Dispose must still
        // return normally and leave the folder alone.
        using (var store = Open()) store.SetInt("Level", 2);

        Assert.True(Directory.Exists(FilePath));
        // Lists entries of every kind, because a folder moved aside would not show up among files.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "preferences.json.bad-*"));
        Assert.DoesNotContain(Warnings(), w => w.Message.Contains("unreadable"));
    }

    /// <summary>
    /// Opening a FIFO for reading normally blocks until something writes to it, so a store that
    /// opened this entry could hang. Its kind therefore has to be found out first.
    /// </summary>
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to a device", "a device")]
    public void A_fifo_or_device_at_the_file_s_place_is_set_aside_unopened(string what, string kind)
    {
        Assert.False(OperatingSystem.IsWindows(), "these kinds exist on Unix only");
        if (what == "fifo")
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", FilePath) { UseShellExecute = false })!;
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }
        else File.CreateSymbolicLink(FilePath, "/dev/null");

        using (var store = Open()) store.SetInt("Level", 2);

        var kept = Assert.Single(Directory.GetFileSystemEntries(folder.Path, "preferences.json.bad-*"));
        // Follows links because in the second case the entry kept is the link itself; without
        // following it would be named a symbolic link instead of a device.
        Assert.Equal(kind, FileKind.NotARegularFile(kept, followLinks: true));
        var warning = Warnings()[0].Message;
        Assert.Contains($"unreadable (it is {kind}, not a regular file); kept it as {kept}", warning);
        // Once the odd entry is out of the way, the save on disposal creates a regular file at the
        // path.
        Assert.Equal(2, ReadFile().GetProperty("ints").GetProperty("Level").GetInt32());
    }

    [Fact]
    public void A_device_that_cannot_be_moved_aside_is_reported_once_and_never_read()
    {
        Assert.False(OperatingSystem.IsWindows(), "these kinds exist on Unix only");
        // A path the store cannot rename: this process's own handle on the null device.
        using var device = new FileStream("/dev/null", FileMode.Open, FileAccess.Read);
        string path = $"/proc/self/fd/{device.SafeFileHandle.DangerousGetHandle()}";
        // Confirms the setup first: the path must lead to a device, or the rest of the test would
        // prove nothing.
        Assert.Equal("a device", FileKind.NotARegularFile(path, followLinks: true));

        using (var store = new PreferenceStore(path, log)) Assert.False(store.HasKey("Level"));

        // Read, the device would have looked like an empty file and brought a second, different warning.
        var warning = Assert.Single(Warnings(), w => w.Message.Contains("unreadable")).Message;
        // Both halves matter: the message names the kind of entry and also admits that it is still
        // in place, since there is no kept copy to point to.
        Assert.Contains("(it is a device, not a regular file) and could not be moved aside", warning);
    }

    [Fact]
    public void A_key_in_the_file_longer_than_a_preference_may_hold_is_left_out_and_the_rest_is_used()
    {
        string big = new('k', PreferenceStore.MaxTextLength + 1);
        // Built by appending, which avoids doubling the braces of the JSON as an interpolated
        // string would need. The long key comes first, so the test also shows that reading goes on
        // after it.
        File.WriteAllText(FilePath, new System.Text.StringBuilder("{\"ints\":{\"").Append(big).Append("\":7,\"Level\":3}}").ToString());

        using (var store = Open())
        {
            Assert.Equal(3, store.GetInt("Level"));
            Assert.False(store.HasKey(big));
        }

        // Leaving out a key loses data, so the whole file is kept aside, as with text that is too
        // long.
        var kept = Assert.Single(Directory.GetFiles(folder.Path, "preferences.json.bad-*"));
        var warning = Assert.Single(Warnings()).Message;
        Assert.Contains($"a key of {PreferenceStore.MaxTextLength + 1} characters in ints", warning);
        Assert.Contains(kept, warning);
        // The file written back holds only what the store accepted, so the long key survives in
        // the kept copy alone.
        Assert.False(ReadFile().GetProperty("ints").TryGetProperty(big, out _));
    }
}
