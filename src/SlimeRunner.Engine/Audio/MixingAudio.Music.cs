using System.Runtime.CompilerServices;

namespace SlimeRunner.Engine;

// Music decks: the loop asked for fades in while the others fade out; a deck that reached silence is free again.
public sealed partial class MixingAudio
{
    /// <summary>Music sits this far under the effects (−10 dB).</summary>
    public const float MusicBus = 0.316f;

    /// <summary>Seconds a crossfade or a change of level takes.</summary>
    public const float CrossfadeSeconds = 1.5f;

    /// <summary>Seconds the music takes to fade out when none is asked for.</summary>
    public const float StopSeconds = 0.6f;

    private readonly Deck[] _decks = new Deck[3];
    private bool _musicChanged;

    protected override void OnMusic(SoundCue? loop, float level) => _musicChanged = true;

    /// <summary>Applies the music last asked for, if it changed since the last call.</summary>
    private void ApplyMusic(SoundCue? loop, float level)
    {
        if (!_musicChanged)
        {
            return;
        }

        _musicChanged = false;
        if (loop is { } asked && _bank.LacksLoop(asked.Id))
        {
            TellMissing(asked, "loop");
        }

        ApplyMusic(loop is { } l ? l.Id : -1, level);
    }

    /// <summary>Fades toward loop <paramref name="loopId"/> (−1: none) at <paramref name="level"/>.</summary>
    private void ApplyMusic(int loopId, float level)
    {
        var id = loopId >= 0 && _bank.MayHaveLoop(loopId) ? loopId : -1;
        var step = 1f / ((id < 0 ? StopSeconds : CrossfadeSeconds) * SoundSynth.SampleRate);
        var found = false;
        for (var i = 0; i < _decks.Length; i++)
        {
            ref var d = ref _decks[i];
            if (d.Id < 0)
            {
                continue;
            }

            if (d.Id == id && !found)
            {
                found = true;
                d.Target = level;
            }
            else
            {
                d.Target = 0f;
            }

            d.Step = step;
        }

        if (found || id < 0)
        {
            return;
        }

        ref var deck = ref QuietestDeck();
        deck = new Deck { Id = id, Buffer = _bank.Loop(id), Frame = 0, Gain = 0f, Target = level, Step = step };
    }

    private ref Deck QuietestDeck()
    {
        var quietest = 0;
        for (var i = 0; i < _decks.Length; i++)
        {
            if (_decks[i].Id < 0)
            {
                return ref _decks[i];
            }

            if (_decks[i].Gain < _decks[quietest].Gain)
            {
                quietest = i;
            }
        }

        return ref _decks[quietest];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixMusic(Span<float> into)
    {
        for (var k = 0; k < _decks.Length; k++)
        {
            ref var d = ref _decks[k];
            if (d.Id < 0)
            {
                continue;
            }

            if (d.Buffer is null)
            {
                d.Buffer = _bank.Loop(d.Id);
                if (d.Buffer is null && _waitForSounds)
                {
                    _bank.WaitForRendering();
                    d.Buffer = _bank.Loop(d.Id);
                }

                if (d.Buffer is null)
                {
                    // Not rendered yet: the deck waits silently and starts from the top when it arrives.
                    if (d.Target <= 0f || !_bank.MayHaveLoop(d.Id) || _bank.IsComplete)
                    {
                        d = new Deck { Id = -1 };
                    }

                    continue;
                }
            }

            var buffer = d.Buffer;
            var frames = buffer.Length / 2;
            var g = d.Gain;
            var f = d.Frame;
            if (g == d.Target)
            {
                // Steady level: straight runs of the loop, split where it wraps.
                d.Frame = AddSteady(into, buffer, f, g * MusicBus * _mixMusic);
                if (g <= 0f)
                {
                    d = new Deck { Id = -1 };
                }

                continue;
            }

            for (var i = 0; i < into.Length; i += 2)
            {
                g = g < d.Target ? Math.Min(d.Target, g + d.Step) : Math.Max(d.Target, g - d.Step);
                var bus = g * MusicBus * _mixMusic;
                into[i] += buffer[f * 2] * bus;
                into[i + 1] += buffer[f * 2 + 1] * bus;
                if (++f == frames)
                {
                    f = 0;
                }
            }

            d.Gain = g;
            d.Frame = f;
            if (g <= 0f && d.Target <= 0f)
            {
                d = new Deck { Id = -1 };
            }
        }
    }

    /// <summary>Adds the loop from frame <paramref name="from"/> at <paramref name="gain"/>; returns the frame after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int AddSteady(Span<float> into, float[] loop, int from, float gain)
    {
        var frames = loop.Length / 2;
        var done = 0;
        var f = from;
        while (done < into.Length)
        {
            // Stops at whichever ends first, the chunk or the loop. For a 1,000-frame loop entered
            // at 900 with 1,024 frames to fill, the runs are 100 and 924 frames, and 924 is
            // returned.
            var n = Math.Min(into.Length - done, (frames - f) * 2);
            var source = loop.AsSpan(f * 2, n);
            var target = into.Slice(done, n);
            for (var i = 0; i < n; i++)
            {
                target[i] += source[i] * gain;
            }

            done += n;
            f = (f + n / 2) % frames;
        }

        return f;
    }

    /// <summary>
    /// `Frame` counts left/right pairs, so the sample index is twice it. Being a struct, a deck
    /// must be taken by `ref` for changes to reach the array.
    /// </summary>
    private struct Deck
    {
        public int Id;
        public float[]? Buffer;
        public int Frame;
        public float Gain;
        public float Target;
        public float Step;
    }
}
