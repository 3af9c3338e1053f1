using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace SlimeRunner.Engine;

// Mixing on the device's thread. The game thread posts what each frame asked for (its cues, music, pause, mute and
// volume), stamped with the frame's first sample in the game's stream and where that sample lies on the clock; the
// device's callback mixes and starts each frame's cues at its stamp plus one fixed lag. The lag covers only how late
// a frame's post comes after its stamp and one device period, not a queue of the game's frames, and cues keep their
// spacing to the sample. Two single-writer rings carry the posts one way and the mixed samples (for the --audio-out
// file) and the started voices (for the cue log) the other; neither side waits for or overwrites the other.
public sealed partial class MixingAudio
{
    /// <summary>How long after its stamp a frame's cues sound (before the device's and the server's buffers), seconds.</summary>
    public const double DeviceLag = 0.040;

    private const int RecordCapacity = 1024;
    private const int CueCapacity = 4096;
    private const int LogCapacity = 1024;
    private const int FileCapacityFrames = 1 << 18;
    private const int FadeFrames = 132;

    /// <summary>Periods that come this much later than the device's usual, for <see cref="GapConfirm"/>, mean a gap.</summary>
    private const double GapTolerance = 0.004;

    /// <summary>How long every period must come late before the lost time counts as a gap, seconds.</summary>
    private const double GapConfirm = 0.080;

    /// <summary>The mapping from stamps to device samples is renewed when it is off by more than this.</summary>
    private const double MappingTolerance = 0.0005;

    /// <summary>Cues later than this are not played at all, seconds.</summary>
    private const double StaleSeconds = 0.25;

    /// <summary>Reads closer together than this are pieces of one device period.</summary>
    private const double PieceGap = 0.002;

    /// <summary>Seconds the device's clock origin is the smallest of.</summary>
    private const double OriginWindow = 0.3;

    /// <summary>A stall's mix is skipped, but never more than this (seconds).</summary>
    private const double MostSkip = 3.0;

    private const double Rate = SoundSynth.SampleRate;

    private readonly FrameRecord[] _records = new FrameRecord[RecordCapacity];
    private readonly PostedCue[] _cues = new PostedCue[CueCapacity];
    private readonly StartedVoice[] _startedVoices = new StartedVoice[LogCapacity];
    private readonly (double At, double Origin)[] _origins = new (double, double)[64];
    private readonly float[] _fadeFrom = new float[FadeFrames * 2];
    private int _fadeFromFrames;
    private float[]? _fileRing;
    private Func<double> _clock = SystemSeconds;
    private TextWriter? _times;
    private double _lag = DeviceLag;
    private int _deviceMixing;
    private int _inRender;

    // Written by the game thread only.
    private long _recordsWritten;
    private long _cuesWritten;
    private long _startedRead;
    private long _fileRead;
    private long _stamp;
    private double _gameOrigin = double.PositiveInfinity;
    private double _lastFrameEnd = double.NaN;

    // Written by the device thread only.
    private long _recordsRead;
    private long _cuesRead;
    private long _startedWritten;
    private long _fileWritten;
    private long _position;
    private long _renderStart;
    private long _offset;
    private bool _mapped;
    private double _lastRenderAt = double.NegativeInfinity;
    private double _periodOrigin;
    private long _pieceStart;
    private int _originNext;
    private long _renders;
    private long _lateCues;
    private double _worstLate;
    private long _gaps;
    private long _skippedFrames;
    private long _fileDropped;
    private long _postsDropped;
    private long _staleCues;
    private int _periodFrames;
    private double _startLate;

    /// <summary>True while the device's thread mixes (after <see cref="StartDeviceMixing"/>, until <see cref="StopDeviceMixing"/>).</summary>
    public bool DeviceMixing => Volatile.Read(ref _deviceMixing) != 0;

    /// <summary>Times the device has called <see cref="RenderForDevice"/> (a clock for a watchdog).</summary>
    public long DeviceRenders => Interlocked.Read(ref _renders);

    /// <summary>Sample frames the device asked for in its last whole period (over all of its pieces).</summary>
    public int DevicePeriodFrames => Volatile.Read(ref _periodFrames);

    /// <summary>Cues the device started later than their stamp plus <see cref="DeviceLag"/> (each voice's lateness goes to the voice times).</summary>
    public long LateCues => Interlocked.Read(ref _lateCues);

    /// <summary>Late cues that were not played because they came more than a quarter of a second late.</summary>
    public long StaleCues => Interlocked.Read(ref _staleCues);

