using Raylib_cs;

namespace SlimeRunner.Desktop;

/// <summary>
/// A font atlas kept as its coverage alone. Raylib's atlas is white plus coverage in two channels, which the software
/// GL stores as four bytes a texel; one channel read back as white with the coverage for alpha samples the same
/// values at a quarter of the memory. Where the GL's swizzle cannot be reached the two-channel atlas is uploaded.
/// </summary>
internal static unsafe class AlphaAtlas
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<nint> TexParameteriv = new(() => GlEntries.Find("glTexParameteriv"));

    /// <summary>True when the GL's swizzle is within reach, so one-channel atlases are uploaded as they are.</summary>
    public static bool CanSwizzle => TexParameteriv.Value != 0;

    /// <summary>
    /// On the worker that made <paramref name="atlas"/> (white and coverage, every mip level): replaces it by its
    /// coverage, one byte a texel, when every texel is white; else leaves it as it is.
    /// </summary>
    public static void Shrink(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null)
        {
            return;
        }

        var texels = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < Math.Max(1, atlas.Mipmaps); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            texels += w * h;
        }

        var pairs = new ReadOnlySpan<byte>(atlas.Data, texels * 2);
        for (var i = 0; i < pairs.Length; i += 2)
        {
            if (pairs[i] != 255)
            {
                return;
            }
        }

        var coverage = (byte*)Raylib.MemAlloc((uint)texels);
        for (var i = 0; i < texels; i++)
        {
            coverage[i] = pairs[i * 2 + 1];
        }

        Raylib.UnloadImage(atlas);
        atlas.Data = coverage;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>On the GL thread: the atlas as a texture that samples white with the coverage as alpha.</summary>
    public static Texture2D Upload(ref Image atlas)
    {
        if (atlas.Format == PixelFormat.UncompressedGrayscale && TexParameteriv.Value == 0)
        {
            Widen(ref atlas);
        }

        var texture = Raylib.LoadTextureFromImage(atlas);
        if (atlas.Format == PixelFormat.UncompressedGrayscale && texture.Id != 0)
        {
            var swizzle = stackalloc int[] { One, One, One, Red };
            Rlgl.EnableTexture(texture.Id);
            ((delegate* unmanaged<int, int, int*, void>)TexParameteriv.Value)(Texture2D, SwizzleRgba, swizzle);
            Rlgl.DisableTexture();
        }

        return texture;
    }

    /// <summary>Back to white and coverage, for a GL whose swizzle is out of reach.</summary>
    private static void Widen(ref Image atlas)
    {
        var texels = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < Math.Max(1, atlas.Mipmaps); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            texels += w * h;
        }

        var pairs = (byte*)Raylib.MemAlloc((uint)(texels * 2));
        var coverage = (byte*)atlas.Data;
        for (var i = 0; i < texels; i++)
        {
            pairs[i * 2] = 255;
            pairs[i * 2 + 1] = coverage[i];
        }

        Raylib.UnloadImage(atlas);
        atlas.Data = pairs;
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
    }
}
