using System.Buffers.Binary;
using System.Globalization;

namespace SlimeRunner.Desktop;

/// <summary>
/// Checks a TrueType file before Raylib's font reader sees it. That reader trusts every offset and count in the file:
/// a cut or damaged font makes it read past its buffer, recurse without end or size bitmaps from garbage, and the
/// process dies. This check walks the same data the reader will walk for the characters we ask for, with every read
/// bounds-checked: the table directory; the head, maxp, hhea, hmtx, loca, glyf and cmap tables inside the file and
/// agreeing with each other (glyph count, metrics count, loca offsets within glyf); the character map lookups; and
/// each glyph those characters use, decoded point by point within its own loca length, composites followed to
/// their parts. A font that passes is one the reader can take; one that fails gets a reason.
/// </summary>
internal static class TrueTypeCheck
{
    /// <summary>How deep composite glyphs may nest; real fonts use one or two levels.</summary>
    private const int MaxCompositeDepth = 6;

    /// <summary>Glyph outlines one character may pull in through composites, so a crafted file cannot multiply work.</summary>
    private const int MaxGlyphsPerCharacter = 64;

    /// <summary>Null when the font can be handed to the reader for <paramref name="codepoints"/>; else what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> file, ReadOnlySpan<int> codepoints)
    {
        try
        {
            var font = Font.Read(file);
            font.CheckCharacters(file, codepoints);
            return null;
        }
        catch (RefusedException e)
        {
            return e.Message;
        }
    }

    /// <summary>The glyph the reader finds for <paramref name="codepoint"/> in a font that passes the table checks (for tests).</summary>
    internal static long GlyphOf(ReadOnlySpan<byte> file, int codepoint) => Font.Read(file).GlyphOf(file, codepoint);

    private sealed class RefusedException(string message) : Exception(message);

    private static RefusedException Refused(string what) => new(what);

    /// <summary>A table's place in the file; every read through it stays inside it.</summary>
    private readonly record struct Table(string Tag, int Start, int Length)
    {
        public int U8(ReadOnlySpan<byte> file, long at) => file[Index(at, 1)];

        public int U16(ReadOnlySpan<byte> file, long at) => BinaryPrimitives.ReadUInt16BigEndian(file.Slice(Index(at, 2), 2));

        public int S16(ReadOnlySpan<byte> file, long at) => BinaryPrimitives.ReadInt16BigEndian(file.Slice(Index(at, 2), 2));

        public uint U32(ReadOnlySpan<byte> file, long at) => BinaryPrimitives.ReadUInt32BigEndian(file.Slice(Index(at, 4), 4));

        private int Index(long at, int size) =>
            at >= 0 && at + size <= Length
                ? (int)(Start + at)
                : throw Refused(string.Create(CultureInfo.InvariantCulture, $"the '{Tag}' table is too short (a read at {at} of its {Length} bytes)"));
    }

    private sealed class Font
    {
        private Table _cmapSubtable;
        private Table _hmtx;
        private Table _loca;
        private Table _glyf;
        private bool _longLoca;
        private int _glyphs;
        private int _longMetrics;
        private int _unitsPerEm;
        private int _lineHeight;

