using System.Buffers.Binary;
using System.Text;
using Tools.Png;

namespace PictureGen.Icon;

/// <summary>macOS .icns files: every entry is a PNG under the type code of its pixel size and density.</summary>
public static class IcnsWriter
{
    /// <summary>The entries a bundle icon carries: type code and pixel size (the "@2x" codes hold double-density images).</summary>
    public static readonly (string Type, int Size)[] Entries =
    [
        // The PNG codes that macOS has read since 10.8 (iconutil writes the same set); the system scales them for 16 and 32.
        ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static byte[] Encode(Func<int, byte[]> rgbaOfSize)
    {
        var cache = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in Entries)
        {
            if (!cache.TryGetValue(size, out var png)) cache[size] = png = PngFile.Encode(size, size, rgbaOfSize(size));
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            body.Write(head);
            body.Write(png);
        }

        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>The type codes of an .icns file in order; null when its lengths do not add up.</summary>
    public static List<string>? ReadTypes(ReadOnlySpan<byte> icns)
    {
        if (icns.Length < 8 || Encoding.ASCII.GetString(icns[..4]) != "icns" || BinaryPrimitives.ReadUInt32BigEndian(icns[4..]) != icns.Length) return null;
        var types = new List<string>();
        int pos = 8;
        while (pos < icns.Length)
        {
            if (pos + 8 > icns.Length) return null;
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns[(pos + 4)..]);
            if (length < 8 || pos + length > icns.Length) return null;
            types.Add(Encoding.ASCII.GetString(icns.Slice(pos, 4)));
            pos += length;
        }

        return types;
    }
}
