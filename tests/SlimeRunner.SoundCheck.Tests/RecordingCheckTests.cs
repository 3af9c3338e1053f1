namespace SlimeRunner.SoundCheck.Tests;

/// <summary>
/// A recording of minutes is followed piece by piece: wherever its start lies, and where the server put in silence
/// that the game's skip did not match or the recorder lost samples, every onset away from the silences lines up
/// within the check's bound, and each silence is found where and as long as a listener heard it.
/// </summary>
public sealed class RecordingCheckTests
{
    private static readonly float[] Mix = Signals.Mix(30, seed: 7);

    // The server ran dry for 40 ms where the game skipped 35; 3 ms of silence nothing skipped; the recorder lost
    // 4 ms; 20 ms of silence the game skipped exactly.
    private static readonly Signals.Spoil[] Spoils =
    [
        new(6.0, 40, 35),
        new(12.0, 3, 0),
        new(18.0, 0, 4),
        new(24.0, 20, 20),
    ];

    public static TheoryData<double> Starts => new() { 1.234, 0.0105, -0.5 };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Onsets_line_up_and_silences_are_found_through_offset_jumps(double start)
    {
        var rec = Signals.Record(Mix, start, Spoils);

        var report = RecordingCheck.Check(rec, Mix, Signals.Rate);

        var first = report.Map.Pieces[0];
        Assert.Equal((int)Math.Round(start * Signals.Rate), first.Offset);
        var jumps = report.Map.Jumps().ToList();
        Assert.Equal([5.0, 3.0, -4.0], jumps.Select(j => Math.Round(j.Change * 1000.0 / Signals.Rate, 1)));
        Assert.All(jumps.Zip([6.0, 12.0, 18.0]), p => Assert.InRange(p.First.MixSample / (double)Signals.Rate, p.Second - 0.01, p.Second + 0.01));

        // What a listener heard drop out, in the recording's time: 40, 3 and 20 ms.
        var silences = report.Silences.Select(s => (At: s.MixStart / Signals.Rate, Ms: s.Length * 1000 / Signals.Rate)).ToList();
        Assert.Equal(3, silences.Count);
        Assert.All(silences.Zip(new[] { (6.0, 40.0), (12.0, 3.0), (24.0, 20.0) }), p =>
        {
            Assert.InRange(p.First.At, p.Second.Item1 - 0.002, p.Second.Item1 + 0.002);
            Assert.InRange(p.First.Ms, p.Second.Item2 - 2, p.Second.Item2 + 1);
        });

        // Every onset of the mix that the recording covers is found again, within 2 ms, or sits at a silence.
        Assert.Empty(report.UnmatchedMix);
        Assert.Empty(report.UnmatchedRecording);
        Assert.InRange(report.Pairs.Count, 60, 200);
        Assert.InRange(report.LostInSilence.Count, 0, 4);
        Assert.InRange(report.WorstOnset, 0, RecordingCheck.OnsetBound);
        Assert.False(report.Clean);
    }

    [Fact]
    public void A_recording_of_exactly_the_mix_is_clean()
    {
        var report = RecordingCheck.Check(Signals.Record(Mix, 0.8), Mix, Signals.Rate);

        Assert.Empty(report.Map.Jumps());
        Assert.Empty(report.Silences);
        Assert.Equal(0, report.WorstOnset);
        Assert.True(report.Clean);
    }
}
