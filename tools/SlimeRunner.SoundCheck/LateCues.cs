using System.Globalization;

namespace SlimeRunner.SoundCheck;

/// <summary>
/// The voices a window run's device started later than their frame's stamp plus the lag, read from the voice times
/// it wrote (<c>SLIMERUNNER_VOICE_TIMES</c>): per voice the mixer's own count of how late it started (the sixth
/// column), or, in files without it, the device's ask less the due time on the clock.
/// </summary>
internal sealed record LateCues(int Voices, List<(string Cue, long Sample, double Late)> LateOnes)
{
    /// <summary>Without the mixer's count, asks this much past due count (the clock-to-sample mapping's own play).</summary>
    private const double ClockTolerance = 0.001;

    public int Late => LateOnes.Count;

    public static LateCues Read(string path)
    {
        var voices = 0;
        var late = new List<(string, long, double)>();
        foreach (var line in File.ReadLines(path))
        {
            var f = line.Split('\t');
            if (f.Length < 5)
            {
                continue;
            }

            voices++;
            var lateness = f.Length >= 6
                ? double.Parse(f[5], CultureInfo.InvariantCulture)
                : double.Parse(f[4], CultureInfo.InvariantCulture) - double.Parse(f[3], CultureInfo.InvariantCulture) - ClockTolerance;
            if (lateness > 0)
            {
                late.Add((f[0], long.Parse(f[1], CultureInfo.InvariantCulture), lateness));
            }
        }

        return new LateCues(voices, late);
    }

    public void Print(TextWriter o, bool verbose)
    {
        var ms = LateOnes.Select(l => l.Late * 1000).ToList();
        o.Write(string.Create(CultureInfo.InvariantCulture, $"late cues: {Late} of {Voices} voices started after their stamp + the lag"));
        if (Late > 0)
        {
            o.Write(string.Create(CultureInfo.InvariantCulture,
                $", by {ms.Min():F1} to {ms.Max():F1} ms (median {ms.Order().ElementAt(ms.Count / 2):F1}); {ms.Count(m => m <= 5)} up to 5 ms, " +
                $"{ms.Count(m => m > 5 && m <= 20)} up to 20, {ms.Count(m => m > 20)} longer"));
        }

        o.WriteLine();
        foreach (var (cue, sample, lateness) in LateOnes.Take(verbose ? int.MaxValue : 0))
        {
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {cue,-14} at {sample / 44100.0,8:F3} s of the file: {lateness * 1000:F1} ms late"));
        }
    }
}