    /// <summary>How late the latest-started voice was, seconds (0 when none was late).</summary>
    public double WorstLateness => Volatile.Read(ref _worstLate);

    /// <summary>Times the device missed time (a period came late past its buffer) and the mix skipped ahead.</summary>
    public long DeviceGaps => Interlocked.Read(ref _gaps);

    /// <summary>Sample frames skipped over device gaps.</summary>
    public long SkippedFrames => Interlocked.Read(ref _skippedFrames);

    /// <summary>Sample frames the device mixed that the file's ring had no room for (the game thread stalled for seconds).</summary>
    public long FileDroppedFrames => Interlocked.Read(ref _fileDropped);

    /// <summary>Frames whose posts found the ring full (the device stopped taking them) and were lost.</summary>
    public long PostsDropped => Interlocked.Read(ref _postsDropped);

    /// <summary>
    /// Game thread, before the first frame: from now on the device's thread mixes, through
    /// <see cref="RenderForDevice"/>.
    /// </summary>
    /// <param name="clock">Seconds on a steady clock, shared by both threads.</param>
    /// <param name="times">
    /// Where to write, for each voice the device starts, its cue, its sample in the file, on the clock when its frame
    /// was posted, when it was due and when the device asked for its first sample, and how much later than its stamp
    /// plus the lag it started, seconds (for measuring the path).
    /// </param>
    /// <param name="extraLag">Seconds added to <see cref="DeviceLag"/> (a known delay, for checking a measurement).</param>
    public void StartDeviceMixing(Func<double>? clock = null, TextWriter? times = null, double extraLag = 0)
    {
        _lag = DeviceLag + Math.Max(0, extraLag);
        ForgetOrigins();
        // A device that opens again after the game thread mixed for a while: neither the game's stamps nor the
        // device's samples moved meanwhile, so both clocks are learnt anew (the old ones would make every cue
        // from now on as late as the time without a device, and drop it).
        _gameOrigin = double.PositiveInfinity;
        _lastFrameEnd = double.NaN;
        _mapped = false;
        _clock = clock ?? SystemSeconds;
        _times = times;
        if (_sinks.Length > 0)
        {
            _fileRing ??= new float[FileCapacityFrames * 2];
        }

        Volatile.Write(ref _deviceMixing, 1);
    }

    /// <summary>
    /// Game thread: the device is gone (or closing); the game thread mixes again from the next frame. What the device
    /// mixed is written to the sinks first; frames it had not reached yet are dropped. Waits at most
    /// <paramref name="timeout"/> for a callback that is mixing at this moment (a device thread that hangs elsewhere
    /// does not hold it up). Returns false when that wait ran out, and the mixer then stays with the device.
    /// </summary>
    public bool StopDeviceMixing(TimeSpan timeout)
    {
        if (!DeviceMixing)
        {
            return true;
        }

        Volatile.Write(ref _deviceMixing, 0);
        var clock = Stopwatch.StartNew();
        while (Volatile.Read(ref _inRender) != 0)
        {
            if (clock.Elapsed > timeout)
            {
                Volatile.Write(ref _deviceMixing, 1);
                return false;
            }

            Thread.SpinWait(64);
        }

        DrainDevice();
        var unread = Volatile.Read(ref _recordsWritten) - Volatile.Read(ref _recordsRead);
        Interlocked.Add(ref _postsDropped, unread);
        _recordsRead = _recordsWritten;
        _cuesRead = _cuesWritten;
        // The music a dropped post asked for is asked for again.
        _musicChanged = true;
        return true;
    }

    /// <summary>Game thread: posts waiting for the device (a play-out waits for none to be left).</summary>
    public long PostsWaiting => Volatile.Read(ref _recordsWritten) - Volatile.Read(ref _recordsRead);

    /// <summary>Device thread: fills <paramref name="output"/> (interleaved stereo) with the next samples of the mix.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderForDevice(Span<float> output)
    {
        Volatile.Write(ref _inRender, 1);
        try
        {
            if (!DeviceMixing)
            {
                output.Clear();
                return;
            }

            Interlocked.Increment(ref _renders);
            Render(output);
        }
        finally
        {
            Volatile.Write(ref _inRender, 0);
        }
    }

