using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageWriteSharp;

namespace Tools.Png;

/// <summary>
/// The one PNG writer of the tools and the tests: whole RGBA rasters through the stb writer, and, for pictures too
/// large to hold or deliberately broken, a container around rows the caller compressed.
/// </summary>
public static class PngFile
{
    /// <summary>The eight bytes every PNG file starts with.</summary>
    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The PNG bytes of a straight-alpha 8-bit RGBA raster, rows top first; the same bytes on every run.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Raster of {rgba.Length} bytes does not match {width}x{height} RGBA.");
        using var file = new MemoryStream();
        new ImageWriter().WritePng(rgba.ToArray(), width, height, ColorComponents.RedGreenBlueAlpha, file);
        return file.ToArray();
    }

    /// <summary>
    /// An 8-bit RGBA PNG file around already compressed rows (each led by its filter byte), for pictures too large to
    /// hold whole or whose data deliberately does not match the header.
    /// </summary>
    public static byte[] Container(int width, int height, byte[] compressedRows)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA; deflate, adaptive filters and no interlace are the zeros that follow
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressedRows);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The CRC a chunk carries: over its four type letters and its data.</summary>
    public static uint ChunkCrc(ReadOnlySpan<byte> typeAndData) => Crc32.HashToUInt32(typeAndData);

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed.AsSpan(4));
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, ChunkCrc(typed));
        s.Write(word);
    }
}
