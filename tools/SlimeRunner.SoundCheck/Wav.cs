/*
 * Loads a WAV file into memory and walks its RIFF chunks, taking the format from "fmt " and
 * returning as soon as the first "data" chunk is decoded.
 */
namespace SlimeRunner.SoundCheck;

/// <summary>A 16-bit PCM WAV file read whole: its rate, channels and samples mixed to mono.</summary>
internal sealed record Wav(int Rate, int Channels, int Frames, float[] Mono, float Peak)
{
    public double Seconds => Frames / (double)Rate;

    public static Wav Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Chunks start at byte 12, after the RIFF tag, length and WAVE tag.
        int rate = 0, channels = 0, bits = 0, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                // Offsets count from the chunk's start, so its 8-byte header is included.
                channels = BitConverter.ToInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
                bits = BitConverter.ToInt16(bytes, pos + 22);
            }
            else if (id == "data")
            {
                // Bits is still 0 if "data" comes before "fmt ", so that order throws too.
                if (bits != 16)
                {
                    throw new InvalidDataException($"{path}: {bits}-bit samples; only 16-bit is read.");
                }

                // A recording cut short (parec stopped by a signal) may claim more than it holds.
                size = Math.Min(size < 0 ? int.MaxValue : size, bytes.Length - pos - 8);
                // Integer division drops a partial last frame: 10 stereo bytes give 2 frames.
                var frames = size / (2 * channels);
                var mono = new float[frames];
                var peak = 0f;
                for (var f = 0; f < frames; f++)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++)
                    {
                        var s = BitConverter.ToInt16(bytes, pos + 8 + (f * channels + c) * 2) / 32768f;
                        // Peak is taken per channel before mixing: 0.5 and -0.5 average to 0 but
                        // still peak at 0.5.
                        peak = Math.Max(peak, Math.Abs(s));
                        sum += s;
                    }

                    mono[f] = sum / channels;
                }

                return new Wav(rate, channels, frames, mono, peak);
            }

            // Chunks are padded to even length, so a size of 5 advances 14 bytes.
            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException($"{path}: no data chunk.");
    }
}
