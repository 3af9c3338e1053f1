namespace SlimeRunner.SoundCheck;

/// <summary>
/// Where one signal sits inside another, from their level envelopes (<see cref="Analysis.Levels"/>, 5 ms frames):
/// the lag whose overlap correlates best. Envelopes, not samples, so a device that resamples or shifts the phase
/// still lines up.
/// </summary>
internal static class Alignment
{
    /// <summary>Levels under this (dB) count as silence; the envelope is the level above it.</summary>
    private const double Floor = -70;

    /// <summary>Overlap that a lag must keep, in frames (5 s), so a lag sliding the two apart cannot win on a few frames.</summary>
    private const int LeastOverlap = 1000;

    /// <summary>The envelope used for correlation: level above <see cref="Floor"/>, zero for silence.</summary>
    public static double[] Envelope(double[] levels) => levels.Select(l => Math.Max(0, l - Floor)).ToArray();

    /// <summary>
    /// The lag in frames (a frame of <paramref name="mix"/> at f sits at f + lag in <paramref name="rec"/>) in
    /// <paramref name="from"/>..<paramref name="to"/> that correlates best (Pearson over the overlap), and that correlation.
    /// </summary>
    public static (int Lag, double Score) Best(double[] rec, double[] mix, int from, int to, int mixStart = 0, int mixEnd = int.MaxValue)
    {
        mixEnd = Math.Min(mixEnd, mix.Length);
        var least = Math.Min(LeastOverlap, (mixEnd - mixStart) / 2);
        var best = (Lag: 0, Score: double.NegativeInfinity);
        for (var lag = from; lag <= to; lag++)
        {
            var start = Math.Max(mixStart, -lag);
            var end = Math.Min(mixEnd, rec.Length - lag);
            if (end - start < least)
            {
                continue;
            }

            double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0;
            for (var f = start; f < end; f++)
            {
                var x = mix[f];
                var y = rec[f + lag];
                sx += x;
                sy += y;
                sxx += x * x;
                syy += y * y;
                sxy += x * y;
            }

            var n = end - start;
            var cov = sxy - sx * sy / n;
            var vx = sxx - sx * sx / n;
            var vy = syy - sy * sy / n;
            var score = vx <= 0 || vy <= 0 ? 0 : cov / Math.Sqrt(vx * vy);
            if (score > best.Score)
            {
                best = (lag, score);
            }
        }

        return best;
    }

    /// <summary>
    /// The local lag through the mix: for each window of <paramref name="window"/> frames (every half window) that
    /// has sound, the best lag within <paramref name="reach"/> frames of <paramref name="around"/>.
    /// </summary>
    public static List<(int MixFrame, int Lag, double Score)> Track(double[] rec, double[] mix, int around, int window, int reach)
    {
        var track = new List<(int, int, double)>();
        for (var start = 0; start + window <= mix.Length; start += window / 2)
        {
            var sounding = 0;
            for (var f = start; f < start + window; f++)
            {
                sounding += mix[f] > 20 ? 1 : 0;
            }

            if (sounding < window / 10)
            {
                continue;
            }

            var (lag, score) = Best(rec, mix, around - reach, around + reach, start, start + window);
            track.Add((start + window / 2, lag, score));
        }

        return track;
    }

    /// <summary>
    /// The offset in samples (a sample of <paramref name="mix"/> at i sits at i + offset in <paramref name="rec"/>)
    /// within 10 ms of <paramref name="around"/> whose waveforms correlate best, the median over the mix's eight
    /// loudest seconds that the recording covers.
    /// </summary>
    public static int Fine(float[] rec, float[] mix, int around, int rate)
    {
        var reach = rate / 100;
        var seconds = new List<(int Start, double Energy)>();
        for (var s = 0; (s + 1) * rate <= mix.Length; s++)
        {
            var start = s * rate;
            if (start + around - reach < 0 || start + rate + around + reach > rec.Length)
            {
                continue;
            }

            double e = 0;
            for (var i = start; i < start + rate; i++)
            {
                e += mix[i] * (double)mix[i];
            }

            seconds.Add((start, e));
        }

        var offsets = new List<int>();
        foreach (var (start, _) in seconds.OrderByDescending(s => s.Energy).Take(8))
        {
            var best = (Offset: around, Score: double.NegativeInfinity);
            for (var o = around - reach; o <= around + reach; o++)
            {
                double xy = 0, yy = 0;
                for (var i = start; i < start + rate; i++)
                {
                    var y = (double)rec[i + o];
                    xy += mix[i] * y;
                    yy += y * y;
                }

                var score = yy > 0 ? xy / Math.Sqrt(yy) : 0;
                if (score > best.Score)
                {
                    best = (o, score);
                }
            }

            offsets.Add(best.Offset);
        }

        if (offsets.Count == 0)
        {
            return around;
        }

        offsets.Sort();
        return offsets[offsets.Count / 2];
    }

    /// <summary><paramref name="length"/> samples of <paramref name="rec"/> from <paramref name="offset"/> on (silence outside it).</summary>
    public static float[] Cut(float[] rec, int offset, int length)
    {
        var cut = new float[length];
        for (var i = Math.Max(0, -offset); i < length && i + offset < rec.Length; i++)
        {
            cut[i] = rec[i + offset];
        }

        return cut;
    }
}
