namespace SlimeRunner.SoundCheck;

/// <summary>
/// Where each stretch of the mix lies in a recording, as pieces of one offset each (a sample of the mix at i sits at
/// i + offset in the recording). The offset changes where the server ran dry and the game skipped a stretch that
/// did not match the silence the server put in, or where a recorder lost samples; between two pieces that both
/// matched, the nearer one's offset holds.
/// </summary>
internal sealed class AlignmentMap(IReadOnlyList<AlignmentMap.Piece> pieces, int mixLength)
{
    /// <summary>
    /// A stretch of the mix (samples <see cref="From"/> to <see cref="To"/>), its offset into the recording, and the
    /// 0.05 s from <see cref="Probe"/> that matched (with <see cref="Score"/>, the normalised correlation).
    /// </summary>
    public readonly record struct Piece(int From, int To, int Offset, int Probe, double Score);

    /// <summary>The pieces that matched, in the mix's order.</summary>
    public IReadOnlyList<Piece> Pieces { get; } = pieces;

    /// <summary>The offset of the piece holding <paramref name="mixSample"/>, or of the nearest one.</summary>
    public int OffsetAt(long mixSample) => Pieces.Count == 0 ? 0 : Pieces[Nearest(mixSample)].Offset;

    /// <summary>The offsets of the pieces just before and just after <paramref name="mixSample"/> (the same one inside a piece).</summary>
    public (int Before, int After) OffsetsAround(long mixSample)
    {
        if (Pieces.Count == 0)
        {
            return (0, 0);
        }

        var i = Nearest(mixSample);
        var p = Pieces[i];
        if (mixSample >= p.From && mixSample < p.To)
        {
            return (p.Offset, p.Offset);
        }

        return mixSample < p.From
            ? (i > 0 ? Pieces[i - 1].Offset : p.Offset, p.Offset)
            : (p.Offset, i + 1 < Pieces.Count ? Pieces[i + 1].Offset : p.Offset);
    }

    /// <summary>
    /// Places where the offset changes: the mix sample between the two pieces, and the change in samples (positive:
    /// the recording holds more there than the mix, so what follows is heard later).
    /// </summary>
    public IEnumerable<(int MixSample, int Change)> Jumps()
    {
        for (var i = 1; i < Pieces.Count; i++)
        {
            if (Pieces[i].Offset != Pieces[i - 1].Offset)
            {
                yield return ((Pieces[i - 1].To + Pieces[i].From) / 2, Pieces[i].Offset - Pieces[i - 1].Offset);
            }
        }
    }

    /// <summary>
    /// The recording laid out on the mix's samples (silence where it holds nothing): each sample from the piece that
    /// holds it; between pieces, from the nearer one.
    /// </summary>
    public float[] Aligned(float[] rec)
    {
        var aligned = new float[mixLength];
        for (var i = 0; i < mixLength; i++)
        {
            var at = (long)i + OffsetAt(i);
            if (at >= 0 && at < rec.Length)
            {
                aligned[i] = rec[at];
            }
        }

        return aligned;
    }

    private int Nearest(long mixSample)
    {
        int lo = 0, hi = Pieces.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Pieces[mid].From <= mixSample)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        // lo is the last piece starting at or before the sample (or the first piece); the next may be nearer.
        if (mixSample < Pieces[lo].From || mixSample < Pieces[lo].To || lo + 1 >= Pieces.Count)
        {
            return lo;
        }

        return Pieces[lo + 1].From - mixSample < mixSample - (Pieces[lo].To - 1) ? lo + 1 : lo;
    }
}
