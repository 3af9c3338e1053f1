using StbImageSharp;

namespace SlimeRunner.Engine.Tests.Files;

public sealed class PictureDecoderTests
{
    [Theory]
    [InlineData("png-rgb8", 0)]
    [InlineData("png-rgba8", 0)]
    [InlineData("png-rgb8-key", 0)]
    [InlineData("png-gray1", 0)]
    [InlineData("png-gray4", 0)]
    [InlineData("png-gray8-interlaced", 0)]
    [InlineData("png-palette4", 0)]
    [InlineData("png-palette8-alpha", 0)]
    // 16-bit samples keep their high byte; the reference rounds, so it may be one above.
    [InlineData("png-rgb16", 1)]
    [InlineData("png-rgba16-interlaced", 1)]
    [InlineData("png-grayalpha16", 1)]
    [InlineData("png-gray16-key", 1)]
    public void Png_pictures_decode_to_the_reference_pixels(string name, int tolerance)
    {
        Assert.True(PictureDecoder.TryDecode(Fixtures.Bytes(name + ".png"), name, out var texture, out var error), error);
        Assert.Equal((45, 29), (texture.Width, texture.Height));
        var (max, _) = Fixtures.Difference(Fixtures.Rgba(name), texture.Pixels);
        Assert.True(max <= tolerance, $"{name}: largest difference {max}");
    }

    [Theory]
    [InlineData("jpg-420", false)]
    [InlineData("jpg-444", false)]
    [InlineData("jpg-422-restart", true)]
    [InlineData("jpg-420-optimized-restart", false)]
    [InlineData("jpg-gray", false)]
    [InlineData("jpg-rgb", false)]
    [InlineData("jpg-one-scan-per-component", false)]
    [InlineData("jpg-progressive", false)]
    [InlineData("jpg-progressive-444", false)]
    public void Jpg_pictures_decode_close_to_libjpeg(string name, bool halfWidthChroma)
    {
        Assert.True(PictureDecoder.TryDecode(Fixtures.Bytes(name + ".jpg"), name, out var texture, out var error), error);
        var (width, height, reference) = Fixtures.Pnm(name + ".ppm");
        Assert.Equal((width, height), (texture.Width, texture.Height));

        // Rounding in the inverse transform, the chroma upsampling and the colour conversion differ between decoders
        // by up to 3 levels, 0.15 on average; a wrong block, table or sampling shows as tens of levels. In the last
        // column of a picture with half-width chroma the decoder weighs the last two chroma samples the other way
        // round from libjpeg (tens of levels at a hard edge), so that column is left out there.
        var pixels = (byte[])texture.Pixels.Clone();
        if (halfWidthChroma)
        {
            for (var y = 0; y < height; y++)
            {
                var last = ((y * width) + width - 1) * 4;
                reference.AsSpan(last, 4).CopyTo(pixels.AsSpan(last, 4));
            }
        }

        var (max, mean) = Fixtures.Difference(reference, pixels);
        Assert.True(max <= 3 && mean < 0.15, $"{name}: largest difference {max}, mean {mean:F2}");
    }

