namespace SlimeRunner.Engine;

/// <summary>Where the mix goes: a file, a sound device. Called on the main thread with 44.1 kHz interleaved stereo.</summary>
public interface IAudioSink
{
    /// <summary>Takes <paramref name="stereo"/> (left, right, left, …); must not keep the span.</summary>
    void Write(ReadOnlySpan<float> stereo);

    /// <summary>Called once a frame, after its last <see cref="Write"/> (also for a frame that wrote nothing).</summary>
    void EndFrame()
    {
    }
}
