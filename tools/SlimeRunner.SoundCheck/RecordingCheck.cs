using System.Globalization;

namespace SlimeRunner.SoundCheck;

/// <summary>
/// A recording of what the sound device played (parec of a null sink's monitor) against the run's --audio-out file,
/// counted as a listener would hear it. The recording starts at an unknown point (parec runs before the game opens
/// its device), and where the server ran dry it holds silence that the game's skip over the same stretch need not
/// match to the sample, so the two are aligned piece by piece (<see cref="Alignment.Follow"/>). Then: every onset of
/// the mix has one of the recording within 50 ms, and how far apart they are; spans where the recording is silent
/// while the file has sound (what a listener hears drop out); where the offset jumps; and, given the run's voice
/// times, the cues the device started later than their stamp plus the lag.
/// </summary>
internal static class RecordingCheck
{
    private const double Window = 0.050;

    /// <summary>Onsets of the recording this far from the file's count as met.</summary>
    public const double OnsetBound = 0.002;

    /// <summary>Levels (dB, 5 ms frames) under which the recording is silent, and over which the file has sound.</summary>
    private const double Silent = -70;

    private const double Sounding = -50;

    /// <summary>Silences are looked for in frames of 1 ms: the server's shortest ones last a few samples.</summary>
    private const int SilenceFrame = 44;

    public static int Run(string recordingPath, string mixPath, string? timesPath)
    {
        var rec = Wav.Read(recordingPath);
        var mix = Wav.Read(mixPath);
        if (rec.Rate != mix.Rate)
        {
            Console.Error.WriteLine($"rates differ: {rec.Rate} and {mix.Rate}");
            return 1;
        }

        var report = Check(rec.Mono, mix.Mono, rec.Rate);
        var verbose = Environment.GetEnvironmentVariable("SOUNDCHECK_VERBOSE") is not null;
        report.Print(Console.Out, verbose);
        var late = timesPath is null ? null : LateCues.Read(timesPath);
        late?.Print(Console.Out, verbose);
        return report.Clean && late is not { Late: > 0 } ? 0 : 1;
    }

    /// <summary>Everything the check finds, for printing or for tests.</summary>
    public static Report Check(float[] rec, float[] mix, int rate)
    {
        var map = Alignment.Follow(rec, mix);
        var aligned = map.Aligned(rec);
        var recLevels = Analysis.Levels(rec, SilenceFrame);
        var mixLevels = Analysis.Levels(mix, SilenceFrame);

        // Mix frames with sound whose place in the recording is silent: an onset there was never heard whole.
        var lostFrames = new bool[mixLevels.Length];
        for (var f = 0; f < mixLevels.Length; f++)
        {
            var (before, after) = map.OffsetsAround((long)f * SilenceFrame);
            lostFrames[f] = mixLevels[f] > Sounding && LevelAt(recLevels, f, before) < Silent && LevelAt(recLevels, f, after) < Silent;
        }

        var silences = SilenceSpans(recLevels, mixLevels, map);
        // Where the recording covers the mix (it may start after the mix did).
        var (first, end) = map.Pieces.Count == 0
            ? (0, 0)
            : (Math.Max(map.Pieces[0].From, -map.Pieces[0].Offset), Math.Min(map.Pieces[^1].To, rec.Length - map.Pieces[^1].Offset));
        var last = (end - 1024) / (double)rate;
        bool Near(double t, bool[] frames)
        {
            var f = (int)(t * rate / SilenceFrame);
            var near = (int)(0.025 * rate / SilenceFrame);
            for (var k = Math.Max(0, f - near); k <= Math.Min(frames.Length - 1, f + near); k++)
            {
                if (frames[k])
                {
                    return true;
                }
            }

            return false;
        }

        var mixOnsets = Analysis.Onsets(mix, rate).Where(t => t >= first / (double)rate && t <= last).ToList();
        var recOnsets = Analysis.Onsets(aligned, rate).Where(t => t >= first / (double)rate && t <= last).ToList();
        var pairs = Match(mixOnsets, recOnsets);
        // An onset within 25 ms of a silence is heard cut (counted with the silences), wherever its picker puts it.
        var lost = mixOnsets.Where(t => Near(t, lostFrames)).ToList();
        foreach (var t in lost)
        {
            pairs.Remove(t);
        }

        var unmatchedMix = mixOnsets.Where(t => !pairs.ContainsKey(t) && !lost.Contains(t)).ToList();
        var matchedRec = pairs.Values.ToHashSet();
        // A recording onset right after a silence is the sound coming back, not a sound of its own.
        var unmatchedRec = recOnsets.Where(r => !matchedRec.Contains(r) && !Near(r, lostFrames)).ToList();
        var residuals = Residuals(aligned, mix, rate, (first, end));
        return new Report(rec.Length / (double)rate, mix.Length / (double)rate, map, pairs, lost, unmatchedMix, unmatchedRec,
            silences, residuals);
    }

