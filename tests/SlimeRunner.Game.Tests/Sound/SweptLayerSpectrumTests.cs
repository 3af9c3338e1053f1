using System.Numerics;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;
using Xunit.Abstractions;

namespace SlimeRunner.Game.Tests.Sound;

/// <summary>
/// Each pitched layer with corners in its wave (triangle, square, sawtooth), rendered alone: its energy off its own
/// harmonics (what folded back from above 22.05 kHz) and its colour (centroid, loudest frequency).
/// </summary>
public sealed class SweptLayerSpectrumTests(ITestOutputHelper output)
{
    private const int Size = 4096;
    private const int Hop = 1024;
    private const double BinHz = (double)SoundSynth.SampleRate / Size;

    // How far from a harmonic still counts as that harmonic: the window's main lobe plus two bins.
    private const double Margin = 6 * BinHz;

    // Centroid and loudest frequency (Hz) of each layer as rendered by the oscillators before the triangle was
    // band-limited (squares and sawtooths were already polyBLEP), measured once with this test's own Measure.
    private static readonly Dictionary<string, (double Centroid, double Peak)> Before = new()
    {
        ["boss_attack#0/0"] = (161, 97),
        ["boss_down#0/1"] = (151, 140),
        ["boss_hit#0/2"] = (359, 323),
        ["last_part_lost#0/0"] = (323, 269),
        ["loss#0/0"] = (328, 280),
        ["merge#0/1"] = (510, 506),
        ["merge#1/1"] = (555, 560),
        ["merge#10/1"] = (1188, 1195),
        ["merge#11/1"] = (1294, 1303),
        ["merge#2/1"] = (604, 603),
        ["merge#3/1"] = (658, 657),
        ["merge#4/1"] = (715, 721),
        ["merge#5/1"] = (778, 775),
        ["merge#6/1"] = (847, 851),
        ["merge#7/1"] = (921, 926),
        ["merge#8/1"] = (1003, 1012),
        ["merge#9/1"] = (1091, 1098),
        ["spines#0/0"] = (969, 991),
        ["start#0/0"] = (860, 1044),
        ["trap#0/0"] = (767, 635),
        ["wall#0/2"] = (274, 226),
        ["wall_stick#0/0"] = (799, 743),
        ["win#0/0"] = (981, 1044),
    };

