using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace SlimeRunner.Engine;

/// <summary>
/// The queue between the mixer and a sound device. The mixer writes each frame's samples on the game thread, paced by
/// game time (the same stream an <c>--audio-out</c> file gets); the device's thread reads them at its own clock.
/// <para>
/// Every sample should sound a fixed time (the lag) after the moment of the game it belongs to. Game time runs with
/// the wall clock, so the queue learns where the stream's start lies on the clock (see <see cref="EndFrame"/>) and
/// the reader measures its lag against that at every read (the smallest over the last 0.3 s, so a callback that came
/// late does not count). Measuring the lag instead of the queue's fill means that frames getting longer or shorter
/// move nothing: the queue simply holds more or less.
/// </para>
/// <list type="bullet">
/// <item>The target lag is 80 ms, or more when frames are long: samples come a frame late (a frame writes the length
/// measured for the one before), so the lag must cover two usual frames and a device period.</item>
/// <item>Within 10 ms of the target the samples are copied as they are. Further off, the reader goes faster or
/// slower, by 0.5 % at 30 ms off (linear interpolation; 9 cents, not heard), until it is back within 2.5 ms: that
/// absorbs the drift between the device's clock and the game's.</item>
/// <item>A queue that runs dry (the game stalled for longer than the lag) plays what it had, then silence until the
/// game writes again, then plays on in order: what the game wrote late is played late, not skipped. Every start and
/// stop of the sound fades over 3 ms, so it does not click. In the first 2 s of play a dry run is the start-up's
/// (code being compiled, first draws), not the game's pace: play resumes at the target, dropping what is late, and
/// the target stays. Otherwise the target grows
/// by 20 ms after each dry run (at most 80 ms in all) and steps back 10 ms after each minute without one: a step
/// back makes the reader catch up by resampling, so it comes seldom.</item>
/// <item>Only when the lag is over 40 ms above the target (after a long stall, or when the device starts with a
/// backlog) is the excess dropped, with a 3 ms crossfade, so sounds keep coming with their events.</item>
/// </list>
/// Write and read allocate nothing; one thread writes and one reads.
/// </summary>
public sealed class PlaybackQueue : IAudioSink
{
    /// <summary>Sample frames the ring holds (about 3 s).</summary>
    public const int CapacityFrames = 1 << 17;

    /// <summary>The lag the reader aims at before any dry run when frames are short, seconds.</summary>
    public const double FirstTarget = 0.080;

    private const double Rate = SoundSynth.SampleRate;
    private const int Mask = CapacityFrames - 1;
    private const double TargetStep = 0.020;
    private const double MostGrowth = 0.080;
    private const double MostTarget = 0.250;
    private const double Deadband = 0.010;
    private const double Bound = 0.040;
    private const double SettleSeconds = 60;
    private const int FadeFrames = 128;
    private const double MostRateChange = 0.005;

    /// <summary>Lag off the target by this much (or more) reads at the most changed speed.</summary>
    private const double FullCorrection = 0.030;

    /// <summary>How much later the stream's start may creep per second passed.</summary>
    private const double OriginCreep = 0.001;

    /// <summary>Time constant of the usual frame length, seconds.</summary>
    private const double FrameSmoothing = 0.5;

    /// <summary>What the target keeps beyond two usual frames and a device period, seconds.</summary>
    private const double FrameMargin = 0.010;

    /// <summary>Reads closer together than this are pieces of one device period.</summary>
    private const double PieceGap = 0.002;

    /// <summary>Most the ring may hold before the reader drops the oldest (the writer would overwrite them).</summary>
    private const int Limit = CapacityFrames - 8192;

    /// <summary>Sample frames a drop leaves beyond the read it is made for, and a dry queue waits for beyond a read (30 ms).</summary>
    private const int Reserve = SoundSynth.SampleRate * 30 / 1000;

    /// <summary>Seconds after play first started in which a dry run is the start-up's, not the game's pace.</summary>
    private const double StartUp = 2;

    /// <summary>Seconds of reads the lag is the smallest of.</summary>
    private const double LagWindow = 0.3;

