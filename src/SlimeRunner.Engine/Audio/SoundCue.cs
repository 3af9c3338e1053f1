namespace SlimeRunner.Engine;

/// <summary>
/// A named sound the game raises, effect or music loop. The game declares its cues once as constants; a sound
/// catalog gives each one its design. <see cref="Id"/> indexes the mixer's tables, so it is small and unique.
/// </summary>
/// <param name="Id">0 to <see cref="MaxId"/>, unique among the game's cues.</param>
/// <param name="Name">The name written to cue logs.</param>
/// <param name="PlaysWhilePaused">True for the pause panel's own sounds: they play while everything else is held.</param>
public readonly record struct SoundCue(int Id, string Name, bool PlaysWhilePaused = false)
{
    /// <summary>The largest cue id the mixer's tables hold.</summary>
    public const int MaxId = 63;

    public override string ToString() => Name;
}
