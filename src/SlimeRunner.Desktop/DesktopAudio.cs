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
        DeviceSink? device = null;
        if (window)
        {
            if (AudioDevice.Likely())
            {
                device = new DeviceSink(console, report: options.AudioOut is not null);
            }
            else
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

        if (device is null && wav is null)
        {
            return new DesktopAudio(new CountingAudio(), null, null, null);
        }

        var sinks = new List<IAudioSink>();
        if (wav is not null)
        {
            sinks.Add(wav);
        }

        if (device is not null)
        {
            sinks.Add(device);
        }

        // Headless, the file waits for each sound to be rendered, so it holds every cue. A window never stalls for
        // one (a stall is a gap on the device): the file then holds what the device played.
        var mixer = new MixingAudio(new SoundBank(GameSounds.Catalog, options.Music), sinks, log, waitForSounds: device is null && !window);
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

    /// <summary>One line about the written mix, or null without <c>--audio-out</c>.</summary>
    public string? Summary(string? path) => _wav is null || path is null
        ? null
        : string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"audio: {_wav.Frames} samples ({_wav.Frames / (double)SoundSynth.SampleRate:F3} s) to {path}, {_log?.Entries ?? 0} cues logged to {CueLogPath(path)}");

    public void Dispose()
    {
        _wav?.Dispose();
        _log?.Dispose();
        _device?.Dispose();
    }

    /// <summary>Closes the files now (their headers and last lines written), leaving the device; safe to call again.</summary>
    public void CloseFiles()
    {
        _wav?.Dispose();
        _log?.Dispose();
    }
}

/// <summary>
/// The sound device, opened on a worker thread while the scene loads (reaching a sound server can take half a
/// second). The mix goes into a <see cref="PlaybackQueue"/> from the first frame and the device reads it at its own
/// clock once it opened (dropping the backlog of the frames before). A device that fails to open prints
/// <see cref="DesktopAudio.NoDeviceLine"/> once. On closing, what is queued plays out first (at most half a second),
/// so the last sounds of a run are heard.
/// </summary>
internal sealed class DeviceSink : IAudioSink, IDisposable
{
    /// <summary>How long the device's own buffer may still be sounding once the queue is empty.</summary>
    private static readonly TimeSpan DeviceBuffer = TimeSpan.FromMilliseconds(120);

    private static readonly TimeSpan LongestPlayOut = TimeSpan.FromMilliseconds(500);

    private readonly PlaybackQueue _queue = new();
    private readonly Task<RaylibAudioSink?> _opening;
    private readonly TextWriter _console;
    private readonly bool _report;
    private bool _settled;
    private bool _silent;

    /// <param name="console">Where the no-device line (and the report) go.</param>
    /// <param name="report">True to print <see cref="Report"/> on closing (a run that writes its mix, for checking).</param>
    public DeviceSink(TextWriter console, bool report)
    {
        _console = console;
        _report = report;
        _opening = Task.Run(() => AudioDevice.Open() ? new RaylibAudioSink(_queue) : null);
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (!_settled && _opening.IsCompleted)
        {
            _settled = true;
            _silent = !_opening.IsCompletedSuccessfully || _opening.Result is null;
            if (_silent)
            {
                _console.WriteLine(DesktopAudio.NoDeviceLine);
            }
        }

        if (!_silent)
        {
            _queue.Write(stereo);
        }
    }

    public void EndFrame() => _queue.EndFrame();

    /// <summary>One line about how the device kept up, or null when it never played.</summary>
    public string? Report()
    {
        if (_silent || !_opening.IsCompletedSuccessfully || _opening.Result is null)
        {
            return null;
        }

        const double ms = 1000.0 / SoundSynth.SampleRate;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"audio device: lag {_queue.Lag * 1000:F0} ms (target {_queue.Target * 1000:F0}), {_queue.DryRuns} dry runs, " +
            $"{_queue.SilentFrames * ms:F0} ms of silence and {_queue.DroppedFrames * ms:F0} ms dropped after it started, " +
            $"{_queue.BacklogFrames * ms:F0} ms from before it started dropped");
    }

    public void Dispose()
    {
        try
        {
            _opening.Wait();
        }
        catch (AggregateException)
        {
            // It never opened: nothing to close.
        }

        if (_opening.IsCompletedSuccessfully && _opening.Result is { } device)
        {
            // The run's figures, before playing out runs the queue dry.
            var report = _report ? Report() : null;
            PlayOut();
            device.Dispose();
            if (report is not null)
            {
                _console.WriteLine(report);
            }
        }
    }

    private void PlayOut()
    {
        if (!_queue.Flowing)
        {
            return;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_queue.Flowing && _queue.Queued > 0 && clock.Elapsed < LongestPlayOut)
        {
            Thread.Sleep(5);
        }

        Thread.Sleep(DeviceBuffer);
    }
}
