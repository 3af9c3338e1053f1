namespace SlimeRunner.Engine;

/// <summary>The tone of a sound layer.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Sawtooth,

    /// <summary>White noise (pitch fields are ignored).</summary>
    Noise,

    /// <summary>Pink noise, softer in the highs (pitch fields are ignored).</summary>
    PinkNoise,
}

/// <summary>
/// One voice of a designed sound: a tone or noise with a pitch glide, an envelope (delay, attack, hold, decay,
/// sustain, release), optional filters and vibrato. Times are seconds, pitches hertz. A layer sounds for
/// <see cref="Delay"/> + <see cref="Length"/> + <see cref="Release"/>.
/// </summary>
public sealed record SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Pitch at the start.</summary>
    public float Hz { get; init; } = 440f;

    /// <summary>Pitch at the end of the glide; 0 keeps <see cref="Hz"/>.</summary>
    public float EndHz { get; init; }

    /// <summary>How long the glide takes; 0 means over the whole layer.</summary>
    public float GlideSeconds { get; init; }

    public float Delay { get; init; }

    public float Attack { get; init; } = 0.005f;

    public float Hold { get; init; }

    public float Decay { get; init; } = 0.1f;

    /// <summary>Sustain level, 0 to 1.</summary>
    public float Sustain { get; init; }

    public float Release { get; init; } = 0.05f;

    /// <summary>Gate time: the release starts this long after the delay.</summary>
    public float Length { get; init; } = 0.2f;

    /// <summary>Linear amplitude of the layer before the sound is normalised.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>Low-pass corner; 0 for none.</summary>
    public float LowPassHz { get; init; }

    /// <summary>High-pass corner; 0 for none.</summary>
    public float HighPassHz { get; init; }

    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth in cents (100 = a semitone).</summary>
    public float VibratoCents { get; init; }

    /// <summary>Stereo place in music, −1 left to 1 right (effects play centred).</summary>
    public float Pan { get; init; }

    /// <summary>Seconds from the layer's start to the end of its release.</summary>
    public float TotalSeconds => Delay + Length + Release;
}

/// <summary>A designed effect: layers summed, then scaled so the loudest sample sits at <see cref="PeakDb"/>.</summary>
/// <param name="PeakDb">Peak level of the rendered effect in dBFS (for example −9).</param>
/// <param name="Layers">The layers, each starting at its own delay.</param>
public sealed record SoundRecipe(float PeakDb, params SoundLayer[] Layers)
{
    public float TotalSeconds => Layers.Length == 0 ? 0f : Layers.Max(l => l.TotalSeconds);
}

/// <summary>One note of a music loop: from <see cref="Beat"/> for <see cref="Beats"/>, played by an instrument layer.</summary>
/// <param name="Beat">Start, in beats from the loop's start.</param>
/// <param name="Beats">Gate length in beats.</param>
/// <param name="Midi">MIDI note number (60 = middle C); null keeps the instrument's own pitch (drums).</param>
/// <param name="Instrument">The layer played; its pitch and length are set by the note.</param>
/// <param name="Velocity">Amplitude factor.</param>
public readonly record struct ScoreNote(float Beat, float Beats, float? Midi, SoundLayer Instrument, float Velocity = 1f);

/// <summary>
/// A music loop: notes over <see cref="Beats"/> beats at <see cref="Bpm"/>. Tails that ring past the end wrap to the
/// start, so the loop joins without a seam. Rendered stereo and scaled so its peak sits at <see cref="PeakDb"/>.
/// </summary>
public sealed record MusicScore(float Bpm, int Beats, float PeakDb, IReadOnlyList<ScoreNote> Notes)
{
    public float Seconds => Beats * 60f / Bpm;
}
