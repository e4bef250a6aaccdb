using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>
/// A JPEG read at an eighth of its size from its blocks' first coefficients matches the full decode averaged over
/// the same 8 x 8 blocks, whatever the coding: baseline or progressive, colour subsampled or not, with restart
/// markers, optimised tables, grey.
/// </summary>
public sealed class JpegEighthTests
{
    /// <summary>File, and the colour blocks' size in eighths (colour kept at half resolution covers two blocks a side).</summary>
    public static TheoryData<string, int, int> Files => new()
    {
        { "baseline-420.jpg", 2, 2 },
        { "optimized-444.jpg", 1, 1 },
        { "restarts-422.jpg", 2, 1 },
        { "progressive-420.jpg", 2, 2 },
        { "progressive-restarts.jpg", 2, 2 },
        { "grey.jpg", 1, 1 },
        { "grey-progressive.jpg", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_eighth_is_the_full_picture_averaged_over_its_blocks(string file, int across, int down)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Jpegs", file));
        Assert.True(PictureDecoder.TryReadHeader(bytes, out var header, out var why), why);
        Assert.True(PictureDecoder.IsComplete(bytes, header, out _, out why), why);

        var eighth = JpegEighth.Decode(bytes, out int w, out int h, out int channels);

        Assert.NotNull(eighth);
        Assert.Equal(((header.Width + 7) / 8, (header.Height + 7) / 8, header.Channels), (w, h, channels));
        var full = StbImageSharp.ImageResult.FromMemory(bytes, channels == 1 ? StbImageSharp.ColorComponents.Grey : StbImageSharp.ColorComponents.RedGreenBlue);
        // Compared over the colour's own blocks: where colour has half the resolution, an eighth's colour is that
        // of its 16-pixel block, while the full decode varies within it.
        double total = 0;
        int worst = 0, cells = 0;
        for (int by = 0; by < h; by += down)
        for (int bx = 0; bx < w; bx += across)
        for (int c = 0; c < channels; c++)
        {
            int sum = 0, n = 0, mine = 0, m = 0;
            for (int y = by * 8; y < Math.Min(full.Height, (by + down) * 8); y++)
            for (int x = bx * 8; x < Math.Min(full.Width, (bx + across) * 8); x++, n++)
                sum += full.Data[(y * full.Width + x) * channels + c];
            for (int y = by; y < Math.Min(h, by + down); y++)
            for (int x = bx; x < Math.Min(w, bx + across); x++, m++)
                mine += eighth![(y * w + x) * channels + c];
            int diff = Math.Abs((mine + m / 2) / m - (sum + n / 2) / n);
            total += diff;
            worst = Math.Max(worst, diff);
            cells++;
        }
        double mean = total / cells;
        // The full decoder spreads colour across block edges and clips saturated colour pixel by pixel: the averages
        // barely differ, a block on a sharp colour edge somewhat more.
        Assert.True(mean < 2.5, $"{file}: mean difference {mean:0.00}");
        Assert.True(worst < 40, $"{file}: worst difference {worst}");
    }

    [Fact]
    public void Anything_but_a_jpeg_it_reads_is_left_to_the_full_decoder()
    {
        Assert.Null(JpegEighth.Decode("not a jpeg at all"u8.ToArray(), out _, out _, out _));
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Jpegs", "baseline-420.jpg"));
        Assert.Null(JpegEighth.Decode(bytes[..600], out _, out _, out _));
    }
}