    private static double SystemSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Game thread, device mixing: posts this frame's cues, music and switches, then writes what the device mixed.</summary>
    private void PostFrame(long frames)
    {
        // A frame writes the length measured for the frame before it, so the stream up to the end of this frame's
        // samples belongs to the clock up to the end of the frame before: the stream starts no later than that less
        // its length, and the earliest such start is where it lies (it creeps later by 0.1 % of the time passed, so
        // frame lengths that run slower than the clock are followed).
        var now = _clock();
        var previous = _lastFrameEnd;
        _lastFrameEnd = now;
        var end = _stamp + frames;
        var bound = (double.IsNaN(previous) ? now : previous) - end / Rate;
        _gameOrigin = double.IsPositiveInfinity(_gameOrigin)
            ? bound
            : Math.Min(_gameOrigin + (double.IsNaN(previous) ? 0 : now - previous) * 0.001, bound);

        if (_recordsWritten - Volatile.Read(ref _recordsRead) >= RecordCapacity ||
            _cuesWritten + _pendingCount - Volatile.Read(ref _cuesRead) > CueCapacity)
        {
            // The device stopped taking posts: this frame is lost to it (a watchdog hands the mix back).
            Interlocked.Increment(ref _postsDropped);
            ClearPending();
        }
        else
        {
            ref var record = ref _records[_recordsWritten % RecordCapacity];
            // The frame's cues happened at the game time its updates reached: the end of its samples.
            record.Stamp = end;
            record.Origin = _gameOrigin;
            record.PostedAt = now;
            record.Paused = Paused;
            record.Muted = Muted;
            record.Volume = Volume;
            record.MusicVolume = MusicVolume;
            record.EffectsVolume = EffectsVolume;
            record.MusicChanged = _musicChanged;
            record.MusicId = CurrentMusic is { } loop ? loop.Id : -1;
            record.MusicLevel = MusicLevel;
            record.FirstCue = _cuesWritten;
            record.CueCount = _pendingCount;
            _musicChanged = false;
            for (var k = 0; k < _pendingCount; k++)
            {
                ref var p = ref _pending[_pendingOrder[k]];
                _cues[_cuesWritten++ % CueCapacity] = new PostedCue(p.Cue, p.Variant, p.Count);
                p = default;
            }

            _pendingCount = 0;
            Volatile.Write(ref _recordsWritten, _recordsWritten + 1);
        }

        _stamp = end;
        DrainDevice();
    }

    private void ClearPending()
    {
        for (var k = 0; k < _pendingCount; k++)
        {
            _pending[_pendingOrder[k]] = default;
        }

        _pendingCount = 0;
    }

    /// <summary>Game thread: writes what the device mixed to the sinks and its started voices to the cue log.</summary>
    private void DrainDevice()
    {
        var written = Volatile.Read(ref _startedWritten);
        for (var i = _startedRead; i < written; i++)
        {
            ref readonly var v = ref _startedVoices[i % LogCapacity];
            _log?.Write(v.Cue.Name, v.Sample, v.Count);
            _times?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{v.Cue.Name}\t{v.Sample}\t{v.PostedAt:F6}\t{v.DueAt:F6}\t{v.RequestedAt:F6}\t{v.Late:F6}"));
        }

        Volatile.Write(ref _startedRead, written);

        if (_fileRing is not { } ring)
        {
            return;
        }

        var fileWritten = Volatile.Read(ref _fileWritten);
        while (_fileRead < fileWritten)
        {
            var start = (int)(_fileRead % FileCapacityFrames);
            var n = (int)Math.Min(fileWritten - _fileRead, Math.Min(ChunkFrames, FileCapacityFrames - start));
            var samples = ring.AsSpan(start * 2, n * 2);
            foreach (var sink in _sinks)
            {
                sink.Write(samples);
            }

            _fileRead += n;
            Volatile.Write(ref _fileRead, _fileRead);
        }
    }

