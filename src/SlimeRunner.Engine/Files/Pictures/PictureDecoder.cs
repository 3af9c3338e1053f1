using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>
/// Decodes PNG and baseline JPG pictures to RGBA textures in plain C#, so pictures load the same headless and on
/// every platform. The format is told by the file's first bytes, not its name. Safe from any thread.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Largest picture accepted, in pixels (8192 × 8192).</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>Decodes <paramref name="data"/>; false with a short reason when it is not a picture this decoder reads.</summary>
    public static bool TryDecode(byte[] data, string name, [NotNullWhen(true)] out Texture? texture, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        texture = null;
        try
        {
            if (PngDecoder.IsPng(data))
            {
                texture = PngDecoder.Decode(data, name);
            }
            else if (JpegDecoder.IsJpeg(data))
            {
                texture = JpegDecoder.Decode(data, name);
            }
            else
            {
                error = "it is neither a PNG nor a JPG file.";
                return false;
            }
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return false;
        }

        error = null;
        return true;
    }

    internal static void CheckSize(long width, long height, string format)
    {
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"the {format} picture has no pixels ({width} x {height}).");
        }

        if (width * height > MaxPixels)
        {
            throw new InvalidDataException($"the {format} picture is too large ({width} x {height}).");
        }
    }
}
