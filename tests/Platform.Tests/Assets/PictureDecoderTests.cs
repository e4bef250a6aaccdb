/*
 * Feeds the picture decoder hand-made PNG and JPEG bytes and checks the texture, size or refusal
 * reason that comes back. The refusal theory takes a key from the table, has Make turn it into
 * damaged bytes, and decodes them between two readings of the thread's allocation counter. The
 * damage is done to two small cached pictures or to PNG containers whose header lies about the
 * pixel data. The other tests decode sound pictures and look at scaling, row order, alpha and how
 * many bytes a header read costs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Platform.Tests.Support;
using Tools.Png;
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>
/// Pictures from anywhere: PNG and JPEG told apart by content, every kind of bad file refused with its reason before
/// anything of the size it claims is allocated, and large pictures scaled down with an area filter.
/// </summary>
public sealed class PictureDecoderTests
{
    /// <summary>
    /// Built on first use and then shared by the tests of this class, so the arrays must stay
    /// unchanged. Slicing an array copies it, and the JPEG helpers clone before they write.
    /// </summary>
    private static readonly Lazy<byte[]> SmallJpeg = new(() => TestPictures.Jpeg(64, 48));
    private static readonly Lazy<byte[]> SmallPng = new(() => TestPictures.Png(64, 48));

    /// <summary>
    /// The first string is the key that Make switches on, the second a fragment the reason must
    /// contain. A new row needs a matching case in Make.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "the file is empty" },
        { "text", "it is not a PNG or JPEG picture" },
        { "gif", "it is not a PNG or JPEG picture" },
        { "png cut in its header", "it is truncated before its size" },
        { "png cut in its pixels", "it is truncated" },
        { "png without its end", "it is truncated: the picture stops before its end chunk" },
        { "jpeg cut in its header", "it is truncated before its size" },
        { "jpeg cut in its pixels", "it is truncated: the picture's data stops before its end marker" },
        { "png header claims more rows than it holds", "its pixels cannot be read" },
        { "jpeg header claims 3000 x 4000 over 64 x 48 of data", "its header says 4000 x 3000 pixels, more than its" },
        { "png header claims 6000 x 6000 over one row", "its header says 6000 x 6000 pixels, more than its" },
        { "png 9000 pixels wide", "it is 9000 x 10 pixels, more than the 8192 pixels a side" },
        { "jpeg 9000 pixels tall", "it is 64 x 9000 pixels, more than the 8192 pixels a side" },
        { "png of 8192 x 8192", "it is 8192 x 8192 pixels, more than the 50 megapixels" },
        { "png of 8000 x 7000", "it is 8000 x 7000 pixels, more than the 50 megapixels" },
        { "arithmetic-coded jpeg", "a kind of JPEG the game cannot read" },
        { "png named like a jpeg but a gif inside", "it is not a PNG or JPEG picture" },
    };

    /// <summary>
    /// An unknown key throws, so a row without a case fails loudly instead of decoding the wrong
    /// bytes.
    /// </summary>
    private static byte[] Make(string kind)
    {
        var png = SmallPng.Value;
        var jpg = SmallJpeg.Value;
        // The PNG cuts follow the format's layout: 20 bytes are the 8-byte signature, 8 bytes of
        // chunk length and type, and the width, so the height is missing; the last 12 bytes are
        // the whole end chunk. The containers hold one row of zeros, a filter byte plus 4 bytes a
        // pixel, so 300 x 300 comes with 1,201 raw bytes where 360,300 are due. 8192 x 8192 (67.1
        // million pixels) and 8000 x 7000 (56 million) keep within the side limit, so only the
        // megapixel limit can refuse them.
        return kind switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "just some notes\n"u8.ToArray(),
            "gif" or "png named like a jpeg but a gif inside" => "GIF89a\x01\0\x01\0\0\0\0;"u8.ToArray(),
            "png cut in its header" => png[..20],
            "png cut in its pixels" => png[..(png.Length / 2)],
            "png without its end" => png[..(png.Length - 12)],
            "jpeg cut in its header" => jpg[..40],
            "jpeg cut in its pixels" => jpg[..(jpg.Length * 3 / 4)],
            "png header claims more rows than it holds" => PngFile.Container(300, 300, Deflate(new byte[1 + 300 * 4])),
            "jpeg header claims 3000 x 4000 over 64 x 48 of data" => JpegWithSize(jpg, 4000, 3000),
            "png header claims 6000 x 6000 over one row" => PngFile.Container(6000, 6000, Deflate(new byte[1 + 6000 * 4])),
            "png 9000 pixels wide" => PngFile.Container(9000, 10, Deflate(new byte[1 + 9000 * 4])),
            "jpeg 9000 pixels tall" => JpegWithSize(jpg, 64, 9000),
            "png of 8192 x 8192" => PngFile.Container(8192, 8192, Deflate(new byte[1 + 8192 * 4])),
            "png of 8000 x 7000" => PngFile.Container(8000, 7000, Deflate(new byte[1 + 8000 * 4])),
            "arithmetic-coded jpeg" => JpegWithFrameMarker(jpg, 0xC9),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_reason_before_anything_of_its_claimed_size_is_allocated(string kind, string reason)
    {
        var bytes = Make(kind);
        // Read after Make has run, so building the input is not counted. The counter covers this
        // thread only, so the measured decode has to do its work here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = PictureDecoder.Decode(bytes, 512, out var why);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(texture);
        Assert.Contains(reason, why);
        // The largest claimed here would decode to 268 MB; a refusal costs no more than a small picture's pixels.
        Assert.True(allocated < 1_000_000, $"{kind}: {allocated} bytes allocated before the refusal");
    }

    [Fact]
    public void A_large_photo_is_scaled_down_by_a_whole_factor_with_its_colours_averaged_and_its_rows_bottom_first()
    {
        // The limit of 512 asks for a factor of 8: 4000 / 8 = 500 and 3000 / 8 = 375, while a
        // factor of 7 would leave 571 pixels across.
        var jpeg = TestPictures.Jpeg(4000, 3000);
        Assert.Equal(PictureFormat.Jpeg, PictureDecoder.Sniff(jpeg));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = PictureDecoder.Decode(jpeg, 512, out var why);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(texture != null, why);
        Assert.Equal((500, 375), (texture!.Width, texture.Height));
        // Read at an eighth from its blocks: the 36 MB of full-size pixels are never made.
        Assert.True(allocated < 4_000_000, $"{allocated} bytes allocated to decode the photo");
        // Row 0 is the bottom: the meadow is green, the top row is the sky.
        var meadow = texture.GetPixel(250, 2);
        var sky = texture.GetPixel(60, 372);
        // The colours are compared by margins, not exact values, because JPEG is lossy. Alpha can
        // be exact, as a JPEG carries none and the texture has to come out opaque.
        Assert.True(meadow.g > meadow.r + 0.15f && meadow.g > meadow.b + 0.15f, $"meadow {meadow}");
        Assert.True(sky.b > sky.r + 0.3f, $"sky {sky}");
        Assert.Equal(1f, meadow.a);
        // Averaging an 8 x 8 block smooths the grain away: neighbours in plain sky differ by little.
        Assert.InRange(MathF.Abs(texture.GetPixel(60, 372).b - texture.GetPixel(61, 372).b), 0f, 0.04f);
    }

    [Fact]
    public void A_transparent_picture_keeps_its_outline_when_scaled_and_its_clear_pixels_do_not_darken_the_edge()
    {
        // Twice the limit on both sides, so each texel of the result stands for a 2 x 2 block and
        // the disc's rim falls inside some of those blocks.
        var png = TestPictures.Png(1024, 1024, silhouette: true);

        var texture = PictureDecoder.Decode(png, 512, out var why);

        Assert.True(texture != null, why);
        Assert.Equal((512, 512), (texture!.Width, texture.Height));
        Assert.Equal(0f, texture.GetPixel(0, 0).a);
        Assert.Equal(0f, texture.GetPixel(511, 511).a);
        Assert.Equal(1f, texture.GetPixel(256, 256).a);
        // On the disc's rim a texel is partly covered: its alpha is a fraction, its colour that of the covered part
        // (clear pixels are black here, so averaging them in would darken the rim).
        int partial = 0;
        // Only the left half is walked, so the texel at x + 1 lies towards the disc's centre.
        // Starting from x = 1 and stopping at 255 keeps that neighbour within the texture.
        for (int y = 0; y < 512; y++)
        for (int x = 1; x < 256; x++)
        {
            var c = texture.GetPixel(x, y);
            if (c.a is <= 0f or >= 1f) continue;
            partial++;
            var inward = texture.GetPixel(x + 1, y);
            // A neighbour that is itself partly covered is no sound reference for the disc's own
            // colour, so the pair is passed over.
            if (inward.a < 1f) continue;
            // The 0.8 leaves room for shading between neighbours. With an inward sum of 2.0 the
            // rim needs 1.6; a half-covered texel averaged with black would come to about 1.0 and
            // fail. The 3 is just the largest sum three channels can reach.
            Assert.InRange(c.r + c.g + c.b, (inward.r + inward.g + inward.b) * 0.8f, 3f);
        }
        // Without this count the loop would pass even if the rim had come out hard-edged and
        // nothing had been compared.
        Assert.True(partial > 10, $"{partial} partly covered texels on the rim");
    }

    [Fact]
    public void A_small_picture_is_not_scaled_and_each_pixel_is_kept()
    {
        // Top row first in the file: red, green; then blue, clear white.
        var png = PngFile.Encode(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 0]);

        var texture = PictureDecoder.Decode(png, 512, out _);

        Assert.NotNull(texture);
        // Texture row 0 is the file's last row, so blue is found at (0, 0) and red at (0, 1). For
        // the clear white pixel only the alpha is checked, which leaves its colour open.
        Assert.Equal(new Color(0f, 0f, 1f, 1f), texture!.GetPixel(0, 0));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), texture.GetPixel(0, 1));
        Assert.Equal(0f, texture.GetPixel(1, 0).a);
    }

    [Fact]
    public void The_header_is_read_from_a_stream_past_a_large_metadata_segment_without_reading_the_pixels()
    {
        var jpg = SmallJpeg.Value;
        // A 60 KB metadata segment right after the start marker, as cameras write their thumbnails.
        var app1 = new byte[4 + 60_000];
        app1[0] = 0xFF; app1[1] = 0xE1;
        // A JPEG segment's length counts its own two bytes and the payload but not the marker:
        // 60,000 + 2, in an array of 60,004 bytes. A wrong value here would send the reader to the
        // wrong place for the next marker.
        BinaryPrimitives.WriteUInt16BigEndian(app1.AsSpan(2), 60_002);
        // The segment goes in after the two-byte start marker, which must stay first for the file
        // to be known as a JPEG.
        var file = jpg[..2].Concat(app1).Concat(jpg[2..]).ToArray();
        using var stream = new CountingStream(file);

        Assert.True(PictureDecoder.TryReadHeader(stream, out var header, out var why), why);

        Assert.Equal((PictureFormat.Jpeg, 64, 48, 3), (header.Format, header.Width, header.Height, header.Channels));
        // The file is over 60 KB, so staying under 1,000 bytes is possible only if the segment is
        // skipped by seeking, not read through.
        Assert.True(stream.BytesRead < 1000, $"{stream.BytesRead} bytes read for the header");
        Assert.NotNull(PictureDecoder.Decode(file, 512, out why));
    }

    /// <summary>
    /// Wraps the raw rows in a zlib stream, the form in which PNG stores its pixel data.
    /// </summary>
    private static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        // The compressor must be disposed before ToArray, since it writes its last block and
        // checksum only then; hence the inner using.
        using (var z = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return output.ToArray();
    }

    /// <summary>
    /// Finds the frame header by hopping from segment to segment. The length at p + 2 leaves out
    /// the two marker bytes, so they are added: a segment at 2 with length 16 puts the next at 20.
    /// The input must have a baseline, extended or progressive frame header ahead of its scan data,
    /// as nothing else ends the walk.
    /// </summary>
    private static int FrameOffset(byte[] jpg)
    {
        int p = 2;
        while (jpg[p + 1] is not (0xC0 or 0xC1 or 0xC2)) p += 2 + BinaryPrimitives.ReadUInt16BigEndian(jpg.AsSpan(p + 2));
        return p;
    }

    private static byte[] JpegWithSize(byte[] jpg, int width, int height)
    {
        var copy = (byte[])jpg.Clone();
        int p = FrameOffset(copy);
        // After the marker (2 bytes), length (2) and sample precision (1) come the height at 5 and
        // the width at 7, both big-endian. The height is first, the reverse of this method's
        // parameters.
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(p + 5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(p + 7), (ushort)width);
        return copy;
    }

    private static byte[] JpegWithFrameMarker(byte[] jpg, byte marker)
    {
        var copy = (byte[])jpg.Clone();
        // Only the marker's second byte changes. 0xC9 announces arithmetic coding while the data
        // stays as it was, so the refusal has to come from the marker.
        copy[FrameOffset(copy) + 1] = marker;
        return copy;
    }

    /// <summary>
    /// Adds up what is read through it. Seeking adds nothing, which is what lets the header test
    /// tell skipping from reading.
    /// </summary>
    private sealed class CountingStream(byte[] bytes) : MemoryStream(bytes, writable: false)
    {
        public long BytesRead { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = base.Read(buffer, offset, count);
            BytesRead += n;
            return n;
        }

        public override int Read(Span<byte> buffer)
        {
            int n = base.Read(buffer);
            BytesRead += n;
            return n;
        }

        public override int ReadByte()
        {
            int b = base.ReadByte();
            // ReadByte gives -1 at the end of the stream, and that is not a byte read.
            if (b >= 0) BytesRead++;
            return b;
        }
    }
}
