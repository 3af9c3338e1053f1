using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// Raylib's audio device, opened only where one can exist: with no sound card and no sound server (a container,
/// plain Xvfb) opening it makes ALSA print a page of errors before it fails, so we look first.
/// </summary>
internal static class AudioDevice
{
    /// <summary>True when a sound card or a sound server is there to play through.</summary>
    public static bool Likely()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        return HasSoundServer() || HasSoundCard();
    }

    /// <summary>Opens the device quietly; false when it did not open (then it is closed again).</summary>
    public static bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
        {
            return true;
        }

        Raylib.CloseAudioDevice();
        return false;
    }

    private static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return true;
        }

        // A PulseAudio started without a runtime folder (as root, or over ssh) keeps its socket under /tmp,
        // linked from the user's config folder.
        var config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "pulse");
        return AnySocket(config, "*-runtime") || AnySocket("/tmp", "pulse-*");
    }

    private static bool AnySocket(string folder, string pattern)
    {
        try
        {
            return Directory.Exists(folder) &&
                   Directory.EnumerateDirectories(folder, pattern).Any(d => File.Exists(Path.Combine(d, "native")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool HasSoundCard()
    {
        try
        {
            if (File.Exists("/proc/asound/cards") &&
                !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.OrdinalIgnoreCase) &&
                File.ReadAllText("/proc/asound/cards").Trim().Length > 0)
            {
                return true;
            }

            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>
/// Plays the mix through a Raylib audio stream: each chunk the mixer writes is queued, and whole stream buffers are
/// handed to Raylib whenever it has played one. About two buffers (≈ 93 ms) of latency.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    private const int BufferFrames = 2048;

    // Two seconds of queue: more than any stall the game recovers from.
    private readonly float[] _queue = new float[SoundSynth.SampleRate * 2 * 2];
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private int _read;
    private int _count;

    public RaylibAudioSink()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        foreach (var s in stereo)
        {
            if (_count == _queue.Length)
            {
                // Full: the oldest sample goes, so what plays stays close to the game.
                _read = (_read + 1) % _queue.Length;
                _count--;
            }

            _queue[(_read + _count) % _queue.Length] = s;
            _count++;
        }

        Feed();
    }

    private void Feed()
    {
        while (_count >= _buffer.Length && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (var i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] = _queue[_read];
                _read = (_read + 1) % _queue.Length;
            }

            _count -= _buffer.Length;
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
