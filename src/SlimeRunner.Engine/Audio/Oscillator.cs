namespace SlimeRunner.Engine;

/// <summary>
/// A phase-accumulating oscillator whose pitch may change every sample without a click; square and sawtooth are
/// band-limited with polyBLEP and the triangle's corners with polyBLAMP, so high notes do not alias into hiss.
/// </summary>
internal struct Oscillator(Waveform wave, int sampleRate)
{
    private double _phase;

    /// <summary>The next sample, −1 to 1, at <paramref name="hz"/>.</summary>
    public float Next(float hz)
    {
        var dt = Math.Clamp(hz / (double)sampleRate, 0.0, 0.5);
        var t = _phase;
        _phase += dt;
        if (_phase >= 1.0)
        {
            _phase -= 1.0;
        }

        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(2.0 * Math.PI * t),
            Waveform.Triangle => (float)((t < 0.5 ? 4.0 * t - 1.0 : 3.0 - 4.0 * t)
                + 8.0 * dt * (Blamp(t, dt) - Blamp((t + 0.5) % 1.0, dt))),
            Waveform.Square => (float)((t < 0.5 ? 1.0 : -1.0) + Blep(t, dt) - Blep((t + 0.5) % 1.0, dt)),
            Waveform.Sawtooth => (float)(2.0 * t - 1.0 - Blep(t, dt)),
            _ => 0f,
        };
    }

    // The integral of the step's correction: rounds a corner where the slope jumps by one per sample.
    private static double Blamp(double t, double dt)
    {
        if (dt <= 0.0)
        {
            return 0.0;
        }

        if (t < dt)
        {
            var x = 1.0 - t / dt;
            return x * x * x / 6.0;
        }

        if (t > 1.0 - dt)
        {
            var x = 1.0 + (t - 1.0) / dt;
            return x * x * x / 6.0;
        }

        return 0.0;
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0.0)
        {
            return 0.0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }
}
