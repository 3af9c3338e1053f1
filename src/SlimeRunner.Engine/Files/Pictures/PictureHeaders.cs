using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>What a picture file's headers say before any decoding: its format and the size it claims.</summary>
internal static class PictureHeaders
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PngSignature);

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>The size in the PNG's header chunk, which must come first.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out long width, out long height, [NotNullWhen(false)] out string? error)
    {
        // Signature, then the header chunk: length 13, "IHDR", width and height as 32-bit big-endian numbers.
        if (data.Length < 24 || !data[12..16].SequenceEqual("IHDR"u8))
        {
            width = height = 0;
            error = "the PNG file does not start with its header chunk.";
            return false;
        }

        width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        error = null;
        return true;
    }

    /// <summary>
    /// Walks a JPG's marker segments up to its first scan and reads the size from its frame header. Each segment
    /// must lie inside the file, and a frame the decoder reads must come first. The decoder itself reads missing
    /// bytes as zeros, which would turn a file cut inside its tables into a grey picture instead of a refusal.
    /// </summary>
    public static bool TryReadJpegSize(ReadOnlySpan<byte> data, out long width, out long height, [NotNullWhen(false)] out string? error)
    {
        var pos = 2;
        var haveFrame = false;
        width = height = 0;
        while (true)
        {
            // Any number of 0xFF fill bytes may stand before a marker code.
            if (pos >= data.Length || data[pos] != 0xFF)
            {
                error = pos >= data.Length ? "the JPG file ends inside its headers." : "the JPG file's headers are damaged.";
                return false;
            }

            while (pos < data.Length && data[pos] == 0xFF)
            {
                pos++;
            }

            if (pos >= data.Length)
            {
                error = "the JPG file ends inside its headers.";
                return false;
            }

            var marker = data[pos++];
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue; // markers without a segment
            }

            if (marker is 0x00 or 0xD8 or 0xD9)
            {
                error = "the JPG file's headers are damaged.";
                return false;
            }

            if (pos + 2 > data.Length || pos + ((data[pos] << 8) | data[pos + 1]) > data.Length)
            {
                error = "the JPG file ends inside its headers.";
                return false;
            }

            var length = (data[pos] << 8) | data[pos + 1];
            if (length < 2)
            {
                error = "the JPG file's headers are damaged.";
                return false;
            }

            switch (marker)
            {
                case 0xC0 or 0xC1 or 0xC2:
                    // Length, precision, then height and width as 16-bit big-endian numbers.
                    if (length < 7)
                    {
                        error = "the JPG file's frame header is damaged.";
                        return false;
                    }

                    height = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 3)..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                    haveFrame = true;
                    break;
                case 0xC3 or 0xC5 or 0xC6 or 0xC7:
                    error = "lossless and hierarchical JPG pictures are not supported.";
                    return false;
                case 0xC9 or 0xCA or 0xCB or 0xCD or 0xCE or 0xCF:
                    error = "arithmetic-coded JPG pictures are not supported.";
                    return false;
                case 0xDA:
                    error = haveFrame ? null : "the JPG file has no frame header before its pixels.";
                    return haveFrame;
            }

            pos += length;
        }
    }
}
