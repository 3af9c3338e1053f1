using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// PulseAudio's simple client library (<c>libpulse-simple.so.0</c>), loaded when first asked for. It is looked up at
/// run time rather than linked, so the program starts where it is missing (a machine without PulseAudio or
/// PipeWire's PulseAudio service, Windows, macOS) and falls back to Raylib's device there. Calls go through function
/// pointers taken from the library, which native compiling keeps as they are.
/// </summary>
internal sealed unsafe class PulseSimple
{
    /// <summary><c>PA_SAMPLE_FLOAT32LE</c>.</summary>
    private const int Float32Le = 5;

    /// <summary><c>PA_STREAM_PLAYBACK</c>.</summary>
    private const int Playback = 1;

    private static readonly Lazy<PulseSimple?> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly delegate* unmanaged[Cdecl]<byte*, byte*, int, byte*, byte*, SampleSpec*, void*, BufferAttr*, int*, nint> _new;
    private readonly delegate* unmanaged[Cdecl]<nint, void*, nuint, int*, int> _write;
    private readonly delegate* unmanaged[Cdecl]<nint, int*, ulong> _latency;
    private readonly delegate* unmanaged[Cdecl]<nint, void> _free;
    private readonly delegate* unmanaged[Cdecl]<nint, int*, int> _drain;
    private readonly delegate* unmanaged[Cdecl]<int, byte*> _errorText;

    private PulseSimple(nint simple, nint pulse)
    {
        _new = (delegate* unmanaged[Cdecl]<byte*, byte*, int, byte*, byte*, SampleSpec*, void*, BufferAttr*, int*, nint>)NativeLibrary.GetExport(simple, "pa_simple_new");
        _write = (delegate* unmanaged[Cdecl]<nint, void*, nuint, int*, int>)NativeLibrary.GetExport(simple, "pa_simple_write");
        _latency = (delegate* unmanaged[Cdecl]<nint, int*, ulong>)NativeLibrary.GetExport(simple, "pa_simple_get_latency");
        _free = (delegate* unmanaged[Cdecl]<nint, void>)NativeLibrary.GetExport(simple, "pa_simple_free");
        _drain = (delegate* unmanaged[Cdecl]<nint, int*, int>)NativeLibrary.GetExport(simple, "pa_simple_drain");
        _errorText = pulse != 0 && NativeLibrary.TryGetExport(pulse, "pa_strerror", out var text)
            ? (delegate* unmanaged[Cdecl]<int, byte*>)text
            : null;
    }

    /// <summary>The library, or null where it cannot be loaded (any thread; loaded once).</summary>
    public static PulseSimple? Library => Loaded.Value;

    /// <summary>
    /// Connects a playback stream of interleaved stereo floats to the default server and sink; blocks until the
    /// server answers, which a server that hangs never does (call it off the game thread). Null with the server's
    /// reason when it fails.
    /// </summary>
    /// <param name="rate">Sample frames a second.</param>
    /// <param name="target">The stream's whole latency asked of the server (its buffer and the sink's), in bytes.</param>
    /// <param name="request">How much the server asks for at a time, in bytes.</param>
    public nint Open(int rate, uint target, uint request, out string? why)
    {
        var spec = new SampleSpec { Format = Float32Le, Rate = (uint)rate, Channels = 2 };
        var attr = new BufferAttr { MaxLength = uint.MaxValue, TargetLength = target, Prebuffer = uint.MaxValue, MinimumRequest = request, FragmentSize = uint.MaxValue };
        var error = 0;
        nint stream;
        fixed (byte* name = "Slime Runner\0"u8)
        fixed (byte* streamName = "Game sound\0"u8)
        {
            stream = _new(null, name, Playback, null, streamName, &spec, null, &attr, &error);
        }

        why = stream == 0 ? ErrorText(error) : null;
        return stream;
    }

    /// <summary>Writes samples to the stream, blocking until the server has room for them; false with the reason when the stream failed.</summary>
    public bool Write(nint stream, ReadOnlySpan<float> samples, out string? why)
    {
        var error = 0;
        int result;
        fixed (float* data = samples)
        {
            result = _write(stream, data, (nuint)(samples.Length * sizeof(float)), &error);
        }

        why = result < 0 ? ErrorText(error) : null;
        return result >= 0;
    }

    /// <summary>How long a sample written now takes to be played (the stream's buffer and the sink's), microseconds; null when unknown.</summary>
    public ulong? Latency(nint stream)
    {
        var error = 0;
        var us = _latency(stream, &error);
        return us == ulong.MaxValue ? null : us;
    }

    /// <summary>Blocks until everything written to the stream has been played (for ever, on a server that hangs).</summary>
    public void Drain(nint stream)
    {
        var error = 0;
        _drain(stream, &error);
    }

    /// <summary>Closes the stream; from the thread that writes to it, after its last write.</summary>
    public void Free(nint stream) => _free(stream);

    private string ErrorText(int error) =>
        _errorText is not null && _errorText(error) is var text && text is not null
            ? Marshal.PtrToStringUTF8((nint)text) ?? $"error {error}"
            : $"error {error}";

    private static PulseSimple? Load()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libpulse-simple.so.0", out var simple))
        {
            return null;
        }

        foreach (var name in (string[])["pa_simple_new", "pa_simple_write", "pa_simple_get_latency", "pa_simple_free", "pa_simple_drain"])
        {
            if (!NativeLibrary.TryGetExport(simple, name, out _))
            {
                return null;
            }
        }

        // Its error texts are in the main client library, which the simple one is linked against.
        _ = NativeLibrary.TryLoad("libpulse.so.0", out var pulse);
        return new PulseSimple(simple, pulse);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr
    {
        public uint MaxLength;
        public uint TargetLength;
        public uint Prebuffer;
        public uint MinimumRequest;
        public uint FragmentSize;
    }
}
