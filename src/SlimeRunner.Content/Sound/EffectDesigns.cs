using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// The game's effects, each made of a few layers rendered at start-up. Every design has one attack at its start (a
/// second attack inside an effect would sound like a second event); what follows glides, blooms or decays.
/// Soft waveforms and low-passed noise keep them pleasant at low volume.
/// </summary>
internal static class EffectDesigns
{
    /// <summary>Body sizes the merge bloop has a pitch for; bigger bodies take the top one.</summary>
    public const int MergeSizes = 12;

    public static SoundRecipe Button() => new(-12f,
        new SoundLayer { Wave = Waveform.Sine, Hz = 1400f, EndHz = 1100f, Attack = 0.001f, Length = 0.02f, Decay = 0.05f, Release = 0.04f },
        new SoundLayer { Wave = Waveform.Noise, HighPassHz = 4000f, Attack = 0.0005f, Length = 0.004f, Decay = 0.004f, Release = 0.004f, Gain = 0.3f });

    /// <summary>Start: a triangle gliding an octave up into a held chime over a soft swoosh.</summary>
    public static SoundRecipe Start() => new(-9f,
        new SoundLayer { Wave = Waveform.Triangle, Hz = 523.3f, EndHz = 1046.5f, GlideSeconds = 0.25f, Attack = 0.004f, Decay = 0.2f, Sustain = 0.5f, Length = 0.35f, Release = 0.25f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 784f, EndHz = 1568f, GlideSeconds = 0.25f, Attack = 0.004f, Decay = 0.3f, Sustain = 0.3f, Length = 0.35f, Release = 0.25f, Gain = 0.4f },
        new SoundLayer { Wave = Waveform.Noise, LowPassHz = 3000f, HighPassHz = 800f, Attack = 0.15f, Decay = 0.2f, Length = 0.2f, Release = 0.15f, Gain = 0.15f });

    /// <summary>Merge: a rising sine bloop, a semitone and a half higher for each body size.</summary>
    public static SoundRecipe[] Merge()
    {
        var sizes = new SoundRecipe[MergeSizes];
        for (var size = 0; size < MergeSizes; size++)
        {
            var hz = 240f * MathF.Pow(2f, size * 1.5f / 12f);
            sizes[size] = new SoundRecipe(-9f,
                new SoundLayer { Wave = Waveform.Sine, Hz = hz, EndHz = hz * 1.9f, GlideSeconds = 0.12f, Attack = 0.004f, Decay = 0.14f, Sustain = 0.25f, Length = 0.12f, Release = 0.1f },
                new SoundLayer { Wave = Waveform.Triangle, Hz = hz * 2f, EndHz = hz * 3.8f, GlideSeconds = 0.12f, LowPassHz = 2500f, Attack = 0.004f, Decay = 0.1f, Length = 0.08f, Release = 0.06f, Gain = 0.2f });
        }

        return sizes;
    }

    /// <summary>Bean: a tiny high pip, above the cut family's tones so it still shows when a cut rings.</summary>
    public static SoundRecipe Bean() => new(-14f,
        new SoundLayer { Wave = Waveform.Sine, Hz = 2637f, EndHz = 3136f, GlideSeconds = 0.03f, Attack = 0.002f, Length = 0.03f, Decay = 0.05f, Release = 0.05f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 1318.5f, Attack = 0.002f, Length = 0.01f, Decay = 0.04f, Release = 0.04f, Gain = 0.25f });

    // The cut family: a noise slice and a falling tone; each kind changes the tone, the slice and the tail.

    /// <summary>Trap: a short bright slice and a falling metallic square: a snap.</summary>
    public static SoundRecipe Trap() => CutFamily(
        new SoundLayer { Wave = Waveform.Square, Hz = 660f, EndHz = 330f, LowPassHz = 2500f, Attack = 0.002f, Decay = 0.18f, Length = 0.05f, Release = 0.15f, Gain = 0.6f },
        new SoundLayer { Wave = Waveform.Noise, HighPassHz = 2000f, LowPassHz = 8000f, Attack = 0.002f, Decay = 0.1f, Length = 0.02f, Release = 0.08f, Gain = 0.5f });

