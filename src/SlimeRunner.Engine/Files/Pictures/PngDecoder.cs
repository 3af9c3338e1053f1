/*
 * Turns the bytes of a PNG file into an RGBA texture with four bytes per pixel. Decode walks the
 * chunks in file order, gathering the header, palette, transparency and compressed data, and only
 * then inflates the data into one buffer whose size is worked out from the header. Unfilter
 * restores that buffer row by row in place and hands each finished row to a Converter, which
 * writes it to its place in the shared output array. An interlaced picture goes through the same
 * steps once per pass, with the passes lying one after another in the buffer. Damage found along
 * the way is thrown as an InvalidDataException built by Bad.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SlimeRunner.Engine;

/// <summary>
/// PNG to RGBA8: every colour type and bit depth of the format, palette and key transparency, Adam7 interlacing.
/// 16-bit samples keep their high byte. Ancillary chunks other than transparency are ignored.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // Adam7 passes: x start, y start, x step, y step.
    private static readonly int[][] Passes =
    [
        [0, 0, 8, 8], [4, 0, 8, 8], [0, 4, 4, 8], [2, 0, 4, 4], [0, 2, 2, 4], [1, 0, 2, 2], [0, 1, 1, 2],
    ];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>
    /// Starts just past the signature without comparing it; telling the format is the job of IsPng.
    /// Data too short for even one chunk fails the first length test in the loop.
    /// </summary>
    public static Texture Decode(byte[] data, string name)
    {
        var header = default(Header);
        var haveHeader = false;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int[]? key = null;
        using var compressed = new MemoryStream();
        var pos = Signature.Length;
        var ended = false;
        while (!ended)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, so at least 8
            // bytes must remain before length and type can be read.
            if (pos + 8 > data.Length)
            {
                throw Bad("it ends before its last chunk.");
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = data.AsSpan(pos + 4, 4);
            var body = pos + 8;
            // Lengths with the top bit set read as negative and are refused. The sum is done in
            // long because a length near int.MaxValue would overflow an int and slip past the
            // test.
            if (length < 0 || (long)body + length + 4 > data.Length)
            {
                throw Bad("a chunk runs past the end of the file.");
            }

            var chunk = data.AsSpan(body, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                header = ReadHeader(chunk);
                haveHeader = true;
            }
            else if (!haveHeader)
            {
                // Everything after the header depends on it, such as how a tRNS body is read, so
                // another chunk in first place is refused. This also ensures that the header is
                // filled in once the loop has ended.
                throw Bad("it does not start with a header chunk.");
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Palette entries are 3 bytes (red, green, blue) and an 8-bit index reaches at
                // most 256 of them: 256 * 3 = 768.
                if (length % 3 != 0 || length == 0 || length > 768)
                {
                    throw Bad("its palette has a wrong length.");
                }

                palette = chunk.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // What tRNS holds depends on the colour type: one alpha byte per palette entry for
                // type 3, or a single colour to make transparent for types 0 and 2. Types 4 and 6
                // carry their own alpha, so the chunk is passed over there, as is a body too short
                // for its key.
                if (header.ColorType == 3)
                {
                    paletteAlpha = chunk.ToArray();
                }
                else if (header.ColorType == 0 && length >= 2)
                {
                    // Kept as the full 16-bit value, because Converter compares it with the sample
                    // before scaling.
                    key = [BinaryPrimitives.ReadUInt16BigEndian(chunk)];
                }
                else if (header.ColorType == 2 && length >= 6)
                {
                    key = [BinaryPrimitives.ReadUInt16BigEndian(chunk), BinaryPrimitives.ReadUInt16BigEndian(chunk[2..]), BinaryPrimitives.ReadUInt16BigEndian(chunk[4..])];
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be split over several IDAT chunks at any byte, so the bodies
                // are joined in file order and inflated only when complete.
                compressed.Write(chunk);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // Bit 0x20 is the lower-case bit of an ASCII letter. A type starting in upper case
                // is critical to showing the picture and cannot be skipped; one in lower case,
                // such as tEXt ('t' is 0x74), falls through and is stepped over.
                throw Bad($"it has a critical chunk this decoder does not know ({System.Text.Encoding.ASCII.GetString(type)}).");
            }

            pos = body + length + 4; // the CRC is not checked: zlib's own checksum guards the pixels
        }

        // Tested only after the loop, when it is certain that no PLTE chunk came. Converter relies
        // on this when it reads the palette without a null check.
        if (header.ColorType == 3 && palette is null)
        {
            throw Bad("its palette is missing.");
        }

        var raw = Inflate(compressed, RawSize(header));
        var pixels = new byte[header.Width * header.Height * 4];
        var converter = new Converter(header, palette, paletteAlpha, key, pixels);
        if (header.Interlaced)
        {
            var offset = 0;
            foreach (var p in Passes)
            {
                // Counts the columns this pass holds, rounding up. For the second pass (start 4,
                // step 8) a width of 5 gives (5 - 4 + 7) / 8 = 1, and a width of 4 gives 7 / 8 =
                // 0.
                var pw = (header.Width - p[0] + p[2] - 1) / p[2];
                var ph = (header.Height - p[1] + p[3] - 1) / p[3];
                // An empty pass has no bytes in the stream, not even filter bytes, so the offset
                // must stay where it is. RawSize leaves out the same passes; the two must agree or
                // later passes are read from the wrong place.
                if (pw == 0 || ph == 0)
                {
                    continue;
                }

                // Maps pass rows to picture rows: in the pass [1, 0, 2, 2], row 3 goes to picture
                // row 0 + 3 * 2 = 6, filling columns 1, 3, 5 and so on.
                offset = Unfilter(raw, offset, header, pw, ph, (row, y) => converter.Row(row, pw, p[0], p[1] + y * p[3], p[2]));
            }
        }
        else
        {
            Unfilter(raw, 0, header, header.Width, header.Height, (row, y) => converter.Row(row, header.Width, 0, y, 1));
        }

        return new Texture(header.Width, header.Height, pixels, name);
    }

    private static Header ReadHeader(ReadOnlySpan<byte> c)
    {
        if (c.Length < 13)
        {
            throw Bad("its header chunk is too short.");
        }

        var width = BinaryPrimitives.ReadUInt32BigEndian(c);
        var height = BinaryPrimitives.ReadUInt32BigEndian(c[4..]);
        // Runs on the unsigned values, before the casts to int below could turn a huge width or
        // height negative.
        PictureDecoder.CheckSize(width, height, "PNG");
        var h = new Header((int)width, (int)height, c[8], c[9], c[12] == 1);
        var valid = h.ColorType switch
        {
            0 => h.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => h.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => h.BitDepth is 8 or 16,
            _ => false,
        };
        // Bytes 10 and 11 are the compression and filter methods, for which the format defines
        // only 0; byte 12 is 0 for no interlacing or 1 for Adam7.
        if (!valid || c[10] != 0 || c[11] != 0 || c[12] > 1)
        {
            throw Bad($"its header is not valid (colour type {h.ColorType}, bit depth {h.BitDepth}).");
        }

        return h;
    }

    /// <summary>
    /// Counts the inflated bytes: each row is one filter byte plus its packed samples. A 10-pixel
    /// row of 1-bit grey takes 1 + 2 = 3 bytes. Inflate demands exactly this many, which lets
    /// Unfilter index the buffer without checks of its own.
    /// </summary>
    private static long RawSize(Header h)
    {
        if (!h.Interlaced)
        {
            return (long)h.Height * (1 + h.RowBytes(h.Width));
        }

        long total = 0;
        foreach (var p in Passes)
        {
            var pw = (h.Width - p[0] + p[2] - 1) / p[2];
            var ph = (h.Height - p[1] + p[3] - 1) / p[3];
            if (pw > 0 && ph > 0)
            {
                total += (long)ph * (1 + h.RowBytes(pw));
            }
        }

        return total;
    }

    private static byte[] Inflate(MemoryStream compressed, long size)
    {
        var raw = new byte[size];
        // The chunk writes left the position at the end, where the decompressor would find nothing
        // to read.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            z.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            // Thrown from inside a catch block, so the InvalidDataException handler below does not
            // catch and wrap it again.
            throw Bad("its pixel data is shorter than its size says.");
        }
        catch (InvalidDataException e)
        {
            throw Bad("its compressed pixel data is damaged (" + e.Message + ")");
        }

        return raw;
    }

    /// <summary>Undoes the row filters of one image (or pass) in place; returns the offset after it.</summary>
    private static int Unfilter(byte[] raw, int offset, Header h, int width, int height, RowSink row)
    {
        var rowBytes = h.RowBytes(width);
        // Filters work on bytes, not samples: the left neighbour is the same byte one whole pixel
        // back. That is 3 for 8-bit RGB and 8 for 16-bit RGBA; pixels smaller than a byte use the
        // byte before.
        var bpp = Math.Max(1, h.BitsPerPixel / 8);
        // The row above the first is all zeros.
        Span<byte> previous = new byte[rowBytes];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[offset];
            var line = raw.AsSpan(offset + 1, rowBytes);
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    // The first pixel has no left neighbour, which counts as zero, so its bytes
                    // stand as they are. Going left to right matters, since each step needs the
                    // already restored byte. Sums wrap modulo 256, as the format defines: 250 + 10
                    // gives 4.
                    for (var i = bpp; i < line.Length; i++)
                    {
                        line[i] += line[i - bpp];
                    }

                    break;
                case 2:
                    for (var i = 0; i < line.Length; i++)
                    {
                        line[i] += previous[i];
                    }

                    break;
                case 3:
                    for (var i = 0; i < bpp; i++)
                    {
                        line[i] += (byte)(previous[i] >> 1);
                    }

                    for (var i = bpp; i < line.Length; i++)
                    {
                        // The average is taken on ints, keeping the ninth bit: (200 + 100) >> 1 is
                        // 150. Adding as bytes first would give 44 >> 1 = 22.
                        line[i] += (byte)((line[i - bpp] + previous[i]) >> 1);
                    }

                    break;
                case 4:
                    for (var i = 0; i < bpp; i++)
                    {
                        line[i] += previous[i]; // Paeth with no left neighbours picks the one above
                    }

                    for (var i = bpp; i < line.Length; i++)
                    {
                        line[i] += Paeth(line[i - bpp], previous[i], previous[i - bpp]);
                    }

                    break;
                default:
                    throw Bad($"a row has an unknown filter ({filter}).");
            }

            row(line, y);
            // A view into raw, not a copy: the next row's filter needs this row's restored bytes,
            // so a sink must leave them unchanged.
            previous = line;
            offset += 1 + rowBytes;
        }

        return offset;
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and above-left (c) is nearest to a + b - c. Ties go
    /// to a, then b, and that order must match the encoder's. With a = 10, b = 4, c = 6 the
    /// estimate is 8 and the distances are 2, 4 and 2, so a wins over c.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>
    /// The line is a view into the inflate buffer that lasts only for the call, so a sink copies
    /// out what it needs.
    /// </summary>
    private delegate void RowSink(ReadOnlySpan<byte> line, int y);

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Bad(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static InvalidDataException Bad(string why) => new("the PNG file is damaged or unusual: " + why);

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        /// <summary>
        /// Palette pixels have one channel, the index. The fallback of 4 stands for type 6, as
        /// ReadHeader refuses types outside 0, 2, 3, 4 and 6.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public int BitsPerPixel => Channels * BitDepth;

        /// <summary>
        /// Rounds up to whole bytes, since each row starts on a byte boundary: 5 pixels of 2 bits
        /// are 10 bits, (10 + 7) / 8 = 2 bytes. The product is taken in long to avoid overflow.
        /// </summary>
        public int RowBytes(int width) => (int)(((long)width * BitsPerPixel + 7) / 8);
    }

    /// <summary>Writes unfiltered rows of samples into the RGBA picture.</summary>
    private sealed class Converter(Header h, byte[]? palette, byte[]? paletteAlpha, int[]? key, byte[] pixels)
    {
        /// <summary>
        /// Writes count pixels to picture row y, from column x0 and xStep columns apart. A plain
        /// picture passes 0 and 1; Adam7 passes leave gaps that other passes fill.
        /// </summary>
        public void Row(ReadOnlySpan<byte> line, int count, int x0, int y, int xStep)
        {
            // FastRow starts at column 0, which holds because each caller with a step of 1 also
            // passes x0 = 0, the last Adam7 pass included. A colour key needs a comparison per
            // pixel and so takes the slow path.
            if (h.BitDepth == 8 && xStep == 1 && key is null && h.ColorType is 2 or 6)
            {
                FastRow(line, count, y * h.Width * 4);
                return;
            }

            for (var i = 0; i < count; i++)
            {
                var o = (y * h.Width + x0 + i * xStep) * 4;
                switch (h.ColorType)
                {
                    case 0:
                        {
                            var v = Sample(line, i, 0);
                            var g = Scale(v);
                            pixels[o] = pixels[o + 1] = pixels[o + 2] = g;
                            // Compares the unscaled sample: at 16 bits, 0x1234 and 0x1256 both
                            // scale to 0x12, but only an exact match with the key becomes
                            // transparent.
                            pixels[o + 3] = key is not null && v == key[0] ? (byte)0 : (byte)255;
                            break;
                        }

                    case 2:
                        {
                            int r = Sample(line, i, 0), g = Sample(line, i, 1), b = Sample(line, i, 2);
                            pixels[o] = Scale(r);
                            pixels[o + 1] = Scale(g);
                            pixels[o + 2] = Scale(b);
                            pixels[o + 3] = key is not null && r == key[0] && g == key[1] && b == key[2] ? (byte)0 : (byte)255;
                            break;
                        }

                    case 3:
                        {
                            var index = Sample(line, i, 0);
                            // A palette may hold fewer entries than the bit depth can address.
                            // With 2 entries (6 bytes), index 2 gives 2 * 3 + 2 = 8, past the end.
                            if (index * 3 + 2 >= palette!.Length)
                            {
                                throw Bad("a pixel points past the end of the palette.");
                            }

                            pixels[o] = palette[index * 3];
                            pixels[o + 1] = palette[index * 3 + 1];
                            pixels[o + 2] = palette[index * 3 + 2];
                            // The alpha list may be shorter than the palette; entries beyond it
                            // are opaque.
                            pixels[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                            break;
                        }

                    case 4:
                        pixels[o] = pixels[o + 1] = pixels[o + 2] = Scale(Sample(line, i, 0));
                        pixels[o + 3] = Scale(Sample(line, i, 1));
                        break;
                    default:
                        pixels[o] = Scale(Sample(line, i, 0));
                        pixels[o + 1] = Scale(Sample(line, i, 1));
                        pixels[o + 2] = Scale(Sample(line, i, 2));
                        pixels[o + 3] = Scale(Sample(line, i, 3));
                        break;
                }
            }
        }

        /// <summary>The common 8-bit colour rows, without per-sample decisions.</summary>
        private void FastRow(ReadOnlySpan<byte> line, int count, int o)
        {
            var target = pixels.AsSpan(o, count * 4);
            if (h.ColorType == 6)
            {
                line[..target.Length].CopyTo(target);
                return;
            }

            for (int i = 0, j = 0; i < target.Length; i += 4, j += 3)
            {
                target[i] = line[j];
                target[i + 1] = line[j + 1];
                target[i + 2] = line[j + 2];
                target[i + 3] = 255;
            }
        }

        /// <summary>Sample <paramref name="channel"/> of pixel <paramref name="i"/>, at its own bit depth.</summary>
        private int Sample(ReadOnlySpan<byte> line, int i, int channel)
        {
            var index = i * h.Channels + channel;
            // Below 8 bits the leftmost pixel sits in the highest bits. For 2-bit sample 5, bit 10
            // lies in byte 1 at offset 2, so the shift is 8 - 2 - 2 = 4 and the mask 3. A sample
            // cannot straddle two bytes, as 1, 2 and 4 divide 8.
            return h.BitDepth switch
            {
                8 => line[index],
                16 => (line[index * 2] << 8) | line[index * 2 + 1],
                _ => (line[index * h.BitDepth / 8] >> (8 - h.BitDepth - index * h.BitDepth % 8)) & ((1 << h.BitDepth) - 1),
            };
        }

        /// <summary>
        /// Stretches a sample to the full 0 to 255 range, with factor 255 / (2^depth - 1) for small
        /// depths: the largest 4-bit value gives 15 * 17 = 255. Palette indexes must not pass
        /// through here, since they are positions and not intensities.
        /// </summary>
        private byte Scale(int v) => h.BitDepth switch
        {
            1 => (byte)(v * 255),
            2 => (byte)(v * 85),
            4 => (byte)(v * 17),
            8 => (byte)v,
            _ => (byte)(v >> 8),
        };
    }
}
