using System.Globalization;

namespace SlimeRunner.SoundCheck;

/// <summary>
/// How long each cue took from the frame that raised it to the sound on the sound server's monitor. The window run
/// wrote, for every voice its device started (<c>SLIMERUNNER_VOICE_TIMES</c>), its first sample in the --audio-out
/// file and, on the monotonic clock, when its frame was posted (right after the frame's buffer swap), when it was due
/// and when the device asked for it. The recording (parec of the null sink's monitor) was started, or stopped, at a
/// known moment on the same clock. The mix is aligned with the recording piece by piece as <c>compare</c> does, then each voice to the sample by
/// the waveform of its first 50 ms (±30 ms around its piece's offset); its onset in the recording, on the clock,
/// less its frame's post is the latency. Printed per voice with <c>SOUNDCHECK_VERBOSE=1</c>, and as a summary.
/// </summary>
internal static class LatencyCheck
{
    public static int Run(string recordingPath, string anchor, string mixPath, string timesPath, double extraSeconds)
    {
        var rec = Wav.Read(recordingPath);
        // The null sink's clock is not the monotonic clock: it advances in whole-sample blocks rounded to whole
        // microseconds, so with a stream of a few milliseconds it runs fast by a part in a thousand or so, and a
        // recording anchored at one end drifts from the clock towards the other. The device is paced by the same
        // sink, so the pace at which it asked for the mix's samples is the recording's rate.
        var rate = SinkRate(timesPath) ?? rec.Rate;
        // A monitor that was idle may start recording late (a null sink nobody listened to works in 2 s blocks), so
        // the moment the recorder was stopped, less the recording's length, is the surer anchor.
        var recordingStart = anchor.StartsWith("end=", StringComparison.Ordinal)
            ? double.Parse(anchor[4..], CultureInfo.InvariantCulture) - rec.Frames / rate
            : double.Parse(anchor, CultureInfo.InvariantCulture);
        var mix = Wav.Read(mixPath);
        var map = Alignment.Follow(rec.Mono, mix.Mono);

        var verbose = Environment.GetEnvironmentVariable("SOUNDCHECK_VERBOSE") is not null;
        var latencies = new List<double>();
        var deviceShares = new List<double>();
        var local = new List<int>();
        foreach (var line in File.ReadLines(timesPath))
        {
            var f = line.Split('\t');
            if (f.Length < 5)
            {
                continue;
            }

            var sample = long.Parse(f[1], CultureInfo.InvariantCulture);
            var posted = double.Parse(f[2], CultureInfo.InvariantCulture);
            var requested = double.Parse(f[4], CultureInfo.InvariantCulture);
            if (sample + rec.Rate / 20 > mix.Frames || LevelOf(mix.Mono, sample, rec.Rate / 20) < 1e-4)
            {
                continue;
            }

            var offset = map.OffsetAt(sample);
            var at = LocalOffset(rec.Mono, mix.Mono, (int)sample, offset, rec.Rate);
            if (at is not { } o)
            {
                continue;
            }

            var onset = recordingStart + (sample + o) / rate;
            var latency = onset - posted - extraSeconds;
            latencies.Add(latency);
            deviceShares.Add(requested - posted);
            local.Add(o - offset);
            if (verbose)
            {
                Console.WriteLine($"  {f[0],-14} sample {sample,9}  posted->asked {(requested - posted) * 1000,6:F1} ms  posted->heard {latency * 1000,6:F1} ms  (local shift {(o - offset) * 1000.0 / rec.Rate:F1} ms)");
            }
        }

        if (latencies.Count == 0)
        {
            Console.Error.WriteLine("no voice found in the recording");
            return 1;
        }

        Console.WriteLine($"mix starts {map.OffsetAt(0) / (double)rec.Rate:F4} s into the recording, ends {map.OffsetAt(mix.Frames) / (double)rec.Rate:F4}; {latencies.Count} voices");
        Console.WriteLine($"the sink's clock, from the device's pace: {rate:F2} samples a second ({(rate / rec.Rate - 1) * 100:+0.000;-0.000} % against {rec.Rate})");
        Console.WriteLine($"frame post -> heard on the monitor: median {Percentile(latencies, 0.5) * 1000:F1} ms, p90 {Percentile(latencies, 0.9) * 1000:F1}, " +
                          $"min {latencies.Min() * 1000:F1}, max {latencies.Max() * 1000:F1}");
        Console.WriteLine($"frame post -> device asked for it: median {Percentile(deviceShares, 0.5) * 1000:F1} ms, p90 {Percentile(deviceShares, 0.9) * 1000:F1}, max {deviceShares.Max() * 1000:F1}");
        Console.WriteLine($"local alignment against the whole run's: {local.Min() * 1000.0 / rec.Rate:F1} to {local.Max() * 1000.0 / rec.Rate:F1} ms");
        return 0;
    }

    /// <summary>
    /// Samples a second at which the device asked for the mix, from the voice times (mix sample, asked-at): the median
    /// of the slopes between voices half the run apart, so a stalled or skipped stretch moves it little; null with
    /// too few voices or too short a run to tell.
    /// </summary>
    internal static double? SinkRate(string timesPath)
    {
        var points = new List<(double At, long Sample)>();
        foreach (var line in File.ReadLines(timesPath))
        {
            var f = line.Split('\t');
            if (f.Length >= 5)
            {
                points.Add((double.Parse(f[4], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture)));
            }
        }

        points.Sort();
        var half = points.Count / 2;
        var slopes = new List<double>();
        for (var i = 0; i + half < points.Count; i++)
        {
            var (a, b) = (points[i], points[i + half]);
            if (b.At - a.At > 5)
            {
                slopes.Add((b.Sample - a.Sample) / (b.At - a.At));
            }
        }

        return slopes.Count < 4 ? null : Percentile(slopes, 0.5);
    }

    private static double LevelOf(float[] x, long from, int n)
    {
        double e = 0;
        for (var i = from; i < from + n && i < x.Length; i++)
        {
            e += x[i] * (double)x[i];
        }

        return Math.Sqrt(e / n);
    }

    /// <summary>The offset, within 30 ms of <paramref name="around"/>, at which the recording best matches the mix's 50 ms from <paramref name="start"/>.</summary>
    private static int? LocalOffset(float[] rec, float[] mix, int start, int around, int rate)
    {
        var n = rate / 20;
        var reach = rate * 3 / 100;
        var best = (Offset: (int?)null, Score: double.NegativeInfinity);
        for (var o = around - reach; o <= around + reach; o++)
        {
            if (start + o < 0 || start + o + n > rec.Length)
            {
                continue;
            }

            double xy = 0, yy = 0;
            for (var i = 0; i < n; i++)
            {
                var y = (double)rec[start + o + i];
                xy += mix[start + i] * y;
                yy += y * y;
            }

            var score = yy > 0 ? xy / Math.Sqrt(yy) : 0;
            if (score > best.Score)
            {
                best = (o, score);
            }
        }

        return best.Offset;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }
}
