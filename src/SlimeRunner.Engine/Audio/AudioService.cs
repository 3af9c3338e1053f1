/*
 * Public calls are checked and recorded here, then handed to the subclass hooks. Play counts a cue
 * before OnPlay, and Music stores the loop and level before OnMusic, so a hook already sees the
 * new state. Pause, mute and volumes are only stored; subclasses read them when they mix.
 */
namespace SlimeRunner.Engine;

/// <summary>What every audio service shares: cue counts, the music asked for, pause, mute and volume.</summary>
public abstract class AudioService : IAudio
{
    private readonly int[] _raised = new int[SoundCue.MaxId + 1];
    private float _volume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    public bool Paused { get; set; }

    public bool Muted { get; set; }

    public float Volume
    {
        get => _volume;
        // NaN or infinity keeps the old volume, since Math.Clamp would let NaN through.
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _musicVolume;
    }

    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _effectsVolume;
    }

    public SoundCue? CurrentMusic { get; private set; }

    /// <summary>The level <see cref="Music"/> last asked for.</summary>
    public float MusicLevel { get; private set; }

    public void Play(SoundCue cue, int variant = 0)
    {
        // The cast turns a negative id into a huge one (-1 becomes 4294967295), so one comparison
        // guards both ends of the array.
        if ((uint)cue.Id > SoundCue.MaxId)
        {
            return;
        }

        _raised[cue.Id]++;
        OnPlay(cue, variant);
    }

    public void Music(SoundCue? loop, float level = 1f)
    {
        if (loop is { } l && (uint)l.Id > SoundCue.MaxId)
        {
            return;
        }

        var clamped = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 1f;
        // Repeating a request every frame raises no change. MusicLevel starts at 0, so a first
        // Music(null) at level 1 still reaches OnMusic.
        if (CurrentMusic == loop && MusicLevel == clamped)
        {
            return;
        }

        CurrentMusic = loop;
        MusicLevel = clamped;
        OnMusic(loop, clamped);
    }

    public int Count(SoundCue cue) => (uint)cue.Id <= SoundCue.MaxId ? _raised[cue.Id] : 0;

    public abstract void EndFrame(float realSeconds);

    /// <summary>A counted cue to play (or not).</summary>
    protected abstract void OnPlay(SoundCue cue, int variant);

    /// <summary>A change of music loop or level.</summary>
    protected abstract void OnMusic(SoundCue? loop, float level);
}
