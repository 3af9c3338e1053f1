using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

/// <summary>
/// A bank renders every sound through one set of working buffers, so a long sound's leftovers sit in them when a
/// shorter one follows: each result must still be sample for sample what fresh buffers give.
/// </summary>
public sealed class SynthScratchTests
{
    private static readonly SoundLayer Pad = new() { Wave = Waveform.Triangle, Hz = 220f, LowPassHz = 1500f, Attack = 0.3f, Decay = 0.5f, Sustain = 0.7f, Release = 0.6f, Gain = 0.3f };
    private static readonly SoundLayer Hat = new() { Wave = Waveform.Noise, HighPassHz = 7000f, Attack = 0.001f, Decay = 0.03f, Release = 0.02f, Gain = 0.1f, Pan = 0.4f };
    private static readonly SoundLayer Pluck = new() { Wave = Waveform.Square, Hz = 660f, LowPassHz = 2200f, Attack = 0.003f, Decay = 0.12f, Release = 0.05f, Gain = 0.2f, Pan = -0.3f };

    [Fact]
    public void Effects_rendered_one_after_another_through_one_scratch_match_fresh_buffers_long_short_and_noisy()
    {
        SoundRecipe[] effects =
        [
            new(-3f, Pad with { Length = 1.5f }),
            new(-6f, Pluck with { Length = 0.1f }, Hat with { Length = 0.05f, Delay = 0.02f }),
            new(-6f, Hat with { Length = 0.3f, Wave = Waveform.PinkNoise }),
            new(-3f, Pad with { Length = 0.2f, EndHz = 440f }, Pluck with { Length = 0.4f, Delay = 0.1f }),
        ];
        var shared = new SynthScratch();
        foreach (var effect in effects)
        {
            Assert.Equal(SoundSynth.Render(effect, new SynthScratch(fresh: true)), SoundSynth.Render(effect, shared));
        }
    }

    [Fact]
    public void A_loop_whose_long_notes_come_first_and_whose_tails_wrap_matches_fresh_buffers()
    {
        var notes = new List<ScoreNote>
        {
            new(0f, 6f, 48, Pad),
            new(0f, 0.3f, 72, Pluck),
            new(0.5f, 0.05f, null, Hat),
            new(6f, 3.5f, 55, Pad with { Pan = 0.5f }, 0.8f),
            new(7f, 0.3f, 76, Pluck, 0.7f),
            new(7.5f, 0.05f, null, Hat),
        };
        var score = new MusicScore(120f, 8, -4f, notes);
        var shared = new SynthScratch();
        // Whatever the buffers held before, as in a bank where effects render first.
        SoundSynth.Render(new SoundRecipe(-3f, Hat with { Length = 4f }), shared);

        var reference = SoundSynth.Render(score, new SynthScratch(fresh: true));
        Assert.Equal(reference, SoundSynth.Render(score, shared));
        Assert.Equal(reference, SoundSynth.Render(score, shared));
        Assert.True(reference.Take(2000).Any(s => s != 0f), "the pad's tail did not wrap to the loop's start");
    }
}
