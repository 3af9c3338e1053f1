/*
 * Renders the game's effects with music off, measures the first and last size of each through
 * Analysis, and prints a Markdown row per sound. Each row also leaves a feature vector behind, and
 * once the table is complete these are compared pairwise to name the two sounds most alike. No
 * measurement is held to a limit, so a run that reaches its end returns 0.
 */
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.SoundCheck;

/// <summary>Every effect rendered as the game renders it, measured: length, peak frequency, centroid, envelope.</summary>
internal static class EffectTable
{
    public static int Print()
    {
        var bank = new SoundBank(GameSounds.Catalog(), music: false);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        bank.RenderNow();
        Console.WriteLine($"rendered every effect in {sw.Elapsed.TotalMilliseconds:F0} ms");
        var rows = new List<(string Name, double[] Features)>();
        Console.WriteLine("| effect | length | peak frequency | centroid | attack to peak | peak to −20 dB | onsets inside |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var cue in Sounds.effects)
        {
            var variants = bank.VariantCount(cue.Id);
            foreach (var v in variants > 1 ? new[] { 0, variants - 1 } : [0])
            {
                var samples = bank.Effect(cue.Id, v)!;
                var name = variants > 1 ? $"{cue.Name} (size {v})" : cue.Name;
                var length = samples.Length / (double)SoundSynth.SampleRate;
                var peakHz = Analysis.PeakFrequency(samples, SoundSynth.SampleRate);
                var centroid = Analysis.Centroid(samples, SoundSynth.SampleRate);
                var levels = Analysis.Levels(samples);
                var top = Array.IndexOf(levels, levels.Max());
                var end = top;
                // Moves on while any later frame is within 20 dB of the peak, so a dip does not
                // end the decay: levels of -10, -35, -25 and -40 dB stop at the third frame, 10 ms
                // after the peak.
                while (end + 1 < levels.Length && levels.Skip(end + 1).Any(l => l > levels[top] - 20))
                {
                    end++;
                }

                // Onsets past the first 20 ms would read as a second event in the onset check.
                var padded = new float[samples.Length + SoundSynth.SampleRate / 10];
                // The sound starts 50 ms in, so the detector has quiet frames to compare its
                // attack with; the 0.05 below is this lead.
                samples.CopyTo(padded, SoundSynth.SampleRate / 20);
                var inner = Analysis.Onsets(padded, SoundSynth.SampleRate).Count(t => t > 0.05 + 0.02);
                Console.WriteLine($"| {name} | {length * 1000:F0} ms | {peakHz:F0} Hz | {centroid:F0} Hz | {top * 5.0:F0} ms | {(end - top) * 5.0:F0} ms | {inner} |");
                // Logarithms make lengths and frequencies compare as ratios, a doubling adding
                // 0.69 anywhere; 50 ms of attack or 200 ms of decay weighs 1.
                rows.Add((name, [Math.Log(length), Math.Log(peakHz), Math.Log(centroid), top * 5 / 50.0, (end - top) * 5 / 200.0]));
            }
        }

        var (a, b, d) = (0, 0, double.MaxValue);
        for (var i = 0; i < rows.Count; i++)
        {
            // Starting past i takes each pair once; two sizes of one cue can be a pair too.
            for (var j = i + 1; j < rows.Count; j++)
            {
                // The pause panel's button is the button's design on purpose.
                if (rows[i].Name.StartsWith("panel_button", StringComparison.Ordinal) || rows[j].Name.StartsWith("panel_button", StringComparison.Ordinal))
                {
                    continue;
                }

                var dist = Math.Sqrt(rows[i].Features.Zip(rows[j].Features, (x, y) => (x - y) * (x - y)).Sum());
                if (dist < d)
                {
                    (a, b, d) = (i, j, dist);
                }
            }
        }

        Console.WriteLine($"closest pair: {rows[a].Name} and {rows[b].Name} (distance {d:F2} in log length, log peak, log centroid, attack, decay)");
        return 0;
    }
}