    private static double LevelAt(double[] recLevels, int mixFrame, int offset)
    {
        // The recording's frames that cover the mix frame's samples: the louder counts.
        var start = (long)mixFrame * SilenceFrame + offset;
        var a = Math.Floor(start / (double)SilenceFrame);
        var level = double.NegativeInfinity;
        for (var r = (long)a; r <= (long)a + 1; r++)
        {
            if (r >= 0 && r < recLevels.Length)
            {
                level = Math.Max(level, recLevels[r]);
            }
        }

        return level;
    }

    /// <summary>
    /// Runs of silent 1 ms frames in the recording where the file, by the offsets of the pieces either side of the
    /// frame, has sound: in the recording's time, since a listener hears the silence the server put in, however
    /// much of the file the game skipped over it.
    /// </summary>
    private static List<Span> SilenceSpans(double[] recLevels, double[] mixLevels, AlignmentMap map)
    {
        var spans = new List<Span>();
        if (map.Pieces.Count == 0)
        {
            return spans;
        }

        const int n = SilenceFrame;
        var from = (map.Pieces[0].From + map.Pieces[0].Offset) / n;
        var to = Math.Min(recLevels.Length, (map.Pieces[^1].To + map.Pieces[^1].Offset) / n);
        var piece = 0;
        var start = -1;
        var startOffset = 0;
        for (var r = Math.Max(0, from); r < to; r++)
        {
            var sample = (long)r * n;
            while (piece + 1 < map.Pieces.Count && map.Pieces[piece + 1].From + map.Pieces[piece + 1].Offset <= sample)
            {
                piece++;
            }

            var p = map.Pieces[piece];
            var next = piece + 1 < map.Pieces.Count && sample >= p.To + p.Offset ? map.Pieces[piece + 1] : p;
            var silent = recLevels[r] < Silent && (MixLevel(mixLevels, sample - p.Offset) > Sounding || MixLevel(mixLevels, sample - next.Offset) > Sounding);
            if (silent && start < 0)
            {
                start = r;
                startOffset = p.Offset;
            }
            else if (!silent && start >= 0)
            {
                spans.Add(new Span(start * (double)n, (r - start) * (double)n, start * (double)n - startOffset));
                start = -1;
            }
        }

        if (start >= 0)
        {
            spans.Add(new Span(start * (double)n, (to - start) * (double)n, start * (double)n - startOffset));
        }

        return spans;
    }

    private static double MixLevel(double[] mixLevels, long mixSample)
    {
        var f = mixSample / SilenceFrame;
        var level = double.NegativeInfinity;
        for (var k = f; k <= f + 1; k++)
        {
            if (k >= 0 && k < mixLevels.Length)
            {
                level = Math.Max(level, mixLevels[k]);
            }
        }

        return level;
    }

