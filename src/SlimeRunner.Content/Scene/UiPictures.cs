using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// The UI's pictures for one build of the scene, each drawn once: the pause and controls pages repeat the same
/// halo, row and cell many times, and every copy would be held twice (the pixels, and the GL's upload).
/// </summary>
internal sealed class UiPictures
{
    private readonly Dictionary<(string Shape, int Width, int Height, float Radius, string Name), Sprite> _made = [];

    /// <summary>A white soft-edged rounded rectangle, tinted by the image that shows it.</summary>
    public Sprite RoundedRect(int width, int height, float radius, string name) =>
        Get(("rect", width, height, radius, name), static k => UiArt.RoundedRect(k.Width, k.Height, k.Radius, k.Name));

    /// <summary>A white disc, tinted by the image that shows it.</summary>
    public Sprite Disc(int size, string name) => Get(("disc", size, size, 0f, name), static k => UiArt.Disc(k.Width, k.Name));

    /// <summary>A white five-pointed star, tinted by the image that shows it.</summary>
    public Sprite Star(int size, string name) => Get(("star", size, size, 0f, name), static k => UiArt.Star(k.Width, k.Name));

    private Sprite Get((string Shape, int Width, int Height, float Radius, string Name) key, Func<(string Shape, int Width, int Height, float Radius, string Name), Sprite> draw)
    {
        if (!_made.TryGetValue(key, out var sprite))
        {
            sprite = draw(key);
            _made.Add(key, sprite);
        }

        return sprite;
    }
}
