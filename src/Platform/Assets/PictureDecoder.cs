using System.Buffers.Binary;

namespace Platform.Assets;

/// <summary>The picture formats the game reads, told apart by their first bytes, never by a file's name.</summary>
public enum PictureFormat { Unknown, Png, Jpeg }

/// <summary>What a picture's header says about it, read before any of its pixels.</summary>
public readonly record struct PictureHeader(PictureFormat Format, int Width, int Height, int Channels)
{
    public long Pixels => (long)Width * Height;
}

/// <summary>
/// Reads PNG and JPEG pictures from any source, a player's own files included: the header is read and judged first
/// (size limits, a kind the decoder cannot read), then the file's structure is walked to its end (a truncated file
/// is refused rather than decoded into grey rows), and only then are the pixels decoded, checked against the
/// header, and scaled down with an area filter to the size asked for. The full-size pixels are dropped as soon as
/// the small copy exists. Every refusal comes back as a short reason that completes "… is skipped: {reason}".
/// </summary>
public static class PictureDecoder
{
    /// <summary>Widest and tallest picture read: beyond it a small file could unpack into gigabytes.</summary>
    public const int MaxSide = 8192;
    /// <summary>Most pixels a picture may have (50 megapixels): its decoded form is then at most 200 MB, for a moment.</summary>
    public const long MaxPixels = 50_000_000;