    public static TheoryData<string, int, int> Layers()
    {
        var data = new TheoryData<string, int, int>();
        var catalog = GameSounds.Catalog();
        foreach (var cue in catalog.Cues)
        {
            var variants = catalog.EffectOf(cue);
            if (variants is null)
            {
                continue;
            }

            for (var v = 0; v < variants.Count; v++)
            {
                for (var l = 0; l < variants[v].Layers.Length; l++)
                {
                    if (variants[v].Layers[l].Wave is Waveform.Triangle or Waveform.Square or Waveform.Sawtooth)
                    {
                        data.Add(cue.Name, v, l);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_with_corners_folds_nothing_back_and_keeps_its_colour(string cue, int variant, int index)
    {
        var catalog = GameSounds.Catalog();
        var recipe = catalog.EffectOf(catalog.Cues.First(c => c.Name == cue))![variant];
        var layer = recipe.Layers[index] with { Delay = 0f };
        var samples = SoundSynth.Render(new SoundRecipe(recipe.PeakDb, layer));

        var (_, centroid, peak) = Measure(samples, layer, 0, samples.Length);

        // Aliasing is judged at the top of the layer's sweep, held under a flat gate: the highest pitch folds back the
        // most, and a held pitch keeps the attack's click, the glide's smear and the vibrato's sidebands out of the
        // count. Only frames wholly inside the held part count.
        var top = Math.Max(layer.Hz, layer.EndHz) * MathF.Pow(2f, layer.VibratoCents / 1200f);
        const float gate = 0.6f;
        var held = layer with { Hz = top, EndHz = 0f, VibratoCents = 0f, Attack = 0.0005f, Hold = 0f, Decay = 0.001f, Sustain = 1f, Length = gate, Release = 0.02f };
        var steady = SoundSynth.Render(new SoundRecipe(recipe.PeakDb, held));
        var (aliasDb, _, _) = Measure(steady, held, SoundSynth.SamplesOf(0.01f), SoundSynth.SamplesOf(gate));
        output.WriteLine($"{cue} #{variant} layer {index} {layer.Wave}: alias {aliasDb:F1} dB, centroid {centroid:F0} Hz, peak {peak:F0} Hz");

        Assert.True(aliasDb <= -50, $"{aliasDb:F1} dB off the harmonics");
        var before = Before[$"{cue}#{variant}/{index}"];
        Assert.InRange(centroid, before.Centroid * 0.9, before.Centroid * 1.1);
        Assert.InRange(peak, before.Peak * 0.9, before.Peak * 1.1);
        var loudest = SoundSynth.Render(recipe).Max(MathF.Abs);
        Assert.True(loudest <= MathF.Pow(10f, -1f / 20f), $"effect peaks at {20 * Math.Log10(loudest):F2} dBFS");
    }

    public static TheoryData<string, int> MusicLayers()
    {
        var data = new TheoryData<string, int>();
        var catalog = GameSounds.Catalog();
        foreach (var cue in catalog.Cues)
        {
            if (catalog.MusicOf(cue) is { } score)
            {
                for (var n = 0; n < score.Notes.Count; n++)
                {
                    if (TopNoteOf(score, n) == n)
                    {
                        data.Add(cue.Name, n);
                    }
                }
            }
        }

        return data;
    }

    /// <summary>The music's instruments with corners, each at the highest note the loop gives it.</summary>
    [Theory]
    [MemberData(nameof(MusicLayers))]
    public void A_music_instrument_with_corners_folds_nothing_back_at_its_top_note(string cue, int note)
    {
        var catalog = GameSounds.Catalog();
        var score = catalog.MusicOf(catalog.Cues.First(c => c.Name == cue))!;
        var played = score.Notes[note];
        var hz = 440f * MathF.Pow(2f, (played.Midi!.Value - 69f) / 12f);
        const float gate = 0.6f;
        var held = played.Instrument with { Hz = hz, EndHz = 0f, VibratoCents = 0f, Delay = 0f, Attack = 0.0005f, Hold = 0f, Decay = 0.001f, Sustain = 1f, Length = gate, Release = 0.02f, Gain = 1f };
        var steady = SoundSynth.Render(new SoundRecipe(-6f, held));
        var (aliasDb, _, _) = Measure(steady, held, SoundSynth.SamplesOf(0.01f), SoundSynth.SamplesOf(gate));
        output.WriteLine($"{cue} note {note} {held.Wave} at {hz:F0} Hz: alias {aliasDb:F1} dB");

        Assert.True(aliasDb <= -50, $"{aliasDb:F1} dB off the harmonics");
    }

    /// <summary>
    /// The first of the highest notes played by the same instrument as note <paramref name="n"/>, or −1 if that
    /// instrument is smooth.
    /// </summary>
    private static int TopNoteOf(MusicScore score, int n)
    {
        var instrument = score.Notes[n].Instrument;
        if (instrument.Wave is not (Waveform.Triangle or Waveform.Square or Waveform.Sawtooth) || score.Notes[n].Midi is null)
        {
            return -1;
        }

        var top = n;
        for (var i = 0; i < score.Notes.Count; i++)
        {
            if (score.Notes[i].Midi is { } midi && score.Notes[i].Instrument with { Gain = 0f, Pan = 0f } == instrument with { Gain = 0f, Pan = 0f }
                && (midi > score.Notes[top].Midi!.Value || (midi == score.Notes[top].Midi!.Value && i < top)))
            {
                top = i;
            }
        }

        return top;
    }

    /// <summary>Off-harmonic energy against the total (dB), spectral centroid and peak frequency (Hz).</summary>
    private static (double AliasDb, double Centroid, double Peak) Measure(float[] samples, SoundLayer layer, int from, int to)
    {
        var window = new double[Size];
        for (var i = 0; i < Size; i++)
        {
            // Four-term Blackman-Harris: side lobes 92 dB down, so a loud harmonic's skirt is not taken for aliasing.
            var x = 2.0 * Math.PI * i / (Size - 1);
            window[i] = 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x);
        }

        var padded = new double[samples.Length + 2 * Size];
        for (var i = 0; i < samples.Length; i++)
        {
            padded[Size + i] = samples[i];
        }

        var power = new double[Size / 2 + 1];
        double total = 0, off = 0;
        var frame = new Complex[Size];
        for (var start = 0; start + Size <= padded.Length; start += Hop)
        {
            for (var i = 0; i < Size; i++)
            {
                frame[i] = new Complex(padded[start + i] * window[i], 0);
            }

            FftSharp.FFT.Forward(frame);
            var (low, high) = PitchRange(layer, start - Size, start);
            var scored = start - Size >= from && start <= to;
            for (var b = 0; b <= Size / 2; b++)
            {
                var p = frame[b].Real * frame[b].Real + frame[b].Imaginary * frame[b].Imaginary;
                power[b] += p;
                if (!scored)
                {
                    continue;
                }

                total += p;
                if (!NearHarmonic(b * BinHz, low, high))
                {
                    off += p;
                }
            }
        }

        double weighted = 0, sum = 0;
        var loudest = 0;
        for (var b = 0; b < power.Length; b++)
        {
            weighted += b * BinHz * power[b];
            sum += power[b];
            if (power[b] > power[loudest])
            {
                loudest = b;
            }
        }

        return (10 * Math.Log10(Math.Max(off, 1e-30) / total), weighted / sum, loudest * BinHz);
    }

    private static bool NearHarmonic(double hz, double low, double high)
    {
        for (var k = 1; k * low - Margin < SoundSynth.SampleRate / 2.0; k++)
        {
            if (hz >= k * low - Margin && hz <= k * high + Margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The lowest and highest pitch the layer plays between two sample positions.</summary>
    private static (double Low, double High) PitchRange(SoundLayer layer, int from, int to)
    {
        double low = double.MaxValue, high = 0;
        var end = layer.EndHz > 0f ? layer.EndHz : layer.Hz;
        var glide = layer.GlideSeconds > 0f ? layer.GlideSeconds : layer.Length + layer.Release;
        for (var i = Math.Max(0, from); i <= Math.Max(0, to); i += 16)
        {
            var t = i / (double)SoundSynth.SampleRate;
            var hz = layer.Hz * Math.Pow(end / layer.Hz, Math.Min(1.0, t / glide));
            if (layer.VibratoCents > 0f && layer.VibratoHz > 0f)
            {
                hz *= Math.Pow(2, layer.VibratoCents / 1200.0 * Math.Sin(2 * Math.PI * layer.VibratoHz * t));
            }

            low = Math.Min(low, hz);
            high = Math.Max(high, hz);
        }

        return (low, high);
    }
}
