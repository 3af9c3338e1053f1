/*
 * Builds the two music loops as lists of timed notes, positioned in beats from the start of the
 * loop. Each method walks a bar-by-bar chord table and derives pads, bass, arpeggio and drums from
 * the same three-note chord, so changing a chord moves every pitched part of that bar together.
 * The instruments are shared layers that leave their length unset, because each note brings its
 * own duration in beats. Notes are added part by part, so the finished list is not in time order.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// The two music loops, written out as notes: a light major loop for the road and a driving minor one for the fight.
/// Both sit quiet (soft pads, a round bass, filtered plucks) so the effects stay on top.
/// </summary>
internal static class MusicDesigns
{
    // Chords as MIDI notes, root first.
    private static readonly int[] C = [48, 52, 55];
    private static readonly int[] G = [43, 47, 50];
    private static readonly int[] Am = [45, 48, 52];
    private static readonly int[] F = [41, 45, 48];
    /// <summary>
    /// The middle note, 44, lies a semitone below the root of Am (45), so a bar of E pulls back to
    /// the Am that follows it.
    /// </summary>
    private static readonly int[] E = [40, 44, 47];
    private static readonly int[] Dm = [38, 41, 45];

    private static readonly SoundLayer Pad = new() { Wave = Waveform.Triangle, LowPassHz = 1500f, Attack = 0.35f, Decay = 0.5f, Sustain = 0.7f, Release = 0.6f, Gain = 0.22f };
    private static readonly SoundLayer Bass = new() { Wave = Waveform.Sine, Attack = 0.01f, Decay = 0.25f, Sustain = 0.5f, Release = 0.1f, Gain = 0.55f };
    private static readonly SoundLayer Pluck = new() { Wave = Waveform.Triangle, LowPassHz = 3500f, Attack = 0.004f, Decay = 0.22f, Sustain = 0f, Release = 0.1f, Gain = 0.22f, Pan = 0.3f };
    private static readonly SoundLayer Lead = new() { Wave = Waveform.Sine, VibratoHz = 5f, VibratoCents = 15f, Attack = 0.03f, Decay = 0.2f, Sustain = 0.6f, Release = 0.2f, Gain = 0.3f, Pan = -0.2f };
    /// <summary>
    /// Carries its own falling pitch, which is why kick notes pass null for the note.
    /// </summary>
    private static readonly SoundLayer Kick = new() { Wave = Waveform.Sine, Hz = 120f, EndHz = 45f, GlideSeconds = 0.1f, Attack = 0.002f, Decay = 0.15f, Release = 0.05f, Gain = 0.5f };
    private static readonly SoundLayer Hat = new() { Wave = Waveform.Noise, HighPassHz = 7000f, Attack = 0.001f, Decay = 0.03f, Release = 0.02f, Gain = 0.08f, Pan = 0.4f };
    private static readonly SoundLayer Snare = new() { Wave = Waveform.Noise, LowPassHz = 5000f, HighPassHz = 1000f, Attack = 0.001f, Decay = 0.1f, Release = 0.05f, Gain = 0.2f, Pan = -0.1f };
    private static readonly SoundLayer DriveBass = new() { Wave = Waveform.Sawtooth, LowPassHz = 600f, Attack = 0.005f, Decay = 0.12f, Sustain = 0.3f, Release = 0.05f, Gain = 0.4f };
    private static readonly SoundLayer Arp = new() { Wave = Waveform.Square, LowPassHz = 2200f, Attack = 0.003f, Decay = 0.12f, Sustain = 0f, Release = 0.05f, Gain = 0.12f, Pan = 0.35f };

    /// <summary>Road: 120 beats a minute, 16 bars (32 s) of C, G, Am, F; a melody joins in the second half.</summary>
    public static MusicScore Road()
    {
        // One chord per four-beat bar. The melody below starts at a fixed beat 32, the ninth bar,
        // so adding or removing bars here means moving it too.
        int[][] bars = [C, G, Am, F, C, G, Am, F, C, G, Am, F, Dm, G, C, C];
        var notes = new List<ScoreNote>();
        // Indexes into the chord, one per half beat, so every chord needs at least three notes.
        // Over C, with the 24 added below, it plays 72, 76, 79, 76, 72, 79, 76, 79.
        int[] arp = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var chord = bars[bar];
            float b = bar * 4;
            for (var i = 0; i < chord.Length; i++)
            {
                // Spreads the chord from left to right: pans of -0.4, 0 and 0.4. The with
                // expression makes a copy, so the shared Pad stays unchanged.
                notes.Add(new ScoreNote(b, 3.8f, chord[i] + 12, Pad with { Pan = (i - 1) * 0.4f }, 1f));
            }

            notes.Add(new ScoreNote(b, 1.5f, chord[0] - 12, Bass));
            notes.Add(new ScoreNote(b + 2f, 1.5f, chord[0] - 12, Bass, 0.8f));
            for (var e = 0; e < 8; e++)
            {
                notes.Add(new ScoreNote(b + e * 0.5f, 0.3f, chord[arp[e]] + 24, Pluck, e % 2 == 0 ? 1f : 0.7f));
                if (e % 2 == 1)
                {
                    notes.Add(new ScoreNote(b + e * 0.5f, 0.05f, null, Hat));
                }
            }

            notes.Add(new ScoreNote(b, 0.1f, null, Kick));
            notes.Add(new ScoreNote(b + 2f, 0.1f, null, Kick, 0.8f));
        }

        // The second half's melody, C major pentatonic: (beat in the half, beats, note).
        (float Beat, float Beats, int Note)[] melody =
        [
            (0, 1, 72), (1, 1, 74), (2, 2, 76), (4, 1.5f, 79), (5.5f, 0.5f, 76), (6, 2, 74),
            (8, 1, 72), (9, 1, 76), (10, 2, 81), (12, 3, 77), (15, 1, 76),
            (16, 1, 72), (17, 1, 74), (18, 2, 76), (20, 1.5f, 79), (21.5f, 0.5f, 81), (22, 2, 79),
            (24, 2, 74), (26, 2, 77), (28, 4, 72),
        ];
        foreach (var (beat, beats, note) in melody)
        {
            // Sounding for nine tenths of the written length leaves a gap between notes; the last
            // one ends at beat 32 + 28 + 3.6 = 63.6, inside the 64-beat loop.
            notes.Add(new ScoreNote(32 + beat, beats * 0.9f, note, Lead));
        }

        // 16 bars of 4 beats are 64 beats, which at 120 a minute last 32 s.
        return new MusicScore(120f, bars.Length * 4, -4f, notes);
    }

    /// <summary>Fight: 140 beats a minute, 18 bars (30.9 s) of Am, F, C, G and a turn to E, with a kick on every beat.</summary>
    public static MusicScore Fight()
    {
        // Ends on E so that the loop's return to its first bar, Am, sounds like a resolution.
        int[][] bars = [Am, F, C, G, Am, F, G, E, Am, F, C, G, Am, F, G, E, Am, E];
        var notes = new List<ScoreNote>();
        int[] arp = [0, 2, 1, 2, 0, 2, 1, 2];
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var chord = bars[bar];
            float b = bar * 4;
            for (var i = 0; i < chord.Length; i++)
            {
                // Reuses the Pad envelope with a sawtooth, a lower cutoff and less gain.
                notes.Add(new ScoreNote(b, 3.9f, chord[i] + 12, Pad with { Wave = Waveform.Sawtooth, LowPassHz = 1100f, Gain = 0.14f, Pan = (i - 1) * 0.5f }));
            }

            for (var e = 0; e < 8; e++)
            {
                notes.Add(new ScoreNote(b + e * 0.5f, 0.35f, chord[0] - 12, DriveBass, e % 2 == 0 ? 1f : 0.75f));
                // Every fourth bar lifts the arpeggio an octave: the root of G in bar index 3
                // becomes 43 + 24 + 12 = 79 instead of 67.
                notes.Add(new ScoreNote(b + e * 0.5f, 0.2f, chord[arp[e]] + 24 + (bar % 4 == 3 ? 12 : 0), Arp, e % 2 == 0 ? 1f : 0.6f));
                // Accents run opposite to the bass and arpeggio, with the hat stronger between the
                // beats.
                notes.Add(new ScoreNote(b + e * 0.5f, 0.04f, null, Hat, e % 2 == 1 ? 1f : 0.5f));
            }

            for (var beat = 0; beat < 4; beat++)
            {
                notes.Add(new ScoreNote(b + beat, 0.1f, null, Kick, beat % 2 == 0 ? 1f : 0.7f));
                // Beats count from 0, so the snare lands on the second and fourth, together with
                // the weaker kicks.
                if (beat % 2 == 1)
                {
                    notes.Add(new ScoreNote(b + beat, 0.1f, null, Snare));
                }
            }
        }

        return new MusicScore(140f, bars.Length * 4, -4f, notes);
    }
}
