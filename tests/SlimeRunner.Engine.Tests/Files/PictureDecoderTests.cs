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
    [InlineData("jpg-420")]
    [InlineData("jpg-444")]
    [InlineData("jpg-422-restart")]
    [InlineData("jpg-420-optimized-restart")]
    [InlineData("jpg-gray")]
    [InlineData("jpg-rgb")]
    [InlineData("jpg-one-scan-per-component")]
    public void Jpg_pictures_decode_close_to_libjpeg(string name)
    {
        Assert.True(PictureDecoder.TryDecode(Fixtures.Bytes(name + ".jpg"), name, out var texture, out var error), error);
        var (width, height, reference) = Fixtures.Pnm(name + ".ppm");
        Assert.Equal((width, height), (texture.Width, texture.Height));

        // Rounding in the inverse transform and colour conversion may differ by a level between decoders; a wrong
        // block, table or sampling shows as tens of levels.
        var (max, mean) = Fixtures.Difference(reference, texture.Pixels);
        Assert.True(max <= 2 && mean < 0.1, $"{name}: largest difference {max}, mean {mean:F2}");
    }

    [Theory]
    [InlineData("progressive", "progressive")]
    [InlineData("not a picture", "neither a PNG nor a JPG")]
    [InlineData("truncated png", "PNG")]
    [InlineData("truncated jpg", "JPG")]
    [InlineData("png with garbage pixels", "PNG")]
    [InlineData("empty", "neither")]
    public void Unusable_files_are_refused_with_a_reason(string kind, string reasonPart)
    {
        var png = Fixtures.Bytes("png-rgb8.png");
        var jpg = Fixtures.Bytes("jpg-420.jpg");
        var data = kind switch
        {
            "progressive" => Fixtures.Bytes("jpg-progressive.jpg"),
            "not a picture" => "hello, world"u8.ToArray(),
            "truncated png" => png[..(png.Length / 2)],
            "truncated jpg" => jpg[..200],
            "png with garbage pixels" => Garble(png),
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
}
