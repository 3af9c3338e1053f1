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

    /// <summary>
    /// The sound server's buffer for our stream, milliseconds. Raylib's library leaves the device's period to
    /// miniaudio's default, which PulseAudio (and PipeWire's PulseAudio service) turn into a buffer and a period long
    /// enough to hear the sound late (bench/README.md has the figures); PulseAudio's client library takes this
    /// setting from the environment, and a user's own setting wins.
    /// </summary>
    public const int ServerLatencyMs = 10;

    /// <summary>
    /// Sets <see cref="ServerLatencyMs"/> for the sound server's client library; called first thing in a window run,
    /// before other threads start (the C library's environment is not safe to change while another thread reads it).
    /// </summary>
    public static void PrepareEnvironment()
    {
        // Our own stream asks for its latency itself; the setting is for Raylib's device, where that is not there.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC")) &&
            PulseSimple.Library is null)
        {
            // The native library reads the process's own environment, which .NET's copy does not change.
            NativeEnvironment.Set("PULSE_LATENCY_MSEC", ServerLatencyMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Opens the device (any thread); false when it did not open.</summary>
    public static bool Open()
    {
        // Should the server not answer after all, miniaudio falls back to ALSA, whose errors are its own business.
        AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        // A device that failed to open leaves nothing open (closing it would only warn).
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>True when a sound server's socket answers (or a network server is named).</summary>
    internal static bool HasSoundServer()
    {
        var named = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(named))
        {
            // "unix:/path" or a path is a socket to try; a network server is taken on trust.
            var path = named.StartsWith("unix:", StringComparison.Ordinal) ? named["unix:".Length..] : named;
            return !path.StartsWith('/') || Answers(path);
        }

        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && Answers(Path.Combine(runtimeDir, "pipewire-0")))
        {
            return true;
        }

        // PulseAudio's own setting for its folder: clients look for its socket there and nowhere else.
        var pulseDir = Environment.GetEnvironmentVariable("PULSE_RUNTIME_PATH");
        if (!string.IsNullOrEmpty(pulseDir))
        {
            return Answers(Path.Combine(pulseDir, "native"));
        }

        if (!string.IsNullOrEmpty(runtimeDir) && Answers(Path.Combine(runtimeDir, "pulse", "native")))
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
                   Directory.EnumerateDirectories(folder, pattern).Any(d => Answers(Path.Combine(d, "native")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when a server listens on the socket at <paramref name="path"/>: one that quit leaves its socket file behind.</summary>
    internal static bool Answers(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    internal static bool HasSoundCard()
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

/// <summary>Sets a variable in the process's native environment (C's <c>setenv</c>), for native libraries to read.</summary>
internal static partial class NativeEnvironment
{
    public static void Set(string name, string value) => _ = SetEnv(name, value, 1);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

/// <summary>ALSA's library prints its errors to stderr unless given a handler: this one says nothing.</summary>
internal static unsafe class AlsaErrors
{
    private static bool _done;

    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) ||
            !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA calls it with printf arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

/// <summary>
/// Plays the mixer through a Raylib audio stream: the device's thread calls back for samples and the mixer makes
/// them there (see <see cref="MixingAudio.RenderForDevice"/>). With a callback Raylib's own stream buffer is not
/// used (the callback fills the device's period directly); its size is set to one period anyway, so nothing of
/// Raylib's sits between the mix and the device.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IPlaybackDevice
{
    /// <summary>
    /// Raylib pans a stereo stream by a sine law that leaves both sides at 0.6875 (−3.25 dB) in the centre; the
    /// stream's volume makes that up, so the device plays the mix at the level the mixer made it.
    /// </summary>
    private const float CentrePanGain = 0.6875f;

    /// <summary>Raylib's stream buffer, sample frames (10 ms).</summary>
    private const int StreamBufferFrames = 441;

    // The device's callback has no context argument: it calls the one mixer that plays.
    private static MixingAudio? _playing;

    private AudioStream _stream;

    public RaylibAudioSink(MixingAudio mixer)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 2);
        Raylib.SetAudioStreamVolume(_stream, 1f / CentrePanGain);
        Volatile.Write(ref _playing, mixer);
        Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Never set: a server gone quiet is found by its socket (<see cref="AudioDevice.Likely"/>), as miniaudio goes on calling back.</summary>
    public string? Failure => null;

    public string Describe() => "Raylib's device";

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Pull(void* data, uint frames)
    {
        AudioThreadPriority.RaiseOnce();
        var output = new Span<float>(data, (int)frames * 2);
        if (Volatile.Read(ref _playing) is { } mixer)
        {
            mixer.RenderForDevice(output);
        }
        else
        {
            output.Clear();
        }
    }

    /// <summary>Closes the stream and the device; may hang in the device's thread when its server died (call it off the game thread).</summary>
    public void Dispose()
    {
        Volatile.Write(ref _playing, null);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
