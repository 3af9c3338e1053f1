namespace SlimeRunner.Engine;

/// <summary>
/// White and pink noise from a seeded generator (SplitMix64), so a sound renders to the same samples in every
/// process: NAudio's noise generator draws from an unseeded random generator, which made every rendered
/// file differ from the last. Pink noise is Paul Kellet's filter on the white, scaled as NAudio scales it.
/// </summary>
internal struct Noise(ulong seed, bool pink)
{
    private ulong _state = seed;
    private double _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    /// <summary>Fills <paramref name="into"/> with the next samples.</summary>
    public void Read(Span<float> into)
    {
        for (var i = 0; i < into.Length; i++)
        {
            into[i] = (float)Next();
        }
    }

    private double Next()
    {
        var white = NextWhite();
        if (!pink)
        {
            return white;
        }

        _b0 = 0.99886 * _b0 + white * 0.0555179;
        _b1 = 0.99332 * _b1 + white * 0.0750759;
        _b2 = 0.96900 * _b2 + white * 0.1538520;
        _b3 = 0.86650 * _b3 + white * 0.3104856;
        _b4 = 0.55000 * _b4 + white * 0.5329522;
        _b5 = -0.7616 * _b5 - white * 0.0168980;
        var value = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362;
        _b6 = white * 0.115926;
        return value / 5;
    }

    /// <summary>Uniform in [−1, 1).</summary>
    private double NextWhite()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53)) * 2.0 - 1.0;
    }

    /// <summary>A seed for one layer of one sound: the same layer at the same place always gets the same noise.</summary>
    public static ulong SeedOf(SoundLayer layer, int index)
    {
        var h = 1469598103934665603UL;
        foreach (var v in (ReadOnlySpan<float>)[layer.Hz, layer.Delay, layer.Length, layer.Gain, layer.LowPassHz, layer.HighPassHz, index])
        {
            h = (h ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
        }

        return h;
    }
}