    /// <summary>Pipe: a dark held hiss and a sine sucked down with a wobble: a gulp.</summary>
    public static SoundRecipe Pipe() => CutFamily(
        new SoundLayer { Wave = Waveform.Sine, Hz = 520f, EndHz = 130f, GlideSeconds = 0.35f, VibratoHz = 12f, VibratoCents = 40f, Attack = 0.003f, Decay = 0.25f, Sustain = 0.5f, Length = 0.22f, Release = 0.15f },
        new SoundLayer { Wave = Waveform.Noise, LowPassHz = 1500f, Attack = 0.003f, Hold = 0.08f, Decay = 0.2f, Sustain = 0.3f, Length = 0.2f, Release = 0.15f, Gain = 0.35f });

    /// <summary>Spines: a thin prickle and a trilling triangle falling an octave: a sting.</summary>
    public static SoundRecipe Spines() => CutFamily(
        new SoundLayer { Wave = Waveform.Triangle, Hz = 990f, EndHz = 495f, VibratoHz = 30f, VibratoCents = 60f, Attack = 0.002f, Decay = 0.2f, Sustain = 0.2f, Length = 0.12f, Release = 0.15f, Gain = 0.8f },
        new SoundLayer { Wave = Waveform.Noise, HighPassHz = 4000f, Attack = 0.001f, Decay = 0.05f, Length = 0.01f, Release = 0.05f, Gain = 0.4f });

    /// <summary>Bomb: a deep falling boom under low rumbling noise.</summary>
    public static SoundRecipe Bomb() => new(-6f,
        new SoundLayer { Wave = Waveform.Sine, Hz = 110f, EndHz = 38f, GlideSeconds = 0.5f, Attack = 0.002f, Decay = 0.5f, Sustain = 0.2f, Length = 0.3f, Release = 0.4f },
        new SoundLayer { Wave = Waveform.PinkNoise, LowPassHz = 900f, Attack = 0.003f, Decay = 0.45f, Sustain = 0.1f, Length = 0.25f, Release = 0.4f, Gain = 0.6f });

    /// <summary>Wall: a crack, a thud and a crunch, then a long rubble hiss.</summary>
    public static SoundRecipe Wall() => new(-8f,
        new SoundLayer { Wave = Waveform.PinkNoise, LowPassHz = 2200f, HighPassHz = 150f, Attack = 0.002f, Decay = 0.3f, Sustain = 0.25f, Length = 0.3f, Release = 0.3f, Gain = 0.8f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 160f, EndHz = 90f, GlideSeconds = 0.15f, Attack = 0.002f, Decay = 0.15f, Length = 0.05f, Release = 0.1f },
        new SoundLayer { Wave = Waveform.Square, Hz = 240f, EndHz = 120f, LowPassHz = 900f, Attack = 0.002f, Decay = 0.1f, Length = 0.03f, Release = 0.08f, Gain = 0.3f },
        // The crack of bricks, bright where a bomb's boom has nothing, so a wall right after a bomb is still heard.
        new SoundLayer { Wave = Waveform.Noise, HighPassHz = 3500f, LowPassHz = 9000f, Attack = 0.001f, Decay = 0.06f, Length = 0.01f, Release = 0.05f, Gain = 0.35f });

    /// <summary>The last part lost: a sad triangle sliding down with a slow wobble.</summary>
    public static SoundRecipe LastPartLost() => new(-9f,
        new SoundLayer { Wave = Waveform.Triangle, Hz = 440f, EndHz = 165f, GlideSeconds = 0.8f, VibratoHz = 5f, VibratoCents = 30f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Length = 0.6f, Release = 0.3f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 220f, EndHz = 82.5f, GlideSeconds = 0.8f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Length = 0.6f, Release = 0.3f, Gain = 0.4f });

    /// <summary>Shot: a quick upward thwup with a puff of air.</summary>
    public static SoundRecipe Shot() => new(-9f,
        new SoundLayer { Wave = Waveform.Sine, Hz = 250f, EndHz = 780f, GlideSeconds = 0.08f, Attack = 0.002f, Decay = 0.1f, Length = 0.04f, Release = 0.08f },
        new SoundLayer { Wave = Waveform.Noise, LowPassHz = 3000f, HighPassHz = 600f, Attack = 0.002f, Decay = 0.07f, Length = 0.02f, Release = 0.05f, Gain = 0.4f });

