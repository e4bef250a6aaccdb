using System.Buffers.Binary;
using System.IO.Compression;

namespace PictureGen.Png;

/// <summary>Re-reads a PNG this tool wrote and proves it carries exactly the intended raster.</summary>
public static class PngChecker
{
    /// <summary>Null when the file is sound and holds <paramref name="expectedRgba"/>; otherwise what is wrong.</summary>
    public static string? Check(byte[] file, int width, int height, ReadOnlySpan<byte> expectedRgba)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(PngWriter.Signature))
        {
            return "bad signature";
        }

        int pos = 8;
        bool sawHeader = false, sawEnd = false;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            if (sawEnd)
            {
                return "data after IEND";
            }

            if (pos + 12 > file.Length)
            {
                return $"truncated chunk at byte {pos}";
            }

            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            if (length < 0 || pos + 12 + length > file.Length)
            {
                return $"chunk length {length} at byte {pos} runs past the end";
            }

            var typeAndData = file.AsSpan(pos + 4, 4 + length);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            if (Crc32.Compute(typeAndData) != stored)
            {
                return $"CRC mismatch in {type}";
            }

            var data = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    if (sawHeader || pos != 8 || length != 13)
                    {
                        return "IHDR misplaced or malformed";
                    }

                    sawHeader = true;
                    int w = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    int h = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (w != width || h != height)
                    {
                        return $"IHDR says {w}x{h}, expected {width}x{height}";
                    }

                    if (data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                    {
                        return "IHDR is not 8-bit RGBA, deflate, no interlace";
                    }

                    break;
                case "IDAT":
                    if (!sawHeader)
                    {
                        return "IDAT before IHDR";
                    }

                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            pos += 12 + length;
        }

        if (!sawHeader || !sawEnd || idat.Length == 0)
        {
            return "missing IHDR, IDAT or IEND";
        }

        return CheckScanlines(idat, width, height, expectedRgba);
    }

    private static string? CheckScanlines(MemoryStream idat, int width, int height, ReadOnlySpan<byte> expectedRgba)
    {
        idat.Position = 0;
        using var inflated = new MemoryStream();
        try
        {
            using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
            zlib.CopyTo(inflated);
        }
        catch (InvalidDataException e)
        {
            return $"IDAT does not inflate: {e.Message}";
        }

        int stride = width * 4;
        var raw = inflated.GetBuffer().AsSpan(0, (int)inflated.Length);
        if (raw.Length != height * (stride + 1))
        {
            return $"inflated {raw.Length} bytes, expected {height * (stride + 1)}";
        }

        for (int y = 0; y < height; y++)
        {
            var line = raw.Slice(y * (stride + 1), stride + 1);
            if (line[0] != 0)
            {
                return $"row {y} uses filter {line[0]}, expected 0";
            }

            if (!line[1..].SequenceEqual(expectedRgba.Slice(y * stride, stride)))
            {
                return $"row {y} differs from the drawn raster";
            }
        }

        return null;
    }
}
