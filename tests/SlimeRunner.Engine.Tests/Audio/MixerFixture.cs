using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

/// <summary>
/// A mixer over a small catalog of plain tones, rendered up front, writing into a sink that keeps every sample.
/// The tones are quiet enough that the limiter never acts unless a test piles them up.
/// </summary>
public class MixerFixture
{
    public static readonly SoundCue Beep = new(1, "beep");
    public static readonly SoundCue Boop = new(2, "boop");
    public static readonly SoundCue Click = new(3, "click", PlaysWhilePaused: true);
    public static readonly SoundCue Sizes = new(4, "sizes");
    public static readonly SoundCue LoopA = new(10, "loop_a");
    public static readonly SoundCue LoopB = new(11, "loop_b");

    /// <summary>Peak of each effect in the catalog, dBFS.</summary>
    public const float EffectPeakDb = -20f;

    public MixerFixture(bool music = true, CueLog? log = null)
    {
        Bank = new SoundBank(Catalog(), music);
        Bank.RenderNow();
        Mixer = new MixingAudio(Bank, [Sink], log);
    }

    public SoundBank Bank { get; }

    public MixingAudio Mixer { get; }

    public CapturingSink Sink { get; } = new();

    public static SoundCatalog Catalog() => new SoundCatalog()
        .Effect(Beep, Tone(660f, 0.2f))
        .Effect(Boop, Tone(220f, 0.3f))
        .Effect(Click, Tone(1500f, 0.05f))
        .Effect(Sizes, [Tone(300f, 0.1f), Tone(600f, 0.1f), Tone(1200f, 0.1f)])
        .Music(LoopA, Loop(330f))
        .Music(LoopB, Loop(880f));

    /// <summary>A sine held at full level for <paramref name="seconds"/>, so its level is the same all along.</summary>
    public static SoundRecipe Tone(float hz, float seconds) => new(EffectPeakDb,
        new SoundLayer { Hz = hz, Attack = 0.0005f, Decay = 0.001f, Sustain = 1f, Length = seconds, Release = 0.001f });

    /// <summary>A two-second loop of one long note.</summary>
    public static MusicScore Loop(float hz) => new(60f, 2, -6f,
        [new ScoreNote(0f, 2f, null, new SoundLayer { Hz = hz, Attack = 0.0005f, Decay = 0.001f, Sustain = 1f, Release = 0.001f })]);

    /// <summary>Runs one frame of <paramref name="seconds"/> and returns its samples.</summary>
    public float[] Frame(float seconds = 1f / 60f)
    {
        var from = Sink.Samples.Count;
        Mixer.EndFrame(seconds);
        return Sink.Samples.Skip(from).ToArray();
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }

        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public sealed class CapturingSink : IAudioSink
    {
        public List<float> Samples { get; } = [];

        public void Write(ReadOnlySpan<float> stereo)
        {
            foreach (var s in stereo)
            {
                Samples.Add(s);
            }
        }
    }
}
