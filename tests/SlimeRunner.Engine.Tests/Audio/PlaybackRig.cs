using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

/// <summary>
/// A game and a sound device around one <see cref="PlaybackQueue"/>, on a simulated clock. The game ends frames at
/// the lengths it is given and, like the runtime, writes at the end of each frame the samples of the frame before
/// (the length it measured). The device asks for a period of samples at its own rate, in the pieces Raylib hands
/// out. Every written sample encodes its place in the stream, so each sample the device plays tells how late it is.
/// </summary>
internal sealed class PlaybackRig
{
    private const double Rate = SoundSynth.SampleRate;
    /// <summary>Sample values are the place in the stream over this, plus one (exact in a float up to 190 s).</summary>
    private const int Scale = 1 << 23;

    private readonly float[] _chunk = new float[MixingAudio.ChunkFrames * 2];
    private readonly float[] _pull = new float[4096 * 2];
    private readonly int _devicePeriod;
    private readonly int[] _pieces;
    private readonly double _deviceRate;
    private double _nextFrame;
    private double _nextPull;
    private double _debt;
    private double _lastLength;
    private double _lastEnd;
    private long _streamFrames;
    private double _pullsStopUntil;
    private readonly double _streamSpeed;
    private readonly double _origin;
    private readonly List<(double At, int DryRuns)> _counts = [];

    /// <param name="devicePeriod">Sample frames the device asks for at a time.</param>
    /// <param name="piece">The largest piece Raylib hands the callback at a time.</param>
    /// <param name="deviceDrift">How much faster the device's clock runs than the game's (0.003 = 0.3 %).</param>
    /// <param name="firstWrite">Seconds the first frame writes (the window's first frame measures its start-up).</param>
    /// <param name="streamSpeed">Samples the game writes per sample of time passed (frame lengths off the clock).</param>
    public PlaybackRig(int devicePeriod = 826, int piece = 512, double deviceDrift = 0, double firstWrite = 1.0 / 60, double streamSpeed = 1)
    {
        _streamSpeed = streamSpeed;
        _lastLength = firstWrite;
        _lastEnd = 0.1 - 1.0 / 60;
        Queue = new PlaybackQueue(() => Now);
        // The first frame ends at 0.1 s, so the frame before it (whose length it writes) at 0.1 s less a frame.
        _origin = 0.1 - 1.0 / 60 - firstWrite;
        _devicePeriod = devicePeriod;
        _pieces = Pieces(devicePeriod, piece);
        _deviceRate = Rate * (1 + deviceDrift);
        _nextFrame = 0.1;
        _nextPull = 0.0137;
    }

    public PlaybackQueue Queue { get; }

    public double Now { get; private set; }

    /// <summary>Per sample the device played: when (the device's own buffer adds a constant) and its place in the stream (NaN: silent).</summary>
    public List<(double DeviceTime, double Position)> Played { get; } = [];

    /// <summary>Runs the game at <paramref name="frameLength"/> (seconds, given the frame's start) until <paramref name="until"/>.</summary>
    public void Run(double until, Func<double, double> frameLength)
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
                EndFrame();
                _nextFrame = Now + frameLength(Now);
            }
            else
            {
                Pull();
            }
        }
    }

    /// <summary>The device stops asking until <paramref name="until"/> (a suspended device, a stalled server).</summary>
    public void StopPullsUntil(double until) => _pullsStopUntil = until;

    /// <summary>
    /// Lag of every sample played from <paramref name="from"/> to <paramref name="to"/> (device time): when it
    /// played less the moment of the game it belongs to, seconds.
    /// </summary>
    public IEnumerable<double> Lags(double from, double to) => Played
        .Where(p => p.DeviceTime >= from && p.DeviceTime < to && !double.IsNaN(p.Position))
        .Select(p => p.DeviceTime - _origin - p.Position / Rate);

    /// <summary>Seconds of silence the device played from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public double Silence(double from, double to) =>
        Played.Count(p => p.DeviceTime >= from && p.DeviceTime < to && double.IsNaN(p.Position)) / _deviceRate;

    /// <summary>True when each sample played from <paramref name="from"/> on is the one after the last: copied, not resampled.</summary>
    public bool CopiedExactly(double from) => Played
        .Where(p => p.DeviceTime >= from)
        .Zip(Played.Where(p => p.DeviceTime >= from).Skip(1))
        .All(pair => pair.Second.Position == pair.First.Position + 1);

    /// <summary>The queue's dry runs as they stood at <paramref name="time"/>.</summary>
    public int DryRunsBy(double time) => _counts.LastOrDefault(d => d.At <= time).DryRuns;

    private static int[] Pieces(int period, int piece)
    {
        var pieces = new List<int>();
        for (var left = period; left > 0; left -= piece)
        {
            pieces.Add(Math.Min(piece, left));
        }

        return [.. pieces];
    }

    private void EndFrame()
    {
        // The runtime's frame length is the one measured for the frame before.
        _debt += _lastLength * Rate * _streamSpeed;
        _lastLength = Now - _lastEnd;
        _lastEnd = Now;
        var frames = (long)_debt;
        _debt -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, MixingAudio.ChunkFrames);
            for (var i = 0; i < n; i++)
            {
                var value = (float)((_streamFrames + i + 1) / (double)Scale);
                _chunk[i * 2] = value;
                _chunk[i * 2 + 1] = value;
            }

            Queue.Write(_chunk.AsSpan(0, n * 2));
            _streamFrames += n;
            frames -= n;
        }

        Queue.EndFrame();
    }

    private void Pull()
    {
        _nextPull = Now + _devicePeriod / _deviceRate;
        if (Now < _pullsStopUntil)
        {
            return;
        }

        var at = 0;
        foreach (var piece in _pieces)
        {
            var output = _pull.AsSpan(0, piece * 2);
            Queue.Read(output);
            for (var i = 0; i < piece; i++)
            {
                var v = output[i * 2];
                var position = v == 0 ? double.NaN : v * (double)Scale - 1;
                Played.Add((Now + at++ / _deviceRate, position));
            }
        }

        _counts.Add((Now, Queue.DryRuns));
    }
}
