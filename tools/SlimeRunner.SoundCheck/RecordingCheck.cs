namespace SlimeRunner.SoundCheck;

/// <summary>
/// A recording of what the sound device played (parec of a null sink's monitor) against the run's --audio-out file.
/// The recording starts at an unknown point (parec runs before the game opens its device), so the two are aligned
/// first: by cross-correlating their level envelopes over every lag, then to the sample by cross-correlating the
/// waveforms of the mix's loudest seconds. The recording is cut at that point, so both are analysed on the same
/// grid. Then: every onset of the mix has one of the recording within 50 ms (matched one to one), no onset of the
/// recording is without one in the mix, and no stretch of the recording is silent for over 100 ms where the mix has
/// sound. Also shown: the local lag through the run (2 s windows; drift or jumps) and how far the recording differs
/// from the mix, second by second (a device that plays the mix as written differs by 16-bit rounding only).
/// </summary>
internal static class RecordingCheck
{
    private const double Frame = Analysis.LevelFrame / 44100.0;
    private const double Window = 0.050;

    public static int Run(string recordingPath, string mixPath)
    {
        var rec = Wav.Read(recordingPath);
        var mix = Wav.Read(mixPath);
        if (rec.Rate != mix.Rate)
        {
            Console.Error.WriteLine($"rates differ: {rec.Rate} and {mix.Rate}");
            return 1;
        }

        var recEnvelope = Alignment.Envelope(Analysis.Levels(rec.Mono));
        var mixEnvelope = Alignment.Envelope(Analysis.Levels(mix.Mono));
        var (coarse, score) = Alignment.Best(recEnvelope, mixEnvelope, -mixEnvelope.Length, recEnvelope.Length);
        var offset = Alignment.Fine(rec.Mono, mix.Mono, (int)Math.Round(coarse * Frame * rec.Rate), rec.Rate);
        var aligned = Alignment.Cut(rec.Mono, offset, mix.Frames);
        var covered = (Math.Max(0, -offset), Math.Min(mix.Frames, rec.Frames - offset));
        var from = covered.Item1 / (double)rec.Rate;
        var to = covered.Item2 / (double)rec.Rate;
        Console.WriteLine($"recording {rec.Seconds:F2} s, mix {mix.Seconds:F2} s; the mix starts {offset / (double)rec.Rate:F4} s into the recording " +
                          $"(envelopes correlate {score:F3}); compared from {from:F2} to {to:F2} s of the mix");

        // The last window of the analysis ends with the mix: onsets are compared where both can show them.
        var last = Math.Min(to, mix.Seconds - 1024.0 / mix.Rate);
        var mixOnsets = Analysis.Onsets(mix.Mono, mix.Rate).Where(t => t >= from && t <= last).ToList();
        var recOnsets = Analysis.Onsets(aligned, rec.Rate).Where(t => t >= from && t <= last).ToList();
        var pairs = Match(mixOnsets, recOnsets);
        var unmatchedMix = mixOnsets.Where(t => !pairs.ContainsKey(t)).ToList();
        var matchedRec = pairs.Values.ToHashSet();
        var unmatchedRec = recOnsets.Where(r => !matchedRec.Contains(r)).ToList();
        Console.WriteLine($"onsets: mix {mixOnsets.Count}, recording {recOnsets.Count}; matched within 50 ms {pairs.Count} of {mixOnsets.Count}; " +
                          $"mix onsets unmatched {unmatchedMix.Count}; recording onsets unmatched {unmatchedRec.Count}");
        if (pairs.Count > 0)
        {
            var diffs = pairs.Select(p => p.Value - p.Key).ToList();
            Console.WriteLine($"recording minus mix: mean {diffs.Average() * 1000:F1} ms, largest |d| {diffs.Max(Math.Abs) * 1000:F1} ms");
        }

        var verbose = Environment.GetEnvironmentVariable("SOUNDCHECK_VERBOSE") is not null;
        if (verbose)
        {
            foreach (var t in mixOnsets)
            {
                var nearest = recOnsets.Count == 0 ? double.NaN : recOnsets.MinBy(r => Math.Abs(r - t)) - t;
                Console.WriteLine($"  mix {t,8:F3} s  nearest recording onset {nearest * 1000,8:F1} ms{(pairs.ContainsKey(t) ? "" : "  unmatched")}");
            }
        }

        var alignedEnvelope = Alignment.Envelope(Analysis.Levels(aligned));
        var track = Alignment.Track(alignedEnvelope, mixEnvelope, 0, window: (int)(2.0 / Frame), reach: (int)(0.5 / Frame));
        if (track.Count > 0)
        {
            var lags = track.Select(t => t.Lag * Frame * 1000).ToList();
            Console.WriteLine($"local lag (2 s windows) against the whole run's: {lags.Min():F0} to {lags.Max():F0} ms");
            if (verbose)
            {
                foreach (var (at, l, s) in track)
                {
                    Console.WriteLine($"  at {at * Frame,7:F2} s  {l * Frame * 1000,6:F0} ms  (correlation {s:F2})");
                }
            }
        }

        var residuals = Residuals(aligned, mix.Mono, mix.Rate, covered);
        if (residuals.Count > 0)
        {
            var sorted = residuals.Select(r => r.Db).Order().ToList();
            var worst = residuals.MaxBy(r => r.Db);
            Console.WriteLine($"recording less mix, per second with sound (best shift within 3 ms): median {sorted[sorted.Count / 2]:F1} dB, " +
                              $"worst {worst.Db:F1} dB (at {worst.At} s); {residuals.Count(r => r.Db > -40)} of {residuals.Count} seconds over -40 dB; " +
                              $"shifts {residuals.Min(r => r.Shift)} to {residuals.Max(r => r.Shift)} samples");
            if (verbose)
            {
                Console.WriteLine("  " + string.Join(", ", residuals.Select(r => $"{r.At} s {r.Db:F0} dB {r.Shift:+0;-0;0}")));
            }
        }

        foreach (var t in unmatchedMix.Take(8))
        {
            Console.WriteLine($"  mix onset at {t:F3} s not in the recording");
        }

        foreach (var t in unmatchedRec.Take(8))
        {
            Console.WriteLine($"  recording onset at {t:F3} s (mix time) not in the mix");
        }

        var (longest, longestAt) = LongestGap(Analysis.Levels(aligned), Analysis.Levels(mix.Mono), covered, mix.Rate);
        Console.WriteLine($"longest silence in the recording where the mix sounds: {longest * Frame * 1000:F0} ms (at {longestAt * Frame:F2} s)");
        return unmatchedMix.Count == 0 && unmatchedRec.Count == 0 && longest * Frame <= 0.100 ? 0 : 1;
    }

