/*
 * Detects onsets in the rendered mix and holds them against the cue times from the log, in both
 * directions. Matching is by nearness alone, not one to one, so cues a few milliseconds apart can
 * share an onset. The counts and the peak level decide the returned 0 or 1; the other printed
 * figures only help to find the cause.
 */
namespace SlimeRunner.SoundCheck;

/// <summary>
/// An --audio-out file against its cue log: length, peak, and (for a run with the music off) an onset within 20 ms
/// of every logged cue and no onset without a cue.
/// </summary>
internal static class MixCheck
{
    private const double Window = 0.020;

    public static int Run(string wavPath, string cuesPath)
    {
        var wav = Wav.Read(wavPath);
        var cues = ReadCues(cuesPath);
        var peakDb = 20 * Math.Log10(wav.Peak + 1e-12);
        Console.WriteLine($"{wavPath}: {wav.Rate} Hz, {wav.Channels} channels, {wav.Frames} frames = {wav.Seconds:F4} s, peak {peakDb:F2} dBFS");
        foreach (var group in cues.GroupBy(c => c.Name).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            // A voice is one log line, which may stand for several cues: lines counting 1 and 3
            // print as 2 voices for 4 cues.
            Console.WriteLine($"  {group.Key,-15} {group.Count(),3} voices for {group.Sum(c => c.Count),3} cues");
        }

        var onsets = Analysis.Onsets(wav.Mono, wav.Rate);
        var times = cues.Select(c => c.Sample / (double)wav.Rate).ToList();
        var missed = times.Where(t => !onsets.Any(o => Math.Abs(o - t) <= Window)).ToList();
        var stray = onsets.Where(o => !times.Any(t => Math.Abs(o - t) <= Window)).ToList();
        // Positive means the onset came after its cue; a cue with no onset in the window gives NaN
        // and is dropped from the mean.
        var offsets = times.Select(t => onsets.Where(o => Math.Abs(o - t) <= Window).Select(o => o - t).DefaultIfEmpty(double.NaN).First())
            .Where(d => !double.IsNaN(d)).ToList();
        Console.WriteLine($"onsets {onsets.Count}, logged cues {cues.Count}; cues without an onset within 20 ms: {missed.Count}; onsets without a cue: {stray.Count}");
        if (offsets.Count > 0)
        {
            Console.WriteLine($"onset minus cue: mean {offsets.Average() * 1000:F1} ms, max |d| {offsets.Max(Math.Abs) * 1000:F1} ms");
        }

        foreach (var t in missed.Take(10))
        {
            Console.WriteLine($"  no onset near cue {cues[times.IndexOf(t)].Name} at {t:F3} s");
        }

        foreach (var o in stray.Take(10))
        {
            Console.WriteLine($"  onset without a cue at {o:F3} s");
        }

        // A peak of -1 dBFS is about 0.89 of full scale.
        return peakDb <= -1.0 && missed.Count == 0 && stray.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Tab-separated name, sample position and count; further fields are ignored, while a missing
    /// or non-numeric one throws.
    /// </summary>
    public static List<(string Name, long Sample, int Count)> ReadCues(string path) =>
        File.ReadLines(path)
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => l.Split('\t'))
            .Select(p => (p[0], long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
}
