namespace SlimeRunner.Engine;

/// <summary>One recorded frame: its length and the raw input the host saw.</summary>
public readonly record struct ReplayFrame(float Length, InputFrame Input, Key[] Keys, Key[] Held);

/// <summary>A fingerprint of the world taken every <see cref="ReplayLog.CheckpointInterval"/> frames while recording.</summary>
public readonly record struct ReplayCheckpoint(long Frame, ulong Fingerprint);
