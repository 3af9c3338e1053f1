namespace SlimeRunner.SoundCheck;

/// <summary>Onsets and envelopes of a mono signal.</summary>
internal static class Analysis
{
    /// <summary>Hop of the energy frames, seconds.</summary>
    public const double Hop = 0.0025;

    /// <summary>Frame of <see cref="Levels"/>: 220 samples at 44.1 kHz, so frame times are exact.</summary>
    public const int LevelFrame = 220;

    /// <summary>Band edges of <see cref="BandEnergy"/>, hertz.</summary>
    private static readonly double[] Edges = [150, 400, 1000, 2500, 6000];

    /// <summary>
    /// Energy per hop in six bands (edges at 150, 400, 1000, 2500 and 6000 Hz, as differences of one-pole
    /// low-passes), in dB. Sounds that overlap in time mostly differ in band, so a new one shows as a rise in at
    /// least one band.
    /// </summary>
    public static double[][] BandEnergy(float[] mono, int rate)
    {
        var hop = (int)(Hop * rate);
        var hops = mono.Length / hop;
        var count = Edges.Length + 1;
        var bands = new double[count][];
        for (var b = 0; b < count; b++)
        {
            bands[b] = new double[hops];
        }

        var coef = Edges.Select(e => OnePole(e, rate)).ToArray();
        var lp = new double[Edges.Length];
        var e2 = new double[count];
        for (var h = 0; h < hops; h++)
        {
            Array.Clear(e2);
            for (var i = h * hop; i < (h + 1) * hop; i++)
            {
                var x = (double)mono[i];
                var below = 0.0;
                for (var k = 0; k < lp.Length; k++)
                {
                    lp[k] += coef[k] * (x - lp[k]);
                    var band = lp[k] - below;
                    e2[k] += band * band;
                    below = lp[k];
                }

                var top = x - below;
                e2[count - 1] += top * top;
            }

            for (var b = 0; b < count; b++)
            {
                bands[b][h] = Db(e2[b] / hop);
            }
        }

        return bands;
    }

    /// <summary>
    /// Onset times in seconds, by spectral flux: short spectra (1024 samples, Hann) every 2.5 ms, each bin's level in
    /// dB (floor −80 dB) compared with its loudest of the three spectra 5 to 12 ms before; the mean rise over the
    /// bins of each third-octave band up to 12 kHz, the largest band counting. An onset is a peak of that sum above <see cref="FluxThreshold"/>, at least 15 ms after the last.
    /// A new sound raises its own bins even over a louder one at other pitches, so overlapping effects still show.
    /// </summary>
    public static List<double> Onsets(float[] mono, int rate)
    {
        const int size = 1024;
        var hop = (int)(Hop * rate);
        var frames = Math.Max(0, (mono.Length - size) / hop);
        var bins = Math.Min(size / 2, (int)(12000.0 * size / rate));
        var window = new double[size];
        for (var i = 0; i < size; i++)
        {
            window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
        }

        var levels = new double[frames][];
        var re = new double[size];
        var im = new double[size];
        for (var f = 0; f < frames; f++)
        {
            for (var i = 0; i < size; i++)
            {
                re[i] = mono[f * hop + i] * window[i];
                im[i] = 0;
            }

            Fft(re, im);
            var l = new double[bins];
            for (var k = 0; k < bins; k++)
            {
                l[k] = Math.Max(-80, Db((re[k] * re[k] + im[k] * im[k]) / (size * size / 16.0)));
            }

            levels[f] = l;
        }

        // Third-octave groups of bins from 60 Hz: a narrow tone fills its group as a noise burst fills many.
        var groups = new List<(int From, int To)>();
        for (var lo = 60.0; lo < 12000; lo *= Math.Pow(2, 1.0 / 3))
        {
            var from = Math.Max(2, (int)(lo * size / rate));
            // At least three bins, so one noisy bin cannot make an onset on its own.
            var to = Math.Min(bins, Math.Max(from + 3, (int)(lo * Math.Pow(2, 1.0 / 3) * size / rate)));
            if (groups.Count == 0 || from >= groups[^1].To)
            {
                groups.Add((from, to));
            }
        }

        var flux = new double[frames];
        for (var f = 5; f < frames; f++)
        {
            var best = 0.0;
            foreach (var (from, to) in groups)
            {
                double sum = 0;
                for (var k = from; k < to; k++)
                {
                    var before = Math.Max(levels[f - 2][k], Math.Max(levels[f - 3][k], Math.Max(levels[f - 4][k], levels[f - 5][k])));
                    sum += Math.Max(0, levels[f][k] - before);
                }

                best = Math.Max(best, sum / (to - from));
            }

            flux[f] = best;
        }

        var onsets = new List<double>();
        var last = -1e9;
        var peakSpan = (int)(0.010 / Hop);
        for (var f = 5; f < frames; f++)
        {
            if (flux[f] < FluxThreshold)
            {
                continue;
            }

            var isPeak = true;
            for (var k = Math.Max(0, f - peakSpan); k <= Math.Min(frames - 1, f + peakSpan) && isPeak; k++)
            {
                isPeak = flux[k] <= flux[f] && (k >= f || flux[k] < flux[f]);
            }

            // The window's centre: a sound starting at t fills it from t - 11.6 ms and its rise peaks near t. The
            // peak is placed between frames by the parabola through it and its neighbours, so the same sound a few
            // samples later is found that much later, not a whole hop or none.
            var shift = 0.0;
            if (f + 1 < frames)
            {
                var curve = flux[f - 1] - 2 * flux[f] + flux[f + 1];
                shift = curve < 0 ? Math.Clamp(0.5 * (flux[f - 1] - flux[f + 1]) / curve, -0.5, 0.5) : 0;
            }

            var t = ((f + shift) * hop + size / 2) / (double)rate;
            if (isPeak && t - last >= MinGap)
            {
                onsets.Add(t);
                last = t;
            }
        }

        return onsets;
    }

