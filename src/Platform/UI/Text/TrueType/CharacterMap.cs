/*
 * Turns a font's cmap table into three parallel arrays of runs, sorted by codepoint, and answers
 * lookups from them. Parse picks one subtable, the reader for its format feeds a RunBuilder in
 * ascending order, and Build passes the arrays to the private constructor. Lookups then use a
 * direct table for low codepoints and a binary search for the rest. Glyph 0 means that no mapping
 * exists.
 */
namespace Platform.UI.Text;

/// <summary>Codepoint to glyph lookup, flattened from the font's cmap into sorted runs of consecutive glyphs.</summary>
internal sealed class CharacterMap
{
    private const int DirectCount = 256;

    private readonly int[] starts;
    private readonly int[] ends;
    private readonly int[] firstGlyphs;
    // Most game text is Latin; a direct table skips the search for it.
    private readonly int[] direct = new int[DirectCount];

    private CharacterMap(int[] starts, int[] ends, int[] firstGlyphs)
    {
        this.starts = starts;
        this.ends = ends;
        this.firstGlyphs = firstGlyphs;
        // Search reads the three run arrays, so they must be assigned before this loop fills the
        // table.
        for (int c = 0; c < DirectCount; c++) this.direct[c] = Search(c);
    }

    public int RunCount => this.starts.Length;

    public int Lookup(int codepoint)
    {
        // The unsigned cast turns a negative codepoint into a huge number, so it goes to Search,
        // which returns 0, instead of indexing the table.
        if ((uint)codepoint < DirectCount) return this.direct[codepoint];
        return Search(codepoint);
    }

