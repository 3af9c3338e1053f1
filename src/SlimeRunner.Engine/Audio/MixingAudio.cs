using System.Runtime.CompilerServices;

namespace SlimeRunner.Engine;

/// <summary>
/// The mixer: pooled voices play the bank's pre-rendered effects, up to three music decks crossfade the loops, and
/// every frame <see cref="EndFrame"/> writes exactly that frame's length of 44.1 kHz stereo samples to the sinks
/// (the fraction of a sample left over carries to the next frame). Cues of one kind raised in one frame start one
/// voice. Pause holds voices and music where they are; mute and volume ramp the master over 10 ms; a limiter keeps
/// every sample at or below −1.2 dBFS. Steady frames allocate nothing, also when cues fire. The sample loops are
/// compiled fully optimised from their first call: left to tiered compilation they ran slow unoptimised code for a
/// long while (bench/HISTORY.md, sound).
/// <para>
/// Headless (and whenever no device plays) the game thread mixes each frame in <see cref="EndFrame"/>. Once a device
/// plays through <see cref="RenderForDevice"/>, the device's thread mixes instead and the game thread only posts what
/// each frame asked for (see the device part of this class).
/// </para>
/// </summary>
public sealed partial class MixingAudio : AudioService
{
    /// <summary>Sample frames mixed at a time; a longer frame is mixed in several chunks.</summary>
    public const int ChunkFrames = 1024;

    /// <summary>The limiter's ceiling, linear (−1.2 dBFS, so 16-bit rounding stays under −1 dBFS).</summary>
    public static readonly float Ceiling = Gain(-1.2f);

    private const int RampSamples = SoundSynth.SampleRate / 100;

