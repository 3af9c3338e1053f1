/*
 * Checks two ways of storing a font atlas against each other, first as bytes and then as drawn
 * frames. The byte tests work on images in CPU memory: one bakes each font in both forms and walks
 * them texel by texel, the other hands AlphaAtlas an image it must leave alone. The window test
 * runs the program twice through GameMoments, choosing the form by an environment variable, and
 * reads the saved pictures back. Each test instance has its own temporary folder, made in the
 * constructor and deleted in Dispose, while native memory is released by hand.
 */
using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// The UI fonts' atlases are kept as coverage alone: the same samples as Raylib's white-and-coverage atlas, at every
/// mip level, in half the bytes on the CPU and a quarter in the software GL; an atlas that is not all white is left
/// as it is. The window test draws the game with both kinds and compares the pictures.
/// </summary>
public sealed unsafe class FontAtlasTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slime-atlas-" + Guid.NewGuid().ToString("N"));

    public FontAtlasTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(UiFonts.RegularName)]
    [InlineData(UiFonts.BoldName)]
    public void The_one_channel_atlas_holds_the_coverage_of_every_mip_level_and_the_glyph_pictures_are_let_go(string name)
    {
        var files = new FolderPackagedFiles(Path.Combine(AppContext.BaseDirectory, "Assets"));
        var two = UiFonts.Bake(files, name, TextWriter.Null, oneChannel: false);
        var one = UiFonts.Bake(files, name, TextWriter.Null, oneChannel: true);
        Assert.NotNull(two);
        Assert.NotNull(one);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, two.Atlas.Format);
            Assert.Equal(PixelFormat.UncompressedGrayscale, one.Atlas.Format);
            Assert.Equal((two.Atlas.Width, two.Atlas.Height, two.Atlas.Mipmaps), (one.Atlas.Width, one.Atlas.Height, one.Atlas.Mipmaps));
            Assert.True(one.Atlas.Mipmaps > 8, $"only {one.Atlas.Mipmaps} mip levels");

            var texels = 0;
            // Counts the texels of the whole mip chain, which lies in one block with the largest
            // level first. Each side halves, rounding down and stopping at 1: an 8x4 atlas with
            // four levels gives 32 + 8 + 2 + 1 = 43. Too large a count would make the spans below
            // read past the native memory.
            for (int level = 0, w = one.Atlas.Width, h = one.Atlas.Height; level < one.Atlas.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                texels += w * h;
            }

            // Raw pointers carry no length, so the spans take theirs from the count: two bytes a
            // texel for grey and alpha, one for coverage alone.
            var pairs = new ReadOnlySpan<byte>(two.Atlas.Data, texels * 2);
            var coverage = new ReadOnlySpan<byte>(one.Atlas.Data, texels);
            var covered = 0;
            for (var i = 0; i < texels; i++)
            {
                Assert.True(pairs[i * 2] == 255, $"texel {i} of the two-channel atlas is not white");
                Assert.True(pairs[i * 2 + 1] == coverage[i], $"texel {i}: coverage {coverage[i]}, the two-channel atlas {pairs[i * 2 + 1]}");
                covered += coverage[i] > 0 ? 1 : 0;
            }

            // Two empty atlases would match as well, so more than a twentieth of the texels must
            // hold some coverage.
            Assert.True(covered > texels / 20, $"only {covered} of {texels} texels show a glyph");
            for (var g = 0; g < one.Font.GlyphCount; g++)
            {
                Assert.True(one.Font.Glyphs[g].Image.Data == null, $"glyph {g} still holds its picture");
            }
        }
        finally
        {
            Free(two);
            Free(one);
        }
    }

    [Fact]
    public void An_atlas_that_is_not_all_white_keeps_both_channels()
    {
        var atlas = Raylib.GenImageColor(8, 8, new Raylib_cs.Color(200, 200, 200, 128));
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        // Shrink takes the image by reference and could swap its buffer; the same address
        // afterwards shows that it did not.
        var before = (nint)atlas.Data;
        AlphaAtlas.Shrink(ref atlas);
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
        Assert.Equal(before, (nint)atlas.Data);
        Raylib.UnloadImage(atlas);
    }

    [Fact]
    public void The_game_draws_the_same_pixels_with_either_atlas_at_the_start_mid_road_and_in_the_fight()
    {
        Assert.True(VirtualDisplay.Server is not null, "The drawing comparison needs Xvfb (apt-get install -y xvfb): " + VirtualDisplay.Missing);
        Assert.True(AlphaAtlas.CanSwizzle, "the GL library's texture parameters cannot be reached: both runs would draw the two-channel atlas");
        using var display = new VirtualDisplay();
        GameMoments.Capture(display, _folder, "one", new Dictionary<string, string?> { [UiFonts.TwoChannelVariable] = null });
        GameMoments.Capture(display, _folder, "two", new Dictionary<string, string?> { [UiFonts.TwoChannelVariable] = "1" });
        foreach (var (name, _) in GameMoments.StartMidRoadFight)
        {
            var one = GameMoments.Picture(_folder, "one", name);
            var two = GameMoments.Picture(_folder, "two", name);
            // Equal sizes come first, because the loop below slices both pixel arrays by the
            // length of the first.
            Assert.True(one.Width == two.Width && one.Height == two.Height, $"the {name} pictures differ in size");
            var differing = 0;
            for (var i = 0; i < one.Pixels.Length; i += 4)
            {
                differing += one.Pixels.AsSpan(i, 4).SequenceEqual(two.Pixels.AsSpan(i, 4)) ? 0 : 1;
            }

            Assert.True(differing == 0, $"{differing} pixels of the {name} differ between the one- and two-channel atlases");
        }
    }

    /// <summary>
    /// Releases the native blocks of one bake, which the garbage collector does not know about: the
    /// atlas, the glyph array and the glyph rectangles.
    /// </summary>
    private static void Free(UiFonts.Baked? baked)
    {
        if (baked is null)
        {
            return;
        }

        Raylib.UnloadImage(baked.Atlas);
        Raylib.UnloadFontData(baked.Font.Glyphs, baked.Font.GlyphCount);
        Raylib.MemFree(baked.Font.Recs);
    }
}