    /// <summary>Onsets closer than this are one (two cues within the check's 20 ms are one onset anyway).</summary>
    private const double MinGap = 0.015;

    /// <summary>Mean rise over the bins of a third-octave band, dB, that makes an onset.</summary>
    public static double FluxThreshold { get; set; } = 12;

    /// <summary>RMS level per frame of <paramref name="n"/> samples (5 ms by default) in dB, for envelopes and gaps.</summary>
    public static double[] Levels(float[] mono, int n = LevelFrame)
    {
        var levels = new double[mono.Length / n];
        for (var f = 0; f < levels.Length; f++)
        {
            double e = 0;
            for (var i = f * n; i < (f + 1) * n; i++)
            {
                e += mono[i] * (double)mono[i];
            }

            levels[f] = Db(e / n);
        }

        return levels;
    }

    /// <summary>The strongest frequency of <paramref name="mono"/> (Hann window, zero-padded FFT).</summary>
    public static double PeakFrequency(float[] mono, int rate)
    {
        var n = 1;
        while (n < mono.Length && n < 1 << 16)
        {
            n <<= 1;
        }

        var re = new double[n];
        var im = new double[n];
        var len = Math.Min(mono.Length, n);
        for (var i = 0; i < len; i++)
        {
            re[i] = mono[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (len - 1)));
        }

        Fft(re, im);
        var best = 1;
        for (var k = 1; k < n / 2; k++)
        {
            if (re[k] * re[k] + im[k] * im[k] > re[best] * re[best] + im[best] * im[best])
            {
                best = k;
            }
        }

        return best * (double)rate / n;
    }

    /// <summary>Power-weighted mean frequency: where a sound's brightness sits.</summary>
    public static double Centroid(float[] mono, int rate)
    {
        var n = 1;
        while (n < mono.Length && n < 1 << 16)
        {
            n <<= 1;
        }

        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < Math.Min(mono.Length, n); i++)
        {
            re[i] = mono[i];
        }

        Fft(re, im);
        double sum = 0, weighted = 0;
        for (var k = 1; k < n / 2; k++)
        {
            var p = re[k] * re[k] + im[k] * im[k];
            sum += p;
            weighted += p * k * (double)rate / n;
        }

        return sum > 0 ? weighted / sum : 0;
    }

    private static double OnePole(double hz, int rate) => 1 - Math.Exp(-2 * Math.PI * hz / rate);

    private static double Db(double power) => 10 * Math.Log10(power + 1e-20);

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var wr = Math.Cos(angle * k);
                    var wi = Math.Sin(angle * k);
                    var a = i + k;
                    var b = a + len / 2;
                    var xr = re[b] * wr - im[b] * wi;
                    var xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }
}
