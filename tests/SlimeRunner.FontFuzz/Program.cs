using System.Globalization;
using Raylib_cs;
using SlimeRunner.Desktop;

// Usage: SlimeRunner.FontFuzz SEED CASES [unchecked]
// Each case damages a copy of a shipped font (a cut, byte flips, flips in the glyph data, or garbage), runs the
// font check on it, and hands what passes to Raylib's reader, as the game would. A case that crashes the reader
// kills this process: the last "case" line on the output names it.
var seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
var cases = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
// "unchecked" hands every case to the reader, to show what the check keeps away from it.
var check = args.Length <= 2 || args[2] != "unchecked";
var fonts = new[] { UiFonts.RegularName, UiFonts.BoldName }
    .Select(n => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", n))).ToArray();

Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.InitWindow(64, 64, "font fuzz");
var random = new Random(seed);
int refused = 0, loaded = 0, rejectedByRaylib = 0;
for (var i = 0; i < cases; i++)
{
    var original = fonts[i % fonts.Length];
    var (kind, font) = Damage(random, original, i);
    var problem = check ? TrueTypeCheck.Problem(font, UiFonts.Codepoints) : null;
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"case {i} {kind}: {problem ?? "passed, loading"}"));
    Console.Out.Flush();
    if (problem is not null)
    {
        refused++;
        continue;
    }

    var loadedFont = Raylib.LoadFontFromMemory(".ttf", font, UiFonts.BaseSize, UiFonts.Codepoints, UiFonts.Codepoints.Length);
    if (Raylib.IsFontValid(loadedFont) && loadedFont.Texture.Id != 0)
    {
        loaded++;
        Raylib.UnloadFont(loadedFont);
    }
    else
    {
        rejectedByRaylib++;
    }
}

Raylib.CloseWindow();
Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"done: {cases} cases, {refused} refused by the check, {loaded} loaded, {rejectedByRaylib} refused by Raylib"));
return 0;

static (string Kind, byte[] Font) Damage(Random random, byte[] original, int i)
{
    switch (i % 4)
    {
        case 0:
            {
                var length = random.Next(original.Length);
                return ($"cut at {length}", original[..length]);
            }

        case 1:
            {
                var font = (byte[])original.Clone();
                var flips = random.Next(1, 17);
                for (var f = 0; f < flips; f++)
                {
                    font[random.Next(font.Length)] ^= (byte)random.Next(1, 256);
                }

                return ($"{flips} flips anywhere", font);
            }

        case 2:
            {
                // Flips inside the first glyphs, where the Latin letters live: the outlines the reader draws.
                var font = (byte[])original.Clone();
                var (glyf, length) = GlyfTable(font);
                var span = Math.Min(length, 120_000);
                var flips = random.Next(1, 9);
                for (var f = 0; f < flips; f++)
                {
                    font[glyf + random.Next(span)] ^= (byte)random.Next(1, 256);
                }

                return ($"{flips} flips in glyph data", font);
            }

        default:
            {
                var font = new byte[random.Next(12, 200_000)];
                random.NextBytes(font);
                font[0] = 0;
                font[1] = 1;
                font[2] = 0;
                font[3] = 0;
                return ("garbage", font);
            }
    }
}

static (int Offset, int Length) GlyfTable(byte[] font)
{
    var count = (font[4] << 8) | font[5];
    for (var t = 0; t < count; t++)
    {
        var r = 12 + (16 * t);
        if (font[r] == 'g' && font[r + 1] == 'l' && font[r + 2] == 'y' && font[r + 3] == 'f')
        {
            return ((font[r + 8] << 24) | (font[r + 9] << 16) | (font[r + 10] << 8) | font[r + 11],
                (font[r + 12] << 24) | (font[r + 13] << 16) | (font[r + 14] << 8) | font[r + 15]);
        }
    }

    throw new InvalidOperationException("no glyf table");
}
