/*
 * Checks the TrueType reader against the DejaVu Sans file on disk: its metrics, codepoint mapping,
 * advances, glyph boxes and kerning, and its refusal of broken input. Expected values are either
 * fixed numbers or raw table fields read straight from the file through the TestFonts helpers, so
 * the reader is not compared with itself. The damage tests read the file into an array of their
 * own, cut or overwrite bytes at offsets found with FindTable, and pass the result to FromBytes.
 * Unusable data must come back as null and not as an exception.
 */
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

public class TrueTypeFontTests
{
    [DejaVuFact]
    public void Reads_the_line_metrics_of_DejaVuSans()
    {
        var font = TestFonts.DejaVu;

        Assert.Equal(2048, font.UnitsPerEm);
        Assert.Equal(1901, font.Ascender);
        Assert.Equal(-483, font.Descender);
        Assert.Equal(0, font.LineGap);
        Assert.Equal(6253, font.GlyphCount);
        Assert.Equal(TestFonts.DejaVuPath, font.SourcePath);
    }

    [DejaVuTheory]
    [InlineData('A', 36)]
    [InlineData('a', 68)]
    [InlineData(' ', 3)]
    [InlineData(0x00E9, 171)]   // é, a composite glyph
    [InlineData(0x20AC, 2948)]  // euro sign, past the Latin table
    [InlineData(0x4E00, 0)]     // a CJK ideograph DejaVu lacks
    [InlineData(0x10FFFF, 0)]
    [InlineData(-1, 0)]
    public void Maps_codepoints_to_glyphs(int codepoint, int glyph)
    {
        Assert.Equal(glyph, TestFonts.DejaVu.GlyphIndex(codepoint));
    }

    [DejaVuFact]
    public void Advance_of_A_is_plausible_and_matches_the_raw_hmtx_entry()
    {
        var font = TestFonts.DejaVu;
        // The mapping test expects glyph 36 here, so the raw entry read below starts 144 bytes
        // into hmtx.
        int glyph = font.GlyphIndex('A');

        byte[] file = File.ReadAllBytes(TestFonts.DejaVuPath);
        var (hmtx, _) = TestFonts.FindTable(file, "hmtx");
        // An hmtx entry takes four bytes, an unsigned advance followed by a signed bearing. This
        // direct indexing only holds for glyphs that have a full entry of their own, which later
        // glyphs may lack.
        int rawAdvance = TestFonts.ReadU16(file, hmtx + 4 * glyph);
        // The cast to short restores the sign: a raw 0xFFFF is a bearing of -1, not 65535.
        int rawBearing = (short)TestFonts.ReadU16(file, hmtx + 4 * glyph + 2);

        Assert.Equal(rawAdvance, font.AdvanceWidth(glyph));
        Assert.Equal(rawBearing, font.LeftSideBearing(glyph));
        // Guards against a raw field read from the wrong place, which the two comparisons above
        // could share: with 2048 units per em the advance must lie between 1024 and about 1638
        // units.
        Assert.InRange(font.AdvanceWidth(glyph) / (float)font.UnitsPerEm, 0.5f, 0.8f);
    }

    [DejaVuFact]
    public void Glyphs_past_the_metric_list_take_the_last_advance()
    {
        var font = TestFonts.DejaVu;
        byte[] file = File.ReadAllBytes(TestFonts.DejaVuPath);
        var (hhea, _) = TestFonts.FindTable(file, "hhea");
        // The last field of hhea tells how many glyphs have a full advance and bearing entry in
        // hmtx.
        int metricCount = TestFonts.ReadU16(file, hhea + 34);
        // With one entry per glyph there is no tail to test, so the test passes without an
        // assertion.
        if (metricCount == font.GlyphCount) return;

        Assert.Equal(font.AdvanceWidth(metricCount - 1), font.AdvanceWidth(font.GlyphCount - 1));
    }

    [DejaVuFact]
    public void Glyph_boxes_come_from_glyf_and_spaces_have_none()
    {
        var font = TestFonts.DejaVu;

        Assert.Equal(new GlyphBounds(16, 0, 1384, 1493), font.GlyphBox(font.GlyphIndex('A')));
        // The accented letter is a composite, and its box must enclose the accent as well as the
        // base letter.
        Assert.Equal(new GlyphBounds(113, -29, 1151, 1638), font.GlyphBox(font.GlyphIndex(0x00E9)));
        Assert.True(font.GlyphBox(font.GlyphIndex(' ')).IsEmpty);
        // GlyphCount is one past the last valid index. Such a glyph must give an empty box and a
        // zero advance instead of an exception or a neighbour's data.
        Assert.True(font.GlyphBox(font.GlyphCount).IsEmpty);
        Assert.Equal(0, font.AdvanceWidth(font.GlyphCount));
    }

    [DejaVuTheory]
    [InlineData('A', 'V', -131)]
    [InlineData('T', 'o', -348)]
    [InlineData('a', 'b', 0)]
    public void Reads_kerning_pairs(char left, char right, int expected)
    {
        var font = TestFonts.DejaVu;
        // Asserted first so that the zero expected for 'a' and 'b' means a pair without kerning
        // and not a font without kerning data.
        Assert.True(font.HasKerning);
        // Kerning is in font units, so -131 for "AV" is about -0.064 em at 2048 units per em.
        Assert.Equal(expected, font.Kerning(font.GlyphIndex(left), font.GlyphIndex(right)));
    }

