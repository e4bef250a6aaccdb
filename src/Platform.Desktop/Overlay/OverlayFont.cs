/*
 * Takes the first listed font file that exists and loads with a texture and glyphs, or else
 * raylib's built-in font, and needs an open window from construction to Dispose because the glyphs
 * live in a graphics texture.
 */
using Raylib_cs;

namespace Platform.Desktop.Overlay;

/// <summary>The overlays' typeface: a sans TrueType font from the system at one pixel size, or raylib's own.</summary>
internal sealed class OverlayFont : IDisposable
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>
    /// True only for a font loaded here; the built-in one belongs to raylib, which frees it itself,
    /// so Dispose must leave it alone.
    /// </summary>
    private readonly bool owned;

    public OverlayFont(int pixelSize)
    {
        Size = pixelSize;
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, pixelSize, null, 0);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                Font = f;
                owned = true;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return;
            }
        }
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }
    /// <summary>
    /// The requested size, kept even when the built-in font stands in, so layouts computed from it
    /// stay the same.
    /// </summary>
    public int Size { get; }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
