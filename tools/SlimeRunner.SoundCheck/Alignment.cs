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

    /// <summary>Envelope windows of the coarse track (4 s, every second), frames of 5 ms.</summary>
    private const int TrackWindow = 800;

    private const int TrackHop = 200;

    /// <summary>Pieces of the mix given one offset each (0.125 s) and the part of each compared sample by sample (0.05 s).</summary>
    private const int PieceSamples = 5512;

    private const int ProbeSamples = 2205;

    /// <summary>How far from a coarse lag the offset is looked for, samples (a 5 ms frame and a half either way).</summary>
    private const int FineReach = 330;

    /// <summary>How far one piece's offset may be from the last one's (0.5 s), and after how long without a match any offset may be (5 s).</summary>
    private const int MostJump = 22050;

    private const int FreeAfter = 220500;

    /// <summary>Waveforms that match at least this well (normalised correlation) are the same stretch.</summary>
    private const double Match = 0.99;

    /// <summary>
    /// The mix followed through the recording over minutes: a coarse lag every second from 4 s of level envelopes
    /// (searched near the last one, everywhere when that fails: a recording's start offset is unknown), then every
    /// eighth of a second of the mix that has sound is placed to the sample by its waveform near those lags (and near the
    /// last piece's offset). A piece whose waveform matches nowhere (the recording is silent or faded there) is left
    /// out; the map carries the offsets of its neighbours over it.
    /// </summary>
    public static AlignmentMap Follow(float[] rec, float[] mix)
    {
        var recEnvelope = Envelope(Analysis.Levels(rec));
        var mixEnvelope = Envelope(Analysis.Levels(mix));
        var coarse = new List<(int Centre, int Lag)>();
        int? last = null;
        var misses = 0;
        for (var start = 0; start < mixEnvelope.Length; start += TrackHop)
        {
            var end = Math.Min(mixEnvelope.Length, start + TrackWindow);
            var sounding = 0;
            for (var f = start; f < end; f++)
            {
                sounding += mixEnvelope[f] > 20 ? 1 : 0;
            }

            if (sounding < TrackWindow / 10)
            {
                continue;
            }

            // Looked for everywhere only at the start and after a long stretch that matched nowhere near: music
            // loops repeat to the sample, so a lag far off may match as well as the right one.
            var found = last is { } near
                ? Best(recEnvelope, mixEnvelope, near - TrackWindow / 2, near + TrackWindow / 2, start, end)
                : (Lag: 0, Score: double.NegativeInfinity);
            if (found.Score < 0.8 && (last is null || ++misses >= 10))
            {
                var anywhere = Best(recEnvelope, mixEnvelope, -mixEnvelope.Length, recEnvelope.Length, start, end);
                found = anywhere.Score > found.Score ? anywhere : found;
            }

            if (found.Score >= 0.8)
            {
                coarse.Add(((start + end) / 2, found.Lag));
                last = found.Lag;
                misses = 0;
            }
        }

        var pieces = new List<AlignmentMap.Piece>();
        var candidates = new List<int>();
        for (var from = 0; from < mix.Length; from += PieceSamples)
        {
            var to = Math.Min(mix.Length, from + PieceSamples);
            var probe = Probe(mix, from, to);
            if (probe < 0)
            {
                continue;
            }

            // The last piece's offset first (it holds until the server next runs dry), then the coarse lags near it.
            candidates.Clear();
            // Far from the last piece only when nothing has matched near it for a while (music loops repeat to the
            // sample: a loop's next turn matches as well as the right one).
            var centre = (from + to) / 2 / Analysis.LevelFrame;
            var free = pieces.Count == 0 || from - pieces[^1].To > FreeAfter;
            foreach (var (c, lag) in coarse)
            {
                var offset = lag * Analysis.LevelFrame;
                if (Math.Abs(c - centre) <= TrackWindow / 2 && (free || Math.Abs(offset - pieces[^1].Offset) <= MostJump))
                {
                    candidates.Add(offset);
                }
            }

            var lastOffset = pieces.Count > 0 ? pieces[^1].Offset : 0;
            var best = (Offset: 0, Score: double.NegativeInfinity);
            void Try(int around)
            {
                var found = Waveform(rec, mix, probe, around - FineReach, around + FineReach);
                best = found.Score > best.Score ? found : best;
            }

            var ordered = candidates.Distinct().OrderBy(c => Math.Abs(c - lastOffset)).ToList();
            if (pieces.Count > 0)
            {
                Try(lastOffset);
                if (best.Score < Match)
                {
                    // Not where the last piece was: the envelopes of the next 2 s near it say where (the server may have
                    // run dry for longer than a few milliseconds while the mix was quiet).
                    var f = from / Analysis.LevelFrame;
                    var lag = (int)Math.Round(lastOffset / (double)Analysis.LevelFrame);
                    var reach = MostJump / Analysis.LevelFrame;
                    var (nearLag, nearScore) = Best(recEnvelope, mixEnvelope, lag - reach, lag + reach, f, Math.Min(mixEnvelope.Length, f + 2 * TrackHop));
                    if (nearScore >= 0.8)
                    {
                        Try(nearLag * Analysis.LevelFrame);
                    }
                }
            }

            foreach (var around in ordered)
            {
                if (best.Score >= Match)
                {
                    break;
                }

                Try(around);
            }

            if (best.Score >= Match)
            {
                pieces.Add(new AlignmentMap.Piece(from, to, best.Offset, probe, best.Score));
            }
        }

        // One piece that leaves the offset of both its neighbours and comes back matched a sound that repeats
        // (a tone's period): the recording does not lose and regain the same few milliseconds.
        for (var i = pieces.Count - 2; i >= 1; i--)
        {
            var away = Math.Abs(pieces[i].Offset - pieces[i - 1].Offset);
            if (away > 0 && Math.Abs(pieces[i + 1].Offset - pieces[i - 1].Offset) * 4 < away)
            {
                pieces.RemoveAt(i);
            }
        }

        // Pieces meet where the offset changes, not at their edges: between the two probes that matched, the one
        // sample after which the later offset explains the recording better.
        for (var i = 0; i < pieces.Count; i++)
        {
            var from = i == 0 ? 0 : pieces[i - 1].To;
            var to = i + 1 < pieces.Count ? pieces[i + 1].From : mix.Length;
            pieces[i] = pieces[i] with { From = from, To = to };
            if (i + 1 < pieces.Count && pieces[i + 1].Offset != pieces[i].Offset)
            {
                var b = Boundary(rec, mix, Math.Max(from, pieces[i].Probe), pieces[i + 1].Probe + ProbeSamples, pieces[i].Offset, pieces[i + 1].Offset);
                pieces[i] = pieces[i] with { To = b };
                pieces[i + 1] = pieces[i + 1] with { From = b };
            }
            else if (i + 1 < pieces.Count)
            {
                pieces[i] = pieces[i] with { To = pieces[i + 1].From };
            }
        }

        return new AlignmentMap(pieces, mix.Length);
    }

    /// <summary>
    /// The sample in <paramref name="from"/>..<paramref name="to"/> before which <paramref name="before"/> and after
    /// which <paramref name="after"/> leaves the least difference between the recording and the mix (to 16 samples).
    /// </summary>
    private static int Boundary(float[] rec, float[] mix, int from, int to, int before, int after)
    {
        const int block = 16;
        var blocks = (to - from) / block;
        var costBefore = new double[blocks];
        var costAfter = new double[blocks];
        for (var k = 0; k < blocks; k++)
        {
            for (var i = from + k * block; i < from + (k + 1) * block; i++)
            {
                costBefore[k] += Squared(rec, mix, i, before);
                costAfter[k] += Squared(rec, mix, i, after);
            }
        }

        var suffix = costAfter.Sum();
        double prefix = 0;
        var best = (At: 0, Cost: suffix);
        for (var k = 0; k < blocks; k++)
        {
            prefix += costBefore[k];
            suffix -= costAfter[k];
            if (prefix + suffix < best.Cost)
            {
                best = (k + 1, prefix + suffix);
            }
        }

        return from + best.At * block;
    }

    private static double Squared(float[] rec, float[] mix, int i, int offset)
    {
        var j = (long)i + offset;
        var y = j >= 0 && j < rec.Length ? rec[j] : 0f;
        var d = y - (double)mix[i];
        return d * d;
    }

    /// <summary>
    /// The start of the 0.05 s in <paramref name="from"/>..<paramref name="to"/> whose level changes most (a sustained
    /// tone matches itself a period later; a change does not), or −1 when the stretch is near silence.
    /// </summary>
    private static int Probe(float[] mix, int from, int to)
    {
        const int step = ProbeSamples / 4;
        var best = (Start: -1, Change: 0.0);
        for (var start = from; start + ProbeSamples <= to; start += step)
        {
            double first = 0, second = 0;
            for (var i = start; i < start + ProbeSamples / 2; i++)
            {
                first += mix[i] * (double)mix[i];
            }

            for (var i = start + ProbeSamples / 2; i < start + ProbeSamples; i++)
            {
                second += mix[i] * (double)mix[i];
            }

            var total = (first + second) / ProbeSamples;
            if (total < 1e-6)
            {
                continue;
            }

            var change = Math.Abs(Math.Log((first + 1e-12) / (second + 1e-12))) + 1e-3;
            if (change > best.Change)
            {
                best = (start, change);
            }
        }

        return best.Start;
    }

    /// <summary>The offset in <paramref name="lo"/>..<paramref name="hi"/> at which the recording best matches the mix's probe, and how well.</summary>
    private static (int Offset, double Score) Waveform(float[] rec, float[] mix, int probe, int lo, int hi)
    {
        double xx = 0;
        for (var i = probe; i < probe + ProbeSamples; i++)
        {
            xx += mix[i] * (double)mix[i];
        }

        var best = (Offset: lo, Score: double.NegativeInfinity);
        var x = mix.AsSpan(probe, ProbeSamples);
        for (var o = lo; o <= hi; o++)
        {
            if (probe + o < 0 || probe + o + ProbeSamples > rec.Length)
            {
                continue;
            }

            var y = rec.AsSpan(probe + o, ProbeSamples);
            var xy = Dot(x, y);
            var yy = Dot(y, y);
            var score = yy > 0 && xx > 0 ? xy / Math.Sqrt(yy * xx) : 0;
            if (score > best.Score)
            {
                best = (o, score);
            }
        }

        return best;
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var width = System.Numerics.Vector<float>.Count;
        var sum = System.Numerics.Vector<float>.Zero;
        var i = 0;
        for (; i + width <= a.Length; i += width)
        {
            sum += new System.Numerics.Vector<float>(a[i..]) * new System.Numerics.Vector<float>(b[i..]);
        }

        double total = System.Numerics.Vector.Sum(sum);
        for (; i < a.Length; i++)
        {
            total += a[i] * (double)b[i];
        }

        return total;
    }
}
