using System.IO.Compression;
using Tools.Png;

namespace App.Tests.Reliability;

/// <summary>RGBA PNG files of one colour, of any size, for the picture tests: rows are compressed as they are made.</summary>
internal static class Png
{
    public static byte[] Filled(int width, int height, byte r, byte g, byte b, byte a)
    {
        var row = new byte[1 + width * 4];
        for (int x = 0; x < width; x++)
        {
            row[1 + x * 4] = r; row[2 + x * 4] = g; row[3 + x * 4] = b; row[4 + x * 4] = a;
        }
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < height; y++) z.Write(row);
        return PngFile.Container(width, height, raw.ToArray());
    }

    /// <summary>A file whose header announces <paramref name="width"/> x <paramref name="height"/> but whose pixels stop after one row.</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true)) z.Write(new byte[1 + width * 4]);
        return PngFile.Container(width, height, raw.ToArray());
    }
}
