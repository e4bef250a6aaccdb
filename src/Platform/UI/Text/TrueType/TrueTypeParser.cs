/*
 * Turns the bytes of a font file into a TrueTypeFont in one pass. Parse locates the tables through
 * the directory, validates the header values, and then lets one helper per table fill arrays
 * indexed by glyph. The counts and offset format read from maxp, hhea and head steer those
 * helpers, so they are checked before any helper runs. Damage surfaces as a FontFormatException,
 * except in the optional kern table, where ReadKerning absorbs it.
 */
namespace Platform.UI.Text;

/// <summary>Reads the tables a text layout needs from the bytes of a TrueType file; throws <see cref="FontFormatException"/> on damage.</summary>
internal static class TrueTypeParser
{
    private const uint TagHead = 0x68656164, TagHhea = 0x68686561, TagHmtx = 0x686D7478, TagMaxp = 0x6D617870,
        TagCmap = 0x636D6170, TagLoca = 0x6C6F6361, TagGlyf = 0x676C7966, TagKern = 0x6B65726E;
    private const uint VersionTrueType = 0x00010000, VersionApple = 0x74727565, HeadMagic = 0x5F0F3CF5;

    public static TrueTypeFont Parse(byte[] data, string? sourcePath)
    {
        var file = new FontTable(data, 0, data.Length);
        uint version = file.U32(0);
        if (version != VersionTrueType && version != VersionApple) throw new FontFormatException("not a TrueType file");

        int tableCount = file.U16(4);
        // The directory is a 12-byte header followed by 16 bytes per table, so 10 tables need
        // bytes 12 to 171. The long factor matches the window's long positions.
        file.Require(12, 16L * tableCount);
        FontTable head = default, hhea = default, hmtx = default, maxp = default,
            cmap = default, loca = default, glyf = default, kern = default;
        for (int i = 0; i < tableCount; i++)
        {
            long record = 12 + 16L * i;
            uint tag = file.U32(record);
            // Every table must fit, used or not: a truncated file is damaged as a whole.
            var table = file.Slice(file.U32(record + 8), file.U32(record + 12));
            // Tables with other tags are ignored once their range is checked. If a tag appears
            // twice, the later record wins.
            switch (tag)
            {
                case TagHead: head = table; break;
                case TagHhea: hhea = table; break;
                case TagHmtx: hmtx = table; break;
                case TagMaxp: maxp = table; break;
                case TagCmap: cmap = table; break;
                case TagLoca: loca = table; break;
                case TagGlyf: glyf = table; break;
                case TagKern: kern = table; break;
            }
        }
        if (!head.Exists || !hhea.Exists || !hmtx.Exists || !maxp.Exists || !cmap.Exists || !loca.Exists || !glyf.Exists)
            throw new FontFormatException("a required table is missing");

        if (head.U32(12) != HeadMagic) throw new FontFormatException("bad head magic");
        int unitsPerEm = head.U16(18);
        if (unitsPerEm < 16 || unitsPerEm > 16384) throw new FontFormatException("bad unitsPerEm");
        int locaFormat = head.I16(50);
        if (locaFormat != 0 && locaFormat != 1) throw new FontFormatException("bad indexToLocFormat");

        int ascender = hhea.I16(4);
        int descender = hhea.I16(6);
        int lineGap = hhea.I16(8);
        int metricCount = hhea.U16(34);

        int glyphCount = maxp.U16(4);
        // ReadMetrics relies on this: it reads the entry at metricCount - 1 and writes metricCount
        // entries into arrays of glyphCount length.
        if (glyphCount == 0 || metricCount == 0 || metricCount > glyphCount) throw new FontFormatException("bad glyph counts");

        var advances = new ushort[glyphCount];
        var bearings = new short[glyphCount];
        ReadMetrics(hmtx, metricCount, advances, bearings);
        var boxes = ReadBoxes(loca, glyf, locaFormat, glyphCount);
        var map = CharacterMap.Parse(cmap, glyphCount);
        var kerning = kern.Exists ? ReadKerning(kern) : null;

        return new TrueTypeFont(sourcePath, unitsPerEm, ascender, descender, lineGap, advances, bearings, boxes, map, kerning);
    }

    /// <summary>
    /// Fills both arrays from hmtx, which holds metricCount pairs of advance and bearing, then bare
    /// bearings for the remaining glyphs. With 5 glyphs and 3 pairs, the pairs take bytes 0 to 11,
    /// and glyphs 3 and 4 find their bearings at 12 and 14.
    /// </summary>
    private static void ReadMetrics(FontTable hmtx, int metricCount, ushort[] advances, short[] bearings)
    {
        hmtx.Require(0, 4L * metricCount);
        for (int g = 0; g < metricCount; g++)
        {
            advances[g] = hmtx.U16(4 * g);
            bearings[g] = hmtx.I16(4 * g + 2);
        }
        // Glyphs beyond the pairs share the last advance, as in monospaced fonts that store it
        // once.
        ushort last = advances[metricCount - 1];
        for (int g = metricCount; g < advances.Length; g++)
        {
            advances[g] = last;
            long at = 4L * metricCount + 2L * (g - metricCount);
            // Some fonts cut the trailing bearing list short; the bearing is then taken as zero.
            bearings[g] = at + 2 <= hmtx.Length ? hmtx.I16(at) : (short)0;
        }
    }

