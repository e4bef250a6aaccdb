/*
 * Checks how the resource loader turns a path without extension into a texture, sprite or settings
 * asset. Each test writes files under a temporary root, loads through one shared loader, and then
 * looks at the result and at the warnings the log raised. Between them the tests pin down which
 * source wins (registered assets, pictures decoded ahead, files), that repeated loads give the
 * same texture, and which failures are silent and which are reported. Settings files name their
 * type in "$type", and that name must fit the type asked for.
 */
using Platform.Tests.Support;
using Tools.Png;
using Platform.Assets;
using Platform.Logging;
using Platform.Scene;

namespace Platform.Tests.Assets;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly TempFolder root = new();
    private readonly LogService log = new();
    /// <summary>
    /// Holds warnings only, so an empty list says nothing about records of other levels.
    /// </summary>
    private readonly List<LogRecord> warnings = new();
    private readonly ResourceLoader loader;

    // Top row: red, green. Bottom row: blue, white (half transparent).
    private static readonly byte[] TwoByTwo =
    {
        255, 0, 0, 255,   0, 255, 0, 255,
        0, 0, 255, 255,   255, 255, 255, 128,
    };

    /// <summary>
    /// The log is hooked up before the loader exists, so a warning from its construction would be
    /// caught too. Every test starts with the 2 x 2 picture at Pics/tu1.
    /// </summary>
    public ResourceLoaderTests()
    {
        log.Written += r => { if (r.Level == LogLevel.Warning) warnings.Add(r); };
        loader = new ResourceLoader(root.Path, log);
        Write("Pics/tu1.png", PngFile.Encode(2, 2, TwoByTwo));
    }

    public void Dispose()
    {
        log.Dispose();
        root.Dispose();
    }

    /// <summary>
    /// Makes the parent folders first, since File.WriteAllBytes fails when they are missing.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        var path = root.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    [Fact]
    public void A_png_decodes_with_the_bottom_row_first()
    {
        var tex = loader.Load<Texture>("Pics/tu1");

        Assert.NotNull(tex);
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        // The file's top row comes first, the texture's bottom row does: blue, first in the file's
        // second row, is at (0, 0), and red, the file's first pixel, at (0, 1).
        Assert.Equal(new Color(0, 0, 1, 1), tex.GetPixel(0, 0));
        Assert.Equal(new Color(1, 0, 0, 1), tex.GetPixel(0, 1));
        Assert.Equal(new Color(0, 1, 0, 1), tex.GetPixel(1, 1));
        Assert.Equal(128 / 255f, tex.GetPixel(1, 0).a, 5);
        // A second load returns the same object, not an equal copy, so a change to a loaded
        // texture is seen by everyone who loaded it.
        Assert.Same(tex, loader.Load<Texture>("Pics/tu1"));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The corners give the pure texels and the centre the mean of all four: alpha there is (3 +
    /// 128/255) / 4, about 0.875. At (0.5, 0) only the bottom row mixes, blue with white, giving
    /// 0.5, 0.5, 1. Coordinates outside 0 to 1 are clamped, not wrapped: (-3, 7) reads as (0, 1),
    /// the red corner.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 128 / 255f)]
    [InlineData(0f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, (3 + 128 / 255f) / 4)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 1f, (1 + 128 / 255f) / 2)]
    [InlineData(-3f, 7f, 1f, 0f, 0f, 1f)]
    public void Bilinear_sampling_has_the_origin_at_the_bottom_left(float u, float v, float r, float g, float b, float a)
    {
        var tex = loader.Load<Texture>("Pics/tu1")!;

        var c = tex.GetPixelBilinear(u, v);

        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void A_sprite_covers_its_whole_texture()
    {
        var sprite = loader.Load<Sprite>("Pics/tu1");

        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 2, 2), sprite.TextureRect);
        // The sprite wraps the texture that a plain load of the same path returns, so the picture
        // is not held twice.
        Assert.Same(loader.Load<Texture>("Pics/tu1"), sprite.Texture);
    }

    [Theory]
    [InlineData("Pics/tu2")]
    [InlineData("Nowhere/tu1")]
    [InlineData("../outside")]
    public void A_missing_picture_is_null_without_a_report(string path)
    {
        // A missing file is an ordinary answer, not an error: callers have to check for null,
        // because the log will not tell them.
        Assert.Null(loader.Load<Texture>(path));
        Assert.Null(loader.Load<Sprite>(path));
        Assert.Empty(warnings);
    }

    [Fact]
    public void An_undecodable_picture_is_null_and_reported_with_its_file()
    {
        // These nine bytes do not start with the PNG signature. The file exists, which is what
        // makes this a warning and not a silent null.
        Write("Pics/broken.png", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });

        Assert.Null(loader.Load<Texture>("Pics/broken"));

        var w = Assert.Single(warnings);
        Assert.Contains(root.File("Pics/broken.png"), w.Message);
    }

    [Fact]
    public async Task A_picture_decoded_ahead_is_the_one_the_load_takes_and_a_broken_one_is_reported_by_the_load()
    {
        Write("Pics/broken.png", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
        var mine = new Texture(1, 1);
        loader.Register("Pics/mine", mine);
        // Decoded by a second loader to serve as the reference. Loading it through the shared one
        // would leave the texture already loaded there, with nothing to decode ahead.
        var direct = new ResourceLoader(root.Path, log).Load<Texture>("Pics/tu1")!;

        // Four cases in one go: a good file, a broken file, no file at all, and a path already
        // taken by a registered asset. Only the first two give a task to wait for.
        foreach (var path in new[] { "Pics/tu1", "Pics/broken", "Pics/none", "Pics/mine" }) loader.PreloadTexture(path);
        Assert.Null(loader.DecodingAhead("Pics/none"));
        Assert.Null(loader.DecodingAhead("Pics/mine"));
        // Both decodes must be finished before the file is deleted and before the warnings are
        // checked, or the outcome would depend on timing.
        await loader.DecodingAhead("Pics/tu1")!;
        await loader.DecodingAhead("Pics/broken")!;
        // The broken picture has failed by now, but its warning is held back until a load asks for
        // it.
        Assert.Empty(warnings);
        // Read ahead: the file is no longer needed.
        File.Delete(root.File("Pics/tu1.png"));

        var tex = loader.Load<Texture>("Pics/tu1");
        Assert.NotNull(tex);
        Assert.Equal("Pics/tu1", tex.Name);
        Assert.Equal((direct.Width, direct.Height), (tex.Width, tex.Height));
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                Assert.Equal(direct.GetPixel(x, y), tex.GetPixel(x, y));
        Assert.Same(tex, loader.Load<Texture>("Pics/tu1"));
        // The load takes the finished picture out of the waiting ones, so nothing is left to ask
        // about.
        Assert.Null(loader.DecodingAhead("Pics/tu1"));
        Assert.Same(mine, loader.Load<Texture>("Pics/mine"));
        // The failure found ahead comes out here, as null with a single warning that names the
        // file.
        Assert.Null(loader.Load<Texture>("Pics/broken"));
        var w = Assert.Single(warnings);
        Assert.Contains(root.File("Pics/broken.png"), w.Message);
        // Once loaded, a path is not decoded again.
        loader.PreloadTexture("Pics/broken");
        // A load that ended in null counts as loaded too, so the broken file is not tried again.
        Assert.Null(loader.DecodingAhead("Pics/broken"));
    }

    [Fact]
    public void A_settings_asset_loads_by_path_with_its_fields()
    {
        Write("Kest/Settings.json", """{ "$type": "Platform.Tests.Assets.TestSettings", "count": 3, "label": "x", "steps": [1, 2] }""");

        var s = loader.Load<TestSettings>("Kest/Settings");

        Assert.NotNull(s);
        Assert.Equal(3, s.count);
        Assert.Equal("x", s.label);
        Assert.Equal(new[] { 1, 2 }, s.steps);
        // The asset remembers the path it was asked for, without the .json extension.
        Assert.Equal("Kest/Settings", s.ResourcePath);
    }

    [Fact]
    public void The_named_type_decides_and_must_fit_the_asked_type()
    {
        Write("S/derived.json", """{ "$type": "Platform.Tests.Assets.DerivedTestSettings", "count": 1, "extra": true }""");
        Write("S/other.json", """{ "$type": "Platform.Tests.Assets.OtherSettings", "other": 1 }""");

        // IsType demands the exact class, so this shows that "$type" chose the derived one
        // although the base was asked for.
        Assert.True(Assert.IsType<DerivedTestSettings>(loader.Load<TestSettings>("S/derived")).extra);
        Assert.Null(loader.Load<TestSettings>("S/other"));
    }

    [Fact]
    public void Load_all_gathers_the_assets_of_a_type_under_a_folder()
    {
        // Written b before a, so the expected 1, 2, 3 comes from ordering by path: a, b, then
        // deep/c. Derived types and subfolders are included, OtherSettings is left out.
        Write("Levels/b.json", """{ "$type": "Platform.Tests.Assets.TestSettings", "count": 2 }""");
        Write("Levels/a.json", """{ "$type": "Platform.Tests.Assets.DerivedTestSettings", "count": 1 }""");
        Write("Levels/deep/c.json", """{ "$type": "Platform.Tests.Assets.TestSettings", "count": 3 }""");
        Write("Levels/o.json", """{ "$type": "Platform.Tests.Assets.OtherSettings" }""");
        Write("Elsewhere/d.json", """{ "$type": "Platform.Tests.Assets.TestSettings", "count": 4 }""");

        var all = loader.LoadAll<TestSettings>("Levels");

        Assert.Equal(new[] { 1, 2, 3 }, all.ConvertAll(s => s.count));
        // An empty folder name means the whole tree: the three under Levels and the one in
        // Elsewhere.
        Assert.Equal(4, loader.LoadAll<TestSettings>("").Count);
        Assert.Single(loader.LoadAll<OtherSettings>(""));
    }

    [Fact]
    public void Gathering_one_type_over_the_whole_tree_leaves_other_types_loadable_by_path()
    {
        Write("Kest/Settings.json", """{ "$type": "Platform.Tests.Assets.OtherSettings", "other": 5 }""");
        Write("Auto/a.json", """{ "$type": "Platform.Tests.Assets.TestSettings", "count": 1 }""");

        // Must run before the two loads below. It passes over Kest/Settings as the wrong type, and
        // that must not be remembered as if the path held nothing.
        Assert.Single(loader.LoadAll<TestSettings>(""));

        Assert.Equal(5, loader.Load<OtherSettings>("Kest/Settings")?.other);
        Assert.Null(loader.Load<TestSettings>("Kest/Settings"));
    }

    [Fact]
    public void Gathering_one_type_never_reads_files_of_another_type()
    {
        // A file of another kind may need its own loader's set-up first (e.g. meshes it refers to by name).
        Write("Slicing/Levels.json", """{ "$type": "Platform.Tests.Assets.CountingSettings", "value": 1 }""");
        // The counter is static and outlives a test, so it is reset here. It goes up in the
        // constructor, which means that a gathering may look at a file's type name but must not
        // build the object.
        CountingSettings.Reads = 0;

        Assert.Empty(loader.LoadAll<TestSettings>(""));
        Assert.Equal(0, CountingSettings.Reads);

        Assert.NotNull(loader.Load<CountingSettings>("Slicing/Levels"));
        Assert.Equal(1, CountingSettings.Reads);
    }

    [Fact]
    public void An_unknown_type_name_is_null_and_reported()
    {
        Write("S/unknown.json", """{ "$type": "No.Such.Type", "count": 1 }""");

        Assert.Null(loader.Load<TestSettings>("S/unknown"));
        Assert.Contains("No.Such.Type", Assert.Single(warnings).Message);
    }

    [Fact]
    public void A_broken_settings_file_is_null_and_reported()
    {
        // The JSON stops in the middle of a value, so parsing fails before any type can be found.
        Write("Kest/Settings.json", """{ "count": """);

        Assert.Null(loader.Load<TestSettings>("Kest/Settings"));
        Assert.Contains(root.File("Kest/Settings.json"), Assert.Single(warnings).Message);
    }

    [Fact]
    public void Registered_assets_come_before_files()
    {
        // Same path as the picture file but 4 x 4 in size. Loading has to return this very object
        // and leave the file alone.
        var made = new Texture(4, 4);
        var settings = new TestSettings { count = 9 };

        loader.Register("Pics/tu1", made);
        loader.Register("Made/settings", settings);

        Assert.Same(made, loader.Load<Texture>("Pics/tu1"));
        Assert.Same(settings, loader.Load<TestSettings>("Made/settings"));
        // Registered assets are gathered by their path just like files, though no Made folder
        // exists on disk.
        Assert.Contains(settings, loader.LoadAll<TestSettings>("Made"));
    }
}
