namespace SlimeRunner.Engine;

/// <summary>
/// Working buffers for <see cref="SoundSynth"/>, reused from one layer and note to the next so that rendering a
/// whole bank leaves only its results behind (per-note buffers of a second or more would each be a large-object
/// allocation, and the collector lets those pile up to many times the bank's size). One thread at a time.
/// </summary>
public sealed class SynthScratch
{
    private readonly bool _fresh;
    private float[] _tone = [];
    private float[] _note = [];

    public SynthScratch()
    {
    }

    /// <param name="fresh">True to hand out new buffers every time: what reuse is checked against.</param>
    internal SynthScratch(bool fresh) => _fresh = fresh;

    /// <summary>A layer's tone, <paramref name="samples"/> long; its old contents are garbage.</summary>
    internal Span<float> Tone(int samples) => Take(ref _tone, samples);

    /// <summary>A note's mono samples, <paramref name="samples"/> long and cleared.</summary>
    internal Span<float> Note(int samples)
    {
        var note = Take(ref _note, samples);
        note.Clear();
        return note;
    }

    private Span<float> Take(ref float[] buffer, int samples)
    {
        if (_fresh)
        {
            buffer = new float[samples];
        }
        else if (buffer.Length < samples)
        {
            buffer = new float[Math.Max(samples, buffer.Length * 2)];
        }

        return buffer.AsSpan(0, samples);
    }
}