    /// <summary>
    /// Scale factor from which a JPEG is read at an eighth of its size: the result is then at least half the size
    /// asked for, which the field (50 columns) and the photo frame still show sharp.
    /// </summary>
    public const int EighthFrom = 4;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The format the first bytes of a file announce.</summary>
    public static PictureFormat Sniff(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 8 && head[..8].SequenceEqual(PngSignature)) return PictureFormat.Png;
        if (head.Length >= 3 && head[0] == 0xFF && head[1] == 0xD8 && head[2] == 0xFF) return PictureFormat.Jpeg;
        return PictureFormat.Unknown;
    }

    /// <summary>
    /// Reads the header from the start of <paramref name="stream"/>, seeking past what it does not need (a JPEG's
    /// metadata can come before its size), and judges it against the size limits. Reads a few hundred bytes at most
    /// beyond the segments it skips.
    /// </summary>
    public static bool TryReadHeader(Stream stream, out PictureHeader header, out string reason)
    {
        header = default;
        Span<byte> head = stackalloc byte[8];
        int got = ReadUpTo(stream, head);
        if (got == 0) { reason = "the file is empty"; return false; }
        var format = Sniff(head[..got]);
        bool ok = format switch
        {
            PictureFormat.Png => ReadPngHeader(stream, got, out header, out reason),
            PictureFormat.Jpeg => ReadJpegHeader(stream, got, out header, out reason),
            _ => Fail("it is not a PNG or JPEG picture", out reason),
        };
        return ok && WithinLimits(header, out reason);
    }

    /// <summary>The header of a picture held in memory; see <see cref="TryReadHeader(Stream, out PictureHeader, out string)"/>.</summary>
    public static bool TryReadHeader(byte[] bytes, out PictureHeader header, out string reason)
    {
        using var s = new MemoryStream(bytes, writable: false);
        return TryReadHeader(s, out header, out reason);
    }

    /// <summary>False, with the reason, for a picture too large to read.</summary>
    public static bool WithinLimits(in PictureHeader header, out string reason)
    {
        if (header.Width > MaxSide || header.Height > MaxSide)
            return Fail($"it is {header.Width} x {header.Height} pixels, more than the {MaxSide} pixels a side a picture may have", out reason);
        if (header.Pixels > MaxPixels)
            return Fail($"it is {header.Width} x {header.Height} pixels, more than the {MaxPixels / 1_000_000} megapixels a picture may have", out reason);
        reason = "";
        return true;
    }

    /// <summary>
    /// Decodes a PNG or JPEG into a texture whose longer side is at most <paramref name="maxSide"/> (scaled down
    /// with an area filter that keeps a transparent outline's shape); null, with the reason, for anything else.
    /// </summary>
    public static Texture? Decode(byte[] bytes, int maxSide, out string? reason)
    {
        if (bytes.Length == 0) { reason = "the file is empty"; return null; }
        if (!TryReadHeader(bytes, out var header, out var why)) { reason = why; return null; }
        return Decode(bytes, header, maxSide, out reason);
    }

    /// <summary>
    /// Decodes <paramref name="bytes"/> whose <paramref name="header"/> was already read from them (or from the start
    /// of the same file) and judged against the limits; see <see cref="Decode(byte[], int, out string?)"/>.
    /// </summary>
    internal static Texture? Decode(byte[] bytes, in PictureHeader header, int maxSide, out string? reason)
    {
        if (!IsComplete(bytes, header, out bool transparencyChunk, out string why)) { reason = why; return null; }
        // A photo four or more times too large is read at an eighth of its size straight from its coded blocks.
        int factor = (Math.Max(header.Width, header.Height) + Math.Max(1, maxSide) - 1) / Math.Max(1, maxSide);
        if (header.Format == PictureFormat.Jpeg && factor >= EighthFrom
            && JpegEighth.Decode(bytes, out int ew, out int eh, out int ec) is { } eighth
            && ew == (header.Width + 7) / 8 && eh == (header.Height + 7) / 8)
        {
            reason = null;
            return Shrink(eighth, ew, eh, ec, Math.Max(1, maxSide));
        }
        var components = header.Format == PictureFormat.Jpeg
            ? header.Channels == 1 ? StbImageSharp.ColorComponents.Grey : StbImageSharp.ColorComponents.RedGreenBlue
            : header.Channels switch
            {
                1 when !transparencyChunk => StbImageSharp.ColorComponents.Grey,
                3 when !transparencyChunk => StbImageSharp.ColorComponents.RedGreenBlue,
                _ => StbImageSharp.ColorComponents.RedGreenBlueAlpha,
            };
        StbImageSharp.ImageResult image;
        try { image = StbImageSharp.ImageResult.FromMemory(bytes, components); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reason = $"its pixels cannot be read ({e.Message})";
            return null;
        }
        if (image == null || image.Data == null) { reason = "its pixels cannot be read"; return null; }
        if (image.Width != header.Width || image.Height != header.Height)
        {
            reason = $"its header says {header.Width} x {header.Height} pixels but it holds {image.Width} x {image.Height}";
            return null;
        }
        int channels = components switch
        {
            StbImageSharp.ColorComponents.Grey => 1,
            StbImageSharp.ColorComponents.RedGreenBlue => 3,
            _ => 4,
        };
        if (image.Data.Length < (long)image.Width * image.Height * channels) { reason = "its pixels stop short"; return null; }
        reason = null;
        return Shrink(image.Data, image.Width, image.Height, channels, Math.Max(1, maxSide));
    }

    /// <summary>
    /// The picture from top-first rows of 1, 3 or 4 channels to a bottom-first RGBA texture, its sides divided by
    /// the smallest whole factor that brings the longer one within <paramref name="maxSide"/>. Each texel is the
    /// average of its block; colour is weighted by alpha, so a clear pixel's hidden colour does not bleed into the
    /// outline.
    /// </summary>
    public static Texture Shrink(byte[] data, int width, int height, int channels, int maxSide)
    {
        int k = (Math.Max(width, height) + maxSide - 1) / maxSide;
        if (k < 1) k = 1;
        int ow = (width + k - 1) / k, oh = (height + k - 1) / k;
        var output = new byte[ow * oh * 4];
        if (k == 1)
        {
            for (int y = 0; y < height; y++)
            {
                int src = y * width * channels, dst = (height - 1 - y) * width * 4;
                ExpandRow(data.AsSpan(src, width * channels), output.AsSpan(dst, width * 4), channels);
            }
            return new Texture(ow, oh, output);
        }
        // Sums of one row of blocks: alpha-weighted red, green, blue, then alpha and the pixel count.
        var sums = new long[ow * 5];
        for (int by = 0; by < oh; by++)
        {
            Array.Clear(sums);
            int y0 = by * k, y1 = Math.Min(height, y0 + k);
            for (int y = y0; y < y1; y++)
                AddRow(data.AsSpan(y * width * channels, width * channels), width, channels, k, sums);
            int dst = (oh - 1 - by) * ow * 4;
            for (int bx = 0; bx < ow; bx++)
            {
                int s = bx * 5;
                long alpha = sums[s + 3], count = sums[s + 4];
                if (alpha > 0)
                {
                    output[dst] = (byte)((sums[s] + alpha / 2) / alpha);
                    output[dst + 1] = (byte)((sums[s + 1] + alpha / 2) / alpha);
                    output[dst + 2] = (byte)((sums[s + 2] + alpha / 2) / alpha);
                }
                output[dst + 3] = (byte)((alpha + count / 2) / count);
                dst += 4;
            }
        }
        return new Texture(ow, oh, output);
    }

    /// <summary>Adds one picture row into its row of block sums, one loop per channel layout so the inner loop has no branches.</summary>
    private static void AddRow(ReadOnlySpan<byte> row, int width, int channels, int k, long[] sums)
    {
        for (int x0 = 0, s = 0; x0 < width; x0 += k, s += 5)
        {
            int x1 = Math.Min(width, x0 + k);
            long r = 0, g = 0, b = 0, a = 0;
            switch (channels)
            {
                case 1:
                    for (int x = x0; x < x1; x++) r += row[x];
                    r *= 255; g = r; b = r; a = 255L * (x1 - x0);
                    break;
                case 3:
                    for (int i = x0 * 3, end = x1 * 3; i < end; i += 3) { r += row[i]; g += row[i + 1]; b += row[i + 2]; }
                    r *= 255; g *= 255; b *= 255; a = 255L * (x1 - x0);
                    break;
                default:
                    for (int i = x0 * 4, end = x1 * 4; i < end; i += 4)
                    {
                        int alpha = row[i + 3];
                        r += row[i] * alpha; g += row[i + 1] * alpha; b += row[i + 2] * alpha; a += alpha;
                    }
                    break;
            }
            sums[s] += r; sums[s + 1] += g; sums[s + 2] += b; sums[s + 3] += a; sums[s + 4] += x1 - x0;
        }
    }

    private static void ExpandRow(ReadOnlySpan<byte> src, Span<byte> dst, int channels)
    {
        if (channels == 4) { src.CopyTo(dst); return; }
        int n = dst.Length / 4;
        for (int x = 0; x < n; x++)
        {
            int d = x * 4;
            if (channels == 1) { dst[d] = dst[d + 1] = dst[d + 2] = src[x]; }
            else { dst[d] = src[x * 3]; dst[d + 1] = src[x * 3 + 1]; dst[d + 2] = src[x * 3 + 2]; }
            dst[d + 3] = 255;
        }
    }

    /// <summary>
    /// Walks the file's structure to its end: a PNG's chunks to its end chunk, a JPEG's segments and coded data to
    /// its end marker. A file cut short anywhere fails here, before its pixels are decoded; so does one whose coded
    /// data is too small to hold the size its header claims (even the best compression needs some bits a pixel),
    /// which a decoder would otherwise fill out with made-up rows, allocating the full claimed size first.
    /// </summary>
    public static bool IsComplete(ReadOnlySpan<byte> data, in PictureHeader header, out bool transparencyChunk, out string reason)
    {
        transparencyChunk = false;
        long coded;
        bool ok = header.Format switch
        {
            PictureFormat.Png => PngComplete(data, out transparencyChunk, out coded, out reason),
            PictureFormat.Jpeg => JpegComplete(data, out coded, out reason),
            _ => Fail("it is not a PNG or JPEG picture", out coded, out reason),
        };
        if (!ok) return false;
        long least = LeastCodedBytes(header);
        if (coded < least)
            return Fail($"its header says {header.Width} x {header.Height} pixels, more than its {coded} bytes of picture data can hold", out reason);
        return true;
    }

    /// <summary>
    /// The fewest coded bytes a picture of the header's size can have: deflate packs at most about 1,032 bytes into
    /// one (a PNG row is a filter byte and at least one bit a pixel), and a JPEG spends at least one bit on each
    /// 8 x 8 block's first coefficient.
    /// </summary>
    public static long LeastCodedBytes(in PictureHeader header) => header.Format switch
    {
        PictureFormat.Png => header.Height * (1 + ((long)header.Width + 7) / 8) / 1032,
        PictureFormat.Jpeg => ((long)header.Width + 7) / 8 * (((long)header.Height + 7) / 8) / 8,
        _ => 0,
    };

    private static bool PngComplete(ReadOnlySpan<byte> data, out bool transparencyChunk, out long coded, out string reason)
    {
        transparencyChunk = false;
        coded = 0;
        bool sawData = false;
        long pos = 8;
        while (true)
        {
            if (pos + 12 > data.Length) return Fail("it is truncated: the picture stops before its end chunk", out reason);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[(int)pos..]);
            var type = data.Slice((int)pos + 4, 4);
            if (length > int.MaxValue || pos + 12 + length > data.Length)
                return Fail("it is truncated: a chunk runs past the end of the file", out reason);
            if (type.SequenceEqual("IEND"u8))
            {
                if (!sawData) return Fail("it holds no pixel data", out reason);
                reason = "";
                return true;
            }
            if (type.SequenceEqual("IDAT"u8)) { sawData = true; coded += length; }
            else if (type.SequenceEqual("tRNS"u8)) transparencyChunk = true;
            pos += 12 + length;
        }
    }

    private static bool JpegComplete(ReadOnlySpan<byte> data, out long coded, out string reason)
    {
        coded = 0;
        int pos = 2;
        while (true)
        {
            // Segments: a marker (any number of fill bytes first), then, for most, a length that includes itself.
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos >= data.Length) return Fail("it is truncated: the picture stops before its end marker", out reason);
            byte marker = data[pos++];
            if (marker == 0xD9) { reason = ""; return true; }
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue;
            if (pos + 2 > data.Length) return Fail("it is truncated inside a segment", out reason);
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2 || pos + length > data.Length) return Fail("it is truncated inside a segment", out reason);
            pos += length;
            if (marker != 0xDA) continue;
            // Coded data follows a scan header: it ends at the first marker that is neither a stuffed byte nor a
            // restart marker.
            int start = pos;
            while (true)
            {
                int next = data[pos..].IndexOf((byte)0xFF);
                if (next < 0 || pos + next + 1 >= data.Length) return Fail("it is truncated: the picture's data stops before its end marker", out reason);
                pos += next;
                byte after = data[pos + 1];
                if (after == 0x00 || after is >= 0xD0 and <= 0xD7 || after == 0xFF) { pos += after == 0xFF ? 1 : 2; continue; }
                break;
            }
            coded += pos - start;
        }
    }

    private static bool ReadPngHeader(Stream stream, int got, out PictureHeader header, out string reason)
    {
        header = default;
        Span<byte> ihdr = stackalloc byte[25];
        if (got < 8 || ReadUpTo(stream, ihdr) < 25) return Fail("it is truncated before its size", out reason);
        if (BinaryPrimitives.ReadUInt32BigEndian(ihdr) != 13 || !ihdr.Slice(4, 4).SequenceEqual("IHDR"u8))
            return Fail("its PNG header is damaged", out reason);
        uint w = BinaryPrimitives.ReadUInt32BigEndian(ihdr[8..]), h = BinaryPrimitives.ReadUInt32BigEndian(ihdr[12..]);
        byte depth = ihdr[16], colourType = ihdr[17];
        if (w == 0 || h == 0) return Fail($"its header says {w} x {h} pixels", out reason);
        if (w > int.MaxValue || h > int.MaxValue) return Fail($"its header says {w} x {h} pixels, more than the {MaxSide} pixels a side a picture may have", out reason);
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 4, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return Fail("its PNG header is damaged", out reason);
        header = new PictureHeader(PictureFormat.Png, (int)w, (int)h, channels);
        reason = "";
        return true;
    }

    private static bool ReadJpegHeader(Stream stream, int got, out PictureHeader header, out string reason)
    {
        header = default;
        // The sniffed bytes hold the start marker and the first segment's marker; go back to just after the start.
        if (stream.CanSeek) stream.Position = 2;
        else return Fail("it cannot be read from the start again", out reason);
        Span<byte> two = stackalloc byte[2];
        Span<byte> frame = stackalloc byte[6];
        while (true)
        {
            // Every segment starts with a marker: 0xFF (and any fill bytes), then its code.
            int b = stream.ReadByte();
            if (b < 0) return Fail("it is truncated before its size", out reason);
            if (b != 0xFF) return Fail("its JPEG header is damaged", out reason);
            do b = stream.ReadByte(); while (b == 0xFF);
            if (b < 0) return Fail("it is truncated before its size", out reason);
            int marker = b;
            if (marker == 0xD9) return Fail("it ends before its size", out reason);
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue;
            if (ReadUpTo(stream, two) < 2) return Fail("it is truncated before its size", out reason);
            int length = BinaryPrimitives.ReadUInt16BigEndian(two);
            if (length < 2) return Fail("its JPEG header is damaged", out reason);
            bool frameMarker = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frameMarker)
            {
                if (length < 8 || ReadUpTo(stream, frame) < 6) return Fail("it is truncated before its size", out reason);
                int h = BinaryPrimitives.ReadUInt16BigEndian(frame[1..]), w = BinaryPrimitives.ReadUInt16BigEndian(frame[3..]);
                int components = frame[5];
                if (marker is not (0xC0 or 0xC1 or 0xC2))
                    return Fail("it is a kind of JPEG the game cannot read (lossless, hierarchical or arithmetic-coded)", out reason);
                if (w == 0 || h == 0) return Fail($"its header says {w} x {h} pixels", out reason);
                if (components is not (1 or 3 or 4)) return Fail("its JPEG header is damaged", out reason);
                header = new PictureHeader(PictureFormat.Jpeg, w, h, components == 1 ? 1 : 3);
                reason = "";
                return true;
            }
            if (marker == 0xDA) return Fail("its pixels come before its size", out reason);
            long skip = length - 2;
            if (stream.CanSeek)
            {
                if (stream.Position + skip > stream.Length) return Fail("it is truncated before its size", out reason);
                stream.Seek(skip, SeekOrigin.Current);
            }
            else
            {
                for (long i = 0; i < skip; i++) if (stream.ReadByte() < 0) return Fail("it is truncated before its size", out reason);
            }
        }
    }

    private static int ReadUpTo(Stream stream, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer[total..]);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    private static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    private static bool Fail(string why, out long coded, out string reason)
    {
        coded = 0;
        return Fail(why, out reason);
    }
}
