namespace SlimeRunner.Engine;

/// <summary>
/// The characters the backend loads from the shipped font: printable Latin-1 (32 … 255) and the few symbols the UI
/// writes (the dash —, the arrows ← ↑ → ↓ and the minus sign −). A text may use these and line breaks, nothing else.
/// </summary>
public static class UiGlyphs
{
    private static readonly int[] Extra = [0x2014, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212];

    /// <summary>Every code point to load, in increasing order.</summary>
    public static IReadOnlyList<int> CodePoints { get; } = Make();

    /// <summary>True when <paramref name="c"/> can be drawn: it is loaded, or it is a line break.</summary>
    public static bool CanDraw(char c) => c == '\n' || (c >= 32 && c <= 255) || Array.IndexOf(Extra, (int)c) >= 0;

    private static int[] Make()
    {
        var points = new int[224 + Extra.Length];
        for (var i = 0; i < 224; i++)
        {
            points[i] = 32 + i;
        }

        Extra.CopyTo(points, 224);
        return points;
    }
}
