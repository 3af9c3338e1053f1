namespace SlimeRunner.Engine;

/// <summary>
/// One recorded frame: its length, the raw input the host saw (pads included), and the screen size it ran at when
/// that changed from the frame before (0 × 0: unchanged).
/// </summary>
public readonly record struct ReplayFrame(float Length, InputFrame Input, Key[] Keys, Key[] Held, int ScreenWidth = 0, int ScreenHeight = 0)
{
    /// <summary>True when the screen size changed before this frame.</summary>
    public bool Resized => ScreenWidth > 0;
}

/// <summary>A fingerprint of the world taken every <see cref="ReplayLog.CheckpointInterval"/> frames while recording.</summary>
public readonly record struct ReplayCheckpoint(long Frame, ulong Fingerprint);
