using System.Buffers.Binary;
using Tools.Png;

namespace PictureGen.Icon;

/// <summary>
/// Windows .ico files: the 256-pixel image as PNG (as Windows expects at that size), smaller ones as 32-bit
/// bitmaps with their transparency mask, which every Windows shell and resource compiler reads.
/// </summary>
public static class IcoWriter
{
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        var blobs = new List<byte[]>(images.Count);
        foreach (var (size, rgba) in images)
            blobs.Add(size >= 256 ? PngFile.Encode(size, size, rgba) : Bitmap(size, rgba));

        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // icon, not cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        file.Write(header);

        int offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Count; i++)
        {
            int size = images[i].Size;
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)blobs[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += blobs[i].Length;
        }

        foreach (var blob in blobs) file.Write(blob);
        return file.ToArray();
    }

    /// <summary>The sizes an .ico holds, read back from its directory; null when the bytes are not an icon file.</summary>
    public static List<int>? ReadSizes(ReadOnlySpan<byte> ico)
    {
        if (ico.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(ico) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(ico[2..]) != 1) return null;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico[4..]);
        var sizes = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            var e = ico.Slice(6 + 16 * i, 16);
            long length = BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), start = BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            if (start + length > ico.Length) return null;
            sizes.Add(e[0] == 0 ? 256 : e[0]);
        }

        return sizes;
    }

    // A bottom-up BGRA device-independent bitmap; the header's height counts the colour rows and the mask rows.
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        int maskStride = (size + 31) / 32 * 4;
        var bytes = new byte[40 + size * size * 4 + maskStride * size];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)(bytes.Length - 40));
        int pixels = 40, mask = 40 + size * size * 4;
        for (int row = 0; row < size; row++)
        {
            int y = size - 1 - row;
            for (int x = 0; x < size; x++)
            {
                int s = (y * size + x) * 4, d = pixels + (row * size + x) * 4;
                bytes[d] = rgba[s + 2];
                bytes[d + 1] = rgba[s + 1];
                bytes[d + 2] = rgba[s];
                bytes[d + 3] = rgba[s + 3];
                // The mask marks the see-through pixels for shells that ignore the alpha channel.
                if (rgba[s + 3] == 0) bytes[mask + row * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }

        return bytes;
    }
}