    /// <summary>Device thread: one callback's samples.</summary>
    private void Render(Span<float> output)
    {
        var frames = output.Length / 2;
        var now = _clock();

        // A device asks for its period at once and Raylib hands it over in pieces, one right after the other: the
        // period's first sample stands for all of them on the clock.
        var newPeriod = now - _lastRenderAt >= PieceGap;
        _lastRenderAt = now;
        var fadeIn = false;
        if (newPeriod)
        {
            if (_position > _pieceStart)
            {
                Volatile.Write(ref _periodFrames, (int)(_position - _pieceStart));
            }

            _pieceStart = _position;
            var periodOrigin = now - _position / Rate;
            // A late period alone is no gap (the ones after it come quicker and catch up), nor is the slow drift of
            // the device's clock against ours; when every period of the last 80 ms comes later than every one of
            // the 160 ms before, the server ran dry and plays on from where it stopped, behind the clock. The mix
            // skips that stretch (the file still gets it, where a recording has silence), so the sound comes back
            // in step instead of late, and fades in.
            var (recent, before) = RecentOrigins(now, periodOrigin);
            if (recent - before > GapTolerance)
            {
                var skip = (long)Math.Min((recent - before) * Rate, MostSkip * Rate);
                SkipAhead(skip);
                Interlocked.Increment(ref _gaps);
                Interlocked.Add(ref _skippedFrames, skip);
                ForgetOrigins();
                periodOrigin = now - _position / Rate;
                fadeIn = true;
            }

            _origins[_originNext] = (now, periodOrigin);
            _originNext = (_originNext + 1) % _origins.Length;
            _periodOrigin = DeviceOrigin(now);
        }

        _renderStart = _position;
        var done = 0;
        while (done < frames)
        {
            var end = _position + (frames - done);
            var due = NextDue();
            if (due < end)
            {
                var ahead = (int)Math.Max(0, due - _position);
                MixOut(output.Slice(done * 2, ahead * 2));
                done += ahead;
                ApplyRecord(due);
                continue;
            }

            MixOut(output[(done * 2)..]);
            done = frames;
        }

        if (fadeIn)
        {
            // Out of the stretch skipped and into where play goes on, over 3 ms.
            var n = Math.Min(frames, FadeFrames);
            for (var i = 0; i < n; i++)
            {
                var k = i / (float)n;
                var from = i < _fadeFromFrames ? 1f - k : 0f;
                output[i * 2] = output[i * 2] * k + _fadeFrom[i * 2] * from;
                output[i * 2 + 1] = output[i * 2 + 1] * k + _fadeFrom[i * 2 + 1] * from;
            }
        }

        ToFile(output);
    }

    /// <summary>The device sample the next post is due at, or <see cref="long.MaxValue"/> when none waits.</summary>
    private long NextDue()
    {
        if (_recordsRead >= Volatile.Read(ref _recordsWritten))
        {
            return long.MaxValue;
        }

        ref readonly var record = ref _records[_recordsRead % RecordCapacity];
        // Stamp s sounds on the clock at origin + s / rate + lag; the device's sample p is asked for at its period's
        // origin + p / rate. The offset between the two only changes when it is off by more than the tolerance.
        var offset = (long)Math.Round((record.Origin + _lag - _periodOrigin) * Rate);
        if (!_mapped || Math.Abs(offset - _offset) > MappingTolerance * Rate)
        {
            _offset = offset;
            _mapped = true;
        }

        return record.Stamp + _offset;
    }

    private void ApplyRecord(long due)
    {
        ref readonly var record = ref _records[_recordsRead % RecordCapacity];
        _mixPaused = record.Paused;
        _mixMuted = record.Muted;
        _mixVolume = record.Volume;
        _mixMusic = record.MusicVolume;
        _mixEffects = record.EffectsVolume;
        if (record.MusicChanged)
        {
            ApplyMusic(record.MusicId, record.MusicLevel);
        }

        var startCues = true;
        _startLate = 0;
        if (record.CueCount > 0 && due < _position)
        {
            _startLate = (_position - due) / Rate;
            Interlocked.Add(ref _lateCues, record.CueCount);
            Volatile.Write(ref _worstLate, Math.Max(_worstLate, (_position - due) / Rate));
            // A device that rested for long (nothing asked for samples) gets the frames of that time at once:
            // their cues are long past and do not all play together.
            startCues = _position - due < StaleSeconds * Rate;
            if (!startCues)
            {
                Interlocked.Add(ref _staleCues, record.CueCount);
            }
        }

        for (var k = 0; startCues && k < record.CueCount; k++)
        {
            ref readonly var c = ref _cues[(record.FirstCue + k) % CueCapacity];
            StartVoice(c.Cue, c.Variant, c.Count);
        }

        _cuesRead = record.FirstCue + record.CueCount;
        Volatile.Write(ref _cuesRead, _cuesRead);
        Volatile.Write(ref _recordsRead, _recordsRead + 1);
    }

    private void MixOut(Span<float> output)
    {
        while (output.Length > 0)
        {
            var n = Math.Min(output.Length, ChunkFrames * 2);
            MixInto(output[..n]);
            _position += n / 2;
            output = output[n..];
        }
    }

    private void SkipAhead(long frames)
    {
        var scratch = _mix.AsSpan();
        var first = true;
        _fadeFromFrames = 0;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, ChunkFrames);
            MixInto(scratch[..(n * 2)]);
            ToFile(scratch[..(n * 2)]);
            if (first)
            {
                // What would have played next: the jump fades out of it.
                _fadeFromFrames = Math.Min(n, FadeFrames);
                scratch[..(_fadeFromFrames * 2)].CopyTo(_fadeFrom);
                first = false;
            }

