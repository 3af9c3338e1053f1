/*
 * Turns the cues raised during a frame into sounding effect voices and adds those to the mix.
 * OnPlay only tallies cues by id; StartPendingVoices then empties the tally in the order the kinds
 * were first raised, and StartVoice fills a slot of the fixed voice pool for each. MixFrame does
 * this before its first chunk, so new voices begin at the frame's first sample. MixVoices
 * afterwards advances each voice chunk by chunk and frees it at the end of its buffer. A null
 * Buffer marks a free slot.
 */
using System.Runtime.CompilerServices;

namespace SlimeRunner.Engine;

// Effect voices: cues gathered during the frame, one voice per kind, started at the frame's first sample.
public sealed partial class MixingAudio
{
    private const int VoiceCount = 24;

    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly Pending[] _pending = new Pending[SoundCue.MaxId + 1];
    private readonly int[] _pendingOrder = new int[SoundCue.MaxId + 1];
    private readonly int[] _startedPerCue = new int[SoundCue.MaxId + 1];
    private int _pendingCount;
    private long _voiceSerial;

    protected override void OnPlay(SoundCue cue, int variant)
    {
        // Indexed directly by cue id, so the id must lie within 0 to SoundCue.MaxId. A zero Count
        // means the kind is not yet in _pendingOrder, which keeps each id there at most once.
        ref var p = ref _pending[cue.Id];
        if (p.Count == 0)
        {
            _pendingOrder[_pendingCount++] = cue.Id;
            p.Cue = cue;
            p.Variant = variant;
        }
        else
        {
            p.Variant = Math.Max(p.Variant, variant);
        }

        p.Count++;
    }

    private void StartPendingVoices()
    {
        for (var k = 0; k < _pendingCount; k++)
        {
            ref var p = ref _pending[_pendingOrder[k]];
            var cue = p.Cue;
            var count = p.Count;
            var variant = p.Variant;
            // Cleared whether or not a voice starts, so the next cue of this kind is queued
            // afresh.
            p = default;
            StartVoice(cue, variant, count);
        }

        _pendingCount = 0;
    }

    /// <summary>Starts one voice for <paramref name="count"/> cues of one kind, at the next sample mixed.</summary>
    private void StartVoice(SoundCue cue, int variant, int count)
    {
        // Cues dropped here are lost, not held back until sound resumes.
        if (_mixMuted || (_mixPaused && !cue.PlaysWhilePaused))
        {
            return;
        }

        var buffer = _bank.Effect(cue.Id, variant);
        if (buffer is null && _waitForSounds)
        {
            _bank.WaitForRendering();
            buffer = _bank.Effect(cue.Id, variant);
        }

        if (buffer is null)
        {
            // A null buffer alone is no proof of a missing sound; otherwise the cue is skipped
            // without a message.
            if (_bank.LacksEffect(cue.Id))
            {
                TellMissing(cue, "effect");
            }

            return;
        }

        // This may be a voice still sounding, which is cut off, so every field is set anew.
        ref var voice = ref FreeVoice();
        voice.Buffer = buffer;
        voice.Position = 0;
        // Three or more cues share the +6 dB gain, about twice the amplitude.
        voice.Gain = count switch { 1 => 1f, 2 => PlusThreeDb, _ => PlusSixDb };
        voice.Exempt = cue.PlaysWhilePaused;
        voice.Serial = ++_voiceSerial;
        _startedPerCue[cue.Id]++;
        LogVoice(cue, count);
    }

    /// <summary>A raised cue the catalog has no sound for: said once per cue, so a typo or a forgotten entry shows.</summary>
    private void TellMissing(SoundCue cue, string kind)
    {
        if (_missing is null || _toldMissing[cue.Id])
        {
            return;
        }

        _toldMissing[cue.Id] = true;
        _missing($"sound: the cue '{cue.Name}' (id {cue.Id}) has no {kind} in the sound catalog; it plays nothing.");
    }

    // A free voice, or the one that started longest ago.
    private ref Voice FreeVoice()
    {
        var oldest = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Buffer is null)
            {
                return ref _voices[i];
            }

            if (_voices[i].Serial < _voices[oldest].Serial)
            {
                oldest = i;
            }
        }

        return ref _voices[oldest];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixVoices(Span<float> into, bool exempt)
    {
        var frames = into.Length / 2;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Buffer is not { } buffer || voice.Exempt != exempt)
            {
                continue;
            }

            // Effect buffers are mono, one sample per stereo frame: 1500 samples fill a 1024-frame
            // chunk, then 476 frames of the next, and the slot is freed.
            var n = Math.Min(frames, buffer.Length - voice.Position);
            var source = buffer.AsSpan(voice.Position, n);
            var g = voice.Gain * _mixEffects;
            for (var i = 0; i < n; i++)
            {
                var s = source[i] * g;
                into[i * 2] += s;
                into[i * 2 + 1] += s;
            }

            voice.Position += n;
            if (voice.Position >= buffer.Length)
            {
                voice = default;
            }
        }
    }

    private struct Voice
    {
        public float[]? Buffer;
        public int Position;
        public float Gain;
        public bool Exempt;
        public long Serial;
    }

    private struct Pending
    {
        public SoundCue Cue;
        public int Count;
        public int Variant;
    }
}
