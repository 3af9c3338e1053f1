using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// The run's sound: the mixer feeding the sound device (in the window, when there is one) and the
/// <c>--audio-out</c> file, or a service that only counts cues when nobody listens.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    /// <summary>Printed once when the window finds nothing to play through.</summary>
    public const string NoDeviceLine = "no audio device; playing silently";

    private readonly WavFileSink? _wav;
    private readonly CueLog? _log;
    private readonly DeviceSink? _device;

    private DesktopAudio(IAudio audio, WavFileSink? wav, CueLog? log, DeviceSink? device)
    {
        Audio = audio;
        _wav = wav;
        _log = log;
        _device = device;
    }

    public IAudio Audio { get; }

    /// <summary>The cue log written beside an <c>--audio-out</c> file.</summary>
    public static string CueLogPath(string wavPath) => FileKind.IsNullDevice(wavPath) ? wavPath : Path.ChangeExtension(wavPath, ".cues.txt");

    /// <summary>
    /// Sets up the sound for a run; <paramref name="window"/> opens the sound device (or prints
    /// <see cref="NoDeviceLine"/>). The <c>--audio-out</c> file is created here, before the run.
    /// </summary>
    public static DesktopAudio Start(Options options, bool window, TextWriter console)
    {
        var deviceLikely = false;
        if (window)
        {
            deviceLikely = AudioDevice.Likely();
            if (!deviceLikely)
            {
                console.WriteLine(NoDeviceLine);
            }
        }

        WavFileSink? wav = null;
        CueLog? log = null;
        var failures = new Failures();
        if (options.AudioOut is { } path)
        {
            // Both were checked before the run; a write that fails now stops that file with one line, and play goes on.
            wav = new WavFileSink(path, (e, _) => failures.Say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Stopped writing the --audio-out file '{path}' after {failures.Seconds:F1} s of sound: {Why(e, path)}; the run goes on without it.")));
            failures.Wav = wav;
            var cues = CueLogPath(path);
            var file = new FileStream(cues, FileMode.Create, FileAccess.Write, FileShare.Read, 1);
            log = new CueLog(file, e => failures.Say($"Stopped writing the cue log '{cues}': {Why(e, cues)}; the run goes on without it."));
        }

        if (!deviceLikely && wav is null)
        {
            return new DesktopAudio(new CountingAudio(), null, null, null);
        }

        var sinks = new List<IAudioSink>();
        if (wav is not null)
        {
            sinks.Add(wav);
        }

        // Headless, the file waits for each sound to be rendered, so it holds every cue. A window never stalls for
        // one (a stall is a gap on the device): the file then holds what the device played.
        var mixer = new MixingAudio(new SoundBank(GameSounds.Catalog, options.Music, failed: ConsoleLines.Error), sinks, log, waitForSounds: !window,
            missing: ConsoleLines.Error);
        var device = deviceLikely ? new DeviceSink(mixer, console, report: options.AudioOut is not null) : null;
        if (device is not null)
        {
            mixer.AddSink(device);
        }

        return new DesktopAudio(mixer, wav, log, device) { _failures = failures };
    }

    private Failures? _failures;

    /// <summary>True once a write to the <c>--audio-out</c> file or its cue log failed (the run then exits 1).</summary>
    public bool Failed => _failures?.Any == true;

    private static string Why(Exception e, string path) =>
        SavedFile.Why(e, Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");

    /// <summary>The output failures of a run: each said once on the error stream as it happens.</summary>
    private sealed class Failures
    {
        public WavFileSink? Wav { get; set; }

        public bool Any { get; private set; }

        public double Seconds => (Wav?.Frames ?? 0) / (double)SoundSynth.SampleRate;

        public void Say(string line)
        {
            Any = true;
            ConsoleLines.Error(line);
        }
    }

    /// <summary>
    /// Before the first frame: waits (at most <paramref name="timeout"/>) for the sound device to open, so nothing
    /// the first frames play is lost. A device still opening then joins when it is ready.
    /// </summary>
    public void WaitForDevice(TimeSpan timeout) => _device?.WaitUntilOpen(timeout);

    /// <summary>One line about the written mix, or null without <c>--audio-out</c>.</summary>
    public string? Summary(string? path) => _wav is null || path is null
        ? null
        : string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"audio: {_wav.Frames} samples ({_wav.Frames / (double)SoundSynth.SampleRate:F3} s) to {path}, {_log?.Entries ?? 0} cues logged to {CueLogPath(path)}");

    public void Dispose()
    {
        // The device first: what it mixed last still goes to the file.
        _device?.Dispose();
        _wav?.Dispose();
        _log?.Dispose();
    }

    /// <summary>
    /// Closes the files now (their headers and last lines written); safe to call again. The device stops first, as
    /// its thread mixes what goes into them.
    /// </summary>
    public void CloseFiles()
    {
        _device?.Dispose();
        _wav?.Dispose();
        _log?.Dispose();
    }
}

