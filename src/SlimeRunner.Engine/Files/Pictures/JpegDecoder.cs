/*
 * Walks the segments of a JPG file in order and turns the picture into RGBA bytes, top row first.
 * Decode makes one Frame per picture, which holds the tables, components and read position that
 * the segment readers share. The frame header sizes one sample plane per component, a scan has a
 * ScanDecoder fill planes and hand back the position it reached, and the end marker leads to
 * Finish, which merges the planes into a Texture. Tables and the frame header must therefore come
 * before the scan that uses them.
 */
namespace SlimeRunner.Engine;

/// <summary>
/// JPG to RGBA8 for sequential Huffman pictures (baseline and extended, 8-bit): greyscale or three components
/// (YCbCr, or RGB where the file says so), any sampling factors, restart intervals, interleaved or one scan per
/// component. Subsampled colour is upsampled by repetition. Progressive, arithmetic-coded, lossless, 12-bit and
/// CMYK pictures are refused with a clear reason.
/// </summary>
internal static partial class JpegDecoder
{
    /// <summary>
    /// Compares the start marker FF D8 and the FF that opens the next marker; the length test comes
    /// first, so shorter data gives false instead of an index error.
    /// </summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    public static Texture Decode(byte[] data, string name) => new Frame(data).Decode(name);

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers can write it after throw,
    /// also inside expressions such as the one after ?? in ReadScan.
    /// </summary>
    internal static InvalidDataException Bad(string why) => new("the JPG file is damaged or unusual: " + why);

    /// <summary>
    /// One colour channel. H and V count its 8x8 blocks across and down in one MCU: with factors
    /// 2x2, 1x1 and 1x1, an MCU holds 4 + 1 + 1 blocks.
    /// </summary>
    private sealed class Component
    {
        public int Id;
        public int H;
        public int V;
        public int QuantTable;
        public int DcTable;
        public int AcTable;
        /// <summary>
        /// DC value of the block decoded before, not yet multiplied by its quantiser, because a
        /// block stores only the difference from it. Goes back to 0 at the start of a scan and at a
        /// restart.
        /// </summary>
        public int Predictor;
        public int BlocksPerLine;
        public int BlocksPerColumn;
        public byte[] Plane = [];

        public int Stride => BlocksPerLine * 8;
    }

    /// <summary>One picture being decoded: its tables, components and position in the file.</summary>
    private sealed class Frame(byte[] data)
    {
        /// <summary>
        /// A slot stays null until a table with that number is read, which ReadScan checks. Entries
        /// keep the file's zig-zag order, so they are indexed by k and not by natural position.
        /// </summary>
        private readonly ushort[][] _quant = new ushort[4][];
        private readonly HuffmanTable?[] _dc = new HuffmanTable?[4];
        private readonly HuffmanTable?[] _ac = new HuffmanTable?[4];
        private Component[] _components = [];
        private int _width;
        private int _height;
        private int _maxH = 1;
        private int _maxV = 1;
        private int _restartInterval;
        /// <summary>
        /// Stays -1 until an Adobe segment is read, so that Finish can tell a stored 0 from no
        /// segment at all.
        /// </summary>
        private int _adobeTransform = -1;
        private bool _sawScan;
        /// <summary>
        /// Starts behind the two-byte start marker, which has no length field.
        /// </summary>
        private int _pos = 2;

