/*
 * Opens the preference store on damaged files and checks that it still saves, then checks that
 * stored values outlive a restart. A restart is played by disposing one PreferenceStore and
 * opening another on the same path, so the data has to be on disk once Dispose returns. Runs of a
 * property share one folder, which is why each begins by deleting preferences.json. Files matching
 * *.bad-* are looked for beside it, and none may appear after an ordinary save or when only single
 * entries are unreadable.
 */
using System.Text;
using System.Text.Json;
using FsCheck.Xunit;
using Platform.Tests.Support;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Fuzz;

/// <summary>
/// Whatever lies in preferences.json, opening the store never throws and leaves a store that saves a whole file;
/// and whatever the game stores comes back the same after a restart.
/// </summary>
public sealed class PreferenceFileFuzzTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogService log = new();
    private string FilePath => folder.File("preferences.json");

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Starts the mutations from awkward but valid content: keys that differ only in case, a NaN
    /// kept as a string because JSON has no such number, and escaped non-ASCII text.
    /// </summary>
    private static readonly byte[] Valid = Encoding.UTF8.GetBytes("""
        {
          "ints": { "Level": 3, "LevelShow": 15, "level": 41, "xp": 9050, "Sound": 1 },
          "floats": { "Kest_HighScore": 12.5, "odd": "NaN" },
          "strings": { "Kest_Level": "level 41", "KEST_ANALYTICS_USER_IDENTIFIER": "3f2a\u00e9\u4e2d" }
        }
        """);

    /// <summary>Opens the store on <paramref name="content"/>, stores one value, closes it; the file must then be whole and hold it.</summary>
    private void OpensAndSaves(byte[] content)
    {
        File.Delete(FilePath);
        // Removes what an earlier run left behind, so the folder does not fill up over hundreds of
        // runs.
        foreach (var aside in Directory.GetFiles(folder.Path, "*.bad-*")) File.Delete(aside);
        File.WriteAllBytes(FilePath, content);

        // The block must close before the file is read below, since disposing the store is what
        // completes the save.
        using (var store = new PreferenceStore(FilePath, log))
        {
            // The values read are ignored, because damage may have removed or changed them; the
            // calls only have to return.
            store.GetInt("level");
            store.GetFloat("Kest_HighScore");
            store.GetString("Kest_Level");
            store.SetInt("probe", 7);
        }

        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        // The three maps must be there as objects even when the damaged input had none of them.
        foreach (var map in new[] { "ints", "floats", "strings" })
            Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty(map).ValueKind);
        Assert.Equal(7, doc.RootElement.GetProperty("ints").GetProperty("probe").GetInt32());
    }

    [Property(MaxTest = 200)]
    public void Random_bytes_never_throw_out_of_the_reader(byte[] content) => OpensAndSaves(content ?? Array.Empty<byte>());

    [Property(MaxTest = 400)]
    public void Mutations_of_a_valid_file_never_throw_out_of_the_reader(int[] operations, byte[] noise) =>
        OpensAndSaves(Mutations.Apply(Valid, operations, noise));

    [Property(MaxTest = 150)]
    public void Everything_stored_comes_back_after_a_restart(string[] keys, int[] ints, float[] floats, string[] texts)
    {
        File.Delete(FilePath);
        // Ordinal comparison keeps keys such as "Level" and "level" apart, as the store is
        // expected to.
        var expected = new Dictionary<string, object>(StringComparer.Ordinal);
        using (var store = new PreferenceStore(FilePath, log))
        {
            keys ??= Array.Empty<string>();
            for (int i = 0; i < keys.Length; i++)
            {
                var key = keys[i] ?? "";
                // The type rotates with the index: key 0 is stored as an int, 1 as a float, 2 as
                // text, 3 as an int again. If a key repeats, the last write counts even across
                // types: for "a", "a" only the float is expected back.
                switch (i % 3)
                {
                    // The guard skips the key when there are no values of this type, which also
                    // keeps the modulo from dividing by zero; the key is then missing from
                    // expected too.
                    case 0 when ints is { Length: > 0 }:
                        store.SetInt(key, ints[i % ints.Length]);
                        expected[key] = ints[i % ints.Length];
                        break;
                    case 1 when floats is { Length: > 0 }:
                        store.SetFloat(key, floats[i % floats.Length]);
                        expected[key] = floats[i % floats.Length];
                        break;
                    case 2 when texts is { Length: > 0 }:
                        var text = texts[i % texts.Length] ?? "";
                        store.SetString(key, text);
                        expected[key] = text;
                        break;
                }
            }
        }

        using var again = new PreferenceStore(FilePath, log);
        foreach (var (key, value) in expected)
        {
            Assert.True(again.HasKey(key), $"lost key {Show(key)}");
            switch (value)
            {
                case int i: Assert.Equal(i, again.GetInt(key)); break;
                case float f:
                    float back = again.GetFloat(key);
                    // Comparing bits tells -0 from 0 and allows no rounding. NaN is checked by
                    // kind only, since it never equals itself and its exact bits need not survive
                    // as text.
                    Assert.True(float.IsNaN(f) ? float.IsNaN(back) : BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(back), $"{Show(key)}: stored {f:R}, read {back:R}");
                    break;
                case string s: Assert.Equal(Storable(s), again.GetString(key)); break;
            }
        }
        // A file the store wrote itself must be read back without being set aside.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.bad-*"));
    }

    [Fact]
    public void Text_that_is_not_valid_unicode_is_skipped_and_the_rest_is_kept()
    {
        var warnings = new List<string>();
        log.Written += r => { lock (warnings) warnings.Add(r.Message); };
        // Well-formed JSON, but one value holds a byte that is not UTF-8 and one key a lone surrogate escape.
        var bytes = new List<byte>(Encoding.UTF8.GetBytes("{\"ints\":{\"level\":41,\"\\ud800\":1},\"strings\":{\"bad\":\"x"));
        // 0x80 is a UTF-8 continuation byte with no lead byte before it. It is added raw because
        // encoding a string would yield only valid bytes.
        bytes.Add(0x80);
        bytes.AddRange(Encoding.UTF8.GetBytes("\",\"good\":\"y\"}}"));
        File.WriteAllBytes(FilePath, bytes.ToArray());

        using var store = new PreferenceStore(FilePath, log);

        Assert.Equal(41, store.GetInt("level"));
        Assert.Equal("y", store.GetString("good"));
        Assert.False(store.HasKey("bad"));
        // Both skipped entries must be reported in one warning, not one each.
        var warning = Assert.Single(warnings);
        Assert.Contains("strings.bad", warning);
        Assert.Contains("ints.(a key that is not valid text)", warning);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.bad-*"));
    }

    /// <summary>Text as it can be kept in a JSON file: a lone half of a surrogate pair becomes U+FFFD.</summary>
    private static string Storable(string s)
    {
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // A proper pair is copied whole, and ++i steps over its second half so that it is not
            // then taken for a lone one.
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { b.Append(c).Append(s[++i]); continue; }
            // A high half without a low half after it, or a low half on its own, ends up here:
            // 'a', U+D800, 'b' becomes 'a', U+FFFD, 'b'.
            b.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return b.ToString();
    }

    /// <summary>
    /// JSON quoting makes empty keys and control characters visible in a failure message.
    /// </summary>
    private static string Show(string key) => JsonSerializer.Serialize(key);
}