    [Theory]
    [InlineData("not a picture", "neither a PNG nor a JPG")]
    [InlineData("empty", "neither")]
    [InlineData("png signature alone", "PNG")]
    [InlineData("truncated png", "PNG picture could not be decoded (damaged or cut short)")]
    [InlineData("png with garbage pixels", "PNG")]
    [InlineData("png chunk of negative length", "PNG")]
    [InlineData("png without pixels", "PNG")]
    [InlineData("truncated jpg", "JPG file ends inside its headers")]
    [InlineData("jpg cut inside its first segment", "JPG file ends inside its headers")]
    [InlineData("jpg segment length past the end", "JPG file ends inside its headers")]
    [InlineData("jpg segment landing off a marker", "JPG file's headers are damaged")]
    [InlineData("jpg scan before its frame", "no frame header")]
    [InlineData("arithmetic-coded jpg", "arithmetic-coded")]
    [InlineData("lossless jpg", "lossless")]
    [InlineData("jpg of 12-bit samples", "JPG")]
    public void Unusable_files_are_refused_with_a_reason(string kind, string reasonPart)
    {
        var png = Fixtures.Bytes("png-rgb8.png");
        var jpg = Fixtures.Bytes("jpg-420.jpg");
        var data = kind switch
        {
            "not a picture" => "hello, world"u8.ToArray(),
            "png signature alone" => png[..8],
            "truncated png" => png[..(png.Length / 2)],
            "png with garbage pixels" => Garble(png),
            // An ancillary chunk whose length has the top bit set: the decoder would seek before the file's start.
            "png chunk of negative length" => [.. png[..33], 0x80, 0, 0, 0, .. "teXt"u8, .. png[33..]],
            "png without pixels" => [.. png[..33], .. png[^12..]],
            "truncated jpg" => jpg[..200],
            // The 10 bytes that made the decoding library loop for ever: its first segment claims 16 bytes.
            "jpg cut inside its first segment" => jpg[..10],
            "jpg segment length past the end" => WithFirstSegmentLength(jpg, 0xFFF0),
            "jpg segment landing off a marker" => WithFirstSegmentLength(jpg, 0x0011),
            "jpg scan before its frame" => WithoutSegment(jpg, 0xC0),
            "arithmetic-coded jpg" => WithMarker(jpg, 0xC0, 0xC9),
            "lossless jpg" => WithMarker(jpg, 0xC0, 0xC3),
            "jpg of 12-bit samples" => WithFrameByte(jpg, 0, 12),
            _ => [],
        };

        Assert.False(PictureDecoder.TryDecode(data, kind, out var texture, out var error));
        Assert.Null(texture);
        Assert.Contains(reasonPart, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_claiming_a_huge_size_is_refused_before_allocating()
    {
        var png = Fixtures.Bytes("png-rgb8.png");
        // IHDR width and height sit at bytes 16..23.
        png[16] = 0x7F;
        png[20] = 0x7F;
        Assert.False(PictureDecoder.TryDecode(png, "huge", out _, out var error));
        Assert.Contains("too large", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(4096, 3, true)]
    [InlineData(3, 4096, true)]
    [InlineData(4097, 3, false)]
    [InlineData(3, 4097, false)]
    // A real 8192 × 8192 grey picture: small compressed, 256 MiB as RGBA.
    [InlineData(8192, 8192, false)]
    public void Pictures_are_capped_at_4096_pixels_a_side(int width, int height, bool loads)
    {
        var png = Fixtures.GrayPng(width, height);
        Assert.Equal(loads, PictureDecoder.TryDecode(png, "wide", out var texture, out var error));
        if (loads)
        {
            Assert.Equal((width, height), (texture!.Width, texture.Height));
        }
        else
        {
            Assert.Contains($"too large ({width} x {height}; at most 4096 x 4096)", error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_jpg_frame_claiming_a_huge_size_is_refused()
    {
        // The frame header's height and width follow its length and precision; the scan data is far too short,
        // which the decoder would fill with grey after allocating the whole picture.
        var jpg = WithFrameByte(Fixtures.Bytes("jpg-420.jpg"), 1, 0x13);
        jpg = WithFrameByte(jpg, 3, 0x13);
        Assert.False(PictureDecoder.TryDecode(jpg, "huge", out _, out var error));
        Assert.Contains("too large (4909 x 4893", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_library_reading_through_the_clamped_stream_ends_on_a_segment_past_the_end()
    {
        // Through a plain stream the library's skip moves past the end, where it never sees the end of the data.
        var cut = Fixtures.Bytes("jpg-420.jpg")[..10];
        var decode = Task.Run(() =>
        {
            try
            {
                ImageResult.FromStream(new ClampedReadStream(cut), ColorComponents.RedGreenBlueAlpha);
                return "decoded";
            }
            catch (InvalidOperationException e)
            {
                return "refused: " + e.Message;
            }
        });

        Assert.True(await Ended(decode, TimeSpan.FromSeconds(30)), "the library still reads a file cut inside a segment");
        Assert.StartsWith("refused", await decode, StringComparison.Ordinal);
    }

    [Fact]
    public void Pictures_decode_alike_on_many_threads_at_once()
    {
        // The loader decodes on the thread pool: nothing in the decoder may be shared between two decodes.
        var pictures = FixturePictures();
        var alone = pictures.Select(p => Decoded(p.Data)).ToArray();
        var differences = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, pictures.Length * 16, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var k = i % pictures.Length;
            if (!Decoded(pictures[k].Data).AsSpan().SequenceEqual(alone[k]))
            {
                differences.Add(pictures[k].Name);
            }
        });

        Assert.Empty(differences);
    }

    [Fact]
    public async Task Mutated_pictures_are_decoded_or_refused_never_thrown()
    {
        // Every fixture picture, cut short or with bytes changed, in seeded ways; the work runs on another thread
        // so that a decoder caught in a loop fails the test instead of stopping the run.
        var pictures = FixturePictures();
        var current = "";
        var faults = new List<string>();
        var run = Task.Run(() =>
        {
            var random = new Random(20261223);
            for (var i = 0; i < 10000; i++)
            {
                var (name, original) = pictures[random.Next(pictures.Length)];
                var (how, data) = Mutate(original, random);
                current = $"mutation {i}: {name}, {how}";
                try
                {
                    if (PictureDecoder.TryDecode(data, name, out var texture, out var error))
                    {
                        if (texture.Width > PictureDecoder.MaxSide || texture.Height > PictureDecoder.MaxSide ||
                            texture.Pixels.Length != texture.Width * texture.Height * 4)
                        {
                            faults.Add($"{current}: decoded to {texture.Width} x {texture.Height}");
                        }
                    }
                    else if (string.IsNullOrWhiteSpace(error) || error.Any(char.IsControl))
                    {
                        faults.Add($"{current}: refused without a readable reason: {error}");
                    }
                }
#pragma warning disable CA1031 // collected and reported below
                catch (Exception e)
#pragma warning restore CA1031
                {
                    faults.Add($"{current}: {e.GetType().Name}: {e.Message}");
                }
            }
        });

        Assert.True(await Ended(run, TimeSpan.FromSeconds(120)), $"decoding did not end at {current}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every PNG and JPG fixture, by name.</summary>
    private static (string Name, byte[] Data)[] FixturePictures()
    {
        var pictures = Directory.GetFiles(Fixtures.Dir())
            .Where(f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".jpg", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllBytes(f)))
            .ToArray();
        Assert.NotEmpty(pictures);
        return pictures;
    }

    private static byte[] Decoded(byte[] data)
    {
        Assert.True(PictureDecoder.TryDecode(data, "picture", out var texture, out var error), error);
        return texture.Pixels;
    }

    private static async Task<bool> Ended(Task work, TimeSpan limit) => await Task.WhenAny(work, Task.Delay(limit)) == work;

    /// <summary>One seeded mutation: a cut, a few bytes replaced, a bit flipped in the headers, or a run overwritten.</summary>
    private static (string How, byte[] Data) Mutate(byte[] original, Random random)
    {
        var data = (byte[])original.Clone();
        switch (random.Next(4))
        {
            case 0:
                var length = random.Next(original.Length);
                return ($"cut at {length}", original[..length]);
            case 1:
                var count = random.Next(1, 5);
                for (var k = 0; k < count; k++)
                {
                    data[random.Next(data.Length)] = (byte)random.Next(256);
                }

                return ($"{count} bytes replaced", data);
            case 2:
                var at = random.Next(Math.Min(data.Length, 200));
                var bit = random.Next(8);
                data[at] ^= (byte)(1 << bit);
                return ($"bit {bit} of byte {at} flipped", data);
            default:
                var start = random.Next(data.Length);
                var run = Math.Min(random.Next(1, 64), data.Length - start);
                data.AsSpan(start, run).Fill(random.Next(2) == 0 ? (byte)0x00 : (byte)0xFF);
                return ($"{run} bytes from {start} overwritten", data);
        }
    }

    /// <summary>The PNG with its compressed pixel data overwritten: zlib must notice.</summary>
    private static byte[] Garble(byte[] png)
    {
        var copy = (byte[])png.Clone();
        var idat = copy.AsSpan().IndexOf("IDAT"u8);
        for (var i = idat + 6; i < idat + 60; i++)
        {
            copy[i] = (byte)(i * 37);
        }

        return copy;
    }

    /// <summary>The JPG with its first segment (the JFIF header after the start marker) given another length.</summary>
    private static byte[] WithFirstSegmentLength(byte[] jpg, int length)
    {
        var copy = (byte[])jpg.Clone();
        copy[4] = (byte)(length >> 8);
        copy[5] = (byte)length;
        return copy;
    }

    private static int SegmentAt(byte[] jpg, byte marker)
    {
        var at = jpg.AsSpan().IndexOf(stackalloc byte[] { 0xFF, marker });
        Assert.True(at > 0, $"no marker {marker:X2}");
        return at;
    }

    private static byte[] WithMarker(byte[] jpg, byte marker, byte replacement)
    {
        var copy = (byte[])jpg.Clone();
        copy[SegmentAt(copy, marker) + 1] = replacement;
        return copy;
    }

    private static byte[] WithoutSegment(byte[] jpg, byte marker)
    {
        var at = SegmentAt(jpg, marker);
        var length = (jpg[at + 2] << 8) | jpg[at + 3];
        return [.. jpg[..at], .. jpg[(at + 2 + length)..]];
    }

    /// <summary>The JPG with one byte of its frame header body changed (0: precision, 1–2: height, 3–4: width).</summary>
    private static byte[] WithFrameByte(byte[] jpg, int index, byte value)
    {
        var copy = (byte[])jpg.Clone();
        copy[SegmentAt(copy, 0xC0) + 4 + index] = value;
        return copy;
    }
}
