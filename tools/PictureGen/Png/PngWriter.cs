/*
 * Builds the whole file in memory: Encode checks the raster, writes the signature and then sends
 * each chunk through WriteChunk, which adds length and CRC. Compress turns the pixels into the
 * zlib stream that the single IDAT carries.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PictureGen.Png;

/// <summary>Encodes 8-bit RGBA rasters as PNG files: signature, IHDR, one IDAT, IEND.</summary>
public static class PngWriter
{
    internal static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The PNG bytes of a straight-alpha RGBA raster, rows top first.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Raster of {rgba.Length} bytes does not match {width}x{height} RGBA.");
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering, filter type chosen per row
        header[12] = 0; // no interlace
        WriteChunk(file, "IHDR", header);

        WriteChunk(file, "IDAT", Compress(width, height, rgba));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        // Each row gets one extra byte for its filter type. At width 2, row 1 starts at byte 9 and
        // its pixels at byte 10.
        var scanlines = new byte[height * (stride + 1)];
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 (None): flat-coloured artwork already compresses well without prediction.
            scanlines[y * (stride + 1)] = 0;
            rgba.Slice(y * stride, stride).CopyTo(scanlines.AsSpan(y * (stride + 1) + 1));
        }

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes out its last block and checksum, so this must happen
        // before the bytes are taken.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(scanlines);
        }

        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, so IEND stores 0 though it fills 12 bytes.
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        output.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }

        output.Write(typeBytes);
        output.Write(data);

        // The CRC runs over type and then data without joining them; it is inverted just once,
        // after both.
        uint crc = Crc32.Update(0xFFFFFFFFu, typeBytes);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
