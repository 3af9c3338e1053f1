using System.Globalization;

namespace SlimeRunner.SoundCheck.Tests;

public sealed class SinkRateTests : IDisposable
{
    private readonly string _times = Path.GetTempFileName();

    public void Dispose() => File.Delete(_times);

    [Theory]
    [InlineData(44100.0, 0.0)]
    [InlineData(44176.7, 0.0)]
    [InlineData(44176.7, 0.4)]
    public void The_recordings_rate_is_the_pace_at_which_the_device_asked_for_the_mix(double rate, double stall)
    {
        // Voices every 0.3 s for 60 s of a device paced by a sink running at `rate`; a stall halfway holds the asks
        // back by `stall` seconds for a stretch, as a starved device thread would.
        var lines = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            var sample = (long)(i * 0.3 * 44100);
            var asked = 1000.0 + (sample / rate) + (i is >= 100 and < 110 ? stall : 0);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"bean\t{sample}\t{asked - 0.02:F6}\t{asked - 0.001:F6}\t{asked:F6}\t0"));
        }

        File.WriteAllLines(_times, lines);

        var found = LatencyCheck.SinkRate(_times);

        Assert.NotNull(found);
        Assert.InRange(found.Value, rate - 1, rate + 1);
    }

    [Fact]
    public void A_run_too_short_to_tell_gives_no_rate()
    {
        File.WriteAllLines(_times, ["bean\t0\t1.0\t1.0\t1.0\t0", "bean\t44100\t2.0\t2.0\t2.0\t0"]);

        Assert.Null(LatencyCheck.SinkRate(_times));
    }
}
