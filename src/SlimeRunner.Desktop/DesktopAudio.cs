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
    public static string CueLogPath(string wavPath) => Path.ChangeExtension(wavPath, ".cues.txt");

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
                device = new DeviceSink(console);
            }
            else
            {
                console.WriteLine(NoDeviceLine);
            }
        }

        WavFileSink? wav = null;
        CueLog? log = null;
        if (options.AudioOut is { } path)
        {
            wav = new WavFileSink(path);
            log = new CueLog(new StreamWriter(CueLogPath(path)));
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
        return new DesktopAudio(mixer, wav, log, device);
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
}

/// <summary>
/// The sound device, opened on a worker thread while the scene loads (reaching a sound server can take half a
/// second); the mix plays through it from the first frame after it opened. A device that fails to open prints
/// <see cref="DesktopAudio.NoDeviceLine"/> once.
/// </summary>
internal sealed class DeviceSink(TextWriter console) : IAudioSink, IDisposable
{
    private readonly Task<RaylibAudioSink?> _opening = Task.Run(() => AudioDevice.Open() ? new RaylibAudioSink() : null);
    private RaylibAudioSink? _device;
    private bool _settled;

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (!_settled && _opening.IsCompleted)
        {
            _settled = true;
            _device = _opening.IsCompletedSuccessfully ? _opening.Result : null;
            if (_device is null)
            {
                console.WriteLine(DesktopAudio.NoDeviceLine);
            }
        }

        _device?.Write(stereo);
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

        if (_opening.IsCompletedSuccessfully)
        {
            _opening.Result?.Dispose();
        }
    }
}