    private int Search(int codepoint)
    {
        // Finds the first run whose end is not below the codepoint, then checks that the run has
        // started. With runs 65-90 and 97-122, 100 lands in the second at its first glyph plus 3,
        // while 93 also lands there but precedes 97 and gives 0.
        int lo = 0, hi = this.ends.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (this.ends[mid] < codepoint) lo = mid + 1;
            else hi = mid - 1;
        }
        if (lo < this.ends.Length && this.starts[lo] <= codepoint) return this.firstGlyphs[lo] + (codepoint - this.starts[lo]);
        return 0;
    }

    /// <summary>Reads the best Unicode subtable of a cmap table (format 12 before format 4).</summary>
    public static CharacterMap Parse(FontTable cmap, int glyphCount)
    {
        int count = cmap.U16(2);
        long bestOffset = -1;
        int bestScore = 0;
        for (int i = 0; i < count; i++)
        {
            long record = 4 + 8L * i;
            int platform = cmap.U16(record);
            int encoding = cmap.U16(record + 2);
            long offset = cmap.U32(record + 4);
            if (offset >= cmap.Length) continue;
            int format = cmap.U16(offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            int score = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            // The strict comparison keeps the earliest record among equal scores; a score of 0 can
            // never win.
            if (score > bestScore)
            {
                bestScore = score;
                bestOffset = offset;
            }
        }
        if (bestScore == 0) throw new FontFormatException("no Unicode character map");

        var sub = cmap.Slice(bestOffset, cmap.Length - bestOffset);
        return bestScore == 2 ? FromFormat12(sub, glyphCount) : FromFormat4(sub, glyphCount);
    }

    private static CharacterMap FromFormat4(FontTable sub, int glyphCount)
    {
        // The declared length overflows 16 bits in some large fonts; trust the table end instead when smaller.
        int declared = sub.U16(2);
        if (declared >= 16 && declared < sub.Length) sub = sub.Slice(0, declared);
        int segX2 = sub.U16(6);
        if (segX2 == 0 || (segX2 & 1) != 0) throw new FontFormatException("bad segment count");
        int segCount = segX2 / 2;
        int startBase = 16 + segX2, deltaBase = 16 + 2 * segX2, rangeBase = 16 + 3 * segX2;
        sub.Require(0, 16 + 4L * segX2);

        var runs = new RunBuilder();
        // Highest codepoint handled so far. Where segments overlap, the earlier one wins, and
        // codepoints reach the builder in ascending order.
        int covered = -1;
        for (int s = 0; s < segCount; s++)
        {
            int end = sub.U16(14 + 2 * s);
            int start = sub.U16(startBase + 2 * s);
            int delta = sub.U16(deltaBase + 2 * s);
            int rangeOffset = sub.U16(rangeBase + 2 * s);
            // Skipping codepoints already covered keeps a damaged, overlapping table from costing more than 64K steps.
            int from = Math.Max(start, covered + 1);
            for (int c = from; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta wraps modulo 65536, which lets it act as a negative shift:
                    // codepoint 65 with delta 65500 gives 65565, masked to 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own slot in the offset array. For
                    // segment 1, offset 4 and the third codepoint, this is rangeBase + 2 + 4 + 4.
                    long at = rangeBase + 2L * s + rangeOffset + 2L * (c - start);
                    int raw = at + 2 <= sub.Length ? sub.U16(at) : 0;
                    // A raw 0 means unmapped and must stay 0; adding the delta would turn it into
                    // a real glyph.
                    glyph = raw == 0 ? 0 : (raw + delta) & 0xFFFF;
                }
                runs.Add(c, glyph < glyphCount ? glyph : 0);
            }
            covered = Math.Max(covered, end);
        }
        return runs.Build();
    }

    private static CharacterMap FromFormat12(FontTable sub, int glyphCount)
    {
        long groups = sub.U32(12);
        // Checked before the loop, so an inflated group count fails here; the product is computed
        // in 64 bits and can't overflow.
        sub.Require(16, groups * 12);
        var runs = new RunBuilder();
        long previousEnd = -1;
        for (long g = 0; g < groups; g++)
        {
            long at = 16 + 12 * g;
            long start = sub.U32(at);
            long end = sub.U32(at + 4);
            long glyph = sub.U32(at + 8);
            // Search depends on ascending, disjoint runs, so a group that is reversed, out of
            // order or overlapping rejects the table.
            if (start > end || end > 0x10FFFF || start <= previousEnd) throw new FontFormatException("bad character group");
            previousEnd = end;
            if (glyph >= glyphCount) continue;
            // Trims the group to glyphs that exist: with 100 glyphs, a group 200-210 starting at
            // glyph 95 ends at 204, which maps to glyph 99.
            if (glyph + (end - start) >= glyphCount) end = start + (glyphCount - 1 - glyph);
            runs.AddRun((int)start, (int)end, (int)glyph);
        }
        return runs.Build();
    }

    /// <summary>Collects codepoint-glyph pairs in increasing codepoint order and merges consecutive ones.</summary>
    private sealed class RunBuilder
    {
        private readonly List<int> starts = new();
        private readonly List<int> ends = new();
        private readonly List<int> glyphs = new();

        public void Add(int codepoint, int glyph)
        {
            // Unmapped codepoints are left as gaps between runs, for which Search returns 0.
            if (glyph == 0) return;
            int last = this.starts.Count - 1;
            // Extends the last run only if both codepoint and glyph continue it: after 65-66 from
            // glyph 10, codepoint 67 joins with glyph 12, but any other glyph starts a new run.
            if (last >= 0 && this.ends[last] == codepoint - 1 && this.glyphs[last] + (codepoint - this.starts[last]) == glyph)
            {
                this.ends[last] = codepoint;
                return;
            }
            AddRun(codepoint, codepoint, glyph);
        }

        /// <summary>
        /// Appends without checking or merging, so callers must supply runs in ascending,
        /// non-overlapping order.
        /// </summary>
        public void AddRun(int start, int end, int glyph)
        {
            this.starts.Add(start);
            this.ends.Add(end);
            this.glyphs.Add(glyph);
        }

        public CharacterMap Build() => new(this.starts.ToArray(), this.ends.ToArray(), this.glyphs.ToArray());
    }
}
