namespace SlimeRunner.SoundCheck.Tests;

/// <summary>
/// Made-up game sound for the checks: a quiet tune whose notes change every quarter second under louder effects
/// (noise bursts and falling chirps) at irregular times, and recordings made from it the way a sound server and
/// its recorder spoil one.
/// </summary>
internal static class Signals
{
    public const int Rate = 44100;

    public static float[] Mix(double seconds, int seed)
    {
        var random = new Random(seed);
        var mix = new float[(int)(seconds * Rate)];
        for (var note = 0; note * 0.25 < seconds; note++)
        {
            var hz = 110 * Math.Pow(2, random.Next(0, 24) / 12.0);
            var from = (int)(note * 0.25 * Rate);
            for (var i = from; i < Math.Min(mix.Length, from + Rate / 4); i++)
            {
                var t = (i - from) / (double)Rate;
                mix[i] += (float)(0.08 * (Math.Sin(2 * Math.PI * hz * t) + 0.5 * Math.Sin(4 * Math.PI * hz * t)));
            }
        }

        for (var at = 0.2; at < seconds - 0.3; at += 0.25 + random.NextDouble() * 0.35)
        {
            var from = (int)(at * Rate);
            var noise = random.Next(2) == 0;
            var hz = 400 + random.NextDouble() * 1200;
            for (var i = from; i < Math.Min(mix.Length, from + Rate / 8); i++)
            {
                var t = (i - from) / (double)Rate;
                var v = noise ? random.NextDouble() * 2 - 1 : Math.Sin(2 * Math.PI * hz * t * (1 - t * 2));
                mix[i] += (float)(0.3 * Math.Exp(-t * 30) * v);
            }
        }

        return [.. mix.Select(Quantise)];
    }

    private static float Quantise(float x) => Math.Clamp(MathF.Round(x * 32768), -32768, 32767) / 32768;

    /// <summary>What a change to the recording does at a place in the mix.</summary>
    /// <param name="At">Mix seconds.</param>
    /// <param name="SilenceMs">Silence the server put in there.</param>
    /// <param name="SkippedMs">Mix the recording lacks from there (the game skipped it, or the recorder lost it).</param>
    public readonly record struct Spoil(double At, double SilenceMs, double SkippedMs);

    /// <summary>The mix as recorded from <paramref name="start"/> seconds before it (negative: from into it), spoilt, to 16 bits.</summary>
    public static float[] Record(float[] mix, double start, params Spoil[] spoils)
    {
        var rec = new List<float>();
        var lead = (int)Math.Round(start * Rate);
        rec.AddRange(new float[Math.Max(0, lead)]);
        var i = Math.Max(0, -lead);
        foreach (var s in spoils.OrderBy(s => s.At))
        {
            var at = (int)(s.At * Rate);
            for (; i < at; i++)
            {
                rec.Add(mix[i]);
            }

            rec.AddRange(new float[(int)Math.Round(s.SilenceMs * Rate / 1000)]);
            i += (int)Math.Round(s.SkippedMs * Rate / 1000);
        }

        for (; i < mix.Length; i++)
        {
            rec.Add(mix[i]);
        }

        rec.AddRange(new float[Rate / 2]);
        return [.. rec.Select(Quantise)];
    }
}
