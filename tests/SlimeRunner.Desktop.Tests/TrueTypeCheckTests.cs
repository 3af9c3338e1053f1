/*
 * Tests TrueTypeCheck.Problem, which returns null for a usable font and otherwise a reason, on the
 * shipped fonts, cut copies, copies with one chosen damage, random byte flips and plain noise. The
 * helpers form a small font reader of their own: Directory lists the tables, Table finds one, and
 * GlyphAt and UnicodeMap go on to the outline or character map to be changed. Damage uses them to
 * place its writes. The two fonts are static and shared, so a test must change a clone, never the
 * arrays themselves.
 */
using System.Buffers.Binary;
using SlimeRunner.Desktop;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// The font check on the shipped fonts and on damaged copies: each damage the native reader would trip on is
/// refused with a reason, and no damage makes the check itself fail.
/// </summary>
public class TrueTypeCheckTests
{
    private static readonly byte[] Regular = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", UiFonts.RegularName));
    private static readonly byte[] Bold = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", UiFonts.BoldName));

    private static string? Check(byte[] font) => TrueTypeCheck.Problem(font, UiFonts.Codepoints);

    [Fact]
    public void The_shipped_fonts_pass()
    {
        Assert.Null(Check(Regular));
        Assert.Null(Check(Bold));
    }

    [Fact]
    public void The_shipped_font_passes_through_its_segment_map_too()
    {
        var font = (byte[])Regular.Clone();
        // The clone keeps its old table checksums, so a pass also shows that the check does not
        // insist on them.
        UseSegmentMap(font);

        Assert.Null(Check(font));
        Assert.Equal(TrueTypeCheck.GlyphOf(Regular, 'A'), TrueTypeCheck.GlyphOf(font, 'A'));
        Assert.Equal(TrueTypeCheck.GlyphOf(Regular, 0xE9), TrueTypeCheck.GlyphOf(font, 0xE9));
    }

