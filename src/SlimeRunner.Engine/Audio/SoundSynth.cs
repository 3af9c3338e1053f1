using NAudio.Dsp;
using NAudio.Wave.SampleProviders;

namespace SlimeRunner.Engine;

/// <summary>
/// Renders designs into sample buffers with NAudio: its delay-attack-hold-decay-sustain-release envelope and its
/// biquad filters. Noise is our own seeded <see cref="Noise"/>, so a render is the same in every process; pitched
/// tones come from <see cref="Oscillator"/>, because NAudio's generator restarts its phase when its frequency changes
/// and so cannot glide. Runs on any thread; allocates freely.
/// </summary>
public static class SoundSynth
{
    /// <summary>Every buffer in the game is at this rate.</summary>
    public const int SampleRate = 44100;

    /// <summary>A rendered effect: mono samples scaled to the recipe's peak.</summary>
    public static float[] Render(SoundRecipe recipe) => Render(recipe, new SynthScratch());

    /// <summary>As <see cref="Render(SoundRecipe)"/>, with working buffers reused across calls.</summary>
    public static float[] Render(SoundRecipe recipe, SynthScratch scratch)
    {
        var buffer = new float[Math.Max(1, SamplesOf(recipe.TotalSeconds))];
        for (var i = 0; i < recipe.Layers.Length; i++)
        {
            var layer = recipe.Layers[i];
            AddLayer(buffer, SamplesOf(layer.Delay), layer, 1f, scratch, i);
        }

        Normalise(buffer, recipe.PeakDb);
        FadeTail(buffer, 1, SamplesOf(0.005f));
        return buffer;
    }

    /// <summary>A rendered loop: interleaved stereo samples whose tails wrap to the start, scaled to the score's peak.</summary>
    public static float[] Render(MusicScore score) => Render(score, new SynthScratch());

    /// <summary>As <see cref="Render(MusicScore)"/>, with working buffers reused across calls.</summary>
    public static float[] Render(MusicScore score, SynthScratch scratch)
    {
        var frames = SamplesOf(score.Seconds);
        var stereo = new float[frames * 2];
        var secondsPerBeat = 60f / score.Bpm;
        for (var n = 0; n < score.Notes.Count; n++)
        {
            var note = score.Notes[n];
            var instrument = note.Instrument;
            var layer = instrument with
            {
                Delay = 0f,
                Length = note.Beats * secondsPerBeat,
                Gain = instrument.Gain * note.Velocity,
            };
            if (note.Midi is { } midi)
            {
                var hz = (float)SynthMath.MidiNoteToFrequency(midi);
                var ratio = instrument.EndHz > 0f ? instrument.EndHz / instrument.Hz : 1f;
                layer = layer with { Hz = hz, EndHz = instrument.EndHz > 0f ? hz * ratio : 0f };
            }

            var mono = scratch.Note(Math.Max(1, SamplesOf(layer.TotalSeconds)));
            AddLayer(mono, 0, layer, 1f, scratch, n);
            var start = SamplesOf(note.Beat * secondsPerBeat);
            var angle = (Math.Clamp(layer.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            var left = MathF.Cos(angle);
            var right = MathF.Sin(angle);
            for (var i = 0; i < mono.Length; i++)
            {
                var f = (start + i) % frames;
                stereo[f * 2] += mono[i] * left;
                stereo[f * 2 + 1] += mono[i] * right;
            }
        }

        Normalise(stereo, score.PeakDb);
        return stereo;
    }

    public static int SamplesOf(float seconds) => (int)MathF.Round(Math.Max(0f, seconds) * SampleRate);

    /// <summary>Adds one layer into <paramref name="into"/> from sample <paramref name="at"/>, cut at the buffer's end.</summary>
    private static void AddLayer(Span<float> into, int at, SoundLayer layer, float gain, SynthScratch scratch, int index)
    {
        var count = Math.Min(SamplesOf(layer.Length + layer.Release), into.Length - at);
        if (count <= 0)
        {
            return;
        }

        var tone = scratch.Tone(count);
        if (layer.Wave is Waveform.Noise or Waveform.PinkNoise)
        {
            new Noise(Noise.SeedOf(layer, index), pink: layer.Wave == Waveform.PinkNoise).Read(tone);
        }
        else
        {
            var osc = new Oscillator(layer.Wave, SampleRate);
            var end = layer.EndHz > 0f ? layer.EndHz : layer.Hz;
            var glide = layer.GlideSeconds > 0f ? layer.GlideSeconds : layer.Length + layer.Release;
            var ratio = end / layer.Hz;
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var hz = layer.Hz * MathF.Pow(ratio, Math.Min(1f, t / glide));
                if (layer.VibratoCents > 0f && layer.VibratoHz > 0f)
                {
                    hz *= MathF.Pow(2f, layer.VibratoCents / 1200f * MathF.Sin(2f * MathF.PI * layer.VibratoHz * t));
                }

                tone[i] = osc.Next(hz);
            }
        }

        if (layer.LowPassHz > 0f)
        {
            BiQuadFilter.LowPassFilter(SampleRate, Math.Min(layer.LowPassHz, SampleRate * 0.45f), 0.707f).Transform(tone, tone);
        }

        if (layer.HighPassHz > 0f)
        {
            BiQuadFilter.HighPassFilter(SampleRate, Math.Min(layer.HighPassHz, SampleRate * 0.45f), 0.707f).Transform(tone, tone);
        }

        var envelope = new DahdsrEnvelope(SampleRate)
        {
            AttackSeconds = Math.Max(0.0005f, layer.Attack),
            HoldSeconds = layer.Hold,
            DecaySeconds = Math.Max(0.001f, layer.Decay),
            SustainLevel = Math.Clamp(layer.Sustain, 0f, 1f),
            ReleaseSeconds = Math.Max(0.001f, layer.Release),
        };
        envelope.Gate(true);
        var gate = SamplesOf(layer.Length);
        var scale = layer.Gain * gain;
        for (var i = 0; i < count; i++)
        {
            if (i == gate)
            {
                envelope.Gate(false);
            }

            into[at + i] += tone[i] * envelope.Process() * scale;
        }
    }

    private static void Normalise(float[] buffer, float peakDb)
    {
        var peak = 0f;
        foreach (var s in buffer)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        // A silent buffer stays as it is; scaling it would divide by zero.
        if (peak <= 0f)
        {
            return;
        }

        var k = (float)SynthMath.DecibelsToGain(peakDb) / peak;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    private static void FadeTail(float[] buffer, int channels, int samples)
    {
        var frames = buffer.Length / channels;
        var n = Math.Min(samples, frames);
        for (var i = 0; i < n; i++)
        {
            // Counts back from the last frame: with n = 4 the final four frames are scaled by
            // 0.75, 0.5, 0.25 and 0.
            var k = i / (float)n;
            for (var c = 0; c < channels; c++)
            {
                buffer[(frames - 1 - i) * channels + c] *= k;
            }
        }
    }
}
