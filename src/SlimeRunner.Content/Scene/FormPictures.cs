using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// The ten form pictures of the form progress: each form's slime in its colour, with its face and its finery
/// (a sprout, a bow, a crown), drawn into small textures.
/// </summary>
internal static class FormPictures
{
    private const int Size = 96;

    private static readonly Lazy<Sprite[]> Pictures = new(Make);

    /// <summary>The ten pictures, drawn once and shared like any picture asset.</summary>
    public static Sprite[] All => Pictures.Value;

    private static Sprite[] Make()
    {
        var sprites = new Sprite[PlayerContent.Parts];
        for (var k = 0; k < sprites.Length; k++)
        {
            sprites[k] = new Sprite(Draw(k), null, "Form" + (k + 1));
        }

        return sprites;
    }

    /// <summary>The slime of form <paramref name="k"/>; rows run from the top, as textures do.</summary>
    internal static Texture Draw(int k)
    {
        var t = new Texture(Size, Size, name: "FormPicture" + (k + 1));
        var body = SlimeLooks.PartColour(k);
        var dark = body * 0.75f;

        // A dome with a flat, slightly spread foot and a darker rim.
        UiArt.Ellipse(t, 48f, 60f, 40f, 32f, dark);
        UiArt.Ellipse(t, 48f, 58f, 37f, 29f, body);
        UiArt.Ellipse(t, 36f, 44f, 9f, 6f, Palette.White.WithAlpha(0.55f));

        // Face.
        foreach (var side in new[] { -1f, 1f })
        {
            UiArt.Ellipse(t, 48f + 13f * side, 56f, 6.5f, 8f, Palette.White);
            UiArt.Ellipse(t, 48f + 13f * side, 57.5f, 4f, 5.5f, Palette.Ink);
            UiArt.Ellipse(t, 49.5f + 13f * side, 54f, 1.6f, 1.6f, Palette.White);
            UiArt.Ellipse(t, 48f + 24f * side, 65f, 5f, 3f, Palette.Cheek);
        }

        UiArt.Ellipse(t, 48f, 68f, 4.5f, 2.5f, Palette.Ink);

        switch (k)
        {
            case >= 9:
                for (var i = 0; i < 3; i++)
                {
                    UiArt.Ellipse(t, 36f + 12f * i, 26f, 3.5f, 8f, Palette.Gold);
                }

                UiArt.Ellipse(t, 48f, 31f, 15f, 4f, Palette.Gold);
                break;
            case >= 6:
                UiArt.Ellipse(t, 66f, 32f, 7f, 5f, Color.FromHex(0xFF4F8B));
                UiArt.Ellipse(t, 78f, 32f, 7f, 5f, Color.FromHex(0xFF4F8B));
                UiArt.Ellipse(t, 72f, 32f, 3f, 3f, Color.FromHex(0xD93A70));
                break;
            case >= 3:
                UiArt.Ellipse(t, 48f, 26f, 2f, 6f, Palette.SlimeDark);
                UiArt.Ellipse(t, 55f, 21f, 7f, 3.5f, Palette.Grass);
                UiArt.Ellipse(t, 41f, 22f, 6f, 3f, Palette.Grass);
                break;
        }

        t.MarkChanged();
        return t;
    }
}