    /// <summary>Mix onsets paired one to one with recording onsets within 50 ms, nearest pairs first.</summary>
    private static Dictionary<double, double> Match(List<double> mix, List<double> rec)
    {
        var candidates = new List<(double Mix, double Rec)>();
        var j = 0;
        foreach (var m in mix)
        {
            while (j < rec.Count && rec[j] < m - Window)
            {
                j++;
            }

            for (var k = j; k < rec.Count && rec[k] <= m + Window; k++)
            {
                candidates.Add((m, rec[k]));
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
    /// For each whole second the mix sounds in (over −50 dB): the energy of (recording − mix) against the mix's, dB,
    /// at the best shift within 3 samples, and that shift. A device that plays the mix as written differs by
    /// 16-bit rounding only.
    /// </summary>
    private static List<(int At, double Db, int Shift)> Residuals(float[] aligned, float[] mix, int rate, (int From, int To) covered)
    {
        var reach = 3;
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

    /// <summary>A silent stretch of the recording: where it starts in the recording and in the mix, and how long, in samples.</summary>
    public readonly record struct Span(double RecordingStart, double Length, double MixStart);

    /// <summary>What <see cref="Check"/> found.</summary>
    public sealed record Report(
        double RecordingSeconds,
        double MixSeconds,
        AlignmentMap Map,
        Dictionary<double, double> Pairs,
        List<double> LostInSilence,
        List<double> UnmatchedMix,
        List<double> UnmatchedRecording,
        List<Span> Silences,
        List<(int At, double Db, int Shift)> Residuals)
    {
        /// <summary>Largest |recording − mix| of the matched onsets, seconds.</summary>
        public double WorstOnset => Pairs.Count == 0 ? 0 : Pairs.Max(p => Math.Abs(p.Value - p.Key));

        /// <summary>No onset missed or astray, every one within the bound, nothing silent where the file sounds.</summary>
        public bool Clean => UnmatchedMix.Count == 0 && UnmatchedRecording.Count == 0 && LostInSilence.Count == 0 &&
                             WorstOnset <= OnsetBound && Silences.Count == 0;

        public void Print(TextWriter o, bool verbose)
        {
            const double rate = 44100.0;
            var pieces = Map.Pieces;
            if (pieces.Count == 0)
            {
                o.WriteLine($"recording {RecordingSeconds:F2} s, mix {MixSeconds:F2} s: no stretch of the mix found in the recording");
                return;
            }

            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"recording {RecordingSeconds:F2} s, mix {MixSeconds:F2} s; the mix starts {pieces[0].Offset / rate:F4} s into the recording, " +
                $"ends {pieces[^1].Offset / rate:F4} s; {pieces.Count} pieces of 0.125 s placed to the sample, compared from {pieces[0].From / rate:F2} to {pieces[^1].To / rate:F2} s of the mix"));
            var jumps = Map.Jumps().ToList();
            if (jumps.Count > 0)
            {
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"offset jumps {jumps.Count}: later {jumps.Where(j => j.Change > 0).Sum(j => j.Change) / rate * 1000:F1} ms in all (largest {Math.Max(0, jumps.Max(j => j.Change)) / rate * 1000:F1}), " +
                    $"earlier {-jumps.Where(j => j.Change < 0).Sum(j => j.Change) / rate * 1000:F1} ms (largest {Math.Max(0, -jumps.Min(j => j.Change)) / rate * 1000:F1})"));
                if (verbose)
                {
                    foreach (var (at, change) in jumps)
                    {
                        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  jump at {at / rate,8:F2} s of the mix: {change / rate * 1000:+0.0;-0.0} ms"));
                    }
                }
            }

            var mixCount = Pairs.Count + LostInSilence.Count + UnmatchedMix.Count;
            o.WriteLine($"onsets: mix {mixCount}; at a silence of the recording (within 25 ms) {LostInSilence.Count}; away from them matched within 50 ms {Pairs.Count}; " +
                        $"mix onsets unmatched {UnmatchedMix.Count}; recording onsets unmatched {UnmatchedRecording.Count}");
            if (Pairs.Count > 0)
            {
                var diffs = Pairs.Select(p => p.Value - p.Key).ToList();
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"recording minus mix: mean {diffs.Average() * 1000:F2} ms, largest |d| {WorstOnset * 1000:F2} ms; {diffs.Count(d => Math.Abs(d) > OnsetBound)} over {OnsetBound * 1000:F0} ms"));
            }

            if (verbose)
            {
                foreach (var (m, r) in Pairs.Where(p => Math.Abs(p.Value - p.Key) > OnsetBound))
                {
                    o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  mix onset at {m:F4} s: recording {(r - m) * 1000:+0.00;-0.00} ms"));
                }
            }

            if (Residuals.Count > 0)
            {
                var sorted = Residuals.Select(r => r.Db).Order().ToList();
                var worst = Residuals.MaxBy(r => r.Db);
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"recording less mix, per second with sound (best shift within 3 samples): median {sorted[sorted.Count / 2]:F1} dB, " +
                    $"worst {worst.Db:F1} dB (at {worst.At} s); {Residuals.Count(r => r.Db > -40)} of {Residuals.Count} seconds over -40 dB"));
            }

            foreach (var t in UnmatchedMix.Take(verbose ? int.MaxValue : 8))
            {
                o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  mix onset at {t:F3} s not in the recording"));
            }

            foreach (var t in UnmatchedRecording.Take(verbose ? int.MaxValue : 8))
            {
                o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  recording onset at {t:F3} s (mix time) not in the mix"));
            }

            var ms = Silences.Select(s => s.Length / rate * 1000).ToList();
            o.Write(string.Create(CultureInfo.InvariantCulture,
                $"silence in the recording where the file sounds: {Silences.Count} spans, {ms.Sum():F0} ms in all"));
            if (Silences.Count > 0)
            {
                var longest = Silences.MaxBy(s => s.Length);
                o.Write(string.Create(CultureInfo.InvariantCulture,
                    $", longest {longest.Length / rate * 1000:F0} ms (at {longest.MixStart / rate:F2} s of the mix); " +
                    $"{ms.Count(m => m <= 2)} up to 2 ms, {ms.Count(m => m > 2 && m <= 10)} up to 10, {ms.Count(m => m > 10 && m <= 50)} up to 50, {ms.Count(m => m > 50 && m <= 200)} up to 200, {ms.Count(m => m > 200)} longer"));
            }

            o.WriteLine();
            foreach (var s in Silences.Take(verbose ? int.MaxValue : 0))
            {
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  silent {s.Length / rate * 1000,6:F0} ms at {s.MixStart / rate,8:F3} s of the mix ({s.RecordingStart / rate:F3} s of the recording)"));
            }
        }
    }
}
