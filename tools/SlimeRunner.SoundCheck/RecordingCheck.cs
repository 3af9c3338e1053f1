namespace SlimeRunner.SoundCheck;

/// <summary>
/// A recording of what the sound device played (parec of a null sink's monitor) against the run's --audio-out file:
/// aligned by their level envelopes, the onsets of one within 50 ms of the other's, and no silent stretch over
/// 100 ms in the recording where the file has sound.
/// </summary>
internal static class RecordingCheck
{
    private const double Frame = Analysis.LevelFrame / 44100.0;

    public static int Run(string recordingPath, string mixPath)
    {
        var rec = Wav.Read(recordingPath);
        var mix = Wav.Read(mixPath);
        if (rec.Rate != mix.Rate)
        {
            Console.Error.WriteLine($"rates differ: {rec.Rate} and {mix.Rate}");
            return 1;
        }

        var recLevels = Analysis.Levels(rec.Mono);
        var mixLevels = Analysis.Levels(mix.Mono);
        var recAll = Analysis.Onsets(rec.Mono, rec.Rate);
        var mixAll = Analysis.Onsets(mix.Mono, mix.Rate);
        var lagSeconds = BestLag(recAll, mixAll, rec.Seconds - mix.Seconds + 0.3);
        var lag = (int)Math.Round(lagSeconds / Frame);
        Console.WriteLine($"recording {rec.Seconds:F2} s, mix {mix.Seconds:F2} s; the mix starts {lagSeconds:F3} s into the recording");

        var recOnsets = recAll.Select(t => t - lagSeconds).Where(t => t >= 0 && t <= mix.Seconds).ToList();
        var mixOnsets = mixAll.Where(t => t + lagSeconds <= rec.Seconds).ToList();
        var unmatchedMix = mixOnsets.Where(t => !recOnsets.Any(r => Math.Abs(r - t) <= 0.050)).ToList();
        var unmatchedRec = recOnsets.Where(r => !mixOnsets.Any(t => Math.Abs(r - t) <= 0.050)).ToList();
        var diffs = mixOnsets.Select(t => recOnsets.Select(r => r - t).Where(d => Math.Abs(d) <= 0.050).DefaultIfEmpty(double.NaN).First())
            .Where(d => !double.IsNaN(d)).ToList();
        Console.WriteLine($"onsets: mix {mixOnsets.Count}, recording {recOnsets.Count}; mix onsets unmatched within 50 ms: {unmatchedMix.Count}; recording onsets unmatched: {unmatchedRec.Count}");
        if (diffs.Count > 0)
        {
            Console.WriteLine($"recording minus mix: mean {diffs.Average() * 1000:F1} ms, max |d| {diffs.Max(Math.Abs) * 1000:F1} ms");
        }

        if (Environment.GetEnvironmentVariable("SOUNDCHECK_VERBOSE") is not null)
        {
            foreach (var t in mixOnsets)
            {
                var nearest = recOnsets.Count == 0 ? double.NaN : recOnsets.MinBy(r => Math.Abs(r - t)) - t;
                Console.WriteLine($"  mix {t,8:F3} s  nearest recording onset {nearest * 1000,8:F1} ms");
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

        // Silence in the recording where the mix has sound.
        var longest = 0;
        var run = 0;
        var longestAt = 0;
        for (var f = 0; f < mixLevels.Length; f++)
        {
            var r = f + lag;
            if (r < 0 || r >= recLevels.Length)
            {
                continue;
            }

            if (mixLevels[f] > -50 && recLevels[r] < -70)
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

        Console.WriteLine($"longest silence in the recording where the mix sounds: {longest * Frame * 1000:F0} ms (at {longestAt * Frame:F2} s)");
        return unmatchedMix.Count == 0 && unmatchedRec.Count == 0 && longest * Frame <= 0.100 ? 0 : 1;
    }

    // The lag of the mix inside the recording: the most common difference between their onsets (5 ms bins).
    // The mix ends inside the recording (parec runs before the game starts and after it quits): at most `most` late.
    private static double BestLag(List<double> rec, List<double> mix, double most)
    {
        var votes = new Dictionary<int, int>();
        foreach (var r in rec)
        {
            foreach (var m in mix)
            {
                var bin = (int)Math.Round((r - m) / 0.005);
                if (bin >= -40 && bin <= most / 0.005)
                {
                    votes[bin] = votes.GetValueOrDefault(bin) + 1;
                }
            }
        }

        // Neighbouring bins count too, so a spread of a few milliseconds still wins.
        var best = votes.Keys.DefaultIfEmpty(0).MaxBy(b => votes.GetValueOrDefault(b - 1) + votes.GetValueOrDefault(b) + votes.GetValueOrDefault(b + 1));
        return best * 0.005;
    }
}
