using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Microsoft.Win32.SafeHandles;

namespace SlimeRunner.Engine;

/// <summary>
/// Writes the mix as a 16-bit 44.1 kHz stereo WAV file. The file is created by the constructor, so an unwritable
/// path fails before anything runs. The header's sizes are rewritten about once a second of sound as the file grows
/// (so even a run that is killed leaves a file that plays to near its end) and by <see cref="Dispose"/>. A write that
/// fails (a full disk) stops the file where its last whole sample frame stands, its header saying so, and tells
/// <see cref="Failed"/> once; the mix goes on without it. Writes straight to the file, so no buffer hides a failure.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private const int FrameBytes = 4;

    private readonly SafeFileHandle _file;
    private readonly Lock _gate = new();
    private readonly string _path;
    private byte[] _bytes = new byte[MixingAudio.ChunkFrames * FrameBytes];
    private readonly byte[] _size = new byte[4];
    private long _dataBytes;
    private long _headerAt;
    private bool _stopped;
    private bool _headerWhole;

    /// <param name="path">The file, replaced if it exists.</param>
    /// <param name="failed">Told once, on the main thread, when a write fails: the exception and <paramref name="path"/>.</param>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public WavFileSink(string path, Action<Exception, string>? failed = null)
    {
        _path = path;
        Failed = failed;
        _file = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            RandomAccess.Write(_file, Header(), 0);
            _headerWhole = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    /// <summary>Sample frames written so far.</summary>
    public long Frames => _dataBytes / FrameBytes;

    /// <summary>Why the file stopped (one phrase, no full stop), or null while it is written whole.</summary>
    public string? Failure { get; private set; }

    private Action<Exception, string>? Failed { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(ReadOnlySpan<float> stereo)
    {
        // The device's thread writes while the game thread may close the file: after closing, writes do nothing.
        lock (_gate)
        {
            WriteLocked(stereo);
        }
    }

    private void WriteLocked(ReadOnlySpan<float> stereo)
    {
        if (_stopped || _file.IsClosed)
        {
            return;
        }

        if (_bytes.Length < stereo.Length * 2)
        {
            _bytes = new byte[stereo.Length * 2];
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            var s = (short)Math.Clamp(MathF.Round(stereo[i] * 32767f), -32768f, 32767f);
            _bytes[i * 2] = (byte)s;
            _bytes[i * 2 + 1] = (byte)(s >> 8);
        }

        var count = stereo.Length * 2;
        try
        {
            RandomAccess.Write(_file, _bytes.AsSpan(0, count), HeaderBytes + _dataBytes);
            _dataBytes += count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    /// <summary>Rewrites the header's sizes once a second of sound has been added since the last time.</summary>
    public void EndFrame()
    {
        lock (_gate)
        {
            EndFrameLocked();
        }
    }

    private void EndFrameLocked()
    {
        if (!_stopped && !_file.IsClosed && _dataBytes - _headerAt >= (long)SoundSynth.SampleRate * FrameBytes)
        {
            try
            {
                WriteSizes();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Stop(e);
            }
        }
    }

    /// <summary>Writes the final sizes and closes the file; safe to call again, and from another thread than the writes.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            DisposeLocked();
        }
    }

    private void DisposeLocked()
    {
        if (_file.IsClosed)
        {
            return;
        }

        if (!_stopped)
        {
            try
            {
                WriteSizes();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Stop(e);
            }
        }

        _file.Dispose();
        if (!_headerWhole)
        {
            // Not even a header: no file is better than a file no player opens.
            try
            {
                File.Delete(_path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left as it is.
            }
        }
    }

    /// <summary>Keeps what is whole on disk: the file is cut to its last complete sample frame and the header says so.</summary>
    private void Stop(Exception e)
    {
        _stopped = true;
        Failure = e.Message.TrimEnd('.');
        try
        {
            if (!_headerWhole)
            {
                RandomAccess.SetLength(_file, 0);
                Failed?.Invoke(e, _path);
                return;
            }

            var length = RandomAccess.GetLength(_file);
            _dataBytes = Math.Max(0, Math.Min(length - HeaderBytes, _dataBytes) / FrameBytes * FrameBytes);
            RandomAccess.SetLength(_file, HeaderBytes + _dataBytes);
            WriteSizes();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
            // The header stays as last written: it never claims more than the file holds after the cut.
        }

        Failed?.Invoke(e, _path);
    }

    private void WriteSizes()
    {
        // Rewriting bytes already on disk takes no new space, so this works on a full disk too.
        BinaryPrimitives.WriteUInt32LittleEndian(_size, (uint)Math.Min(uint.MaxValue, HeaderBytes - 8 + _dataBytes));
        RandomAccess.Write(_file, _size, 4);
        BinaryPrimitives.WriteUInt32LittleEndian(_size, (uint)Math.Min(uint.MaxValue, _dataBytes));
        RandomAccess.Write(_file, _size, 40);
        _headerAt = _dataBytes;
    }

    private static byte[] Header()
    {
        var h = new byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), SoundSynth.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), SoundSynth.SampleRate * FrameBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), FrameBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        return h;
    }
}
