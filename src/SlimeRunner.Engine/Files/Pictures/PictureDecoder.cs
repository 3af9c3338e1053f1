using System.Diagnostics.CodeAnalysis;
using StbImageSharp;

namespace SlimeRunner.Engine;

/// <summary>
/// Decodes PNG and JPG pictures (baseline and progressive) to RGBA textures in managed code, so pictures load the
/// same headless and on every platform. The format is told by the file's first bytes, not its name. A damaged
/// file of any kind is a false with a reason, never an exception. Safe from any thread.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Largest width and largest height accepted, in pixels (4096 × 4096 at most, 64 MiB of RGBA).</summary>
    public const int MaxSide = 4096;

    /// <summary>Decodes <paramref name="data"/>; false with a short reason when it is not a picture this decoder reads.</summary>
    public static bool TryDecode(byte[] data, string name, [NotNullWhen(true)] out Texture? texture, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        texture = null;
        string format;
        long width, height;
        if (PictureHeaders.IsPng(data))
        {
            format = "PNG";
            if (!PictureHeaders.TryReadPngSize(data, out width, out height, out error))
            {
                return false;
            }
        }
        else if (PictureHeaders.IsJpeg(data))
        {
            format = "JPG";
            if (!PictureHeaders.TryReadJpegSize(data, out width, out height, out error))
            {
                return false;
            }
        }
        else
        {
            error = "it is neither a PNG nor a JPG file.";
            return false;
        }

        // The size comes from the headers alone, so a picture claiming to be huge costs nothing to refuse.
        if (!SizeAllowed(width, height, format, out error))
        {
            return false;
        }

        try
        {
            var image = ImageResult.FromStream(new ClampedReadStream(data), ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
            {
                error = $"the {format} picture decoded to another size than its header says.";
                return false;
            }

            texture = new Texture(image.Width, image.Height, image.Data, name);
        }
#pragma warning disable CA1031 // a damaged file can reach any fault inside the library; each one means "not a picture"
        catch (Exception e)
#pragma warning restore CA1031
        {
            error = $"the {format} picture could not be decoded ({Reason(e)}).";
            return false;
        }

        error = null;
        return true;
    }

    private static bool SizeAllowed(long width, long height, string format, [NotNullWhen(false)] out string? error)
    {
        if (width <= 0 || height <= 0)
        {
            error = $"the {format} picture has no pixels ({width} x {height}).";
            return false;
        }

        if (width > MaxSide || height > MaxSide)
        {
            error = $"the {format} picture is too large ({width} x {height}; at most {MaxSide} x {MaxSide}).";
            return false;
        }

        error = null;
        return true;
    }

    // The library names what it found wrong in a word or two ("bad huffman code"), or leaves a blank (NULs) when
    // the data ran out; other faults by their type.
    private static string Reason(Exception e)
    {
        if (e is not InvalidOperationException)
        {
            return e.GetType().Name;
        }

        var words = new string([.. e.Message.Where(c => !char.IsControl(c))]).Trim();
        return words.Length > 0 ? words : "damaged or cut short";
    }
}
