/*
 * Keeps one atlas per face and whole raster size, built on first request and owned here; each
 * request stamps the frame, and a sweep disposes those whose stamp is too old.
 */
using Platform.UI.Text;

namespace Platform.Desktop.UI;

/// <summary>Font atlases by face and raster size; atlases unused for a while are unloaded.</summary>
internal sealed class FontAtlasCache : IDisposable
{
    private const int KeepUnusedFrames = 300;
    private readonly Dictionary<(FontFace face, int size), FontAtlas> atlases = new();
    private readonly List<(FontFace, int)> doomed = new();

    /// <summary>The atlas that draws <paramref name="face"/> at <paramref name="pixelsPerEm"/> crisply.</summary>
    public FontAtlas Get(FontFace face, float pixelsPerEm, int frame)
    {
        // Rounding lets close scales share an atlas: ascender 0.9, descender -0.25 and 20 pixels
        // per em give 23.
        int size = Math.Clamp((int)MathF.Round(pixelsPerEm * (face.Ascender - face.Descender)), 4, 512);
        if (!atlases.TryGetValue((face, size), out var atlas))
        {
            atlas = new FontAtlas(face, size);
            atlases[(face, size)] = atlas;
        }
        atlas.LastUsedFrame = frame;
        return atlas;
    }

    public void Sweep(int frame)
    {
        // Last used at frame 100, an atlas survives a sweep at 400 but not at 401. Keys are
        // gathered first so the dictionary isn't changed while enumerated.
        foreach (var (key, atlas) in atlases)
            if (frame - atlas.LastUsedFrame > KeepUnusedFrames) doomed.Add(key);
        for (int i = 0; i < doomed.Count; i++)
        {
            atlases[doomed[i]].Dispose();
            atlases.Remove(doomed[i]);
        }
        doomed.Clear();
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values) atlas.Dispose();
        atlases.Clear();
    }
}
