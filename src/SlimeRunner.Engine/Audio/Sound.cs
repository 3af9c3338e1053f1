namespace SlimeRunner.Engine;

/// <summary>Game code's view of <see cref="IAudio"/>: calls that do nothing when the runtime has no sound.</summary>
public static class Sound
{
    /// <summary>Plays <paramref name="cue"/> on the current runtime's audio, if any; see <see cref="IAudio.Play"/>.</summary>
    public static void Play(SoundCue cue, int variant = 0)
    {
        if (EngineRuntime.HasCurrent)
        {
            EngineRuntime.Current.Audio?.Play(cue, variant);
        }
    }

    /// <summary>Picks the music loop; see <see cref="IAudio.Music"/>.</summary>
    public static void Music(SoundCue? loop, float level = 1f)
    {
        if (EngineRuntime.HasCurrent)
        {
            EngineRuntime.Current.Audio?.Music(loop, level);
        }
    }
}
