using Platform.Assets;

namespace Benchmarks.Reveal;

/// <summary>Level pictures made in code: opaque colour ramps of any size, so the field is full.</summary>
internal static class RevealPictures
{
    public static Texture Opaque(int width, int height)
    {
        var bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            bytes[i] = (byte)(x * 255 / width);
            bytes[i + 1] = (byte)(y * 255 / height);
            bytes[i + 2] = 160;
            bytes[i + 3] = 255;
        }
        return new Texture(width, height, bytes);
    }
}