            _position += n;
            frames -= n;
        }
    }

    /// <summary>Device thread: the mixed samples go to the file's ring, or are counted when it is full.</summary>
    private void ToFile(ReadOnlySpan<float> output)
    {
        if (_fileRing is not { } ring)
        {
            return;
        }

        var frames = output.Length / 2;
        if (_fileWritten + frames - Volatile.Read(ref _fileRead) > FileCapacityFrames)
        {
            Interlocked.Add(ref _fileDropped, frames);
            return;
        }

        var start = (int)(_fileWritten % FileCapacityFrames) * 2;
        var first = Math.Min(output.Length, ring.Length - start);
        output[..first].CopyTo(ring.AsSpan(start));
        output[first..].CopyTo(ring);
        Volatile.Write(ref _fileWritten, _fileWritten + frames);
    }

    /// <summary>
    /// The earliest origin of the periods in the last <see cref="GapConfirm"/> (this one's included), and of those in
    /// the twice as long stretch before; both infinite when a stretch holds none. After a stall longer than that
    /// stretch, the twice as long stretch before the stall stands in for it, so a long stall is skipped too.
    /// </summary>
    private (double Recent, double Before) RecentOrigins(double now, double current)
    {
        var recent = current;
        var before = double.PositiveInfinity;
        var oldest = now;
        var newestOlder = double.NegativeInfinity;
        foreach (var (at, origin) in _origins)
        {
            var age = now - at;
            if (age < GapConfirm)
            {
                recent = Math.Min(recent, origin);
                oldest = Math.Min(oldest, at);
            }
            else if (age < 3 * GapConfirm)
            {
                before = Math.Min(before, origin);
            }

            if (age >= GapConfirm && double.IsFinite(at))
            {
                newestOlder = Math.Max(newestOlder, at);
            }
        }

        if (double.IsPositiveInfinity(before) && double.IsFinite(newestOlder))
        {
            foreach (var (at, origin) in _origins)
            {
                if (at <= newestOlder && newestOlder - at < 2 * GapConfirm)
                {
                    before = Math.Min(before, origin);
                }
            }
        }

        // Only a full stretch of late periods counts.
        return now - oldest < GapConfirm * 0.75 ? (double.PositiveInfinity, double.PositiveInfinity) : (recent, before);
    }

    /// <summary>Where sample 0 lies on the clock for the device: the earliest of its recent periods.</summary>
    private double DeviceOrigin(double now)
    {
        var smallest = double.PositiveInfinity;
        foreach (var (at, origin) in _origins)
        {
            if (now - at <= OriginWindow)
            {
                smallest = Math.Min(smallest, origin);
            }
        }

        return double.IsPositiveInfinity(smallest) ? now - _position / Rate : smallest;
    }

    private void ForgetOrigins() => Array.Fill(_origins, (double.NegativeInfinity, 0.0));

    /// <summary>Device thread, a started voice: the cue log gets it through the game thread.</summary>
    private void LogVoice(SoundCue cue, int count)
    {
        if (!DeviceMixing)
        {
            _log?.Write(cue.Name, SamplesWritten, count);
            return;
        }

        if (_log is null && _times is null)
        {
            return;
        }

        if (_startedWritten - Volatile.Read(ref _startedRead) >= LogCapacity)
        {
            return;
        }

        // Where the voice's first sample lands in the file: this callback's samples go there after those before.
        var sample = Volatile.Read(ref _fileWritten) + (_position - _renderStart);
        ref readonly var record = ref _records[_recordsRead % RecordCapacity];
        _startedVoices[_startedWritten % LogCapacity] = new StartedVoice(cue, sample, count,
            record.PostedAt, record.Origin + record.Stamp / Rate + _lag, _periodOrigin + _position / Rate, _startLate);
        Volatile.Write(ref _startedWritten, _startedWritten + 1);
    }

    private struct FrameRecord
    {
        public long Stamp;
        public double Origin;
        public double PostedAt;
        public long FirstCue;
        public int CueCount;
        public bool Paused;
        public bool Muted;
        public float Volume;
        public float MusicVolume;
        public float EffectsVolume;
        public bool MusicChanged;
        public int MusicId;
        public float MusicLevel;
    }

    private readonly record struct PostedCue(SoundCue Cue, int Variant, int Count);

    private readonly record struct StartedVoice(SoundCue Cue, long Sample, int Count, double PostedAt, double DueAt, double RequestedAt, double Late);
}