        public static Font Read(ReadOnlySpan<byte> file)
        {
            var whole = new Table("file", 0, file.Length);
            if (file.Length < 12)
            {
                throw Refused("the file is too short for a font header");
            }

            var version = whole.U32(file, 0);
            switch (version)
            {
                case 0x00010000 or 0x74727565: // 1.0 or "true": TrueType outlines
                    break;
                case 0x4F54544F: // "OTTO"
                    throw Refused("it holds CFF outlines, not TrueType ones");
                case 0x74746366: // "ttcf"
                    throw Refused("it is a font collection, not one font");
                default:
                    throw Refused("it is not a TrueType font (its first bytes are not a TrueType version)");
            }

            var tables = whole.U16(file, 4);
            if (tables == 0 || 12L + (16L * tables) > file.Length)
            {
                throw Refused(string.Create(CultureInfo.InvariantCulture, $"its table directory ({tables} tables) does not fit in the file"));
            }

            var font = new Font();
            var head = Find(file, tables, "head", 54);
            var maxp = Find(file, tables, "maxp", 6);
            var hhea = Find(file, tables, "hhea", 36);
            font._hmtx = Find(file, tables, "hmtx", 0);
            font._loca = Find(file, tables, "loca", 0);
            font._glyf = Find(file, tables, "glyf", 0);
            var cmap = Find(file, tables, "cmap", 4);

            if (head.U32(file, 12) != 0x5F0F3CF5)
            {
                throw Refused("its 'head' table has a wrong magic number");
            }

            font._unitsPerEm = head.U16(file, 18);
            if (font._unitsPerEm is < 16 or > 16384)
            {
                throw Refused($"its units per em ({font._unitsPerEm}) lie outside 16 to 16384");
            }

            var locaFormat = head.S16(file, 50);
            if (locaFormat is not (0 or 1))
            {
                throw Refused($"its 'loca' format ({locaFormat}) is neither 0 nor 1");
            }

            font._longLoca = locaFormat == 1;
            font._glyphs = maxp.U16(file, 4);
            if (font._glyphs == 0)
            {
                throw Refused("its 'maxp' table counts no glyphs");
            }

            // The reader scales by the line height: a zero or absurd one makes every bitmap size garbage.
            var ascent = hhea.S16(file, 4);
            var descent = hhea.S16(file, 6);
            font._lineHeight = ascent - descent;
            if (font._lineHeight < font._unitsPerEm / 2 || font._lineHeight > 4 * font._unitsPerEm)
            {
                throw Refused($"its line height ({ascent} - {descent}) does not fit its {font._unitsPerEm} units per em");
            }

            font._longMetrics = hhea.U16(file, 34);
            if (font._longMetrics == 0 || font._longMetrics > font._glyphs)
            {
                throw Refused($"its 'hhea' table counts {font._longMetrics} metrics for {font._glyphs} glyphs");
            }

            if (font._hmtx.Length < (4L * font._longMetrics) + (2L * (font._glyphs - font._longMetrics)))
            {
                throw Refused($"its 'hmtx' table is too short for {font._glyphs} glyphs");
            }

            font.CheckLoca(file);
            font._cmapSubtable = UnicodeMap(file, cmap);
            return font;
        }

        /// <summary>The first directory entry with <paramref name="tag"/>, as the reader finds it; it must lie inside the file.</summary>
        private static Table Find(ReadOnlySpan<byte> file, int tables, string tag, int minLength)
        {
            var wanted = (uint)((tag[0] << 24) | (tag[1] << 16) | (tag[2] << 8) | tag[3]);
            for (var i = 0; i < tables; i++)
            {
                var record = 12 + (16 * i);
                if (BinaryPrimitives.ReadUInt32BigEndian(file.Slice(record, 4)) != wanted)
                {
                    continue;
                }

                var offset = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(record + 8, 4));
                var length = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(record + 12, 4));
                if ((long)offset + length > file.Length)
                {
                    throw Refused(string.Create(CultureInfo.InvariantCulture,
                        $"its '{tag}' table ({length} bytes at {offset}) runs past the end of the {file.Length}-byte file"));
                }

                if (length < minLength)
                {
                    throw Refused($"its '{tag}' table is {length} bytes, shorter than {minLength}");
                }

                return new Table(tag, (int)offset, (int)length);
            }