/// <summary>
/// The sound device, opened on a worker thread while the scene loads (reaching a sound server can take half a
/// second); the window waits for it before its first frame. Once it is open its thread mixes (see
/// <see cref="MixingAudio.RenderForDevice"/>) and the game thread only posts each frame. A device that fails to open
/// prints <see cref="DesktopAudio.NoDeviceLine"/> once.
/// <para>
/// A device whose stream failed, or whose sound server no longer answers on its socket (checked twice a second),
/// is given up: one line says so, the game thread mixes again (the file goes on), and every few seconds the sound
/// server is looked for again; once one answers a new device opens (see <see cref="Open"/>). The old device is
/// closed on a thread of its own, waited for a moment only: its own thread may hang on the dead server for good,
/// and a quitting game must not hang with it.
/// </para>
/// </summary>
internal sealed class DeviceSink : IAudioSink, IDisposable
{
    /// <summary>How often the sound server is checked (off the game thread).</summary>
    private static readonly TimeSpan Check = TimeSpan.FromMilliseconds(500);

    /// <summary>How often a lost sound server is looked for again.</summary>
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(3);

    /// <summary>Longest wait for a device to close (on its own thread).</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(300);

    /// <summary>Longest wait at quitting for the last posts to be mixed, and then for the server's buffer.</summary>
    private static readonly TimeSpan LongestPlayOut = TimeSpan.FromMilliseconds(300);

    private static readonly TimeSpan ServerBuffer = TimeSpan.FromMilliseconds(60);

    /// <summary>A device that asked for nothing for this long while posts wait is stalled (its server hangs).</summary>
    private static readonly TimeSpan StalledDevice = TimeSpan.FromMilliseconds(60);

    /// <summary>An opening still not done after this plays silently (and says so once); it may still finish.</summary>
    private static readonly TimeSpan SlowOpening = TimeSpan.FromSeconds(5);

    private readonly MixingAudio _mixer;
    private readonly TextWriter _console;
    private readonly bool _report;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private Task<IPlaybackDevice?>? _opening;
    private IPlaybackDevice? _open;
    private Task? _closing;
    private bool _raylibStuck;
    private IPlaybackDevice? _lastDevice;
    private TimeSpan _nextRetry;
    private readonly Timer _watch;
    private bool _serverAnswers = true;
    private bool _lost;
    private bool _saidNoDevice;
    private StreamWriter? _times;
    private double _extraLag;
    private readonly double[]? _frameEnds;
    private int _frameCount;
    private bool _disposed;

    /// <param name="mixer">The mixer the device's thread runs.</param>
    /// <param name="console">Where the device's lines (and the report) go.</param>
    /// <param name="report">True to print <see cref="Report"/> on closing (a run that writes its mix, for checking).</param>
    public DeviceSink(MixingAudio mixer, TextWriter console, bool report)
    {
        _mixer = mixer;
        _console = console;
        _report = report;
        // A run that reports also tells how its frames went (the report's frame times), up to an hour of them.
        _frameEnds = report ? new double[60 * 60 * 60] : null;
        // For measuring the sound's path (bench/README.md): when each voice was posted, due and asked for.
        if (Environment.GetEnvironmentVariable(TimesVariable) is { Length: > 0 } times)
        {
            _times = new StreamWriter(times);
            // A known delay on top of the lag shows that the measurement sees it.
            if (int.TryParse(Environment.GetEnvironmentVariable(ExtraLagVariable), System.Globalization.CultureInfo.InvariantCulture, out var extra))
            {
                _extraLag = Math.Clamp(extra, 0, 1000) / 1000.0;
            }
        }

        _opening = StartOpening();
        _watch = new Timer(_ => Volatile.Write(ref _serverAnswers, AudioDevice.Likely()), null, Check, Check);
    }

