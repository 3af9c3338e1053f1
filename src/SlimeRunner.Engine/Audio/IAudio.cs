namespace SlimeRunner.Engine;

/// <summary>
/// The runtime's sound: game code raises cues and picks the music; the runtime calls <see cref="EndFrame"/> once at
/// the end of every frame. Everything runs on the main thread; no member throws.
/// </summary>
public interface IAudio
{
    /// <summary>
    /// Plays <paramref name="cue"/> once in this frame's mix. <paramref name="variant"/> picks one of the cue's designs
    /// (the merge's pitch climbs with it); out of range it is clamped. Cues of one kind raised in the same frame play
    /// as one voice, louder by 3 dB for each extra cue, at most 6 dB.
    /// </summary>
    void Play(SoundCue cue, int variant = 0);

    /// <summary>
    /// Crossfades to the music loop <paramref name="loop"/> at <paramref name="level"/> (1 = its designed level);
    /// the same loop only changes level; null fades the music out.
    /// </summary>
    void Music(SoundCue? loop, float level = 1f);

    /// <summary>
    /// While true every sound is held where it is, silent, except cues that play while paused; cues raised meanwhile
    /// are counted but not played. The runtime sets it from <see cref="EngineRuntime.Paused"/> every frame.
    /// </summary>
    bool Paused { get; set; }

    /// <summary>While true the mix is silent; cues raised meanwhile are counted but not played.</summary>
    bool Muted { get; set; }

    /// <summary>Master volume, 0 to 1 (default 1).</summary>
    float Volume { get; set; }

    /// <summary>The music's volume, 0 to 1 (default 1), under the master.</summary>
    float MusicVolume { get; set; }

    /// <summary>The effects' volume, 0 to 1 (default 1), under the master.</summary>
    float EffectsVolume { get; set; }

    /// <summary>Times <paramref name="cue"/> has been raised since the service was made.</summary>
    int Count(SoundCue cue);

    /// <summary>The loop last asked for by <see cref="Music"/>, or null.</summary>
    SoundCue? CurrentMusic { get; }

    /// <summary>Called by the runtime at the end of each frame with the frame's unscaled length in seconds.</summary>
    void EndFrame(float realSeconds);
}