            throw Refused($"it has no '{tag}' table");
        }

        private long GlyphOffset(ReadOnlySpan<byte> file, int glyph) =>
            _longLoca ? _loca.U32(file, 4L * glyph) : 2L * _loca.U16(file, 2L * glyph);

        /// <summary>Every glyph's place in glyf: offsets never go back and the last ends inside the table.</summary>
        private void CheckLoca(ReadOnlySpan<byte> file)
        {
            if (_loca.Length < (_glyphs + 1L) * (_longLoca ? 4 : 2))
            {
                throw Refused($"its 'loca' table is too short for {_glyphs} glyphs");
            }

            var previous = 0L;
            for (var g = 0; g <= _glyphs; g++)
            {
                var at = GlyphOffset(file, g);
                if (at < previous || at > _glyf.Length)
                {
                    throw Refused(string.Create(CultureInfo.InvariantCulture,
                        $"its 'loca' offset of glyph {g} ({at}) goes back or lies outside the {_glyf.Length}-byte 'glyf' table"));
                }

                previous = at;
            }
        }

        /// <summary>The character map the reader picks: the last Unicode one in the list (Windows BMP or full, or any Unicode platform).</summary>
        private static Table UnicodeMap(ReadOnlySpan<byte> file, Table cmap)
        {
            var count = cmap.U16(file, 2);
            var chosen = -1L;
            for (var i = 0; i < count; i++)
            {
                var record = 4L + (8L * i);
                var platform = cmap.U16(file, record);
                var encoding = cmap.U16(file, record + 2);
                if ((platform == 3 && encoding is 1 or 10) || platform == 0)
                {
                    chosen = cmap.U32(file, record + 4);
                }
            }

            if (chosen < 0)
            {
                throw Refused("its 'cmap' table has no Unicode character map");
            }

            if (chosen + 4 > cmap.Length)
            {
                throw Refused("its Unicode character map lies outside the 'cmap' table");
            }

            var format = cmap.U16(file, chosen);
            if (format is not (0 or 4 or 6 or 12 or 13))
            {
                throw Refused($"its Unicode character map has format {format}, which the reader cannot use");
            }

            return new Table("cmap", cmap.Start + (int)chosen, cmap.Length - (int)chosen);
        }

        public void CheckCharacters(ReadOnlySpan<byte> file, ReadOnlySpan<int> codepoints)
        {
            CheckGlyph(file, 0, 0, new Budget());
            foreach (var codepoint in codepoints)
            {
                var glyph = GlyphOf(file, codepoint);
                if (glyph >= _glyphs)
                {
                    throw Refused(string.Create(CultureInfo.InvariantCulture, $"it maps U+{codepoint:X4} to glyph {glyph} of {_glyphs}"));
                }

                CheckGlyph(file, glyph, 0, new Budget());
                CheckAdvance(file, glyph, codepoint);
            }
        }

        /// <summary>The reader's advance is signed; a negative or huge one sizes the space glyph's picture from garbage.</summary>
        private void CheckAdvance(ReadOnlySpan<byte> file, long glyph, int codepoint)
        {
            var advance = _hmtx.S16(file, 4L * Math.Min(glyph, _longMetrics - 1));
            if (advance < 0 || advance > 4 * _lineHeight)
            {
                throw Refused(string.Create(CultureInfo.InvariantCulture, $"the advance of U+{codepoint:X4} ({advance}) is out of range"));
            }
        }

        /// <summary>The glyph index the reader finds for <paramref name="codepoint"/>, by the reader's own search, every read checked.</summary>
        public long GlyphOf(ReadOnlySpan<byte> file, int codepoint)
        {
            var map = _cmapSubtable;
            switch (map.U16(file, 0))
            {
                case 0:
                    {
                        var bytes = map.U16(file, 2);
                        return codepoint < bytes - 6 ? map.U8(file, 6L + codepoint) : 0;
                    }

                case 6:
                    {
                        var first = map.U16(file, 6);
                        var count = map.U16(file, 8);
                        return codepoint >= first && codepoint < first + count ? map.U16(file, 10L + (2L * (codepoint - first))) : 0;
                    }

                case 4:
                    return SegmentGlyph(file, map, codepoint);
                default:
                    {
                        // 12 and 13: groups of characters, searched by halves.
                        long groups = map.U32(file, 12);
                        long low = 0, high = groups;
                        while (low < high)
                        {
                            var mid = low + ((high - low) >> 1);
                            long start = map.U32(file, 16 + (mid * 12));
                            long end = map.U32(file, 16 + (mid * 12) + 4);
                            if (codepoint < start)
                            {
                                high = mid;
                            }
                            else if (codepoint > end)
                            {
                                low = mid + 1;
                            }
                            else
                            {
                                long startGlyph = map.U32(file, 16 + (mid * 12) + 8);
                                return map.U16(file, 0) == 12 ? startGlyph + codepoint - start : startGlyph;
                            }
                        }

                        return 0;
                    }
            }
        }

        /// <summary>Format 4, searched exactly as the reader does: from the header's search fields, which a damaged file can make point anywhere.</summary>
        private static long SegmentGlyph(ReadOnlySpan<byte> file, Table map, int codepoint)
        {
            if (codepoint > 0xFFFF)
            {
                return 0;
            }

            long segments = map.U16(file, 6) >> 1;
            long searchRange = map.U16(file, 8) >> 1;
            var entrySelector = map.U16(file, 10);
            long rangeShift = map.U16(file, 12) >> 1;
            const long endCount = 14;
            var search = endCount;
            if (codepoint >= map.U16(file, search + (rangeShift * 2)))
            {
                search += rangeShift * 2;
            }

            search -= 2;
            while (entrySelector != 0)
            {
                searchRange >>= 1;
                var end = map.U16(file, search + (searchRange * 2));
                if (codepoint > end)
                {
                    search += searchRange * 2;
                }

                entrySelector--;
            }

            search += 2;
            var item = (search - endCount) >> 1;
            var first = map.U16(file, 14 + (segments * 2) + 2 + (2 * item));
            var last = map.U16(file, endCount + (2 * item));
            if (codepoint < first || codepoint > last)
            {
                return 0;
            }

            var rangeAt = 14 + (segments * 6) + 2 + (2 * item);
            var offset = map.U16(file, rangeAt);
            if (offset == 0)
            {
                return (ushort)(codepoint + map.S16(file, 14 + (segments * 4) + 2 + (2 * item)));
            }

            return map.U16(file, offset + ((codepoint - first) * 2L) + rangeAt);
        }

        private sealed class Budget
        {
            public int Glyphs;
        }

        /// <summary>One glyph as the reader will draw it: header, box, contours and every point inside its own loca length.</summary>
        private void CheckGlyph(ReadOnlySpan<byte> file, long glyph, int depth, Budget budget)
        {
            if (++budget.Glyphs > MaxGlyphsPerCharacter)
            {
                throw Refused($"glyph {glyph} pulls in more than {MaxGlyphsPerCharacter} outlines");
            }

            var start = GlyphOffset(file, (int)glyph);
            var end = GlyphOffset(file, (int)glyph + 1);
            if (start == end)
            {
                return; // no outline: the reader draws nothing
            }

            var g = new Table("glyf", _glyf.Start + (int)start, (int)(end - start));
            var where = string.Create(CultureInfo.InvariantCulture, $"glyph {glyph}");
            if (g.Length < 10)
            {
                throw Refused($"{where} is shorter than a glyph header");
            }

            var contours = g.S16(file, 0);
            var (xMin, yMin, xMax, yMax) = (g.S16(file, 2), g.S16(file, 4), g.S16(file, 6), g.S16(file, 8));
            // The box sizes the glyph's bitmap, and each glyph's bitmap must fit its row of the font atlas.
            if (xMin > xMax || yMin > yMax || yMax - yMin > _lineHeight || xMax - xMin > 2 * _lineHeight)
            {
                throw Refused($"{where} has a box ({xMin}, {yMin}) to ({xMax}, {yMax}) that is inverted or larger than the font's line");
            }

            if (contours > 0)
            {
                CheckOutline(file, g, contours, (xMin, yMin, xMax, yMax), where);
            }
            else if (contours < 0)
            {
                CheckComposite(file, g, depth, budget, where);
            }
        }

        private void CheckOutline(ReadOnlySpan<byte> file, Table g, int contours, (int XMin, int YMin, int XMax, int YMax) box, string where)
        {
            var previous = -1;
            for (var c = 0; c < contours; c++)
            {
                var last = g.U16(file, 10 + (2L * c));
                if (last <= previous)
                {
                    throw Refused($"{where} has contour ends that do not increase");
                }

                previous = last;
            }

            var points = previous + 1;
            var instructions = g.U16(file, 10 + (2L * contours));
            long at = 10 + (2L * contours) + 2 + instructions;

            // Flags, with repeats, then the x and then the y steps they describe.
            Span<byte> flags = points <= 4096 ? stackalloc byte[points] : new byte[points];
            for (var i = 0; i < points;)
            {
                var flag = (byte)g.U8(file, at++);
                var repeat = (flag & 8) != 0 ? g.U8(file, at++) : 0;
                for (var r = 0; r <= repeat && i < points; r++)
                {
                    flags[i++] = flag;
                }
            }

            // The outline may reach past its box a little (off-curve points); far past it is damage.
            var slack = _unitsPerEm;
            at = Coordinates(file, g, flags, at, 2, 16, box.XMin - slack, box.XMax + slack, where);
            Coordinates(file, g, flags, at, 4, 32, box.YMin - slack, box.YMax + slack, where);
        }

        private static long Coordinates(ReadOnlySpan<byte> file, Table g, ReadOnlySpan<byte> flags, long at, int shortBit, int sameBit, int min, int max, string where)
        {
            var value = 0;
            foreach (var flag in flags)
            {
                if ((flag & shortBit) != 0)
                {
                    var step = g.U8(file, at++);
                    value += (flag & sameBit) != 0 ? step : -step;
                }
                else if ((flag & sameBit) == 0)
                {
                    value += g.S16(file, at);
                    at += 2;
                }

                if (value < min || value > max)
                {
                    throw Refused($"{where} has a point far outside its box");
                }
            }

            return at;
        }

        private void CheckComposite(ReadOnlySpan<byte> file, Table g, int depth, Budget budget, string where)
        {
            if (depth >= MaxCompositeDepth)
            {
                throw Refused($"{where} nests composite glyphs deeper than {MaxCompositeDepth} (or refers to itself)");
            }

            long at = 10;
            bool more;
            do
            {
                var flags = g.U16(file, at);
                var part = g.U16(file, at + 2);
                at += 4;
                if ((flags & 2) == 0)
                {
                    // Parts placed by matching points are not supported by the reader.
                    throw Refused($"{where} places a part by matching points");
                }

                at += (flags & 1) != 0 ? 4 : 2;
                at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                g.U8(file, at - 1); // the part's record must lie inside the glyph
                if (part >= _glyphs)
                {
                    throw Refused($"{where} uses glyph {part} of {_glyphs}");
                }

                CheckGlyph(file, part, depth + 1, budget);
                more = (flags & 0x20) != 0;
            }
            while (more);
        }
    }
}