    [DejaVuTheory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(200)]
    [InlineData(5000)]
    [InlineData(380000)]
    [InlineData(-1)]            // one byte short of the whole file
    public void Truncated_files_give_null(int length)
    {
        byte[] file = File.ReadAllBytes(TestFonts.DejaVuPath);
        // A negative length counts back from the end: -1 keeps file.Length - 1 bytes. Lengths 11
        // and 12 fall just short of and exactly at the end of the 12-byte file header.
        int keep = length >= 0 ? length : file.Length + length;

        Assert.Null(TrueTypeFont.FromBytes(file[..keep]));
    }

    [DejaVuTheory]
    [InlineData("version")]
    [InlineData("head magic")]
    [InlineData("units per em")]
    [InlineData("metric count")]
    [InlineData("glyph count")]
    [InlineData("loca past glyf")]
    [InlineData("table past end")]
    [InlineData("no unicode cmap")]
    public void Damaged_fields_give_null(string damage)
    {
        // Each case needs its own array, because the writes below change it in place; only one
        // field is damaged per case, so a null result can be traced to that field.
        byte[] file = File.ReadAllBytes(TestFonts.DejaVuPath);
        var (head, _) = TestFonts.FindTable(file, "head");
        var (hhea, _) = TestFonts.FindTable(file, "hhea");
        var (maxp, _) = TestFonts.FindTable(file, "maxp");
        var (loca, _) = TestFonts.FindTable(file, "loca");
        var (cmap, _) = TestFonts.FindTable(file, "cmap");
        switch (damage)
        {
            case "version": TestFonts.WriteU32(file, 0, 0x4F54544F); break;
            case "head magic": TestFonts.WriteU32(file, head + 12, 0); break;
            case "units per em": TestFonts.WriteU16(file, head + 18, 0); break;
            case "metric count": TestFonts.WriteU16(file, hhea + 34, 0); break;
            case "glyph count": TestFonts.WriteU16(file, maxp + 4, 0); break;
            // DejaVu uses long loca offsets; the last one marks the end of glyf.
            case "loca past glyf": TestFonts.WriteU32(file, loca + 4 * TestFonts.DejaVu.GlyphCount, 0x7FFFFFF0); break;
            // The first table record follows the 12-byte header and holds its offset 8 bytes in.
            // An offset equal to the file length leaves no room for even one byte of that table.
            case "table past end": TestFonts.WriteU32(file, 12 + 8, (uint)file.Length); break;
            case "no unicode cmap":
                // The encoding records start 4 bytes into cmap and take 8 bytes each, led by the
                // platform id. Every one is overwritten, since a single remaining Unicode record
                // could still serve the reader.
                int records = TestFonts.ReadU16(file, cmap + 2);
                for (int i = 0; i < records; i++) TestFonts.WriteU16(file, cmap + 4 + 8 * i, 7);
                break;
        }

        Assert.Null(TrueTypeFont.FromBytes(file));
    }

    [DejaVuFact]
    public void Random_damage_never_throws_and_a_surviving_font_still_answers()
    {
        byte[] original = File.ReadAllBytes(TestFonts.DejaVuPath);
        // Six tables plus the start of the file, where 12 + 16 * 20 = 332 bytes cover the header
        // and room for 20 table records.
        var regions = new[] { "head", "hhea", "maxp", "cmap", "loca", "kern" }
            .Select(tag => TestFonts.FindTable(original, tag))
            .Append((0, 12 + 16 * 20))
            .ToArray();
        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        int survivors = 0;

        for (int round = 0; round < 300; round++)
        {
            // Damage must not pile up from round to round, so each one starts from a fresh clone.
            byte[] file = (byte[])original.Clone();
            var (offset, length) = regions[round % regions.Length];
            // Hits stay within the first 4096 bytes of a region, so in a large table they land
            // near its header fields. Two hits may share a byte or write the value already there,
            // so a round can do less damage than eight changed bytes.
            for (int hit = 0; hit < 8; hit++) file[offset + random.Next(Math.Min(length, 4096))] = (byte)random.Next(256);

            var font = TrueTypeFont.FromBytes(file);
            // Null is a valid answer to damage; only fonts that were accepted have to survive the
            // queries below.
            if (font == null) continue;
            survivors++;
            for (int c = 0; c < 0x3000; c += 7)
            {
                int glyph = font.GlyphIndex(c);
                // GlyphCount may itself be damaged, so the mapping has to stay within the count
                // this font reports, not the count of the intact file.
                Assert.InRange(glyph, 0, font.GlyphCount - 1);
                // The results of these three calls are dropped, because damaged data has no right
                // answer; the test fails only if one of them throws.
                font.AdvanceWidth(glyph);
                font.GlyphBox(glyph);
                font.Kerning(glyph, glyph);
            }
        }

        // Most bytes of these tables are not checked fields; if none survive the reader is rejecting good data.
        Assert.InRange(survivors, 1, 300);
    }

    [Fact]
    public void Load_of_a_missing_file_or_a_directory_gives_null()
    {
        // The new Guid makes the name one that no existing file will have.
        Assert.Null(TrueTypeFont.Load(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf")));
        Assert.Null(TrueTypeFont.Load(Path.GetTempPath()));
        Assert.Null(TrueTypeFont.FromBytes(Array.Empty<byte>()));
    }
}
