/*
 * Measures the texts a headless game is showing and fails a test with all layout faults listed in
 * one message. AssertClear calls Collect, which walks the node tree under The-UI and pairs each
 * text's layout box with an ink rectangle sized by Measure and placed by Split. Measure takes its
 * letter widths from FontWidths, which parses them out of the TrueType files. Nothing here steps
 * the host, so a result describes the tree as it stands at the call.
 */
using System.Buffers.Binary;
using System.Text;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// Where every shown text of the UI is drawn, measured with the shipped fonts' own advance widths as the window's
/// backend measures them (a line's height is the font size, glyphs scaled by size over ascent less descent, 2 % of the
/// size between letters), and the checks on them: inside its box, its box inside the view, no two overlapping.
/// </summary>
internal static class TextBoxes
{
    /// <summary>
    /// Each font is parsed on first use and then shared by all tests in the process. A failed read
    /// is kept too and thrown again at each later use.
    /// </summary>
    private static readonly Lazy<FontWidths> Regular = new(() => FontWidths.Read("DejaVuSans.ttf"));
    private static readonly Lazy<FontWidths> Bold = new(() => FontWidths.Read("DejaVuSans-Bold.ttf"));

    /// <summary>A shown text: its node, its box and the rectangle its letters cover, both in screen pixels (y down).</summary>
    public readonly record struct Shown(UiText Text, Rect Box, Rect Ink, string Layer);

    /// <summary>
    /// Every enabled, non-empty text on an active node under each canvas. Texts under a node named in
    /// <paramref name="overlays"/> form a layer of their own (drawn over the rest), as does each canvas.
    /// </summary>
    public static List<Shown> Collect(HeadlessHost host, params string[] overlays)
    {
        var found = new List<Shown>();
        foreach (var root in host.Find("The-UI").Children)
        {
            Walk(root, root.Name);
        }

        return found;

        void Walk(Node node, string layer)
        {
            // Returning before the children are visited hides the whole subtree, whatever the
            // children's own flags say.
            if (!node.ActiveSelf)
            {
                return;
            }

            // The parameter is this call's own copy, so the new layer reaches this node and its
            // descendants but not its siblings.
            if (Array.IndexOf(overlays, node.Name) >= 0)
            {
                layer = node.Name;
            }

            if (node.GetComponent<UiText>() is { Enabled: true } text && text.text.Length > 0)
            {
                var box = UiLayout.ScreenRectOf(node);
                var size = Measure(text) * UiLayout.ScaleOf(node);
                var (hx, vy) = Split(text.alignment);
                // The free space is shared out by the alignment's fractions: ink 120 wide centred
                // in a box 200 wide at x 10 starts at 10 + 80 * 0.5 = 50. Ink wider than its box
                // makes the free space negative, and centred ink then sticks out on both sides.
                var ink = new Rect(box.X + (box.Width - size.X) * hx, box.Y + (box.Height - size.Y) * vy, size.X, size.Y);
                found.Add(new Shown(text, box, ink, layer));
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                Walk(node.GetChild(i), layer);
            }
        }
    }

    /// <summary>The size of a text in canvas units.</summary>
    public static System.Numerics.Vector2 Measure(UiText text)
    {
        var font = text.bold ? Bold.Value : Regular.Value;
        var size = text.font_size;
        var lines = text.text.Split('\n');
        var widest = 0f;
        foreach (var line in lines)
        {
            var w = 0f;
            foreach (var c in line)
            {
                w += font.Advance(c) * size;
            }

            // Gaps are counted in UTF-8 bytes less one, so "é" counts as two. "Play" at size 20
            // gains 3 * 0.4 = 1.2. The Max keeps an empty line at zero instead of minus one gap.
            w += MathF.Max(0, Encoding.UTF8.GetByteCount(line) - 1) * size * 0.02f;
            widest = MathF.Max(widest, w);
        }

        // Line gaps are rounded to whole units and stand only between lines: two lines at size 20
        // are 40 + 3 = 43 high.
        var height = size * lines.Length + MathF.Round(size * 0.15f) * (lines.Length - 1);
        return new System.Numerics.Vector2(widest, height);
    }

