namespace SlimeRunner.SoundCheck.Tests;

/// <summary>The onset picker moves with the sound: the same sound some samples later has its onsets that much later, not a whole hop or none.</summary>
public sealed class OnsetTests
{
    private static readonly float[] Mix = Signals.Mix(8, seed: 3);

    [Theory]
    [InlineData(1)]
    [InlineData(27)]
    [InlineData(55)]
    [InlineData(83)]
    [InlineData(500)]
    public void Onsets_of_a_delayed_copy_come_that_much_later(int samples)
    {
        var delayed = new float[Mix.Length + samples];
        Mix.CopyTo(delayed, samples);
        var shift = samples / (double)Signals.Rate;

        var before = Analysis.Onsets(Mix, Signals.Rate);
        var after = Analysis.Onsets(delayed, Signals.Rate);

        // A rise right at the picker's threshold may come and go with the hops' grid; no more than one.
        Assert.InRange(before.Count, 30, 80);
        var pairs = before.Select(t => (Before: t, After: after.MinBy(a => Math.Abs(a - t - shift)))).Where(p => Math.Abs(p.After - p.Before - shift) < 0.005).ToList();
        Assert.InRange(pairs.Count, Math.Max(before.Count, after.Count) - 1, before.Count);
        Assert.All(pairs, p => Assert.InRange(p.After - p.Before - shift, -0.001, 0.001));
    }
}
