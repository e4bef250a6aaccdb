/*
 * Reads a JPEG's segments in file order, keeps only each block's first coefficient, and turns
 * those into a picture one eighth the size. The marker loop collects quantisers and Huffman
 * tables, sizes a plane of block values per component from the frame header, and lets each scan
 * fill those planes; pixels are computed once the loop ends. A scan therefore needs its frame and
 * tables read before it. The marker loop and the bit reader share one position in the data: the
 * bit reader stops at a marker, and the loop searches on from there. Malformed input surfaces as
 * an exception that the entry point turns into null.
 */
using System.Buffers.Binary;

namespace Platform.Assets;

/// <summary>
/// A JPEG read at an eighth of its size: each 8 x 8 block's first coefficient is its average colour, so decoding
/// only those (and stepping over the rest of each block's code) gives the picture scaled down by eight with a box
/// filter, without the inverse transforms, the colour upsampling or the full-size pixels. A 12-megapixel photo then
/// costs a fraction of a full decode and a few hundred kilobytes instead of 36 MB. Baseline and progressive
/// Huffman-coded JPEGs of one or three components are read; anything else returns null, and the full decoder reads it.
/// </summary>
public static class JpegEighth
{
    /// <summary>The picture at an eighth of its size (sides rounded up), top row first, 1 or 3 channels; null when this reader does not read it.</summary>
    public static byte[]? Decode(byte[] data, out int width, out int height, out int channels)
    {
        width = height = channels = 0;
        // Lengths and indices read from the data are mostly not checked one by one: a slice or
        // array access that falls outside throws, and the catches below turn that into null.
        try { return new Reader(data).Run(out width, out height, out channels); }
        catch (FormatException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>
    /// A canonical Huffman table with three ways in: Fast for codes of up to 9 bits, MaxCode and
    /// Offset for longer ones, and FastAc for stepping over a whole detail coefficient.
    /// </summary>
    private sealed class Huffman
    {
        /// <summary>
        /// Indexed by the next 9 bits: code length in the high byte, symbol in the low one. A
        /// length is at least 1, so 0 can only mean that no short code matches, even when the
        /// symbol is 0.
        /// </summary>
        public readonly ushort[] Fast = new ushort[1 << FastBits];
        /// <summary>
        /// The largest code of each length, or -1 where a length has none, so that no code read
        /// from the data compares as within it.
        /// </summary>
        public readonly int[] MaxCode = new int[18];
        /// <summary>
        /// Added to a code of that length, gives the symbol's index in Symbols.
        /// </summary>
        public readonly int[] Offset = new int[18];
        public readonly byte[] Symbols = new byte[256];
        /// <summary>
        /// For a detail table: by the next <see cref="AcBits"/> bits, a whole coefficient to step over at once (its
        /// code and its value bits): bits taken in the low five, positions advanced above them, the end of the block
        /// in the top bit; 0 where the code is longer.
        /// </summary>
        public readonly ushort[] FastAc = new ushort[1 << AcBits];
        public const int FastBits = 9, AcBits = 10;
        public const int EndOfBlock = 0x8000;

        /// <summary>
        /// Codes are numbered upward within a length and doubled when moving to the next. With no
        /// 1-bit codes, two of 2 bits and one of 3, they are 00, 01 and 100; Offset[3] is 2 - 4 =
        /// -2, so code 4 finds symbol 2.
        /// </summary>
        public Huffman(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> symbols)
        {
            symbols.CopyTo(Symbols);
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                int n = counts[len - 1];
                Offset[len] = k - code;
                for (int i = 0; i < n; i++, k++, code++)
                {
                    if (len <= FastBits)
                    {
                        // The bits after a short code can be anything, so it fills every slot that
                        // begins with it: code 5 of 7 bits takes slots 20 to 23.
                        int first = code << (FastBits - len), span = 1 << (FastBits - len);
                        for (int j = 0; j < span; j++) Fast[first + j] = (ushort)((len << 8) | Symbols[k]);
                    }
                    int rs = Symbols[k], size = rs & 15, run = rs >> 4;
                    int taken = len + size;
                    if (taken <= AcBits)
                    {
                        // With no value bits, a run of 15 steps over sixteen zeros and any other
                        // run ends the block. Otherwise the step is the run plus the coefficient
                        // itself: a 4-bit code with run 1 and size 2 gives 6 bits taken and 2
                        // positions, 6 | (2 << 5) = 70.
                        int entry = size == 0 ? (run == 15 ? taken | (16 << 5) : taken | EndOfBlock) : taken | ((run + 1) << 5);
                        int first = code << (AcBits - len), span = 1 << (AcBits - len);
                        for (int j = 0; j < span; j++) FastAc[first + j] = (ushort)entry;
                    }
                }
                MaxCode[len] = n > 0 ? code - 1 : -1;
                code <<= 1;
            }
            MaxCode[17] = int.MaxValue;
        }
    }

    private sealed class Component
    {
        /// <summary>
        /// BlocksX and BlocksY cover the component's own samples; PlaneX and PlaneY are padded to
        /// whole interleaved units and give the layout of Dc. Pred is the running prediction that
        /// each coded difference is added to.
        /// </summary>
        public int Id, H, V, Quant, BlocksX, BlocksY, PlaneX, PlaneY, Pred;
        public int[] Dc = Array.Empty<int>();
        public Huffman? DcTable, AcTable;
    }

    private sealed class Reader(byte[] data)
    {
        /// <summary>
        /// Four slots of each kind; a scan that selects a higher one throws on the index, which
        /// makes the result null.
        /// </summary>
        private readonly Huffman?[] dcTables = new Huffman?[4], acTables = new Huffman?[4];
        private readonly int[] quantDc = new int[4];
        private Component[] components = Array.Empty<Component>();
        private int width, height, hMax, vMax, mcusX, mcusY, restartInterval;
        private bool progressive, sawDcScan;

        // The bit reader over the coded data of the current scan.
        private int pos;
        /// <summary>
        /// Unread bits sit at the top, the next one highest, with zeros below the valid ones; count
        /// says how many are valid. Fill relies on those zeros when it ORs new bytes in.
        /// </summary>
        private ulong bits;
        private int count;
        /// <summary>
        /// Set when Fill meets a marker: pos stays on it and zeros are supplied from then on, so
        /// reading ahead cannot swallow the next segment.
        /// </summary>
        private bool atMarker;

        public byte[]? Run(out int outWidth, out int outHeight, out int outChannels)
        {
            outWidth = outHeight = outChannels = 0;
            pos = 2;
            while (true)
            {
                int marker = NextMarker();
                if (marker < 0 || marker == 0xD9) break;
                if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue;
                // The length counts its own two bytes, hence the body of length - 2. A length
                // under 2 makes the slice throw.
                int length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(pos));
                var body = data.AsSpan(pos + 2, length - 2);
                int next = pos + length;
                switch (marker)
                {
                    case 0xDB: Quantisation(body); break;
                    case 0xC4: Tables(body); break;
                    case 0xDD: restartInterval = BinaryPrimitives.ReadUInt16BigEndian(body); break;
                    case 0xC0 or 0xC1 or 0xC2:
                        if (!Frame(body, marker == 0xC2)) return null;
                        break;
                    // The remaining frame kinds are refused here. 0xC8 and 0xCC are not frame
                    // headers, so they are stepped over like any unknown segment.
                    case >= 0xC3 and <= 0xCF when marker is not (0xC4 or 0xC8 or 0xCC): return null;
                    case 0xDA:
                        if (components.Length == 0) return null;
                        // The coded data starts right after the scan header, so pos must be there
                        // before Scan reads bits. Afterwards the loop continues without resetting
                        // pos, and NextMarker steps over whatever coded data Scan left unread.
                        pos = next;
                        Scan(body);
                        continue;
                }
                pos = next;
            }
            // Without a scan that carried first coefficients the planes would still be all zero, a
            // flat grey picture.
            if (components.Length == 0 || !sawDcScan) return null;
            return Pixels(out outWidth, out outHeight, out outChannels);
        }

        /// <summary>Moves past the next marker (and its fill bytes) and returns its code; -1 at the end of the data.</summary>
        private int NextMarker()
        {
            while (pos + 1 < data.Length)
            {
                if (data[pos] != 0xFF) { pos++; continue; }
                byte m = data[pos + 1];
                // A fill byte: only one is stepped over, since the second 0xFF may itself begin
                // the marker.
                if (m == 0xFF) { pos++; continue; }
                pos += 2;
                // 0xFF followed by zero is a data byte inside coded data, not a marker.
                if (m == 0x00) continue;
                return m;
            }
            return -1;
        }

        private void Quantisation(ReadOnlySpan<byte> body)
        {
            for (int i = 0; i < body.Length;)
            {
                int precision = body[i] >> 4, id = body[i] & 15;
                if (id > 3) throw new FormatException();
                // The first coefficient's quantiser comes first in each table, so it is all that
                // is kept; the step below passes the other 63 values, at one or two bytes each.
                quantDc[id] = precision == 0 ? body[i + 1] : BinaryPrimitives.ReadUInt16BigEndian(body[(i + 1)..]);
                i += 1 + (precision == 0 ? 64 : 128);
            }
        }

        private void Tables(ReadOnlySpan<byte> body)
        {
            for (int i = 0; i < body.Length;)
            {
                int kind = body[i] >> 4, id = body[i] & 15;
                if (id > 3 || kind > 1) throw new FormatException();
                var counts = body.Slice(i + 1, 16);
                int n = 0;
                foreach (var c in counts) n += c;
                // Symbols holds 256 entries, so a larger total cannot be stored.
                if (n > 256) throw new FormatException();
                var table = new Huffman(counts, body.Slice(i + 17, n));
                if (kind == 0) dcTables[id] = table; else acTables[id] = table;
                i += 17 + n;
            }
        }

        private bool Frame(ReadOnlySpan<byte> body, bool isProgressive)
        {
            // Returning false means a picture this reader leaves to the full decoder: samples not
            // of 8 bits, no size, or a component count other than 1 or 3.
            if (body[0] != 8) return false;
            height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
            width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
            int n = body[5];
            if (width == 0 || height == 0 || n is not (1 or 3)) return false;
            progressive = isProgressive;
            components = new Component[n];
            for (int i = 0; i < n; i++)
            {
                var c = new Component { Id = body[6 + i * 3], H = body[7 + i * 3] >> 4, V = body[7 + i * 3] & 15, Quant = body[8 + i * 3] };
                if (c.H is < 1 or > 4 || c.V is < 1 or > 4 || c.Quant > 3) return false;
                components[i] = c;
                hMax = Math.Max(hMax, c.H);
                vMax = Math.Max(vMax, c.V);
            }
            // Interleaved units across and down, rounded up: 100 pixels wide with hMax 2 gives
            // units of 16 pixels, so 7 of them.
            mcusX = (width + 8 * hMax - 1) / (8 * hMax);
            mcusY = (height + 8 * vMax - 1) / (8 * vMax);
            foreach (var c in components)
            {
                // For that 100-pixel width, a component with H 2 has 13 blocks of its own but a
                // plane of 14, while one with H 1 has 50 samples and 7 blocks in both.
                c.BlocksX = ((width * c.H + hMax - 1) / hMax + 7) / 8;
                c.BlocksY = ((height * c.V + vMax - 1) / vMax + 7) / 8;
                c.PlaneX = mcusX * c.H;
                c.PlaneY = mcusY * c.V;
                c.Dc = new int[c.PlaneX * c.PlaneY];
            }
            return true;
        }

        private void Scan(ReadOnlySpan<byte> body)
        {
            int n = body[0];
            var inScan = new Component[n];
            for (int i = 0; i < n; i++)
            {
                int id = body[1 + i * 2], sel = body[2 + i * 2];
                var c = Array.Find(components, x => x.Id == id) ?? throw new FormatException();
                // Tables are bound when the scan starts, because a later segment may put a
                // different one in the same slot.
                c.DcTable = dcTables[sel >> 4];
                c.AcTable = acTables[sel & 15];
                inScan[i] = c;
            }
            int spectralStart = body[1 + n * 2], approximation = body[3 + n * 2];
            int high = approximation >> 4, low = approximation & 15;
            if (progressive && spectralStart != 0) return; // detail only: its blocks' averages are all in the first scans
            sawDcScan = true;
            // In a progressive file a non-zero high position means that the scan adds one more bit
            // to values already stored, so it needs no Huffman table.
            bool refine = progressive && high != 0;
            bits = 0; count = 0; atMarker = false;
            foreach (var c in inScan) { c.Pred = 0; if (!refine && c.DcTable == null) throw new FormatException(); if (!progressive && c.AcTable == null) throw new FormatException(); }

            int restartsLeft = restartInterval;
            // A scan of one component is not interleaved: it codes just the component's own
            // blocks, row by row, without the padding. The index still uses PlaneX, so that all
            // scans address the same plane.
            if (n == 1)
            {
                var c = inScan[0];
                for (int by = 0; by < c.BlocksY; by++)
                for (int bx = 0; bx < c.BlocksX; bx++)
                {
                    // The unit about to be read counts towards the new run, hence the - 1. With an
                    // interval of 4, units 0 to 3 bring the count to 0, and unit 4 restarts and
                    // leaves 3.
                    if (restartInterval > 0 && restartsLeft-- == 0) { Restart(inScan); restartsLeft = restartInterval - 1; }
                    Block(c, by * c.PlaneX + bx, refine, low);
                }
                return;
            }
            for (int my = 0; my < mcusY; my++)
            for (int mx = 0; mx < mcusX; mx++)
            {
                if (restartInterval > 0 && restartsLeft-- == 0) { Restart(inScan); restartsLeft = restartInterval - 1; }
                foreach (var c in inScan)
                    for (int v = 0; v < c.V; v++)
                    for (int h = 0; h < c.H; h++)
                        Block(c, (my * c.V + v) * c.PlaneX + mx * c.H + h, refine, low);
            }
        }

        private void Block(Component c, int index, bool refine, int low)
        {
            if (refine)
            {
                // Setting the bit is right for negative values too: -3 first arrives as -2 << 1 =
                // -4, and a refining 1 makes it -3.
                if (Bits(1) != 0) c.Dc[index] |= 1 << low;
                return;
            }
            int size = Decode(c.DcTable!);
            // The data holds the difference from the component's previous block. Pred stays
            // unshifted so that differences add in coded units; only the stored value is moved up
            // by low.
            c.Pred += Extend(size);
            c.Dc[index] = c.Pred << low;
            if (progressive) return;
            // Step over the block's detail coefficients.
            var ac = c.AcTable!;
            // The detail values are not wanted, but in a baseline scan their bits lie before the
            // next block's, so each must be measured and passed. The loop ends at the end-of-block
            // code or once all 63 positions are covered.
            for (int k = 1; k < 64;)
            {
                if (count < Huffman.AcBits) Fill();
                int fast = ac.FastAc[(int)(bits >> (64 - Huffman.AcBits))];
                if (fast != 0)
                {
                    int taken = fast & 31;
                    bits <<= taken;
                    count -= taken;
                    if ((fast & Huffman.EndOfBlock) != 0) break;
                    k += (fast >> 5) & 63;
                    continue;
                }
                // The code and its value bits exceed 10 bits together: read the symbol the
                // ordinary way, then pass its value bits.
                int rs = Decode(ac);
                int run = rs >> 4, s = rs & 15;
                if (s == 0)
                {
                    if (run != 15) break;
                    k += 16;
                    continue;
                }
                k += run + 1;
                Skip(s);
            }
        }

        private void Restart(Component[] inScan)
        {
            // A restart marker ends the run: byte alignment, predictions start again.
            bits = 0; count = 0;
            // Lets Fill read again. Fill never crosses a marker, so the search below starts at or
            // before the restart marker; if none is left, pos ends beyond the data and Fill
            // supplies zeros.
            if (atMarker) { atMarker = false; }
            while (pos + 1 < data.Length && !(data[pos] == 0xFF && data[pos + 1] is >= 0xD0 and <= 0xD7)) pos++;
            pos += 2;
            foreach (var c in inScan) c.Pred = 0;
        }

        private void Fill()
        {
            // Tops up to at least 57 bits, more than the 16 that any one read asks for.
            while (count <= 56)
            {
                int b = 0;
                if (!atMarker && pos < data.Length)
                {
                    b = data[pos];
                    if (b == 0xFF)
                    {
                        // A 0xFF followed by zero stands for one data byte of 0xFF, so both bytes
                        // are passed. Anything else is a marker, and the end of the data is
                        // treated as one.
                        int after = pos + 1 < data.Length ? data[pos + 1] : 0xD9;
                        if (after == 0) pos += 2;
                        else { atMarker = true; b = 0; }
                    }
                    else pos++;
                }
                // Places the byte just under the valid bits: with 10 of them it is shifted up by
                // 46.
                bits |= (ulong)b << (56 - count);
                count += 8;
            }
        }

        private int Decode(Huffman table)
        {
            if (count < 16) Fill();
            int entry = table.Fast[(int)(bits >> (64 - Huffman.FastBits))];
            if (entry != 0)
            {
                int len = entry >> 8;
                bits <<= len;
                count -= len;
                return entry & 0xFF;
            }
            for (int len = Huffman.FastBits + 1; len <= 16; len++)
            {
                int code = (int)(bits >> (64 - len));
                // Lengths are tried from short to long, and the first whose largest code is not
                // exceeded is the right one, because longer codes begin with larger values than
                // any code of this length.
                if (code <= table.MaxCode[len])
                {
                    bits <<= len;
                    count -= len;
                    return table.Symbols[code + table.Offset[len]];
                }
            }
            throw new FormatException();
        }

        private int Bits(int n)
        {
            // A shift by 64 would leave a ulong unchanged rather than give 0, so zero bits must be
            // answered here.
            if (n == 0) return 0;
            if (count < n) Fill();
            int v = (int)(bits >> (64 - n));
            bits <<= n;
            count -= n;
            return v;
        }

        private void Skip(int n)
        {
            if (count < n) Fill();
            bits <<= n;
            count -= n;
        }

        private int Extend(int size)
        {
            if (size == 0) return 0;
            if (size > 16) throw new FormatException();
            int v = Bits(size);
            // The lower half of the range stands for negative values: with size 3, bits 101 give
            // 5, and bits 010 give 2 - 8 + 1 = -5.
            return v < 1 << (size - 1) ? v - (1 << size) + 1 : v;
        }

        private byte[] Pixels(out int outWidth, out int outHeight, out int outChannels)
        {
            outWidth = (width + 7) / 8;
            outHeight = (height + 7) / 8;
            outChannels = components.Length == 1 ? 1 : 3;
            var output = new byte[outWidth * outHeight * outChannels];
            // A block's average is its first coefficient times its quantiser over eight, around mid-grey.
            if (components.Length == 1)
            {
                var c = components[0];
                int q = quantDc[c.Quant];
                for (int y = 0; y < outHeight; y++)
                for (int x = 0; x < outWidth; x++)
                    output[y * outWidth + x] = Level(c.Dc[(y * c.V / vMax) * c.PlaneX + x * c.H / hMax], q);
                return output;
            }
            var (l, cb, cr) = (components[0], components[1], components[2]);
            int ql = quantDc[l.Quant], qb = quantDc[cb.Quant], qr = quantDc[cr.Quant];
            for (int y = 0; y < outHeight; y++)
            for (int x = 0; x < outWidth; x++)
            {
                // Components with fewer blocks are repeated, not blended: with H 1 and hMax 2,
                // pixels 4 and 5 both read block 2.
                float yy = LevelF(l.Dc[(y * l.V / vMax) * l.PlaneX + x * l.H / hMax], ql);
                // Colour differences are centred on zero, so the 128 that LevelF adds is taken off
                // again.
                float b = LevelF(cb.Dc[(y * cb.V / vMax) * cb.PlaneX + x * cb.H / hMax], qb) - 128f;
                float r = LevelF(cr.Dc[(y * cr.V / vMax) * cr.PlaneX + x * cr.H / hMax], qr) - 128f;
                int i = (y * outWidth + x) * 3;
                output[i] = Clamp(yy + 1.402f * r);
                output[i + 1] = Clamp(yy - 0.344136f * b - 0.714136f * r);
                output[i + 2] = Clamp(yy + 1.772f * b);
            }
            return output;
        }

        /// <summary>
        /// For example, a coefficient of 40 with quantiser 8 gives 320 / 8 + 128 = 168.
        /// </summary>
        private static float LevelF(int dc, int q) => dc * q / 8f + 128f;
        private static byte Level(int dc, int q) => Clamp(LevelF(dc, q));
        private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
    }
}