    /// <summary>Fails naming each text cut by its box or by the view, and each pair of one layer that overlaps.</summary>
    public static void AssertClear(HeadlessHost host, string state, params string[] overlays)
    {
        var screen = host.Runtime.ScreenSize;
        var shown = Collect(host, overlays);
        // Without this, a state in which no text was found would pass every check below.
        Assert.True(shown.Count > 0, state + ": no text shown");
        var faults = new List<string>();
        foreach (var s in shown)
        {
            var name = $"\"{s.Text.text.Replace('\n', ' ')}\" ({s.Text.Node.Parent?.Name}/{s.Text.Node.Name})";
            // Only sizes are compared, with one pixel allowed for rounding; where the box itself
            // lies is the next check's matter.
            if (s.Ink.Width > s.Box.Width + 1f || s.Ink.Height > s.Box.Height + 1f)
            {
                faults.Add($"{name} is {s.Ink.Width:F0}x{s.Ink.Height:F0} px in a box of {s.Box.Width:F0}x{s.Box.Height:F0}");
            }

            if (s.Box.X < -0.5f || s.Box.Y < -0.5f || s.Box.XMax > screen.X + 0.5f || s.Box.YMax > screen.Y + 0.5f)
            {
                faults.Add($"{name} at {s.Box} leaves the view");
            }

            // The font size is in canvas units, so it is scaled to pixels before the limit is
            // applied. The small allowance lets a 12 that floating point made 11.9999 pass.
            var pixels = s.Text.font_size * UiLayout.ScaleOf(s.Text.Node);
            if (pixels < 12f - 1e-3f)
            {
                faults.Add($"{name} is {pixels:F1} px high");
            }
        }

        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                // Whole boxes are compared, not the ink, so two boxes may not cross even where
                // their letters stay apart. Starting j after i tests each pair once and never a
                // text against itself.
                if (shown[i].Layer == shown[j].Layer && Overlap(shown[i].Box, shown[j].Box))
                {
                    faults.Add($"\"{shown[i].Text.text}\" at {shown[i].Box} overlaps \"{shown[j].Text.text}\" at {shown[j].Box}");
                }
            }
        }

        Assert.True(faults.Count == 0, $"{state} at {screen.X}x{screen.Y}:\n  " + string.Join("\n  ", faults));
    }

    /// <summary>
    /// Boxes must cross by more than half a pixel on both axes to count. One ending at x 100 and
    /// one starting at 99.6 only touch, since 99.6 is not below 99.5.
    /// </summary>
    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// The share of the free space that goes left of and above the text. Any anchor without an arm
    /// of its own is centred both ways.
    /// </summary>
    private static (float H, float V) Split(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        TextAnchor.LowerRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    /// <summary>Advance widths of a TrueType font, per character, in units of the font's pixel height.</summary>
    private sealed class FontWidths
    {
        private readonly Dictionary<char, float> _advances = [];

        /// <summary>
        /// A character without an entry is measured as "?", or as zero if that is missing as well.
        /// </summary>
        public float Advance(char c) => _advances.TryGetValue(c, out var a) ? a : _advances.GetValueOrDefault('?');

        public static FontWidths Read(string file)
        {
            // The tests run from a build output folder, so the fonts are found by climbing to the
            // folder that holds the solution file.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "SlimeRunner.slnx")))
            {
                dir = dir.Parent;
            }

            var bytes = File.ReadAllBytes(Path.Combine(dir!.FullName, "src/SlimeRunner.Desktop/Assets/Fonts", file));
            var f = bytes.AsSpan();
            // Finds a table's byte offset in the font's directory: records of 16 bytes follow a
            // 12-byte header, with the tag first and the offset 8 bytes in. Numbers in the file
            // are big-endian.
            int Table(ReadOnlySpan<byte> span, string tag)
            {
                var count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
                for (var i = 0; i < count; i++)
                {
                    var at = 12 + 16 * i;
                    if (Encoding.ASCII.GetString(span.Slice(at, 4)) == tag)
                    {
                        return (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 8)..]);
                    }
                }

                throw new InvalidDataException(file + " has no " + tag);
            }

            var hhea = Table(f, "hhea");
            var hmtx = Table(f, "hmtx");
            var cmap = Table(f, "cmap");
            var ascent = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 4)..]);
            var descent = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 6)..]);
            var metrics = BinaryPrimitives.ReadUInt16BigEndian(f[(hhea + 34)..]);
            // Descent is normally negative, so subtracting it adds the part below the baseline:
            // 1900 and -500 give 2400.
            var height = (float)(ascent - descent);

            var sub = -1;
            var records = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
            for (var i = 0; i < records; i++)
            {
                var r = cmap + 4 + 8 * i;
                var platform = BinaryPrimitives.ReadUInt16BigEndian(f[r..]);
                var encoding = BinaryPrimitives.ReadUInt16BigEndian(f[(r + 2)..]);
                var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f[(r + 4)..]);
                // Takes the first Unicode mapping stored in format 4, the only layout the segment
                // loop below can read.
                if (BinaryPrimitives.ReadUInt16BigEndian(f[offset..]) == 4 && (platform == 3 || platform == 0) && encoding <= 1 + 2)
                {
                    sub = offset;
                    break;
                }
            }

            // The file stores twice the segment count. Four parallel arrays follow, with two bytes
            // of padding after the first, hence the extra 2 in starts.
            var segments = BinaryPrimitives.ReadUInt16BigEndian(f[(sub + 6)..]) / 2;
            var ends = sub + 14;
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var ranges = deltas + 2 * segments;
            var widths = new FontWidths();
            for (var s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + 2 * s)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + 2 * s)..]);
                var delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + 2 * s)..]);
                int range = BinaryPrimitives.ReadUInt16BigEndian(f[(ranges + 2 * s)..]);
                // Characters from 0x2300 up are left out and so measured as "?". The counter is an
                // int, so a segment ending at 0xFFFF cannot wrap it round.
                for (var c = start; c <= end && c < 0x2300; c++)
                {
                    int glyph;
                    if (range == 0)
                    {
                        // The delta is added modulo 65536, as the format defines it.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // A non-zero range is a byte distance from its own place in the array to
                        // the segment's glyph list, which is why the position of entry s is part
                        // of the sum.
                        var at = ranges + 2 * s + range + 2 * (c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
                        glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                    }

                    // Glyphs past the last full metric record share that record's advance, so the
                    // index is capped there.
                    var advance = BinaryPrimitives.ReadUInt16BigEndian(f[(hmtx + 4 * Math.Min(glyph, metrics - 1))..]);
                    // Dividing by the height makes the width a share of the font size: 1200 of
                    // 2400 is 0.5, or 10 units at size 20.
                    widths._advances[(char)c] = advance / height;
                }
            }

            return widths;
        }
    }
}