        public Texture Decode(string name)
        {
            while (true)
            {
                var marker = NextMarker();
                switch (marker)
                {
                    case 0xC0 or 0xC1:
                        ReadFrameHeader(Segment());
                        break;
                    case 0xC2 or 0xC6 or 0xCA or 0xCE:
                        throw Bad("progressive JPG pictures are not supported; save it as baseline.");
                    case 0xC3 or 0xC7 or 0xCB or 0xCF:
                        throw Bad("lossless JPG pictures are not supported.");
                    case 0xC5 or 0xC9 or 0xCD:
                        throw Bad("arithmetic-coded JPG pictures are not supported.");
                    case 0xC4:
                        ReadHuffmanTables(Segment());
                        break;
                    case 0xDB:
                        ReadQuantTables(Segment());
                        break;
                    case 0xDD:
                        {
                            var s = Segment();
                            // The interval is big-endian and counts MCUs; 0, also taken for a
                            // segment that is too short, turns restarts off.
                            _restartInterval = s.Length >= 2 ? (s[0] << 8) | s[1] : 0;
                            break;
                        }

                    case 0xDA:
                        ReadScan();
                        break;
                    case 0xEE:
                        {
                            var s = Segment();
                            // The transform flag is byte 11, after the 5-byte tag and three 2-byte
                            // fields, hence the minimum length of 12.
                            if (s.Length >= 12 && s[..5].SequenceEqual("Adobe"u8))
                            {
                                _adobeTransform = s[11];
                            }

                            break;
                        }

                    case 0xD9:
                        return Finish(name);
                    case >= 0xD0 and <= 0xD7 or 0x01:
                        break; // stray restart markers and TEM carry no length
                    default:
                        // Comments, application data and the like: Segment moves _pos past them,
                        // so calling it is the skip even though the result is dropped.
                        _ = Segment();
                        break;
                }
            }
        }

        /// <summary>The next marker code, skipping fill bytes; the end of the file counts as the end of the picture.</summary>
        private int NextMarker()
        {
            while (_pos < data.Length && data[_pos] != 0xFF)
            {
                _pos++; // garbage between segments: tolerated, as common decoders do
            }

            while (_pos < data.Length && data[_pos] == 0xFF)
            {
                _pos++;
            }

            if (_pos >= data.Length)
            {
                // A file cut off after a scan still gives a picture: the missing end marker is
                // supplied here.
                if (_sawScan)
                {
                    return 0xD9;
                }

                throw Bad("it ends before its pixel data.");
            }

            return data[_pos++];
        }

        /// <summary>
        /// Reads the segment at _pos and moves behind it, returning a view of the file's bytes, not
        /// a copy. The big-endian length counts its own two bytes: 67 means 65 bytes of content,
        /// and 2 means an empty segment.
        /// </summary>
        private ReadOnlySpan<byte> Segment()
        {
            if (_pos + 2 > data.Length)
            {
                throw Bad("a segment runs past the end of the file.");
            }

            var length = (data[_pos] << 8) | data[_pos + 1];
            if (length < 2 || _pos + length > data.Length)
            {
                throw Bad("a segment runs past the end of the file.");
            }

            var s = data.AsSpan(_pos + 2, length - 2);
            _pos += length;
            return s;
        }

        private void ReadFrameHeader(ReadOnlySpan<byte> s)
        {
            // The planes and the largest sampling factors belong to one frame; a second header
            // would replace planes that scans may already have filled.
            if (_components.Length > 0)
            {
                throw Bad("it has more than one frame header.");
            }

            if (s.Length < 6)
            {
                throw Bad("its frame header is too short.");
            }

            if (s[0] != 8)
            {
                throw Bad($"{s[0]}-bit JPG pictures are not supported.");
            }

            _height = (s[1] << 8) | s[2];
            _width = (s[3] << 8) | s[4];
            // Height comes before width in the file. The size is checked here because the plane
            // allocations below grow with it.
            PictureDecoder.CheckSize(_width, _height, "JPG");
            var count = s[5];
            if (count is not (1 or 3))
            {
                throw Bad(count == 4 ? "CMYK JPG pictures are not supported." : $"it has {count} colour components.");
            }

            if (s.Length < 6 + count * 3)
            {
                throw Bad("its frame header is too short.");
            }

            _components = new Component[count];
            for (var i = 0; i < count; i++)
            {
                var c = s.Slice(6 + i * 3, 3);
                var h = c[1] >> 4;
                var v = c[1] & 15;
                // The factors divide later on, so 0 must be refused, and a table number above 3
                // would index outside _quant.
                if (h is < 1 or > 4 || v is < 1 or > 4 || c[2] > 3)
                {
                    throw Bad("a component has invalid sampling or table numbers.");
                }

                _components[i] = new Component { Id = c[0], H = h, V = v, QuantTable = c[2] };
                _maxH = Math.Max(_maxH, h);
                _maxV = Math.Max(_maxV, v);
            }

            // Rounds up to whole MCUs, which needs the largest factors of all components and so a
            // second loop. For a width of 100 and _maxH 2, (100 + 15) / 16 = 7 MCUs: a component
            // with H 2 gets 14 blocks or 112 samples per line, one with H 1 gets 7 blocks or 56
            // samples.
            var mcusX = (_width + 8 * _maxH - 1) / (8 * _maxH);
            var mcusY = (_height + 8 * _maxV - 1) / (8 * _maxV);
            foreach (var c in _components)
            {
                c.BlocksPerLine = mcusX * c.H;
                c.BlocksPerColumn = mcusY * c.V;
                c.Plane = new byte[c.BlocksPerLine * c.BlocksPerColumn * 64];
            }
        }

