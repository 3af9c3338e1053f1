using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>Opens the device (any thread); false when it did not open (then it is closed again).</summary>
    public static bool Open()
    {
        Raylib.InitAudioDevice();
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
/// Plays a <see cref="PlaybackQueue"/> through a Raylib audio stream: the device's thread calls back for samples and
/// reads them from the queue, which keeps them in step with the game (see there).
/// </summary>
internal sealed unsafe class RaylibAudioSink : IDisposable
{
    /// <summary>
    /// Raylib pans a stereo stream by a sine law that leaves both sides at 0.6875 (−3.25 dB) in the centre; the
    /// stream's volume makes that up, so the device plays the mix at the level the mixer made it.
    /// </summary>
    private const float CentrePanGain = 0.6875f;

    // The device's callback has no context argument: it reads the one queue that plays.
    private static PlaybackQueue? _playing;

    private AudioStream _stream;

    public RaylibAudioSink(PlaybackQueue queue)
    {
        _stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 2);
        Raylib.SetAudioStreamVolume(_stream, 1f / CentrePanGain);
        _playing = queue;
        Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib.PlayAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Pull(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames * 2);
        if (Volatile.Read(ref _playing) is { } queue)
        {
            queue.Read(output);
        }
        else
        {
            output.Clear();
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Volatile.Write(ref _playing, null);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
