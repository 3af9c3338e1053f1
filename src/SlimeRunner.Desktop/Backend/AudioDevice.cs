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
/// Plays the mix through a Raylib audio stream whose device thread pulls samples from a queue the mixer fills once a
/// frame. The device starts only once 60 ms are queued; each time it runs dry (a frame took longer than the queue
/// lasted) it waits for 30 ms more before it starts again, up to 240 ms, so frames of uneven length stop starving
/// it. The device's clock and the frames' lengths never agree exactly, so the device reads the queue up to 0.5 %
/// faster or slower (by linear interpolation; 9 cents, not heard) to keep it at that length: every sample sounds a
/// fixed time after its frame. When the device falls further behind (after a stall of the game, or a device whose
/// clock runs slow: a PulseAudio null sink on a busy machine lost 3 %) and the queue holds 35 ms more than it waits
/// for, what is over is dropped, so sounds keep coming with the events that make them instead of later.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    private const int SamplesPerMs = SoundSynth.SampleRate * 2 / 1000;

    /// <summary>Queued samples (two per frame) the device waits for at first, after each dry run more, at most the last.</summary>
    private const int FirstWait = 60 * SamplesPerMs;
    private const int WaitStep = 30 * SamplesPerMs;
    private const int LongestWait = 240 * SamplesPerMs;

    /// <summary>Queued samples this far over the wait are late: the oldest go.</summary>
    private const int LateBy = 35 * SamplesPerMs;

    /// <summary>Most the device reads faster or slower than 44.1 kHz to keep the queue at its wait.</summary>
    private const double MostRateChange = 0.005;

    // The device's callback has no context argument: it reads the one sink that plays.
    private static RaylibAudioSink? _playing;

    private readonly float[] _queue = new float[SoundSynth.SampleRate * 2];
    private AudioStream _stream;
    private long _written;
    private long _read;
    private long _drop;
    private bool _flowing;
    private int _wait = FirstWait;
    private double _fraction;

    public RaylibAudioSink()
    {
        Raylib.SetAudioStreamBufferSizeDefault(512);
        _stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 2);
        _playing = this;
        Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Times the device ran dry and waited again.</summary>
    public int DryRuns { get; private set; }

    /// <summary>Sample frames dropped after stalls.</summary>
    public long Dropped { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(ReadOnlySpan<float> stereo)
    {
        var written = _written;
        var queued = written - Volatile.Read(ref _read);
        if (queued + stereo.Length > _queue.Length)
        {
            // The device is not pulling at all: nothing to keep in step with.
            return;
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            _queue[(written + i) % _queue.Length] = stereo[i];
        }

        Volatile.Write(ref _written, written + stereo.Length);
        var wait = Volatile.Read(ref _wait);
        var over = queued + stereo.Length - wait;
        if (over > LateBy && Interlocked.Read(ref _drop) == 0)
        {
            Interlocked.Exchange(ref _drop, over & ~1L);
            Dropped += over / 2;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Pull(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames * 2);
        if (_playing is { } sink)
        {
            sink.Fill(output);
        }
        else
        {
            output.Clear();
        }
    }

    // On the device's thread.
    private void Fill(Span<float> output)
    {
        var skipped = _read;
        var drop = Interlocked.Exchange(ref _drop, 0);
        var read = _read + drop;
        var available = Volatile.Read(ref _written) - read;
        if (available <= 0)
        {
            if (_flowing)
            {
                Volatile.Write(ref _wait, Math.Min(LongestWait, _wait + WaitStep));
                DryRuns++;
            }

            _flowing = false;
            read = Volatile.Read(ref _written);
            available = 0;
        }

        if (!_flowing && available >= _wait)
        {
            _flowing = true;
        }

        if (!_flowing)
        {
            output.Clear();
            Volatile.Write(ref _read, read);
            return;
        }

        // Off by a tenth of a second reads 0.5 % faster or slower.
        var late = (available - _wait) / (double)(SoundSynth.SampleRate * 2);
        var rate = 1.0 + Math.Clamp(late * 0.05, -MostRateChange, MostRateChange);
        var frames = available / 2;
        var position = _fraction;
        var written = 0;
        for (; written < output.Length / 2; written++)
        {
            var i0 = (long)position;
            if (i0 + 1 >= frames)
            {
                break;
            }

            var t = (float)(position - i0);
            var a = (int)((read + i0 * 2) % _queue.Length);
            var b = (int)((read + i0 * 2 + 2) % _queue.Length);
            output[written * 2] = _queue[a] + (_queue[b] - _queue[a]) * t;
            output[written * 2 + 1] = _queue[a + 1] + (_queue[b + 1] - _queue[a + 1]) * t;
            position += rate;
        }

        output[(written * 2)..].Clear();
        if (drop > 0)
        {
            // The jump over the dropped stretch fades across 3 ms, or it would click.
            var fade = Math.Min(written, 128);
            for (var i = 0; i < fade; i++)
            {
                var k = i / (float)fade;
                var from = (int)((skipped + i * 2L) % _queue.Length);
                output[i * 2] = _queue[from] * (1f - k) + output[i * 2] * k;
                output[i * 2 + 1] = _queue[from + 1] * (1f - k) + output[i * 2 + 1] * k;
            }
        }

        var used = (long)position;
        _fraction = position - used;
        Volatile.Write(ref _read, read + used * 2);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        _playing = null;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