    private readonly float[] _ring = new float[CapacityFrames * 2];
    private readonly Func<double> _clock;

    // Written by the game thread only.
    private long _written;
    private double _origin = double.PositiveInfinity;
    private double _lastFrameEnd = double.NaN;
    private double _usualFrame = 1.0 / 60;

    // Written by the device thread only.
    private readonly (double At, double Lag)[] _lags = new (double, double)[64];
    private int _lagNext;
    private long _read;
    private double _fraction;
    private double _lastReadAt = double.NegativeInfinity;
    private int _lastPiece;
    private long _pieceOffset;
    private long _period;
    private bool _flowing;
    private bool _started;
    private double _startedAt;
    private bool _resync;
    private bool _correcting;
    private double _growth;
    private double _target = FirstTarget;
    private double _sinceDryRun;
    private double _lag;
    private int _dryRuns;
    private long _dropped;
    private long _backlog;
    private long _silent;

    /// <param name="clock">Seconds on a steady clock; by default the system's monotonic clock.</param>
    public PlaybackQueue(Func<double>? clock = null)
    {
        _clock = clock ?? SystemSeconds;
        ForgetLags();
    }

    /// <summary>Sample frames written and not yet read.</summary>
    public long Queued => Volatile.Read(ref _written) - Volatile.Read(ref _read);

    /// <summary>True once the reader has started playing and until it next runs dry.</summary>
    public bool Flowing => Volatile.Read(ref _flowing);

    /// <summary>The lag the reader aims at now, seconds.</summary>
    public double Target => Volatile.Read(ref _target);

    /// <summary>The reader's lag at its last read, seconds (the smallest over its recent reads).</summary>
    public double Lag => Volatile.Read(ref _lag);

    /// <summary>Times the queue ran dry after it had started.</summary>
    public int DryRuns => Volatile.Read(ref _dryRuns);

    /// <summary>Sample frames dropped because they were too late, after play had started.</summary>
    public long DroppedFrames => Interlocked.Read(ref _dropped);

    /// <summary>Sample frames written before the device started and dropped when it did.</summary>
    public long BacklogFrames => Interlocked.Read(ref _backlog);

    /// <summary>Sample frames of silence read after the queue had started (while it was dry).</summary>
    public long SilentFrames => Interlocked.Read(ref _silent);

    /// <summary>Game thread: queues 44.1 kHz interleaved stereo. A reader that stopped reading loses the oldest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        var written = _written;
        if (frames > CapacityFrames)
        {
            written += frames - CapacityFrames;
            stereo = stereo[^(CapacityFrames * 2)..];
            frames = CapacityFrames;
        }

