using System.Globalization;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

/// <summary>
/// A game and a sound device around one <see cref="MixingAudio"/> that mixes on the device's side, on a simulated
/// clock. The game ends frames at the lengths it is given and, like the runtime, each frame mixes the length measured
/// for the frame before; cues are raised just before a frame ends. The device asks for a period at its own rate, in
/// the pieces Raylib hands out, and everything it is given is kept, as is the file the mixer writes.
/// </summary>
internal sealed class DeviceRig
{
    private const double Rate = SoundSynth.SampleRate;

    private readonly float[] _pull = new float[4096 * 2];
    private readonly int[] _pieces;
    private readonly double _deviceRate;
    private readonly int _period;
    private readonly StringWriter _times = new(CultureInfo.InvariantCulture);
    private double _nextFrame;
    private double _nextPull;
    private double _lastLength;
    private double _lastEnd;
    private double _pullsStopUntil;
    private readonly bool _timesOn;

    /// <param name="period">Sample frames the device asks for at a time.</param>
    /// <param name="deviceDrift">How much faster the device's clock runs than the game's (0.002 = 0.2 %).</param>
    /// <param name="times">False to leave out the voice times (they are written as text).</param>
    public DeviceRig(int period = 331, double deviceDrift = 0, bool times = true)
    {
        Fixture = new MixerFixture(music: false);
        _timesOn = times;
        Fixture.Mixer.StartDeviceMixing(() => Now, times ? _times : null);
        _period = period;
        _pieces = period > 512 ? [512, period - 512] : [period];
        _deviceRate = Rate * (1 + deviceDrift);
        _lastLength = 1.0 / 60;
        _lastEnd = 0.1 - 1.0 / 60;
        _nextFrame = 0.1;
        _nextPull = 0.0137;
    }

    public MixerFixture Fixture { get; }

    public MixingAudio Mixer => Fixture.Mixer;

    public double Now { get; private set; }

    /// <summary>Every sample the device was given (interleaved stereo), in order.</summary>
    public List<float> Played { get; } = [];

    /// <summary>For each frame that raised a cue: the clock when the frame before it ended (the game time it reached).</summary>
    public List<double> CueFrameTimes { get; } = [];

    /// <summary>
    /// Runs until <paramref name="until"/>: frames of <paramref name="frameLength"/> (given the frame's start),
    /// <paramref name="raise"/> called in each (true when it raised a cue).
    /// </summary>
    public void Run(double until, Func<double, double> frameLength, Func<MixingAudio, bool>? raise = null)
    {
        while (true)
        {
            var next = Math.Min(_nextFrame, _nextPull);
            if (next > until)
            {
                Now = until;
                return;
            }

            Now = next;
            if (next == _nextFrame)
            {
                if (raise?.Invoke(Mixer) == true)
                {
                    CueFrameTimes.Add(_lastEnd);
                }

                Mixer.EndFrame((float)_lastLength);
                _lastLength = Now - _lastEnd;
                _lastEnd = Now;
                _nextFrame = Now + frameLength(Now);
            }
            else
            {
                Pull();
            }
        }
    }

    /// <summary>The device asks for nothing until <paramref name="until"/>, then goes on at its pace (a server that ran dry).</summary>
    public void StopPullsUntil(double until) => _pullsStopUntil = until;

    /// <summary>A new device opens now (after <see cref="MixingAudio.StopDeviceMixing"/>): it mixes from its first pull, at once.</summary>
    public void Reopen()
    {
        Mixer.StartDeviceMixing(() => Now, _timesOn ? _times : null);
        _pullsStopUntil = Now;
        _nextPull = Now;
    }

    /// <summary>
    /// Per started voice: its cue, its first sample in the file, when it was due and asked for (clock), and how late
    /// the mixer found it started (seconds).
    /// </summary>
    public List<(string Cue, long Sample, double Due, double Requested, double Late)> Voices() => [.. _times.ToString()
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line => line.Split('\t'))
        .Select(f => (f[0], long.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[3], CultureInfo.InvariantCulture),
            double.Parse(f[4], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture)))];

    private void Pull()
    {
        if (Now < _pullsStopUntil)
        {
            _nextPull = _pullsStopUntil;
            return;
        }

        _nextPull = Now + _period / _deviceRate;
        foreach (var piece in _pieces)
        {
            var output = _pull.AsSpan(0, piece * 2);
            Mixer.RenderForDevice(output);
            foreach (var s in output)
            {
                Played.Add(s);
            }
        }
    }
}
