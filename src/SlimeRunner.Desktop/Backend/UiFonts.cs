using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// The shipped UI fonts (DejaVu Sans regular and bold from "Assets/Fonts" beside the program), with the characters
/// of <see cref="UiGlyphs"/>: Latin-1 letters, arrows and the minus sign.
/// A missing or broken file falls back to Raylib's built-in font and says so once on the console.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private const int BaseSize = 72;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public UiFonts()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        (Regular, _ownsRegular) = Load(Path.Combine(folder, "DejaVuSans.ttf"));
        (Bold, _ownsBold) = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
        if (!_ownsBold && _ownsRegular)
        {
            Bold = Regular;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private static (Font Font, bool Owned) Load(string path)
    {
        if (File.Exists(path))
        {
            var codepoints = new int[UiGlyphs.CodePoints.Count];
            for (var i = 0; i < codepoints.Length; i++)
            {
                codepoints[i] = UiGlyphs.CodePoints[i];
            }

            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }

        Console.Error.WriteLine($"The UI font '{path}' could not be loaded; using the built-in font.");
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