    /// <summary>Bullet on the boss: a wet splat.</summary>
    public static SoundRecipe BossHit() => new(-8f,
        new SoundLayer { Wave = Waveform.Noise, LowPassHz = 1400f, Attack = 0.001f, Decay = 0.12f, Length = 0.03f, Release = 0.1f, Gain = 0.7f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 220f, EndHz = 110f, GlideSeconds = 0.16f, Attack = 0.002f, Decay = 0.16f, Length = 0.04f, Release = 0.12f },
        new SoundLayer { Wave = Waveform.Square, Hz = 330f, LowPassHz = 1200f, Attack = 0.001f, Decay = 0.05f, Length = 0.01f, Release = 0.05f, Gain = 0.25f });

    /// <summary>Bullet on a wall: a small sticky thock.</summary>
    public static SoundRecipe WallStick() => new(-12f,
        new SoundLayer { Wave = Waveform.Triangle, Hz = 800f, EndHz = 450f, GlideSeconds = 0.06f, Attack = 0.001f, Decay = 0.08f, Length = 0.03f, Release = 0.06f },
        new SoundLayer { Wave = Waveform.Noise, HighPassHz = 3000f, Attack = 0.0005f, Decay = 0.02f, Length = 0.005f, Release = 0.02f, Gain = 0.3f });

    /// <summary>Boss knocked down: a heavy body falling, shorter and higher than the bomb.</summary>
    public static SoundRecipe BossDown() => new(-7f,
        new SoundLayer { Wave = Waveform.Sine, Hz = 75f, EndHz = 45f, GlideSeconds = 0.3f, Attack = 0.003f, Decay = 0.3f, Length = 0.1f, Release = 0.3f },
        new SoundLayer { Wave = Waveform.Triangle, Hz = 150f, EndHz = 90f, LowPassHz = 600f, Attack = 0.003f, Decay = 0.2f, Length = 0.05f, Release = 0.15f, Gain = 0.5f },
        new SoundLayer { Wave = Waveform.PinkNoise, LowPassHz = 400f, Attack = 0.002f, Decay = 0.15f, Length = 0.03f, Release = 0.1f, Gain = 0.5f });

    /// <summary>Boss attack: a low growl and a swoosh that swells in.</summary>
    public static SoundRecipe BossAttack() => new(-8f,
        new SoundLayer { Wave = Waveform.Sawtooth, Hz = 98f, EndHz = 82f, LowPassHz = 700f, VibratoHz = 7f, VibratoCents = 50f, Attack = 0.04f, Decay = 0.2f, Sustain = 0.7f, Length = 0.35f, Release = 0.2f },
        new SoundLayer { Wave = Waveform.Noise, LowPassHz = 1800f, HighPassHz = 500f, Attack = 0.12f, Decay = 0.3f, Length = 0.2f, Release = 0.2f, Gain = 0.4f });

    /// <summary>Win: a bright glide up into a major chord that blooms in.</summary>
    public static SoundRecipe Win() => new(-7f,
        new SoundLayer { Wave = Waveform.Triangle, Hz = 523.3f, EndHz = 1046.5f, GlideSeconds = 0.3f, VibratoHz = 5.5f, VibratoCents = 12f, Attack = 0.005f, Decay = 0.3f, Sustain = 0.6f, Length = 0.9f, Release = 0.5f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 659.3f, Attack = 0.25f, Decay = 0.3f, Sustain = 0.7f, Length = 0.9f, Release = 0.5f, Gain = 0.5f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 784f, Attack = 0.35f, Decay = 0.3f, Sustain = 0.7f, Length = 0.9f, Release = 0.5f, Gain = 0.45f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 261.6f, Attack = 0.2f, Decay = 0.4f, Sustain = 0.6f, Length = 0.9f, Release = 0.5f, Gain = 0.4f });

    /// <summary>Loss: a slow minor slide down over a low drone.</summary>
    public static SoundRecipe Loss() => new(-8f,
        new SoundLayer { Wave = Waveform.Triangle, Hz = 392f, EndHz = 261.6f, GlideSeconds = 0.9f, VibratoHz = 4f, VibratoCents = 25f, Attack = 0.01f, Decay = 0.3f, Sustain = 0.6f, Length = 1.0f, Release = 0.5f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 311.1f, Attack = 0.4f, Decay = 0.3f, Sustain = 0.6f, Length = 1.0f, Release = 0.5f, Gain = 0.4f },
        new SoundLayer { Wave = Waveform.Sine, Hz = 130.8f, Attack = 0.3f, Decay = 0.4f, Sustain = 0.7f, Length = 1.0f, Release = 0.5f, Gain = 0.5f });

    private static SoundRecipe CutFamily(SoundLayer tone, SoundLayer slice) => new(-8f, tone, slice);
}
