using Raylib_cs;
using Platform.Assets;

namespace Platform.Desktop.Rendering;

/// <summary>A texture on the graphics card and what the renderer needs to know about its pixels.</summary>
internal sealed class GpuTexture
{
    public uint Id;
    public int Width, Height, Version;
    public bool Smooth;
    /// <summary>Some pixel is not fully opaque, so things drawn with it blend.</summary>
    public bool HasAlpha;
    public int LastUsedFrame;
}

/// <summary>Uploaded copies of textures, refreshed when a texture's version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int KeepUnusedFrames = 300;
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> doomed = new();
    private readonly bool upload;

    /// <summary>Without <paramref name="upload"/> textures are only inspected, never sent to a graphics card (for tests).</summary>
    public TextureCache(bool upload = true) => this.upload = upload;

    public GpuTexture Get(Texture texture, int frame)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            textures[texture] = gpu;
            Upload(texture, gpu, upload);
        }
        else if (gpu.Version != texture.Version || gpu.Smooth != texture.Smooth) Upload(texture, gpu, upload);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    private static void Upload(Texture t, GpuTexture gpu, bool upload)
    {
        var pixels = t.Pixels;
        if (upload) Send(t, gpu);
        gpu.Width = t.Width;
        gpu.Height = t.Height;
        gpu.Version = t.Version;
        gpu.Smooth = t.Smooth;
        bool alpha = false;
        for (int i = 3; i < pixels.Length && !alpha; i += 4) alpha = pixels[i] < 255;
        gpu.HasAlpha = alpha;
    }

    private static void Send(Texture t, GpuTexture gpu)
    {
        fixed (byte* p = t.Pixels)
        {
            // Our rows run bottom first, as OpenGL's texture rows do, so v = 0 is the bottom edge.
            if (gpu.Id != 0 && gpu.Width == t.Width && gpu.Height == t.Height)
                Rlgl.UpdateTexture(gpu.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            else
            {
                if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
                gpu.Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }
        }
        int filter = t.Smooth ? GlConst.Linear : GlConst.Nearest;
        Rlgl.TextureParameters(gpu.Id, GlConst.TextureMinFilter, filter);
        Rlgl.TextureParameters(gpu.Id, GlConst.TextureMagFilter, filter);
        Rlgl.TextureParameters(gpu.Id, GlConst.TextureWrapS, GlConst.ClampToEdge);
        Rlgl.TextureParameters(gpu.Id, GlConst.TextureWrapT, GlConst.ClampToEdge);
    }

    public void Sweep(int frame)
    {
        foreach (var (texture, gpu) in textures)
            if (frame - gpu.LastUsedFrame > KeepUnusedFrames) doomed.Add(texture);
        for (int i = 0; i < doomed.Count; i++)
        {
            if (textures[doomed[i]].Id != 0) Rlgl.UnloadTexture(textures[doomed[i]].Id);
            textures.Remove(doomed[i]);
        }
        doomed.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in textures.Values)
            if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
        textures.Clear();
    }
}
