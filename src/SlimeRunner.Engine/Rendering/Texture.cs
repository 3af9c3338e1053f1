namespace SlimeRunner.Engine;

/// <summary>
/// A picture as plain data: RGBA8 pixels, rows from the top. The drawing backend uploads it when first drawn and
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8 pixels, row-major from the top-left.</summary>
    public byte[] Pixels { get; }

    public string Name { get; set; }

    /// <summary>Bump after changing <see cref="Pixels"/> so the backend uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload of this texture (the desktop renderer's GPU handle); engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}
