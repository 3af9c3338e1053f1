using System.Runtime.CompilerServices;
using NAudio.Wave;

namespace SlimeRunner.Engine;

/// <summary>
/// Writes the mix as a 16-bit 44.1 kHz stereo WAV file. The file is created by the constructor, so an unwritable
/// path fails before anything runs; <see cref="Dispose"/> finishes its header.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private readonly WaveFileWriter _writer;
    private byte[] _bytes = new byte[MixingAudio.ChunkFrames * 4];

    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public WavFileSink(string path) => _writer = new WaveFileWriter(path, new WaveFormat(SoundSynth.SampleRate, 16, 2));

    /// <summary>Sample frames written so far.</summary>
    public long Frames { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(ReadOnlySpan<float> stereo)
    {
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

        _writer.Write(_bytes.AsSpan(0, stereo.Length * 2));
        Frames += stereo.Length / 2;
    }

    public void Dispose() => _writer.Dispose();
}
