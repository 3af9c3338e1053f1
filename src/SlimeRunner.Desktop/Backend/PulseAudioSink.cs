using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>What plays the mixer on a device: its own thread asks the mixer for samples (see <see cref="MixingAudio.RenderForDevice"/>).</summary>
internal interface IPlaybackDevice : IDisposable
{
    /// <summary>Why the device stopped playing by itself (its server went away), or null while it plays. Any thread.</summary>
    string? Failure { get; }

    /// <summary>A few words on the device for the closing report.</summary>
    string Describe();
}

/// <summary>
/// Plays the mixer through a PulseAudio stream of our own (PulseAudio, or PipeWire's PulseAudio service): a writer
/// thread mixes one short period at a time and hands it to the server, which blocks it until the server has room, so
/// the server's pace drives the mix as a device's callback would. Nothing in it is shared with any other device, so
/// after a server died (its stream fails, the thread ends and frees it) a new one opens as soon as a server answers.
/// A server that hangs holds only the writer (a background thread): closing waits a moment for it and leaves it.
/// </summary>
internal sealed class PulseAudioSink : IPlaybackDevice
{
    /// <summary>Sample frames mixed and written at a time (5 ms).</summary>
    public const int PeriodFrames = 220;

    /// <summary>The whole latency asked of the server for the stream, its buffer and the sink's, in sample frames (10 ms).</summary>
    public const int TargetFrames = 441;

    private const int FrameBytes = 2 * sizeof(float);

    /// <summary>How often the writer reads the server's latency for the report.</summary>
    private static readonly TimeSpan LatencyEvery = TimeSpan.FromSeconds(1);

    /// <summary>Longest wait at closing for the writer to finish its last write.</summary>
    private static readonly TimeSpan StopWait = TimeSpan.FromMilliseconds(250);

    private readonly PulseSimple _library;
    private readonly nint _stream;
    private readonly MixingAudio _mixer;
    private readonly Thread _writer;
    private volatile bool _stop;
    private volatile string? _failure;
    private long _latencyUs = -1;

    private PulseAudioSink(PulseSimple library, nint stream, MixingAudio mixer)
    {
        _library = library;
        _stream = stream;
        _mixer = mixer;
        // A background thread: one that a hung server holds never keeps the process from ending.
        _writer = new Thread(Write) { IsBackground = true, Name = "sound device" };
        _writer.Start();
    }

    /// <summary>
    /// Opens a stream on the default sound server and starts playing the mixer through it; null where the library is
    /// missing or no server takes the stream. Blocks until the server answers (call it off the game thread).
    /// </summary>
    public static PulseAudioSink? TryOpen(MixingAudio mixer)
    {
        if (PulseSimple.Library is not { } library)
        {
            return null;
        }

        // The client library's own thread, which carries every write to the server, is started by the opening.
        AudioThreadPriority.RaiseWithTheThreadsItStarts();
        var stream = library.Open(SoundSynth.SampleRate, TargetFrames * FrameBytes, PeriodFrames * FrameBytes, out _);
        return stream == 0 ? null : new PulseAudioSink(library, stream, mixer);
    }

    public string? Failure => _failure;

    public string Describe()
    {
        var us = Interlocked.Read(ref _latencyUs);
        return us < 0
            ? "PulseAudio stream"
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"PulseAudio stream, server latency {us / 1000.0:F1} ms");
    }

    private void Write()
    {
        AudioThreadPriority.RaiseOnce();
        var period = new float[PeriodFrames * 2];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var nextLatency = TimeSpan.Zero;
        while (true)
        {
            _mixer.RenderForDevice(period);
            if (!_library.Write(_stream, period, out var why))
            {
                _failure = why ?? "the stream failed";
                break;
            }

            if (_stop)
            {
                // What was mixed went into the --audio-out file as well: let the server play it all before the
                // stream goes, so the file holds nothing a listener did not hear. Quitting does not wait for this
                // thread beyond a moment, so a server that hangs here holds nothing up.
                _library.Drain(_stream);
                break;
            }

            if (clock.Elapsed >= nextLatency)
            {
                nextLatency = clock.Elapsed + LatencyEvery;
                if (_library.Latency(_stream) is { } us)
                {
                    Interlocked.Exchange(ref _latencyUs, (long)Math.Min(us, long.MaxValue));
                }
            }
        }

        // Only this thread ever touches the stream, so only it frees it.
        _library.Free(_stream);
    }

    /// <summary>Stops the writer and frees the stream (on the writer's thread); waits a moment only, for a server that hangs holds the writer for good.</summary>
    public void Dispose()
    {
        _stop = true;
        _writer.Join(StopWait);
    }
}
