namespace SlimeRunner.Engine;

/// <summary>
/// A picture for UI images: a texture and the part of it to show (pixels, from the top-left of the texture).
/// Sprites share their texture; several sprites can cut up one atlas.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? source = null, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Source = source ?? new Rect(0f, 0f, texture.Width, texture.Height);
        Name = name.Length > 0 ? name : texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture shown, in texture pixels from its top-left.</summary>
    public Rect Source { get; }

    public string Name { get; }

    /// <summary>A sprite showing the whole of a texture decoded from PNG or JPG bytes; throws a clear error when they are not a picture.</summary>
    public static Sprite FromImageBytes(byte[] data, string name)
    {
        if (!PictureDecoder.TryDecode(data, name, out var texture, out var error))
        {
            throw new InvalidDataException($"'{name}' is not a usable picture: {error}");
        }

        return new Sprite(texture, null, name);
    }

    public override string ToString() => Name;
}