    /// <summary>Mix onsets paired one to one with recording onsets within 50 ms, nearest pairs first.</summary>
    private static Dictionary<double, double> Match(List<double> mix, List<double> rec)
    {
        var candidates = new List<(double Mix, double Rec)>();
        foreach (var m in mix)
        {
            foreach (var r in rec)
            {
                if (Math.Abs(r - m) <= Window)
                {
                    candidates.Add((m, r));
                }
            }
        }

        var pairs = new Dictionary<double, double>();
        var used = new HashSet<double>();
        foreach (var (m, r) in candidates.OrderBy(c => Math.Abs(c.Rec - c.Mix)))
        {
            if (!pairs.ContainsKey(m) && used.Add(r))
            {
                pairs[m] = r;
            }
        }

        return pairs;
    }

    /// <summary>
    /// For each whole second the mix sounds in (over −50 dB): the energy of (recording − mix) against the mix's, dB, at
    /// the best shift within 3 ms (a recorder or server slipping a few samples is not the device changing the mix),
    /// and that shift in samples.
    /// </summary>
    private static List<(int At, double Db, int Shift)> Residuals(float[] aligned, float[] mix, int rate, (int From, int To) covered)
    {
        var reach = rate * 3 / 1000;
        var list = new List<(int, double, int)>();
        for (var s = (covered.From + rate - 1) / rate + 1; (s + 2) * rate <= covered.To; s++)
        {
            double e = 0;
            for (var i = s * rate; i < (s + 1) * rate; i++)
            {
                e += mix[i] * (double)mix[i];
            }

            if (e / rate <= 1e-5)
            {
                continue;
            }

            var best = (Db: double.PositiveInfinity, Shift: 0);
            for (var shift = -reach; shift <= reach; shift++)
            {
                double d = 0;
                for (var i = s * rate; i < (s + 1) * rate; i++)
                {
                    var x = aligned[i + shift] - (double)mix[i];
                    d += x * x;
                }

                var db = 10 * Math.Log10((d + 1e-20) / e);
                if (db < best.Db)
                {
                    best = (db, shift);
                }
            }

            list.Add((s, best.Db, best.Shift));
        }

        return list;
    }

    /// <summary>The longest run of 5 ms frames silent (under −70 dB) in the recording where the mix is over −50 dB.</summary>
    private static (int Frames, int At) LongestGap(double[] recLevels, double[] mixLevels, (int From, int To) covered, int rate)
    {
        var longest = 0;
        var run = 0;
        var longestAt = 0;
        var first = (covered.From + Analysis.LevelFrame - 1) / Analysis.LevelFrame;
        var end = Math.Min(mixLevels.Length, covered.To / Analysis.LevelFrame);
        for (var f = first; f < end; f++)
        {
            if (mixLevels[f] > -50 && recLevels[f] < -70)
            {
                run++;
                if (run > longest)
                {
                    longest = run;
                    longestAt = f - run + 1;
                }
            }
            else
            {
                run = 0;
            }
        }

        return (longest, longestAt);
    }
}
