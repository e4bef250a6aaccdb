/*
 * Exercises the search for a sans font, both on the real machine and in a scratch folder. The
 * constructor creates that folder, the tests fill it through Touch, and Dispose deletes it.
 * Because the touched files are empty, the search results checked here can rest only on names and
 * places, not on font data.
 */
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "font-locator-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(Path.Combine(root, "nested"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Touch(string relative)
    {
        string path = Path.Combine(root, relative);
        File.WriteAllBytes(path, Array.Empty<byte>());
        return path;
    }

    [DejaVuFact]
    public void Finds_DejaVuSans_on_this_machine_and_it_loads()
    {
        Assert.Equal(TestFonts.DejaVuPath, FontLocator.FindSansFont());
        Assert.Equal(TestFonts.DejaVuBoldPath, FontLocator.FindSansBoldFont());
        Assert.NotNull(TrueTypeFont.Load(FontLocator.FindSansFont()!));
    }

    [Fact]
    public void Search_prefers_a_plain_sans_face_of_the_wanted_weight()
    {
        // These three are decoys for the regular search: a serif, a monospaced and an oblique
        // face.
        Touch("FooSerif.ttf");
        Touch("FooSansMono.ttf");
        Touch("FooSans-Oblique.ttf");
        // The upper-case extension and the subfolder also require a case-blind match and a
        // recursive search.
        string bold = Touch("nested/FooSans-Bold.TTF");
        string regular = Touch("nested/FooSans.ttf");

        Assert.Equal(regular, FontLocator.Search(root, bold: false));
        Assert.Equal(bold, FontLocator.Search(root, bold: true));
    }

    [Fact]
    public void Search_takes_any_ttf_for_regular_but_not_for_bold()
    {
        string only = Touch("Decorative-Serif.ttf");
        Touch("readme.txt");

        Assert.Equal(only, FontLocator.Search(root, bold: false));
        // A regular face does not stand in for a missing bold one; the result is null, as it is
        // for a folder that does not exist.
        Assert.Null(FontLocator.Search(root, bold: true));
        Assert.Null(FontLocator.Search(Path.Combine(root, "missing"), bold: false));
    }

    [Fact]
    public void System_sans_face_is_a_real_font_when_one_is_installed_else_the_fallback()
    {
        var face = FontFace.LoadSystemSans();
        // The expected face depends on the machine: a path that is found and loads must be used,
        // otherwise the shared Fallback instance itself must come back.
        if (FontLocator.FindSansFont() is string path && TrueTypeFont.Load(path) != null)
            Assert.Equal(path, face.SourcePath);
        else
            Assert.Same(FontFace.Fallback, face);
    }
}