    /// <summary>
    /// 11 is one byte short of the 12-byte header. In Regular the 'glyf' table runs from 56,648 to
    /// 614,156, so 20,000 and 50,000 cut before the outlines and the larger lengths cut inside
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(20_000)]
    [InlineData(50_000)]
    [InlineData(100_000)]
    [InlineData(200_000)]
    [InlineData(400_000)]
    public void A_cut_font_is_refused(int length)
    {
        Assert.NotNull(Check(Regular[..length]));
        Assert.NotNull(Check(Bold[..length]));
    }

    [Fact]
    public void A_cut_anywhere_is_refused_exactly_when_it_reaches_into_a_table_the_reader_uses()
    {
        foreach (var font in new[] { Regular, Bold })
        {
            // End of the last table the reader needs. What lies beyond may be lost, so a cut from
            // there on has to pass, and a shorter one has to be refused.
            var usedEnd = Directory(font).Where(t => t.Tag is "head" or "maxp" or "hhea" or "hmtx" or "loca" or "glyf" or "cmap").Max(t => t.Offset + t.Length);
            for (var length = 0; length < font.Length; length += 997)
            {
                var problem = Check(font[..length]);
                Assert.True(length < usedEnd ? problem is not null : problem is null, $"cut at {length} of {font.Length}: {problem ?? "passed"}");
            }
        }
    }

    /// <summary>
    /// Each name selects a case in Damage. The reasons are compared in full and hold figures
    /// measured on Regular, such as its 6253 glyphs, so another font file needs new ones.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "collection", "it is a font collection, not one font" },
        { "cff", "it holds CFF outlines, not TrueType ones" },
        { "zeros", "it is not a TrueType font (its first bytes are not a TrueType version)" },
        { "directory past end", "its table directory (65535 tables) does not fit in the file" },
        { "glyf past end", "its 'glyf' table (1557508 bytes at 56648) runs past the end of the 759720-byte file" },
        { "no hmtx", "it has no 'hmtx' table" },
        { "head magic", "its 'head' table has a wrong magic number" },
        { "loca format", "its 'loca' format (2) is neither 0 nor 1" },
        { "more glyphs than metrics", "its 'hmtx' table is too short for 7253 glyphs" },
        { "loca short", "its 'loca' table is too short for 6253 glyphs" },
        { "loca past glyf", "its 'loca' offset of glyph 6253 (557510) goes back or lies outside the 557508-byte 'glyf' table" },
        { "loca goes back", "its 'loca' offset of glyph 37 (0) goes back or lies outside the 557508-byte 'glyf' table" },
        { "no metrics", "its 'hhea' table counts 0 metrics for 6253 glyphs" },
        { "flat line", "its line height (0 - 0) does not fit its 2048 units per em" },
        { "cmap format 2", "its Unicode character map has format 2, which the reader cannot use" },
        { "cmap groups", "the 'cmap' table is too short (a read at 25769803780 of its 3910 bytes)" },
        { "cmap to missing glyph", "it maps U+0020 to glyph 65502 of 6253" },
        { "cmap format 4 search", "the 'cmap' table is too short (a read at 65548 of its 7012 bytes)" },
        { "cmap format 4 to missing glyph", "it maps U+0020 to glyph 65502 of 6253" },
        { "A refers to itself", "glyph 36 nests composite glyphs deeper than 6 (or refers to itself)" },
        { "A contours", "glyph 36 has contour ends that do not increase" },
        { "A instructions", "the 'glyf' table is too short (a read at 65551 of its 252 bytes)" },
        { "A box inverted", "glyph 36 has a box (1384, 0) to (16, 1493) that is inverted or larger than the font's line" },
        { "A taller than the line", "glyph 36 has a box (16, -3000) to (1384, 1493) that is inverted or larger than the font's line" },
        { "A point far out", "glyph 36 has a point far outside its box" },
        { "A advance", "the advance of U+0041 (-32768) is out of range" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_its_reason(string damage, string reason)
    {
        var font = (byte[])Regular.Clone();
        Damage(font, damage);

        Assert.Equal(reason, Check(font));
    }

    [Fact]
    public void Byte_flips_anywhere_never_break_the_check_and_flips_in_the_outline_of_a_used_glyph_are_seen()
    {
        // The fixed seed repeats the same 1000 damaged fonts, 500 from each original, so a failure
        // can be reproduced.
        var random = new Random(20261223);
        foreach (var original in new[] { Regular, Bold })
        {
            for (var round = 0; round < 500; round++)
            {
                var font = (byte[])original.Clone();
                for (var flips = random.Next(1, 9); flips > 0; flips--)
                {
                    // The mask runs from 1 to 255, never 0, so a flip changes the byte it hits.
                    font[random.Next(font.Length)] ^= (byte)random.Next(1, 256);
                }

                // Refused or passed, with a reason or without: never an exception out of the check.
                _ = Check(font);
            }
        }

        // Flipping the point count of 'A' (its last contour end) runs its flags into the coordinates.
        var damaged = (byte[])Regular.Clone();
        var a = GlyphAt(damaged, 36);
        var contours = BinaryPrimitives.ReadInt16BigEndian(damaged.AsSpan(a));
        // Contour ends start at offset 10, two bytes each, so with 2 contours the last is at a +
        // 12. Its high byte comes first, and setting 0x40 there adds 0x4000, or 16,384, points.
        damaged[a + 10 + (2 * contours) - 2] ^= 0x40;
        Assert.NotNull(Check(damaged));
    }

    [Fact]
    public void Garbage_of_any_size_is_refused()
    {
        var random = new Random(7);
        foreach (var length in new[] { 1, 12, 100, 4096, 100_000, 800_000 })
        {
            var garbage = new byte[length];
            random.NextBytes(garbage);
            Assert.NotNull(Check(garbage));

            if (length < 4)
            {
                continue;
            }

            // A TrueType version in front of the garbage gets it past the first look only.
            garbage[0] = 0;
            garbage[1] = 1;
            garbage[2] = 0;
            garbage[3] = 0;
            Assert.NotNull(Check(garbage));
        }
    }

    /// <summary>
    /// Record is where the table's 16-byte directory entry starts; Offset and Length are what that
    /// entry says. Damage to the entry goes through Record, damage to the content through Offset.
    /// </summary>
    private readonly record struct TableEntry(string Tag, int Record, int Offset, int Length);

    private static List<TableEntry> Directory(byte[] font)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var list = new List<TableEntry>();
        for (var i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 12-byte header, so the second starts at 28. The tag
            // is at 0, the offset at 8 and the length at 12.
            var r = 12 + (16 * i);
            list.Add(new TableEntry(System.Text.Encoding.ASCII.GetString(font, r, 4), r,
                (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 12))));
        }

        return list;
    }

    /// <summary>
    /// Single throws when the tag is absent or doubled, so a table must be looked up before a
    /// damage renames it.
    /// </summary>
    private static TableEntry Table(byte[] font, string tag) => Directory(font).Single(t => t.Tag == tag);

    /// <summary>
    /// The cast keeps the low 16 bits, so signed values can be passed: -3000 is stored as 0xF448.
    /// </summary>
    private static void U16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);

    private static void U32(byte[] font, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);

    /// <summary>Start of glyph <paramref name="glyph"/> in the file (the shipped fonts use long loca offsets? no: short ones, checked here).</summary>
    private static int GlyphAt(byte[] font, int glyph)
    {
        var head = Table(font, "head");
        var loca = Table(font, "loca");
        // Format 1 holds 4-byte offsets. Otherwise entries are 2 bytes and hold half the offset,
        // so a stored 50 means byte 100. The 'loca' damages write 4-byte entries and so rely on
        // Regular having format 1.
        var longLoca = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head.Offset + 50)) == 1;
        var offset = longLoca
            ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca.Offset + (4 * glyph)))
            : 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca.Offset + (2 * glyph)));
        return Table(font, "glyf").Offset + offset;
    }

    /// <summary>Start of the Unicode map the reader uses (the last Windows Unicode one in the shipped fonts).</summary>
    private static int UnicodeMap(byte[] font)
    {
        var cmap = Table(font, "cmap");
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap.Offset + 2));
        // Stays -1 when no record matches. Callers use the result unchecked, so the font must have
        // a Unicode map.
        var chosen = -1;
        for (var i = 0; i < count; i++)
        {
            var r = cmap.Offset + 4 + (8 * i);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(r));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(r + 2));
            // Platform 0 counts as well as the Windows platform 3. The loop has no break, so the
            // last match wins.
            if ((platform == 3 && encoding is 1 or 10) || platform == 0)
            {
                chosen = cmap.Offset + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 4));
            }
        }

        return chosen;
    }

    private static void Damage(byte[] font, string damage)
    {
        // Positions are read while the font is intact, since some cases spoil the very fields they
        // come from. Each damage is kept small so that the check gets as far as the intended
        // reason.
        var head = Table(font, "head");
        var maxp = Table(font, "maxp");
        var hhea = Table(font, "hhea");
        var loca = Table(font, "loca");
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(maxp.Offset + 4));
        var a = GlyphAt(font, 36);
        var aContours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(a));
        switch (damage)
        {
            case "collection":
                U32(font, 0, 0x74746366);
                break;
            case "cff":
                U32(font, 0, 0x4F54544F);
                break;
            case "zeros":
                Array.Clear(font, 0, 4);
                break;
            case "directory past end":
                U16(font, 4, 0xFFFF);
                break;
            case "glyf past end":
                U32(font, Table(font, "glyf").Record + 12, 1_557_508);
                break;
            case "no hmtx":
                font[Table(font, "hmtx").Record] = (byte)'x';
                break;
            case "head magic":
                font[head.Offset + 12] ^= 1;
                break;
            case "loca format":
                U16(font, head.Offset + 50, 2);
                break;
            case "more glyphs than metrics":
                U16(font, maxp.Offset + 4, glyphs + 1000);
                break;
            case "loca short":
                // 6253 glyphs need 6254 offsets, the extra one marking the end of the last glyph;
                // dropping 4 bytes loses it.
                U32(font, loca.Record + 12, (uint)loca.Length - 4);
                break;
            case "loca past glyf":
                U32(font, loca.Offset + (4 * glyphs), (uint)Table(font, "glyf").Length + 2);
                break;
            case "loca goes back":
                U32(font, loca.Offset + (4 * 37), 0);
                break;
            case "no metrics":
                U16(font, hhea.Offset + 34, 0);
                break;
            case "flat line":
                U16(font, hhea.Offset + 4, 0);
                U16(font, hhea.Offset + 6, 0);
                break;
            case "cmap format 2":
                U16(font, UnicodeMap(font), 2);
                break;
            case "cmap groups":
                // Format 12 keeps its group count at 12. A halving search over 4294967295 groups
                // looks first at group 2147483647, and 16 + 12 × 2147483647 is the 25769803780 of
                // the reason.
                U32(font, UnicodeMap(font) + 12, 0xFFFF_FFFF);
                break;
            case "cmap to missing glyph":
                MoveGlyphOfA(font, 0xFFFF);
                break;
            case "cmap format 4 search":
                // Has to come first, so that UnicodeMap below returns the format 4 map. The 65548
                // of the reason is the start of the end codes, 14, plus 65534, the even part of
                // 0xFFFF.
                UseSegmentMap(font);
                U16(font, UnicodeMap(font) + 12, 0xFFFF); // rangeShift
                break;
            case "cmap format 4 to missing glyph":
                UseSegmentMap(font);
                MoveGlyphOfA(font, 0xFFFF);
                break;
            case "A refers to itself":
                U16(font, a, 0xFFFF); // one composite...
                U16(font, a + 10, 0x0002 | 0x0001); // ...placed by x,y words...
                U16(font, a + 12, 36); // ...made of itself
                break;
            case "A contours":
                U16(font, a + 10, 0xFFF0);
                break;
            case "A instructions":
                // The instruction length follows the contour ends. Skipping 10 + 2 × 2 + 2 + 65535
                // bytes gives the 65551 of the reason.
                U16(font, a + 10 + (2 * aContours), 0xFFFF);
                break;
            case "A box inverted":
                var xMin = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(a + 2));
                var xMax = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(a + 6));
                U16(font, a + 2, xMax);
                U16(font, a + 6, xMin);
                break;
            case "A taller than the line":
                U16(font, a + 4, -3000);
                break;
            case "A point far out":
                // The first point's x as a full word (flags say so in DejaVu's 'A'), pushed 30000 units right.
                SetFirstX(font, a, aContours, 30000);
                break;
            case "A advance":
                // Each metric is 4 bytes with the advance first; 0x8000 read as a signed number is
                // -32768.
                U16(font, Table(font, "hmtx").Offset + (4 * 36), 0x8000);
                break;
            default:
                // A row whose name has no case fails here instead of testing an undamaged font.
                throw new ArgumentException(damage);
        }
    }

    /// <summary>Points the reader at the Windows BMP map (format 4) by making the last Unicode record name it.</summary>
    private static void UseSegmentMap(byte[] font)
    {
        var cmap = Table(font, "cmap");
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap.Offset + 2));
        var segmentMap = 0u;
        for (var i = 0; i < count; i++)
        {
            var r = cmap.Offset + 4 + (8 * i);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap.Offset + (int)offset)) == 4)
            {
                segmentMap = offset;
            }
        }

        for (var i = 0; i < count; i++)
        {
            // Each record is redirected, so it does not matter which one the reader picks. The
            // font must hold a format 4 map: with none found, segmentMap is still 0 and the
            // records would point at the table's own header.
            U32(font, cmap.Offset + 4 + (8 * i) + 4, segmentMap);
        }
    }

    /// <summary>Makes the reader's map send 'A' to <paramref name="target"/>, in a format 4 or 12 map.</summary>
    private static void MoveGlyphOfA(byte[] font, int target)
    {
        var map = UnicodeMap(font);
        if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map)) == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(map + 12));
            for (var g = 0; g < groups; g++)
            {
                var at = map + 16 + (12 * g);
                var start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
                var end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 4));
                if (start <= 'A' && 'A' <= end)
                {
                    // A group maps c to its first glyph plus (c - start), so the first glyph is
                    // set back by the distance to 'A'. With start 32 it becomes 65535 - 33 =
                    // 65502, which is why the reason names U+0020.
                    U32(font, at + 8, (uint)(target - ('A' - start)));
                    return;
                }
            }

            throw new InvalidOperationException("no group holds 'A'");
        }

        // The field holds twice the segment count. Four arrays of 2-byte entries follow: end codes
        // at 14, then after a 2-byte gap start codes, deltas and range offsets.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 6)) / 2;
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 14 + (2 * s)));
            var start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 16 + (2 * segments) + (2 * s)));
            if (start <= 'A' && 'A' <= end)
            {
                var rangeAt = map + 16 + (6 * segments) + (2 * s);
                var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt));
                if (rangeOffset == 0)
                {
                    // Here the glyph is code plus delta, modulo 65536. The delta becomes 65535 -
                    // 65 = 65470, so U+0020 lands on 65502.
                    U16(font, map + 16 + (4 * segments) + (2 * s), (target - 'A') & 0xFFFF);
                }
                else
                {
                    // A non-zero range offset counts from its own position to the glyph entry of
                    // the segment's first code, with 2 bytes per code.
                    U16(font, rangeAt + rangeOffset + (2 * ('A' - start)), target);
                }

                return;
            }
        }

        throw new InvalidOperationException("no segment holds 'A'");
    }

    private static void SetFirstX(byte[] font, int glyph, int contours, int x)
    {
        var instructions = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(glyph + 10 + (2 * contours)));
        // The last contour end is the index of the last point, so one more is the count.
        var points = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(glyph + 10 + (2 * contours) - 2)) + 1;
        var at = glyph + 10 + (2 * contours) + 2 + instructions;
        var first = font[at];
        // Skip the flags (with repeats) to reach the x coordinates.
        for (var i = 0; i < points;)
        {
            var flag = font[at++];
            // With bit 8 set, the next byte says how many further points share the flag: a repeat
            // of 3 covers 4 points in 2 bytes.
            var repeat = (flag & 8) != 0 ? font[at++] : 0;
            i += 1 + repeat;
        }

        Assert.Equal(0, first & (2 | 16)); // a full signed word, not a byte or "same"
        // Coordinates are differences from the point before, the first from 0. This puts the first
        // point at x and shifts the later ones along with it, while the box in the glyph header
        // stays as it was.
        U16(font, at, x);
    }
}
