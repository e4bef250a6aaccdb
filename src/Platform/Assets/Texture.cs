using System.Numerics;
using Platform.Scene;

namespace Platform.Assets;

/// <summary>An RGBA8 picture in memory; row 0 is the bottom row.</summary>
public sealed class Texture
{
    private readonly byte[] pixels;

    public Texture(int width, int height, byte[]? rgbaBottomUp = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        pixels = rgbaBottomUp ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";
    /// <summary>Bumped when pixels change, so the renderer re-uploads.</summary>
    public int Version { get; private set; }
    /// <summary>Bilinear filtering when drawn (sampling is always bilinear).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Raw RGBA bytes, bottom row first.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
        Version++;
    }

    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Bilinear sample at normalized coordinates, (0, 0) the bottom-left corner and (1, 1) the top-right.
    /// Texel centres sit at (i + 0.5) / size; coordinates beyond the edge clamp to the edge texels.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        if (!float.IsFinite(fx)) fx = 0;
        if (!float.IsFinite(fy)) fy = 0;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int x1 = x0 + 1, y1 = y0 + 1;
        x0 = Math.Clamp(x0, 0, Width - 1); x1 = Math.Clamp(x1, 0, Width - 1);
        y0 = Math.Clamp(y0, 0, Height - 1); y1 = Math.Clamp(y1, 0, Height - 1);
        var a = Read(x0, y0); var b = Read(x1, y0); var c = Read(x0, y1); var d = Read(x1, y1);
        var bottom = Vector4.Lerp(a, b, tx);
        var top = Vector4.Lerp(c, d, tx);
        var r = Vector4.Lerp(bottom, top, ty) * (1f / 255f);
        return new Color(r.X, r.Y, r.Z, r.W);
    }

    private Vector4 Read(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Widest and tallest picture decoded: beyond it a small file could unpack into gigabytes.</summary>
    public const int MaxSide = PictureDecoder.MaxSide;

    /// <summary>
    /// Decodes a PNG or JPEG (told apart by content), refusing by its header's size before any pixel is decoded and
    /// scaling it down so its longer side is at most <paramref name="maxSide"/>; null, with the reason, when the bytes
    /// are not a picture the game reads.
    /// </summary>
    public static Texture? Decode(byte[] bytes, out string? error, int maxSide = MaxSide) => PictureDecoder.Decode(bytes, maxSide, out error);
}

/// <summary>A region of a texture shown as a 2D picture.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture; TextureRect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100f) => new(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, origin bottom-left.</summary>
    public Rect TextureRect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";
    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(TextureRect.Width / PixelsPerUnit, TextureRect.Height / PixelsPerUnit);
}