    /// <summary>
    /// Returns four values per glyph, in the order xMin, yMin, xMax, yMax, which
    /// TrueTypeFont.GlyphBox indexes by 4 * glyph. A glyph's data runs from its own loca entry to
    /// the next one, so loca must hold glyphCount + 1 entries.
    /// </summary>
    private static short[] ReadBoxes(FontTable loca, FontTable glyf, int locaFormat, int glyphCount)
    {
        var boxes = new short[4 * glyphCount];
        long next = LocaOffset(loca, locaFormat, 0);
        for (int g = 0; g < glyphCount; g++)
        {
            long start = next;
            next = LocaOffset(loca, locaFormat, g + 1);
            if (next > glyf.Length) throw new FontFormatException("glyph outside glyf");
            // Ten bytes hold the contour count and the four box values. Equal offsets mean no
            // outline, and descending ones give a negative difference; both leave the box at zero.
            if (next - start < 10) continue;
            // Zero contours means nothing to draw. Composite glyphs have a negative count and
            // still get their box read.
            if (glyf.I16(start) == 0) continue;
            boxes[4 * g] = glyf.I16(start + 2);
            boxes[4 * g + 1] = glyf.I16(start + 4);
            boxes[4 * g + 2] = glyf.I16(start + 6);
            boxes[4 * g + 3] = glyf.I16(start + 8);
        }
        return boxes;
    }

    /// <summary>
    /// Format 0 stores half the byte offset in 16 bits, so a stored 50 means byte 100; format 1
    /// stores the full offset in 32 bits.
    /// </summary>
    private static long LocaOffset(FontTable loca, int locaFormat, int index) =>
        locaFormat == 0 ? 2L * loca.U16(2L * index) : loca.U32(4L * index);

    /// <summary>Horizontal format-0 pairs of a version-0 kern table; a damaged table just means no kerning.</summary>
    private static Dictionary<uint, short>? ReadKerning(FontTable kern)
    {
        try
        {
            if (kern.U16(0) != 0) return null;
            int subtables = kern.U16(2);
            var pairs = new Dictionary<uint, short>();
            long at = 4;
            for (int t = 0; t < subtables; t++)
            {
                int length = kern.U16(at + 2);
                int coverage = kern.U16(at + 4);
                // The high byte is the format and the low byte holds the flags, so 0x0001 is
                // format 0, horizontal.
                int format = coverage >> 8;
                // Bits: 1 horizontal, 2 minimum values, 4 cross-stream, 8 override.
                if (format == 0)
                {
                    int pairCount = kern.U16(at + 6);
                    kern.Require(at + 14, 6L * pairCount);
                    // The mask accepts horizontal kerning only when the minimum and cross-stream
                    // bits are clear. Other format-0 subtables are still stepped over by their
                    // pair count.
                    if ((coverage & 0x7) == 0x1)
                    {
                        bool replace = (coverage & 0x8) != 0;
                        for (int p = 0; p < pairCount; p++)
                        {
                            long pair = at + 14 + 6L * p;
                            // Left glyph in the high half, right glyph in the low half: 3 and 5
                            // give 0x00030005. TrueTypeFont.Kerning builds the same key, so both
                            // must change together.
                            uint key = ((uint)kern.U16(pair) << 16) | kern.U16(pair + 2);
                            short value = kern.I16(pair + 4);
                            // Without the override bit, values for a repeated pair add up: -20 and
                            // then -5 give -25. With it, the later value replaces the sum.
                            if (!replace && pairs.TryGetValue(key, out short sum)) value = (short)(sum + value);
                            pairs[key] = value;
                        }
                    }
                    // The 16-bit length wraps for big pair lists; the pair count gives the true size.
                    at += 14 + 6L * pairCount;
                }
                else
                {
                    // A length shorter than the 6-byte subtable header cannot lead to the next
                    // subtable, and zero would reread this one. Stopping keeps the pairs gathered
                    // so far.
                    if (length < 6) break;
                    at += length;
                }
            }
            // Null rather than an empty dictionary, because TrueTypeFont.HasKerning tests only for
            // null.
            return pairs.Count > 0 ? pairs : null;
        }
        catch (FontFormatException)
        {
            // Pairs already read are dropped too, so a damaged table never yields partial kerning.
            return null;
        }
    }
}