    /// <summary>The environment variable naming a file for the device's voice times (a measuring aid, not an option).</summary>
    public const string TimesVariable = "SLIMERUNNER_VOICE_TIMES";

    /// <summary>With <see cref="TimesVariable"/>: milliseconds added to the lag (for checking the measurement).</summary>
    public const string ExtraLagVariable = "SLIMERUNNER_EXTRA_LAG_MS";

    /// <summary>The line printed when a playing device stops.</summary>
    public static string StoppedLine(string why) => $"sound stopped: {why}; playing silently";

    /// <summary>The line printed when sound comes back.</summary>
    public const string BackLine = "sound is back";

    public void Write(ReadOnlySpan<float> stereo)
    {
    }

    /// <summary>
    /// Before the first frame: waits for the opening and for the device's first call (a server may take a moment to
    /// start a new stream), so the first frames' sounds are heard.
    /// </summary>
    public void WaitUntilOpen(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (_opening is { } opening)
        {
            ((IAsyncResult)opening).AsyncWaitHandle.WaitOne(timeout);
            Settle();
        }

        while (_open is not null && _mixer.DeviceRenders == 0 && clock.Elapsed < timeout)
        {
            Thread.Sleep(1);
        }

        FirstCallWait = clock.Elapsed;
    }

    /// <summary>How long <see cref="WaitUntilOpen"/> waited.</summary>
    public TimeSpan FirstCallWait { get; private set; }

    /// <summary>Game thread, every frame: joins an opened device and watches a playing one.</summary>
    public void EndFrame()
    {
        Settle();
        var now = _clock.Elapsed;
        if (_frameEnds is { } ends && _frameCount < ends.Length)
        {
            ends[_frameCount++] = now.TotalSeconds;
        }

        if (_opening is not null && !_saidNoDevice && now > SlowOpening)
        {
            // A server that takes the connection and never answers holds the opening for good.
            _saidNoDevice = true;
            _console.WriteLine(DesktopAudio.NoDeviceLine);
        }

        if (_open is { } playing)
        {
            // Our own stream fails by itself when its server dies; miniaudio may go on asking for samples with
            // nothing behind it: the server's own socket tells.
            if (playing.Failure is not null || !Volatile.Read(ref _serverAnswers))
            {
                GiveUp("the sound server stopped answering");
            }
        }
        else if (_lost && _opening is null && now >= _nextRetry)
        {
            _nextRetry = now + Retry;
            // Raylib's one device may only open again once the old one has let go of it; our own stream needs
            // nothing of the old one.
            if ((_closing is null or { IsCompleted: true } || PulseSimple.Library is not null) && Volatile.Read(ref _serverAnswers))
            {
                _closing = null;
                _opening = StartOpening();
            }
        }
    }