    private static readonly float PlusThreeDb = Gain(3f);
    private static readonly float PlusSixDb = Gain(6f);
    private static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.1f * SoundSynth.SampleRate));

    private readonly SoundBank _bank;
    private IAudioSink[] _sinks;
    private readonly CueLog? _log;
    private readonly bool _waitForSounds;
    private readonly Action<string>? _missing;
    private readonly bool[] _toldMissing = new bool[SoundCue.MaxId + 1];
    private readonly float[] _world = new float[ChunkFrames * 2];
    private readonly float[] _mix = new float[ChunkFrames * 2];
    private double _sampleDebt;
    private float _worldGain = 1f;
    private float _masterGain = 1f;
    private float _limiterGain = 1f;
    private bool _started;

    // What the mix obeys now; set by whichever thread mixes, from the frame it mixes.
    private bool _mixPaused;
    private bool _mixMuted;
    private float _mixVolume = 1f;
    private float _mixMusic = 1f;
    private float _mixEffects = 1f;

    /// <param name="bank">The sounds; rendering starts at the first <see cref="EndFrame"/>.</param>
    /// <param name="sinks">Where each chunk of the mix goes.</param>
    /// <param name="log">Where started voices are written down, if anywhere.</param>
    /// <param name="waitForSounds">
    /// True to wait for a sound still being rendered (a recording must hold every cue); false to skip it (a live
    /// window must not stall).
    /// </param>
    /// <param name="missing">
    /// Told one line, once per cue, when a cue is raised that the catalog has no sound for (it plays nothing); called
    /// on whichever thread mixes.
    /// </param>
    public MixingAudio(SoundBank bank, IReadOnlyList<IAudioSink> sinks, CueLog? log = null, bool waitForSounds = false,
        Action<string>? missing = null)
    {
        _bank = bank;
        _sinks = [.. sinks];
        _log = log;
        _waitForSounds = waitForSounds;
        _missing = missing;
        for (var i = 0; i < _decks.Length; i++)
        {
            _decks[i].Id = -1;
        }
    }

    /// <summary>Adds a sink (before the first frame; game thread).</summary>
    public void AddSink(IAudioSink sink) => _sinks = [.. _sinks, sink];

    /// <summary>Sample frames mixed so far.</summary>
    public long SamplesWritten { get; private set; }

    /// <summary>Effect voices sounding now.</summary>
    public int VoicesPlaying
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                n += v.Buffer is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Voices started so far for <paramref name="cue"/> (same-frame cues count once).</summary>
    public int VoicesStarted(SoundCue cue) => (uint)cue.Id <= SoundCue.MaxId ? _startedPerCue[cue.Id] : 0;

    public override void EndFrame(float realSeconds)
    {
        if (!_started)
        {
            _started = true;
            _bank.StartRendering();
        }

        if (float.IsFinite(realSeconds) && realSeconds > 0f)
        {
            _sampleDebt += realSeconds * (double)SoundSynth.SampleRate;
        }

        var frames = (long)_sampleDebt;
        _sampleDebt -= frames;
        if (DeviceMixing)
        {
            PostFrame(frames);
        }
        else
        {
            MixFrame(frames);
        }

        foreach (var sink in _sinks)
        {
            sink.EndFrame();
        }
    }

    /// <summary>The game thread mixes this frame itself and writes it to the sinks.</summary>
    private void MixFrame(long frames)
    {
        _mixPaused = Paused;
        _mixMuted = Muted;
        _mixVolume = Volume;
        _mixMusic = MusicVolume;
        _mixEffects = EffectsVolume;
        StartPendingVoices();
        ApplyMusic(CurrentMusic, MusicLevel);
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, ChunkFrames);
            var mix = _mix.AsSpan(0, n * 2);
            MixInto(mix);
            foreach (var sink in _sinks)
            {
                sink.Write(mix);
            }

            frames -= n;
        }
    }

    /// <summary>Mixes the next <c>mix.Length / 2</c> sample frames (at most <see cref="ChunkFrames"/>) into <paramref name="mix"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixInto(Span<float> mix)
    {
        var frames = mix.Length / 2;
        var world = _world.AsSpan(0, frames * 2);
        mix.Clear();
        var worldTarget = _mixPaused ? 0f : 1f;
        if (_worldGain == 1f && worldTarget == 1f)
        {
            // Not pausing: the world mixes straight in.
            MixVoices(mix, exempt: false);
            MixMusic(mix);
        }
        else if (_worldGain > 0f || worldTarget > 0f)
        {
            world.Clear();
            MixVoices(world, exempt: false);
            MixMusic(world);
            RampInto(mix, world, ref _worldGain, worldTarget);
        }

        MixVoices(mix, exempt: true);
        Master(mix);
        SamplesWritten += frames;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="into"/>, its gain ramping toward <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RampInto(Span<float> into, ReadOnlySpan<float> source, ref float gain, float target)
    {
        const float step = 1f / RampSamples;
        var g = gain;
        for (var i = 0; i < source.Length; i += 2)
        {
            g = g < target ? Math.Min(target, g + step) : Math.Max(target, g - step);
            into[i] += source[i] * g;
            into[i + 1] += source[i + 1] * g;
        }

        gain = g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Master(Span<float> mix)
    {
        const float step = 1f / RampSamples;
        var target = _mixMuted ? 0f : _mixVolume;
        var g = _masterGain;
        var limit = _limiterGain;
        if (g == target && limit == 1f && PeakOf(mix) * g <= Ceiling)
        {
            // The usual chunk: steady volume, nothing to limit.
            if (g != 1f)
            {
                Scale(mix, g);
            }

            return;
        }

        for (var i = 0; i < mix.Length; i += 2)
        {
            g = g < target ? Math.Min(target, g + step) : Math.Max(target, g - step);
            var l = mix[i] * g;
            var r = mix[i + 1] * g;
            var peak = Math.Max(Math.Abs(l), Math.Abs(r));
            if (!float.IsFinite(peak))
            {
                l = r = 0f;
                peak = 0f;
            }

            limit = limit > 0.9999f ? 1f : limit + (1f - limit) * LimiterRelease;
            if (peak * limit > Ceiling)
            {
                limit = Ceiling / peak;
            }

            mix[i] = l * limit;
            mix[i + 1] = r * limit;
        }

        _masterGain = g;
        _limiterGain = limit;
    }

    // Plain maths, not NAudio's: the mixer is made at start-up, and loading NAudio can wait for the rendering thread.
    private static float Gain(float db) => MathF.Pow(10f, db / 20f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PeakOf(ReadOnlySpan<float> samples)
    {
        var i = 0;
        var peak = 0f;
        if (System.Numerics.Vector.IsHardwareAccelerated && samples.Length >= System.Numerics.Vector<float>.Count)
        {
            var most = System.Numerics.Vector<float>.Zero;
            var vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(samples);
            foreach (var v in vectors)
            {
                most = System.Numerics.Vector.Max(most, System.Numerics.Vector.Abs(v));
            }

            for (var k = 0; k < System.Numerics.Vector<float>.Count; k++)
            {
                peak = Math.Max(peak, most[k]);
            }

            i = vectors.Length * System.Numerics.Vector<float>.Count;
        }

        for (; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }

        // NaN compares false everywhere: report it as too loud so the careful path clears it.
        return float.IsFinite(peak) ? peak : float.MaxValue;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(Span<float> samples, float k)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }
}
