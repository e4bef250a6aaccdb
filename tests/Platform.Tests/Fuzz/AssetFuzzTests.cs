/*
 * Puts random, damaged and hand-picked bytes on disk and loads them through the real resource
 * loader. SettingsLoad and PictureLoad each write to one fixed name and check whatever comes back,
 * while FsCheck and Mutations supply the contents. Runs of a property reuse the same folder and
 * loader, so the cache is cleared before a load; otherwise a result from earlier bytes could
 * answer for the new ones. The last property goes the other way and checks that written fields
 * survive.
 */
using System.Text;
using FsCheck.Xunit;
using Platform.Tests.Assets;
using Platform.Tests.Support;
using Tools.Png;
using Platform.Assets;
using Platform.Logging;

namespace Platform.Tests.Fuzz;

/// <summary>
/// Whatever lies in a settings file or a picture file, the resource loader never throws: the asset is there, whole,
/// or absent with a warning; and a settings asset written out comes back with the same fields.
/// </summary>
public sealed class AssetFuzzTests : IDisposable
{
    private readonly TempFolder root = new();
    private readonly LogService log = new();
    private readonly ResourceLoader loader;

    /// <summary>
    /// A field initialiser cannot read other instance fields, so the loader, which needs root and
    /// log, is built here.
    /// </summary>
    public AssetFuzzTests() => loader = new ResourceLoader(root.Path, log);

    public void Dispose()
    {
        log.Dispose();
        root.Dispose();
    }

    /// <summary>
    /// The comment and the trailing comma are not strict JSON, so mutations start from a file that
    /// already leans on lenient reading, with a $type that names a derived class.
    /// </summary>
    private static readonly byte[] ValidSettings = Encoding.UTF8.GetBytes("""
        {
          // settings as the designers keep them
          "$type": "Platform.Tests.Assets.DerivedTestSettings",
          "count": 3,
          "label": "levels \u00e9",
          "steps": [1, 2, 3, 40],
          "extra": true,
        }
        """);

    /// <summary>
    /// 3 x 2 pixels at 4 bytes each need 24 bytes; the largest value, 23 * 10 = 230, still fits a
    /// byte.
    /// </summary>
    private static readonly byte[] ValidPicture = PngFile.Encode(3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray());

    private void Write(string relative, byte[] bytes)
    {
        var path = root.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Loads a settings file of <paramref name="content"/> by path and by gathering; neither may throw.</summary>
    private void SettingsLoad(byte[] content)
    {
        loader.ClearCache();
        Write("S/settings.json", content);

        var one = loader.Load<TestSettings>("S/settings");
        // Null is an accepted outcome for damaged content; only an asset that did load has to
        // carry its path.
        if (one != null) Assert.Equal("S/settings", one.ResourcePath);
        // Cleared again so that gathering has to read the file itself instead of reusing the asset
        // just loaded.
        loader.ClearCache();
        foreach (var s in loader.LoadAll<TestSettings>("S")) Assert.Equal("S/settings", s.ResourcePath);
    }

    private void PictureLoad(byte[] content)
    {
        loader.ClearCache();
        Write("Pics/tu1.png", content);

        var texture = loader.Load<Texture>("Pics/tu1");
        var sprite = loader.Load<Sprite>("Pics/tu1");
        if (texture == null)
        {
            // Texture and sprite come from the same file, so they must be absent together or
            // present together.
            Assert.Null(sprite);
            return;
        }
        Assert.True(texture.Width > 0 && texture.Height > 0);
        Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
        Assert.Equal(texture.Width, sprite!.TextureRect.Width);
        // The result is ignored; the call only has to cope with whatever size the damaged file
        // decoded to.
        texture.GetPixelBilinear(0.5f, 0.5f);
    }

    [Property(MaxTest = 300)]
    public void Random_bytes_as_settings_never_throw(byte[] content) => SettingsLoad(content ?? Array.Empty<byte>());

    [Property(MaxTest = 1000)]
    public void Mutations_of_a_settings_file_never_throw(int[] operations, byte[] noise) =>
        SettingsLoad(Mutations.Apply(ValidSettings, operations, noise));

    [Property(MaxTest = 300)]
    public void Any_type_name_in_a_settings_file_never_throws(string typeName)
    {
        // Serialising the name escapes quotes and control characters, so the document stays valid
        // JSON and only the type lookup is put to the test.
        var name = System.Text.Json.JsonSerializer.Serialize(typeName ?? "");
        SettingsLoad(Encoding.UTF8.GetBytes($$"""{ "$type": {{name}}, "count": 1 }"""));
    }

    [Theory]
    [InlineData("Platform.Scene.Engine")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("System.Object")]
    [InlineData("System.Collections.Generic.List`1[[System.Int32]]")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Platform.Tests.Assets.TestSettings, Platform.Tests")]
    public void A_type_name_that_is_not_a_settings_asset_is_refused_with_a_warning(string typeName)
    {
        var warnings = new List<string>();
        log.Written += r => warnings.Add(r.Message);
        Write("S/settings.json", Encoding.UTF8.GetBytes($$"""{ "$type": {{System.Text.Json.JsonSerializer.Serialize(typeName)}} }"""));

        // Asking for object rules out a mismatch with the requested type as the cause of the null;
        // the refusal has to come from the named type. Exactly one warning must follow, naming the
        // file.
        Assert.Null(loader.Load<object>("S/settings"));
        Assert.Contains(root.File("S/settings.json"), Assert.Single(warnings));
    }

    [Property(MaxTest = 300)]
    public void Random_bytes_as_a_picture_never_throw(byte[] content) => PictureLoad(content ?? Array.Empty<byte>());

    [Property(MaxTest = 1000)]
    public void Mutations_of_a_picture_never_throw(int[] operations, byte[] noise) =>
        PictureLoad(Mutations.Apply(ValidPicture, operations, noise));

    [Property(MaxTest = 200)]
    public void A_settings_asset_written_out_comes_back_with_its_fields(int count, string label, int[] steps, bool extra)
    {
        label ??= "";
        steps ??= Array.Empty<int>();
        var written = new DerivedTestSettings { count = count, label = label, steps = steps.ToList(), extra = extra };
        // System.Text.Json leaves public fields out unless IncludeFields is set.
        var json = System.Text.Json.JsonSerializer.Serialize(written, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        loader.ClearCache();
        // Dropping the opening brace lets $type be spliced in as the first property: {"count":3}
        // becomes {"$type":"...","count":3}.
        Write("S/settings.json", Encoding.UTF8.GetBytes("{\"$type\":\"Platform.Tests.Assets.DerivedTestSettings\"," + json[1..]));

        var read = Assert.IsType<DerivedTestSettings>(loader.Load<TestSettings>("S/settings"));

        Assert.Equal(count, read.count);
        // The label is compared after a JSON round trip of its own, because a lone surrogate is
        // replaced when written and cannot come back unchanged.
        Assert.Equal(System.Text.Json.JsonSerializer.Deserialize<string>(System.Text.Json.JsonSerializer.Serialize(label)), read.label);
        Assert.Equal(steps, read.steps);
        Assert.Equal(extra, read.extra);
    }
}