    /// <summary>One line about how the device kept up, or null when it never played.</summary>
    public string? Report()
    {
        if (_open is null && !_lost)
        {
            return null;
        }

        const double ms = 1000.0 / SoundSynth.SampleRate;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"audio device: lag {MixingAudio.DeviceLag * 1000:F0} ms, period {_mixer.DevicePeriodFrames * ms:F1} ms, {_mixer.LateCues} late cues (worst {_mixer.WorstLateness * 1000:F1} ms), " +
            $"{_mixer.DeviceGaps} gaps ({_mixer.SkippedFrames * ms:F0} ms skipped), {_mixer.FileDroppedFrames * ms:F0} ms not written to the file, " +
            $"{_mixer.PostsDropped} frames lost, device thread {AudioThreadPriority.Outcome ?? "not started"}{FrameTimes()}; {_lastDevice?.Describe() ?? "no device"}");
    }

    /// <summary>The frame times' percentiles, from the frames' ends as the device saw them.</summary>
    private string FrameTimes()
    {
        if (_frameEnds is not { } ends || _frameCount < 3)
        {
            return "";
        }

        var lengths = new double[_frameCount - 1];
        for (var i = 1; i < _frameCount; i++)
        {
            lengths[i - 1] = (ends[i] - ends[i - 1]) * 1000;
        }

        Array.Sort(lengths);
        double At(double p) => lengths[Math.Min(lengths.Length - 1, (int)(p * lengths.Length))];
        var late = lengths.Count(l => l > 1000.0 / 60 * 1.5);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"; frames {lengths.Length}: median {At(0.5):F1} ms, p90 {At(0.9):F1}, p99 {At(0.99):F1}, p99.9 {At(0.999):F1}, max {lengths[^1]:F1}, {late} over 25 ms");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _watch.Dispose();
        if (_opening is { } opening)
        {
            ((IAsyncResult)opening).AsyncWaitHandle.WaitOne(CloseWait);
            Settle();
        }

        var report = _report ? Report() : null;
        if (_open is { } device)
        {
            PlayOut();
            _open = null;
            if (!_mixer.StopDeviceMixing(CloseWait))
            {
                // The device's thread is inside a callback that does not return: leave it.
                _console.WriteLine(StoppedLine("the sound device did not stop"));
            }

            Close(device).Wait(CloseWait);
        }

        if (report is not null)
        {
            _console.WriteLine(report);
        }

        _times?.Dispose();
    }

    private static Task Close(IPlaybackDevice device) =>
        Task.Factory.StartNew(device.Dispose, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // A thread of its own: an opening that a hung server holds for good holds no pool thread.
    private Task<IPlaybackDevice?> StartOpening() =>
        Task.Factory.StartNew(Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>
    /// Our own PulseAudio stream where a sound server answers and its library is there; else Raylib's device (ALSA,
    /// other systems). Once Raylib's device has been given up it may hang for good in its thread, so it is never
    /// opened again: after a loss only our own stream is tried.
    /// </summary>
    private IPlaybackDevice? Open()
    {
        if (AudioDevice.HasSoundServer() && PulseAudioSink.TryOpen(_mixer) is { } pulse)
        {
            return pulse;
        }

        if (Volatile.Read(ref _raylibStuck))
        {
            return null;
        }

        return AudioDevice.Open() ? new RaylibAudioSink(_mixer) : null;
    }

    /// <summary>Takes the result of a finished opening: the device mixes from now on, or the no-device line.</summary>
    private void Settle()
    {
        if (_opening is not { IsCompleted: true } opening)
        {
            return;
        }

        _opening = null;
        if (opening.IsCompletedSuccessfully && opening.Result is { } device)
        {
            _open = device;
            _lastDevice = device;
            _mixer.StartDeviceMixing(times: _times, extraLag: _extraLag);
            if (_lost)
            {
                _lost = false;
                _console.WriteLine(BackLine);
            }
        }
        else if (!_lost && !_saidNoDevice)
        {
            _saidNoDevice = true;
            _console.WriteLine(DesktopAudio.NoDeviceLine);
        }
    }

    private void GiveUp(string why)
    {
        var device = _open!;
        _open = null;
        if (!_mixer.StopDeviceMixing(TimeSpan.FromMilliseconds(50)))
        {
            // Still inside a callback: try again next frame.
            _open = device;
            return;
        }

        _lost = true;
        _nextRetry = _clock.Elapsed + Retry;
        _console.WriteLine(StoppedLine(why));
        if (device is RaylibAudioSink)
        {
            Volatile.Write(ref _raylibStuck, true);
        }

        _closing = Close(device);
    }

    private void PlayOut()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var renders = _mixer.DeviceRenders;
        var lastRender = TimeSpan.Zero;
        while (_mixer.PostsWaiting > 0 && clock.Elapsed < LongestPlayOut)
        {
            Thread.Sleep(5);
            if (_mixer.DeviceRenders != renders)
            {
                renders = _mixer.DeviceRenders;
                lastRender = clock.Elapsed;
            }
            else if (clock.Elapsed - lastRender > StalledDevice)
            {
                // A device that takes nothing (its server hangs) plays nothing out: quitting does not wait for it.
                return;
            }
        }

        Thread.Sleep(ServerBuffer);
    }
}