        var start = (int)(written & Mask) * 2;
        var first = Math.Min(frames * 2, _ring.Length - start);
        stereo[..first].CopyTo(_ring.AsSpan(start));
        stereo[first..(frames * 2)].CopyTo(_ring);
        Volatile.Write(ref _written, written + frames);
    }

    /// <summary>
    /// Game thread, after each frame's writes. A frame writes the length measured for the frame before it, so what
    /// is written by the end of a frame belongs to game time up to the end of the frame before: the stream starts on
    /// the clock no later than that less its length, and the earliest such start is where it lies. It creeps later
    /// by 0.1 % of the time passed, so a stream slower than the clock (frame lengths that are not the clock's) is
    /// followed instead of starving the reader. The usual frame length is smoothed over half a second, each frame
    /// counting at most twice the usual, so one stall does not move it.
    /// </summary>
    public void EndFrame()
    {
        var now = _clock();
        var previous = _lastFrameEnd;
        _lastFrameEnd = now;
        if (double.IsNaN(previous))
        {
            return;
        }

        var origin = Math.Min(_origin + (now - previous) * OriginCreep, previous - _written / Rate);
        Volatile.Write(ref _origin, origin);
        var length = now - previous;
        var usual = _usualFrame + (Math.Min(length, 2 * _usualFrame) - _usualFrame) * (1 - Math.Exp(-length / FrameSmoothing));
        Volatile.Write(ref _usualFrame, usual);
    }

    /// <summary>Device thread: fills <paramref name="output"/> (interleaved stereo) with the next samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Read(Span<float> output)
    {
        var frames = output.Length / 2;
        var written = Volatile.Read(ref _written);
        var origin = Volatile.Read(ref _origin);
        var read = _read;
        if (double.IsPositiveInfinity(origin))
        {
            output.Clear();
            return;
        }

        // The lag of this read's first sample, as the device asked for it: a device asks for its period at once and
        // Raylib hands it over in pieces, one right after the other, so a piece's samples are asked for as many
        // samples later as the pieces before it hold. (The device's own buffer adds a constant.)
        var now = _clock();
        _pieceOffset = now - _lastReadAt < PieceGap ? _pieceOffset + _lastPiece : 0;
        _lastReadAt = now;
        _lastPiece = frames;
        _period = Math.Max(_period, _pieceOffset + frames);
        var lag = now + _pieceOffset / Rate - origin - read / Rate;
        var target = Math.Min(MostTarget, Math.Max(FirstTarget + _growth, 2 * Volatile.Read(ref _usualFrame) + _period / Rate + FrameMargin));
        Volatile.Write(ref _target, target);

        var fill = written - read;
        if (!_flowing)
        {
            // Not started, or dry: silence until the target lag is reached (play starts inside this read if it is
            // reached there) and more than the read is queued (the first frame after a stall brings the frame before
            // it; the stall's own samples come with the next). The very first start, and a start after a stall of
            // the start-up, wait until that holds at the target itself, after dropping what is late.
            var lead = (int)Math.Clamp(Math.Ceiling((target - lag) * Rate), 0, frames);
            var backlog = _started && !_resync ? 0 : Math.Max(0, (long)((lag - target) * Rate));
            if (lead == frames || fill - backlog < frames - lead + Reserve)
            {
                Silence(output, read);
                return;
            }

            output[..(lead * 2)].Clear();
            if (_started)
            {
                Interlocked.Add(ref _silent, lead);
            }

            output = output[(lead * 2)..];
            frames -= lead;
            lag += lead / Rate;
            ForgetLags();
        }

        var smallest = Smallest(lag, now);
        var from = read;
        var drop = 0L;
        // Late by more than the bound, the excess goes; at the very start nothing has played yet, so any backlog goes.
        if (smallest - target > (_started && !_resync ? Bound : 0) || fill > Limit)
        {
            // Never the samples this read needs: a stall's own samples may still be on their way.
            var wanted = (long)((smallest - target) * Rate);
            drop = Math.Max(Math.Clamp(wanted, 0, Math.Max(0, fill - frames - Reserve)), fill - Limit);
            read += drop;
            fill -= drop;
            _fraction = 0;
            ShiftLags(-drop / Rate);
            smallest -= drop / Rate;
            Interlocked.Add(ref _started ? ref _dropped : ref _backlog, drop);
        }

        var resuming = !_flowing;
        if (resuming)
        {
            Volatile.Write(ref _flowing, true);
        }

        Volatile.Write(ref _lag, smallest);

        // Off by more than the deadband, the reader changes speed until it is back within a quarter of it.
        var excess = smallest - target;
        _correcting = Math.Abs(excess) > (_correcting ? Deadband / 4 : Deadband);
        var rate = 1.0;
        if (_correcting)
        {
            rate = 1 + Math.Clamp(excess / FullCorrection * MostRateChange, -MostRateChange, MostRateChange);
        }
        else
        {
            // In step: whole samples again (less than a sample's shift, not heard).
            _fraction = 0;
        }

        var (produced, used) = rate == 1 && _fraction == 0
            ? Copy(output, read, (int)Math.Min(frames, fill))
            : Resample(output, read, fill, rate);
        read += used;
        if (resuming)
        {
            // Starting in the middle of a sound would click.
            FadeIn(output[..(Math.Min(produced, FadeFrames) * 2)]);
            if (!_started)
            {
                _started = true;
                _startedAt = now;
            }

            _resync = false;
        }
        else if (drop > 0)
        {
            CrossFade(output, from, Math.Min(produced, FadeFrames));
        }

        if (produced < frames)
        {
            // Dry: the last samples fade out, or the cut would click.
            var fade = Math.Min(produced, FadeFrames);
            FadeOut(output.Slice((produced - fade) * 2, fade * 2));
            output[(produced * 2)..].Clear();
            Volatile.Write(ref _flowing, false);
            Volatile.Write(ref _dryRuns, _dryRuns + 1);
            Interlocked.Add(ref _silent, frames - produced);
            _sinceDryRun = 0;
            if (now - _startedAt < StartUp)
            {
                // The start-up's stalls (code compiled, first draws) are not the game's pace: the target stays, and
                // play resumes at it rather than late.
                _resync = true;
            }
            else
            {
                _growth = Math.Min(MostGrowth, _growth + TargetStep);
            }
        }
        else if ((_sinceDryRun += frames / Rate) >= SettleSeconds && _growth > 0)
        {
            _growth = Math.Max(0, _growth - TargetStep / 2);
            _sinceDryRun = 0;
        }

        Volatile.Write(ref _read, read);
    }

    private static double SystemSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static void FadeIn(Span<float> output)
    {
        var frames = output.Length / 2;
        for (var i = 0; i < frames; i++)
        {
            var k = i / (float)frames;
            output[i * 2] *= k;
            output[i * 2 + 1] *= k;
        }
    }

    private static void FadeOut(Span<float> output)
    {
        var frames = output.Length / 2;
        for (var i = 0; i < frames; i++)
        {
            var k = (frames - i) / (float)frames;
            output[i * 2] *= k;
            output[i * 2 + 1] *= k;
        }
    }

    private void Silence(Span<float> output, long read)
    {
        output.Clear();
        if (_started)
        {
            Interlocked.Add(ref _silent, output.Length / 2);
        }

        Volatile.Write(ref _read, read);
    }

    /// <summary>Adds this read's lag to the window and returns the smallest of those read in the last 0.3 s.</summary>
    private double Smallest(double lag, double now)
    {
        _lags[_lagNext] = (now, lag);
        _lagNext = (_lagNext + 1) % _lags.Length;
        var smallest = lag;
        foreach (var (at, l) in _lags)
        {
            if (now - at <= LagWindow)
            {
                smallest = Math.Min(smallest, l);
            }
        }

        return smallest;
    }

    private void ShiftLags(double by)
    {
        for (var i = 0; i < _lags.Length; i++)
        {
            _lags[i].Lag += by;
        }
    }

    private void ForgetLags() => Array.Fill(_lags, (double.NegativeInfinity, 0.0));

    private (int Frames, long Used) Copy(Span<float> output, long read, int frames)
    {
        var start = (int)(read & Mask) * 2;
        var first = Math.Min(frames * 2, _ring.Length - start);
        _ring.AsSpan(start, first).CopyTo(output);
        _ring.AsSpan(0, frames * 2 - first).CopyTo(output[first..]);
        return (frames, frames);
    }

    private (int Frames, long Used) Resample(Span<float> output, long read, long fill, double rate)
    {
        var position = _fraction;
        var produced = 0;
        for (; produced < output.Length / 2; produced++)
        {
            var i0 = (long)position;
            if (i0 + 1 >= fill)
            {
                break;
            }

            var t = (float)(position - i0);
            var a = (int)((read + i0) & Mask) * 2;
            var b = (int)((read + i0 + 1) & Mask) * 2;
            output[produced * 2] = _ring[a] + (_ring[b] - _ring[a]) * t;
            output[produced * 2 + 1] = _ring[a + 1] + (_ring[b + 1] - _ring[a + 1]) * t;
            position += rate;
        }

        var used = (long)position;
        _fraction = position - used;
        return (produced, used);
    }

    /// <summary>The jump over a dropped stretch fades from where the reader was, or it would click.</summary>
    private void CrossFade(Span<float> output, long from, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var k = i / (float)frames;
            var at = (int)((from + i) & Mask) * 2;
            output[i * 2] = _ring[at] * (1f - k) + output[i * 2] * k;
            output[i * 2 + 1] = _ring[at + 1] * (1f - k) + output[i * 2 + 1] * k;
        }
    }
}
