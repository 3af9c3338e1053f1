using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// The shipped UI fonts (DejaVu Sans regular and bold, packaged under "Fonts/"), with the characters of
/// <see cref="UiGlyphs"/>: Latin-1 letters, arrows and the minus sign. Each is read
/// through the packaged files and checked by <see cref="TrueTypeCheck"/> before Raylib's reader sees it: a missing
/// or damaged file falls back to Raylib's built-in font and says so in one line.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    private static Task<(Baked? Regular, Baked? Bold, string? Problems)>? _prepared;

    /// <summary>Pixel height the glyphs are rasterised at; the canvas scales them down from here.</summary>
    public const int BaseSize = 72;

    public const string RegularName = "Fonts/DejaVuSans.ttf";

    public const string BoldName = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>The characters loaded.</summary>
    public static readonly int[] Codepoints = [.. UiGlyphs.CodePoints];

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public UiFonts()
    {
        if (Interlocked.Exchange(ref _prepared, null) is { } prepared)
        {
            // Rasterised on a worker while the window opened; only the upload is left. The first frame cannot draw
            // text without them, so the window waits for the worker here, once, before it shows anything.
#pragma warning disable RS0030
            var (regular, bold, problems) = prepared.GetAwaiter().GetResult();
#pragma warning restore RS0030
            if (problems is not null)
            {
                Console.Error.Write(problems);
            }

            (Regular, _ownsRegular) = Upload(regular);
            (Bold, _ownsBold) = Upload(bold);
        }
        else
        {
            var files = new FolderPackagedFiles(PackagedFiles.DefaultFolder);
            (Regular, _ownsRegular) = Load(files, RegularName, Console.Error);
            (Bold, _ownsBold) = Load(files, BoldName, Console.Error);
        }

        if (!_ownsBold && _ownsRegular)
        {
            Bold = Regular;
        }
    }

    /// <summary>
    /// Starts reading, checking and rasterising the shipped fonts on a worker, before the window opens (that part
    /// needs no GL); the next <see cref="UiFonts()"/> waits for it and only uploads the atlases.
    /// </summary>
    public static void PrepareInBackground() => _prepared = Task.Run(() =>
    {
        var files = new FolderPackagedFiles(PackagedFiles.DefaultFolder);
        using var log = new StringWriter();
        var oneChannel = string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TwoChannelVariable));
        var regular = Bake(files, RegularName, log, oneChannel);
        var bold = Bake(files, BoldName, log, oneChannel);
        var text = log.ToString();
        return (regular, bold, text.Length > 0 ? text : null);
    });

    /// <summary>
    /// The environment variable that keeps Raylib's two-channel atlases (a checking aid, not an option: the window
    /// tests draw with both and compare).
    /// </summary>
    public const string TwoChannelVariable = "SLIMERUNNER_TWO_CHANNEL_FONTS";

    /// <summary>A font's glyphs and atlas picture, made on the CPU; the atlas still has to become a texture.</summary>
    internal sealed record Baked(Font Font, Image Atlas);

    /// <summary>
    /// Reads and rasterises one font, mip levels included, on any thread; <paramref name="oneChannel"/> keeps its
    /// atlas as coverage alone (see <see cref="AlphaAtlas"/>). Null when the font cannot be used (a line in the log).
    /// </summary>
    internal static Baked? Bake(IPackagedFiles files, string name, TextWriter log, bool oneChannel = true)
    {
        var bytes = Read(files, name, out var problem);
        if (bytes is not null)
        {
            // As Raylib's LoadFontFromMemory does, less the upload: glyphs, then one atlas with 4 pixels between them.
            fixed (byte* data = bytes)
            fixed (int* codepoints = Codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, codepoints, Codepoints.Length, FontType.Default);
                if (glyphs != null)
                {
                    Rectangle* recs = null;
                    var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, 4, 0);
                    // The mip levels are made here too: the first mipmap the GL makes on llvmpipe stalls the window
                    // thread (it compiles its blit first), a box filter on the worker costs nothing to it.
                    Raylib.ImageMipmaps(&atlas);
                    if (oneChannel)
                    {
                        AlphaAtlas.Shrink(ref atlas);
                    }

                    // Drawing reads the atlas only: the glyphs' own pictures would sit unused beside it.
                    for (var i = 0; i < Codepoints.Length; i++)
                    {
                        Raylib.UnloadImage(glyphs[i].Image);
                        glyphs[i].Image = default;
                    }

                    var font = new Font { BaseSize = BaseSize, GlyphCount = Codepoints.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = recs };
                    return new Baked(font, atlas);
                }
            }

            problem = "Raylib could not load it";
        }

        log.WriteLine($"The UI font '{name}' cannot be used ({problem}); using the built-in font.");
        return null;
    }

    private static (Font Font, bool Owned) Upload(Baked? baked)
    {
        if (baked is null)
        {
            return (Raylib.GetFontDefault(), false);
        }

        Gpu.Thread.Check("UiFonts: uploading a font atlas");
        var font = baked.Font;
        var atlas = baked.Atlas;
        font.Texture = AlphaAtlas.Upload(ref atlas);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return (Raylib.GetFontDefault(), false);
        }

        if (font.Texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <param name="files">Where the fonts are read from.</param>
    /// <param name="log">Gets one line for each font that could not be used.</param>
    public UiFonts(IPackagedFiles files, TextWriter log)
    {
        (Regular, _ownsRegular) = Load(files, RegularName, log);
        (Bold, _ownsBold) = Load(files, BoldName, log);
        if (!_ownsBold && _ownsRegular)
        {
            Bold = Regular;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>The font's bytes when they can be handed to Raylib; else null and why not.</summary>
    public static byte[]? Read(IPackagedFiles files, string name, out string? problem)
    {
        // Only the name counts to the packaged files; the package part of the location is the desktop's assets folder.
        var location = PackagedLocation.Combine(PackagedFiles.DefaultFolder.Replace('\\', '/'), name);
        if (!files.TryReadExplained(location, out var bytes, out var unreadable))
        {
            problem = unreadable ?? "it is missing";
            return null;
        }

        problem = TrueTypeCheck.Problem(bytes, Codepoints);
        return problem is null ? bytes : null;
    }

    private static (Font Font, bool Owned) Load(IPackagedFiles files, string name, TextWriter log)
    {
        var bytes = Read(files, name, out var problem);
        if (bytes is not null)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", bytes, BaseSize, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }

            problem = "Raylib could not load it";
        }

        log.WriteLine($"The UI font '{name}' cannot be used ({problem}); using the built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownsBold && !Bold.Equals(Regular))
        {
            Raylib.UnloadFont(Bold);
        }
    }
}
