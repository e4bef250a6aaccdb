using Raylib_cs;
using Platform.Meshes;
using Platform.UI.Text;

namespace Platform.Desktop.UI;

/// <summary>Where one glyph's box lies in an atlas: texture coordinates = origin + the vertex's uv0 times the extent.</summary>
internal struct GlyphUv
{
    public float u0, du, v0, dv;
    public bool drawn;
}

/// <summary>
/// One face rasterised at one pixel size, with the texture coordinates of every glyph box the layout uses.
/// Codepoints it has not seen are added by rebuilding it.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly FontFace face;
    private readonly Dictionary<int, GlyphUv> glyphs = new();
    private readonly List<int> codepoints = new();
    private Font font;
    private bool loaded, ownsFont;

    public FontAtlas(FontFace face, int rasterSize)
    {
        this.face = face;
        RasterSize = rasterSize;
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        Load();
    }

    /// <summary>The size raylib rasterises at: pixels from the face's ascender to its descender.</summary>
    public int RasterSize { get; }
    public uint TextureId => font.Texture.Id;
    public int LastUsedFrame { get; set; }

    public bool TryGet(int codepoint, out GlyphUv uv) => glyphs.TryGetValue(codepoint, out uv);

    /// <summary>Adds codepoints the atlas lacks; the caller flushes any batch that still uses the old texture first.</summary>
    public void Add(List<int> missing)
    {
        for (int i = 0; i < missing.Count; i++)
            if (!codepoints.Contains(missing[i])) codepoints.Add(missing[i]);
        Unload();
        Load();
    }

    private void Load()
    {
        glyphs.Clear();
        string? path = face.SourcePath;
        if (path != null && File.Exists(path))
        {
            var array = codepoints.ToArray();
            font = Raylib.LoadFontEx(path, RasterSize, array, array.Length);
            ownsFont = font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!ownsFont) font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded = true;
        Map(exactBoxes: ownsFont);
        // Codepoints the font cannot draw are remembered as blank, so they do not trigger rebuilds.
        for (int i = 0; i < codepoints.Count; i++) glyphs.TryAdd(codepoints[i], default);
    }

    private void Map(bool exactBoxes)
    {
        float w = font.Texture.Width, h = font.Texture.Height;
        // raylib scales font units so that ascender - descender spans the raster size.
        float pxPerEm = RasterSize / (face.Ascender - face.Descender);
        int ascentPx = (int)(face.Ascender * pxPerEm);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            int cp = info.Value;
            var uv = new GlyphUv();
            if (!exactBoxes)
            {
                // A stand-in font: stretch its glyph over the layout's box.
                uv = new GlyphUv { u0 = rec.X / w, du = rec.Width / w, v0 = (rec.Y + rec.Height) / h, dv = -rec.Height / h, drawn = rec.Width > 0 };
            }
            else
            {
                int glyph = face.GlyphIndex(cp);
                var box = face.Bounds(glyph);
                if (glyph > 0 && !box.IsEmpty && rec.Width > 0 && rec.Height > 0)
                {
                    // The bitmap's top-left pixel sits at (offsetX, offsetY - ascent) from the pen, y down;
                    // the layout's box is exact, so map its corners into the bitmap rather than the bitmap's rounded edges.
                    float left = box.XMin * pxPerEm - info.OffsetX;
                    float top = -box.YMin * pxPerEm - (info.OffsetY - ascentPx);
                    uv.u0 = (rec.X + left) / w;
                    uv.du = box.Width * pxPerEm / w;
                    uv.v0 = (rec.Y + top) / h;
                    uv.dv = -box.Height * pxPerEm / h;
                    uv.drawn = true;
                }
            }
            glyphs[cp] = uv;
        }
    }

    private void Unload()
    {
        if (loaded && ownsFont) Raylib.UnloadFont(font);
        loaded = false;
        ownsFont = false;
    }

    public void Dispose() => Unload();
}