        private void ReadQuantTables(ReadOnlySpan<byte> s)
        {
            // One segment may hold several tables, each a byte with precision and number followed
            // by 64 entries of one or two bytes. A later table with the same number replaces the
            // earlier one; blocks already decoded keep their values, as they were multiplied at
            // once.
            var i = 0;
            while (i < s.Length)
            {
                var precision = s[i] >> 4;
                var id = s[i] & 15;
                var size = precision == 0 ? 64 : 128;
                if (id > 3 || precision > 1 || i + 1 + size > s.Length)
                {
                    throw Bad("a quantisation table is invalid.");
                }

                var table = new ushort[64];
                for (var k = 0; k < 64; k++)
                {
                    table[k] = precision == 0 ? s[i + 1 + k] : (ushort)((s[i + 1 + k * 2] << 8) | s[i + 2 + k * 2]);
                }

                _quant[id] = table;
                i += 1 + size;
            }
        }

        private void ReadHuffmanTables(ReadOnlySpan<byte> s)
        {
            var i = 0;
            while (i < s.Length)
            {
                // A table is one byte for class and number, 16 counts of codes per length from 1
                // to 16, then the symbols. With 12 symbols it takes 17 + 12 = 29 bytes, and the
                // next table follows directly.
                if (i + 17 > s.Length)
                {
                    throw Bad("a Huffman table is too short.");
                }

                var tableClass = s[i] >> 4;
                var id = s[i] & 15;
                var counts = s.Slice(i + 1, 16);
                var total = 0;
                foreach (var n in counts)
                {
                    total += n;
                }

                if (tableClass > 1 || id > 3 || total > 256 || i + 17 + total > s.Length)
                {
                    throw Bad("a Huffman table is invalid.");
                }

                var table = new HuffmanTable(counts, s.Slice(i + 17, total));
                if (tableClass == 0)
                {
                    _dc[id] = table;
                }
                else
                {
                    _ac[id] = table;
                }

                i += 17 + total;
            }
        }

