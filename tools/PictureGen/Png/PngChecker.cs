/*
 * Walks the chunks of a PNG held in memory, checking framing and CRCs and gathering the IDAT data,
 * then inflates that data, undoes the row filters and compares each row with the expected pixels.
 * The first fault found ends the check and is returned as text. Chunk types other than IHDR, IDAT
 * and IEND only have their framing and CRC checked.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tools.Png;

namespace PictureGen.Png;

/// <summary>Re-reads a PNG this tool wrote and proves it carries exactly the intended raster.</summary>
public static class PngChecker
{
    /// <summary>Null when the file is sound and holds <paramref name="expectedRgba"/>; otherwise what is wrong.</summary>
    public static string? Check(byte[] file, int width, int height, ReadOnlySpan<byte> expectedRgba)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(PngFile.Signature))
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

            // Even an empty chunk takes 12 bytes: length, type and CRC at four each.
            if (pos + 12 > file.Length)
            {
                return $"truncated chunk at byte {pos}";
            }

            // A stored length of 2^31 or more turns negative in the cast, which the test for
            // length < 0 catches.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            if (length < 0 || pos + 12 + length > file.Length)
            {
                return $"chunk length {length} at byte {pos} runs past the end";
            }

            // The CRC covers type and data but not the length field, so the span starts four bytes
            // into the chunk.
            var typeAndData = file.AsSpan(pos + 4, 4 + length);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            if (PngFile.ChunkCrc(typeAndData) != stored)
            {
                return $"CRC mismatch in {type}";
            }

            var data = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    // Position 8 is right after the signature, so this also demands that IHDR be
                    // the first chunk.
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

                    // Several IDAT chunks form one zlib stream that may be split anywhere, so they
                    // are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    // The loop goes on, so that any byte after this chunk is reported on the next
                    // pass.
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
        // Writing left the position at the end, and inflating from there would read nothing.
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
        // The stream's buffer can be longer than its content, so it is cut to the written length.
        var raw = inflated.GetBuffer().AsSpan(0, (int)inflated.Length);
        // Each row has one filter byte before its pixels: a 2x3 image needs 3 * (8 + 1) = 27
        // bytes.
        if (raw.Length != height * (stride + 1))
        {
            return $"inflated {raw.Length} bytes, expected {height * (stride + 1)}";
        }

        // The row above the first one counts as zeros. The two buffers swap after each row, so the
        // row just rebuilt becomes the one above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var line = raw.Slice(y * (stride + 1), stride + 1);
            if (!Unfilter(line[0], line[1..], previous, row))
            {
                return $"row {y} uses unknown filter {line[0]}";
            }

            if (!row.AsSpan().SequenceEqual(expectedRgba.Slice(y * stride, stride)))
            {
                return $"row {y} differs from the drawn raster";
            }

            (previous, row) = (row, previous);
        }

        return null;
    }

    /// <summary>Undoes one row's filter (none, sub, up, average, Paeth) against the row above; false for an unknown one.</summary>
    private static bool Unfilter(byte filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> above, Span<byte> row)
    {
        const int Bpp = 4;
        for (int x = 0; x < line.Length; x++)
        {
            // Neighbours are whole pixels away: a is left, b above, c above left, with zero past
            // the left edge. The left one is read from the rebuilt row, so bytes must be done left
            // to right.
            int a = x >= Bpp ? row[x - Bpp] : 0, b = above[x], c = x >= Bpp ? above[x - Bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => -1,
            };
            // Real predictions are never negative, so -1 can only mean an unknown filter.
            if (predicted < 0)
            {
                return false;
            }

            // The sum wraps at 256, as filtering requires: 250 + 10 gives 4.
            row[x] = (byte)(line[x] + predicted);
        }

        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 100, 50 and 60
    /// the estimate is 90, the distances are 10, 40 and 30, and the result is 100.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
