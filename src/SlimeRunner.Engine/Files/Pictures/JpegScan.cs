/*
 * Turns the entropy-coded bits of one scan into samples. ScanDecoder.Run visits the blocks in file
 * order; for each, DecodeBlock reads Huffman symbols and coefficient bits, multiplies them by the
 * quantisers and writes 64 samples to the component's plane through FillBlock or Idct. All bit
 * reading goes through one 32-bit buffer, which Fill tops up and Consume shortens. The DC
 * predictors carry over from block to block, so blocks cannot be decoded out of order, and Restart
 * resets this state at the intervals the file sets.
 */
namespace SlimeRunner.Engine;

internal static partial class JpegDecoder
{
    /// <summary>Natural position of each coefficient in zig-zag order.</summary>
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5,
        12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51,
        58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>IDCT basis: cos((2x + 1)uπ/16), scaled by C(u)/2.</summary>
    private static readonly float[] Basis = MakeBasis();

    /// <summary>
    /// Entry u * 8 + x is the weight of frequency u at sample x. Idct uses the same table for both
    /// directions, so the 1/2 here is applied twice and gives the 1/4 of the two-dimensional
    /// transform.
    /// </summary>
    private static float[] MakeBasis()
    {
        var b = new float[64];
        for (var u = 0; u < 8; u++)
        {
            var cu = u == 0 ? 1f / MathF.Sqrt(2f) : 1f;
            for (var x = 0; x < 8; x++)
            {
                b[u * 8 + x] = cu / 2f * MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
            }
        }

        return b;
    }

    /// <summary>A canonical Huffman table with a 9-bit lookup for short codes.</summary>
    private sealed class HuffmanTable
    {
        public const int FastBits = 9;

        public readonly ushort[] Fast = new ushort[1 << FastBits]; // (length << 8) | symbol, 0 when longer
        /// <summary>
        /// Largest code of each length, or -1 where a length has no codes, which no code read from
        /// the bits can be at or below.
        /// </summary>
        public readonly int[] MaxCode = new int[18];
        /// <summary>
        /// Added to a code of that length, gives the index of its symbol in Symbols.
        /// </summary>
        public readonly int[] Offset = new int[17];
        public readonly byte[] Symbols;

        /// <summary>
        /// Codes are handed out by counting up within a length and doubling when going to the next.
        /// With one 2-bit and five 3-bit codes, the 2-bit code is 0 and the 3-bit ones are 2 to 6;
        /// Offset[3] is 1 - 2 = -1, so code 4 means symbol 3.
        /// </summary>
        public HuffmanTable(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> symbols)
        {
            Symbols = symbols.ToArray();
            var code = 0;
            var k = 0;
            for (var length = 1; length <= 16; length++)
            {
                var n = counts[length - 1];
                Offset[length] = k - code;
                for (var i = 0; i < n; i++, k++, code++)
                {
                    if (length <= FastBits)
                    {
                        // A short code fills each entry that begins with its bits, whatever bits
                        // follow. The 3-bit code 2 starts at 2 << 6 = 128 and fills 64 entries,
                        // 128 to 191.
                        var first = code << (FastBits - length);
                        for (var j = 0; j < 1 << (FastBits - length); j++)
                        {
                            Fast[first + j] = (ushort)((length << 8) | Symbols[k]);
                        }
                    }
                }

                if (code > 1 << length)
                {
                    throw Bad("a Huffman table has more codes than fit.");
                }

                MaxCode[length] = n == 0 ? -1 : code - 1;
                code <<= 1;
            }

            MaxCode[17] = int.MaxValue;
        }
    }