        private void ReadScan()
        {
            var s = Segment();
            if (_components.Length == 0)
            {
                throw Bad("its pixel data comes before its frame header.");
            }

            var count = s.Length > 0 ? s[0] : 0;
            // Behind the two bytes per component come three more that must be present but are not
            // used here; three components thus need at least 10 bytes.
            if (count < 1 || count > _components.Length || s.Length < 1 + count * 2 + 3)
            {
                throw Bad("a scan header is invalid.");
            }

            var scan = new Component[count];
            for (var i = 0; i < count; i++)
            {
                var id = s[1 + i * 2];
                // Matched by the stored id and not by position, since a scan may hold only some of
                // the components.
                var c = Array.Find(_components, x => x.Id == id) ?? throw Bad("a scan names a component the picture lacks.");
                c.DcTable = s[2 + i * 2] >> 4;
                c.AcTable = s[2 + i * 2] & 15;
                // ScanDecoder uses these tables without checking for null again, so this test has
                // to come before it runs.
                if (c.DcTable > 3 || c.AcTable > 3 || _dc[c.DcTable] is null || _ac[c.AcTable] is null || _quant[c.QuantTable] is null)
                {
                    throw Bad("a scan uses a table the file does not define.");
                }

                c.Predictor = 0;
                scan[i] = c;
            }

            // The decoder starts right behind the scan header and returns the position of the next
            // marker, where the segment loop carries on.
            _pos = new ScanDecoder(data, _pos, scan, _dc, _ac, _quant, _restartInterval).Run(_width, _height, _maxH, _maxV);
            _sawScan = true;
        }

        private Texture Finish(string name)
        {
            if (!_sawScan)
            {
                throw Bad("it has no pixel data.");
            }

            var pixels = new byte[_width * _height * 4];
            if (_components.Length == 1)
            {
                // With a single component its factors are also the largest ones, so plane and
                // picture samples match one to one. Stride, not _width, steps between rows because
                // the plane is padded.
                var c = _components[0];
                for (var y = 0; y < _height; y++)
                {
                    for (var x = 0; x < _width; x++)
                    {
                        var o = (y * _width + x) * 4;
                        pixels[o] = pixels[o + 1] = pixels[o + 2] = c.Plane[y * c.Stride + x];
                        pixels[o + 3] = 255;
                    }
                }
            }
            else
            {
                // An Adobe flag of 0 means RGB, and another value means YCbCr. Without that
                // segment, only components with the ids R, G and B in this order are taken as RGB.
                var rgb = _adobeTransform == 0 ||
                          (_adobeTransform < 0 && _components[0].Id == 'R' && _components[1].Id == 'G' && _components[2].Id == 'B');
                ColorConvert(pixels, rgb);
            }

            return new Texture(_width, _height, pixels, name);
        }

        private void ColorConvert(byte[] pixels, bool rgb)
        {
            Component a = _components[0], b = _components[1], c = _components[2];
            for (var y = 0; y < _height; y++)
            {
                // The division has to come before the multiplication by Stride to land on a row
                // start. With V 1 and _maxV 2, picture rows 4 and 5 both read plane row 2; columns
                // are repeated in the same way.
                int ya = y * a.V / _maxV * a.Stride, yb = y * b.V / _maxV * b.Stride, yc = y * c.V / _maxV * c.Stride;
                for (var x = 0; x < _width; x++)
                {
                    float s0 = a.Plane[ya + x * a.H / _maxH], s1 = b.Plane[yb + x * b.H / _maxH], s2 = c.Plane[yc + x * c.H / _maxH];
                    var o = (y * _width + x) * 4;
                    if (rgb)
                    {
                        pixels[o] = (byte)s0;
                        pixels[o + 1] = (byte)s1;
                        pixels[o + 2] = (byte)s2;
                    }
                    else
                    {
                        // Chroma is stored with 128 as its zero, so Cb = Cr = 128 gives the grey
                        // of s0. For 76, 85, 255 red is 76 + 1.402 * 127 = 254.05, stored as 254,
                        // while blue falls just below 0 and becomes 0.
                        var cb = s1 - 128f;
                        var cr = s2 - 128f;
                        pixels[o] = Clamp(s0 + 1.402f * cr);
                        pixels[o + 1] = Clamp(s0 - 0.344136f * cb - 0.714136f * cr);
                        pixels[o + 2] = Clamp(s0 + 1.772f * cb);
                    }

                    pixels[o + 3] = 255;
                }
            }
        }

        /// <summary>
        /// Limits first and then rounds to the nearest level, as a plain cast would cut off the
        /// fraction and has no useful result outside 0 to 255.
        /// </summary>
        private static byte Clamp(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);
    }
}
