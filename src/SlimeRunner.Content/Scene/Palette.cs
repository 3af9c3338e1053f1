/*
 * Holds the scene's colours as fixed values built from hex numbers. One group is shared by the
 * whole scene, while the other gives each road its own set, picked by the theme of its shape. The
 * road builder asks for that set once per road and hands it down to the stripes, rim, start pad
 * and scenery, so one theme colours them together.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>The colour theme of one level's road.</summary>
internal enum RoadTheme
{
    Mint,
    Sky,
    Lemon,
    Peach,
    Lavender,
    /// <summary>
    /// Has no arm of its own in RoadPalette.Of and gets its colours from the default one.
    /// </summary>
    Coral,
}

/// <summary>Bright, soft colours shared by the whole scene.</summary>
internal static class Palette
{
    public static readonly Color White = Color.FromHex(0xFFFFFF);
    public static readonly Color Cream = Color.FromHex(0xFFF6E5);
    public static readonly Color Ink = Color.FromHex(0x2E2A4F);
    public static readonly Color Water = Color.FromHex(0x3FA9E0);
    public static readonly Color Grass = Color.FromHex(0x9BE28A);
    public static readonly Color Trunk = Color.FromHex(0xB07A52);
    public static readonly Color Slime = Color.FromHex(0x54D96B);
    public static readonly Color SlimeDark = Color.FromHex(0x2FA84B);
    public static readonly Color Cheek = Color.FromHex(0xFF8FB1);
    public static readonly Color Gold = Color.FromHex(0xFFC93C);
    public static readonly Color Shield = Color.FromHex(0x8FE3FF).WithAlpha(0.45f);
    public static readonly Color Button = Color.FromHex(0xFF7A45);
    public static readonly Color ButtonGreen = Color.FromHex(0x3CCB6B);
    /// <summary>
    /// Repeats Ink's hex value instead of reading the field, so a change to Ink does not carry over
    /// to this colour.
    /// </summary>
    public static readonly Color Panel = Color.FromHex(0x2E2A4F).WithAlpha(0.55f);
}

/// <summary>Colours of one road: its stripes, its rim and the scenery beside it.</summary>
internal sealed record RoadPalette(Color StripeA, Color StripeB, Color Rim, Color Start, Color Leaf, Color Accent)
{
    /// <summary>
    /// Builds a new record on each call. The default arm serves Coral and also catches a theme
    /// added without an arm, which would show Coral's colours and raise no error.
    /// </summary>
    public static RoadPalette Of(RoadTheme theme) => theme switch
    {
        RoadTheme.Mint => new(Color.FromHex(0xF0FFF7), Color.FromHex(0xA3E9C6), Color.FromHex(0x3FBF8F), Color.FromHex(0xFFFFFF), Color.FromHex(0x5DD39E), Color.FromHex(0xFF6F91)),
        RoadTheme.Sky => new(Color.FromHex(0xF0F8FF), Color.FromHex(0xA9D2FF), Color.FromHex(0x4A90E2), Color.FromHex(0xFFFFFF), Color.FromHex(0x6CC6A5), Color.FromHex(0xFFB347)),
        RoadTheme.Lemon => new(Color.FromHex(0xFFFCEB), Color.FromHex(0xFFE47A), Color.FromHex(0xF2B134), Color.FromHex(0xFFFFFF), Color.FromHex(0x8BD46E), Color.FromHex(0xE85D75)),
        RoadTheme.Peach => new(Color.FromHex(0xFFF4EC), Color.FromHex(0xFFC09C), Color.FromHex(0xF08A5D), Color.FromHex(0xFFFFFF), Color.FromHex(0x70C1B3), Color.FromHex(0x9B5DE5)),
        RoadTheme.Lavender => new(Color.FromHex(0xF8F2FF), Color.FromHex(0xD2B8F8), Color.FromHex(0x9B6BDB), Color.FromHex(0xFFFFFF), Color.FromHex(0x7AD3A8), Color.FromHex(0xFFC93C)),
        _ => new(Color.FromHex(0xFFF4F4), Color.FromHex(0xFFB5B5), Color.FromHex(0xE8505B), Color.FromHex(0xFFFFFF), Color.FromHex(0x5FC48B), Color.FromHex(0x4FC3F7)),
    };
}