    /// <summary>Decodes the entropy-coded data of one scan into its components' sample planes.</summary>
    private sealed class ScanDecoder(
        byte[] data, int pos, Component[] scan, HuffmanTable?[] dc, HuffmanTable?[] ac, ushort[][] quant, int restartInterval)
    {
        private readonly float[] _coefficients = new float[64];
        private readonly float[] _rows = new float[64];
        /// <summary>
        /// The next unread bit is the topmost one; _bitCount says how many bits from the top are
        /// filled.
        /// </summary>
        private uint _bits;
        private int _bitCount;
        /// <summary>
        /// Set at a marker or at the end of the data; from then on Fill supplies zero bits and
        /// leaves pos where it is, until a restart clears it.
        /// </summary>
        private bool _atMarker;

        /// <summary>Returns the position after the scan's data (at the next marker).</summary>
        public int Run(int width, int height, int maxH, int maxV)
        {
            if (scan.Length == 1)
            {
                var c = scan[0];
                // A scan of one component has no MCU padding: it holds only the blocks that cover
                // the component's own size. For a width of 17 and H = maxH = 2 that is 3 blocks
                // per line, though the plane has room for 4.
                var blocksX = ((width * c.H + maxH - 1) / maxH + 7) / 8;
                var blocksY = ((height * c.V + maxV - 1) / maxV + 7) / 8;
                var n = 0;
                for (var by = 0; by < blocksY; by++)
                {
                    for (var bx = 0; bx < blocksX; bx++)
                    {
                        Restart(ref n, blocksX * blocksY);
                        DecodeBlock(c, bx, by);
                    }
                }
            }
            else
            {
                var mcusX = (width + 8 * maxH - 1) / (8 * maxH);
                var mcusY = (height + 8 * maxV - 1) / (8 * maxV);
                var n = 0;
                for (var my = 0; my < mcusY; my++)
                {
                    for (var mx = 0; mx < mcusX; mx++)
                    {
                        Restart(ref n, mcusX * mcusY);
                        // Within an MCU the components follow in the scan's order, each with its V
                        // rows of H blocks; the file stores them this way, so the loop order must
                        // not change.
                        foreach (var c in scan)
                        {
                            for (var v = 0; v < c.V; v++)
                            {
                                for (var h = 0; h < c.H; h++)
                                {
                                    DecodeBlock(c, mx * c.H + h, my * c.V + v);
                                }
                            }
                        }
                    }
                }
            }

            // Past any bytes still buffered, to the marker that ends the scan.
            while (pos < data.Length && !(data[pos] == 0xFF && pos + 1 < data.Length && data[pos + 1] != 0 && data[pos + 1] is < 0xD0 or > 0xD7))
            {
                pos++;
            }

            return pos;
        }

        /// <summary>Before unit <paramref name="n"/>: at every restart interval, realign on the marker and reset the predictors.</summary>
        private void Restart(ref int n, int total)
        {
            if (restartInterval > 0 && n > 0 && n % restartInterval == 0 && n < total)
            {
                // Bits still buffered come from before the marker and are dropped. Fill stops in
                // front of a marker, so the search from pos cannot have passed it; when none is
                // left, pos ends at the end of the data and zeros follow.
                _bits = 0;
                _bitCount = 0;
                _atMarker = false;
                while (pos + 1 < data.Length && !(data[pos] == 0xFF && data[pos + 1] is >= 0xD0 and <= 0xD7))
                {
                    pos++;
                }

                pos = Math.Min(pos + 2, data.Length);
                foreach (var c in scan)
                {
                    c.Predictor = 0;
                }
            }

            n++;
        }

        private void DecodeBlock(Component c, int bx, int by)
        {
            var q = quant[c.QuantTable];
            var coefficients = _coefficients;
            Array.Clear(coefficients);
            var t = Decode(dc[c.DcTable]!);
            // The symbol is the bit count of the DC difference; 8-bit samples need at most 11.
            if (t > 11)
            {
                throw Bad("a DC difference is out of range.");
            }

            // Size 0 means no change and has no bits to read; Receive needs a size of at least 1.
            c.Predictor += t == 0 ? 0 : Receive(t);
            coefficients[0] = c.Predictor * q[0];
            var table = ac[c.AcTable]!;
            var onlyDc = true;
            for (var k = 1; k < 64;)
            {
                var rs = Decode(table);
                var run = rs >> 4;
                var size = rs & 15;
                if (size == 0)
                {
                    if (run != 15)
                    {
                        break; // end of block
                    }

                    // Run 15 with size 0 stands for 16 zeros and no value; other runs with size 0
                    // end the block.
                    k += 16;
                    continue;
                }

                // The high half of the symbol counts zeros to skip. At k = 1, symbol 0x32 skips 3
                // and reads 2 bits for k = 4, which goes to natural position 9. The check comes
                // before k is used as an index.
                k += run;
                if (k > 63)
                {
                    throw Bad("a block has more than 64 coefficients.");
                }

                coefficients[ZigZag[k]] = Receive(size) * q[k];
                onlyDc = false;
                k++;
            }

            if (onlyDc)
            {
                // Both passes weigh the DC coefficient by 1 / (2√2), together 1/8, so this gives
                // the level Idct would reach.
                FillBlock(c, bx, by, coefficients[0] / 8f + 128f);
            }
            else
            {
                Idct(c, bx, by);
            }
        }

        /// <summary>A block with no detail is one flat level: no transform needed.</summary>
        private static void FillBlock(Component c, int bx, int by, float value)
        {
            var level = value <= 0f ? (byte)0 : value >= 255f ? (byte)255 : (byte)(value + 0.5f);
            var stride = c.Stride;
            var origin = by * 8 * stride + bx * 8;
            for (var y = 0; y < 8; y++)
            {
                c.Plane.AsSpan(origin + y * stride, 8).Fill(level);
            }
        }

        /// <summary>
        /// Runs the two-dimensional transform as two one-dimensional passes, first over u into
        /// _rows and then over v, which takes 16 products per sample instead of 64. _rows is reused
        /// between blocks, so a row without coefficients must be cleared and not just skipped.
        /// </summary>
        private void Idct(Component c, int bx, int by)
        {
            var f = _coefficients;
            var rows = _rows;
            // Rows: for each v, sum over u.
            for (var v = 0; v < 8; v++)
            {
                if (f.AsSpan(v * 8, 8).IndexOfAnyExcept(0f) < 0)
                {
                    rows.AsSpan(v * 8, 8).Clear();
                    continue;
                }

                for (var x = 0; x < 8; x++)
                {
                    var s = 0f;
                    for (var u = 0; u < 8; u++)
                    {
                        s += Basis[u * 8 + x] * f[v * 8 + u];
                    }

                    rows[v * 8 + x] = s;
                }
            }

            var stride = c.Stride;
            var origin = by * 8 * stride + bx * 8;
            for (var x = 0; x < 8; x++)
            {
                for (var y = 0; y < 8; y++)
                {
                    var s = 0f;
                    for (var v = 0; v < 8; v++)
                    {
                        s += Basis[v * 8 + y] * rows[v * 8 + x];
                    }

                    // Samples are coded around 0, so 128 moves them back to 0 to 255; the limits
                    // catch what quantisation pushes outside.
                    var value = s + 128f;
                    c.Plane[origin + y * stride + x] = value <= 0f ? (byte)0 : value >= 255f ? (byte)255 : (byte)(value + 0.5f);
                }
            }
        }

        private void Fill()
        {
            // Leaves at least 25 bits in the buffer, enough for the longest code of 16 bits or a
            // coefficient of 15. Each byte goes right below the bits already there: with 10
            // buffered, it is shifted left by 14.
            while (_bitCount <= 24)
            {
                uint b = 0;
                if (!_atMarker)
                {
                    if (pos >= data.Length)
                    {
                        _atMarker = true;
                    }
                    else if (data[pos] != 0xFF)
                    {
                        b = data[pos++];
                    }
                    else if (pos + 1 < data.Length && data[pos + 1] == 0)
                    {
                        // FF 00 is a data byte FF with a stuffed zero, so both bytes are passed
                        // and only FF is kept.
                        b = 0xFF;
                        pos += 2;
                    }
                    else
                    {
                        _atMarker = true; // a marker ends the data: pad with zeros, as decoders do
                    }
                }

                _bits |= b << (24 - _bitCount);
                _bitCount += 8;
            }
        }

        private int Decode(HuffmanTable table)
        {
            Fill();
            // Looks up the next 9 bits at once; an entry holds the real code length, and only that
            // many bits are consumed.
            var fast = table.Fast[_bits >> (32 - HuffmanTable.FastBits)];
            if (fast != 0)
            {
                Consume(fast >> 8);
                return fast & 0xFF;
            }

            // Longer codes are tried from the shortest up. The first length whose largest code is
            // not below the bits read is the right one, since canonical codes grow with length.
            for (var length = HuffmanTable.FastBits + 1; length <= 16; length++)
            {
                var code = (int)(_bits >> (32 - length));
                if (code <= table.MaxCode[length])
                {
                    Consume(length);
                    var index = code + table.Offset[length];
                    if ((uint)index >= (uint)table.Symbols.Length)
                    {
                        break;
                    }

                    return table.Symbols[index];
                }
            }

            throw Bad("its pixel data has an invalid Huffman code.");
        }

        /// <summary>Reads <paramref name="size"/> bits as a signed coefficient (JPEG's EXTEND).</summary>
        private int Receive(int size)
        {
            Fill();
            var v = (int)(_bits >> (32 - size));
            Consume(size);
            // A leading 0 bit marks a negative value: with size 3, bits 101 give 5 and bits 010
            // give 2 - 8 + 1 = -5.
            return v < 1 << (size - 1) ? v - (1 << size) + 1 : v;
        }

        /// <summary>
        /// Callers run Fill first and take at most 16 bits, so _bitCount stays above 0.
        /// </summary>
        private void Consume(int n)
        {
            _bits <<= n;
            _bitCount -= n;
        }
    }
}
