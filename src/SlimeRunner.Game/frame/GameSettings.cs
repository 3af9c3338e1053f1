using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The switches a player changes on the pause panel during a session. Nothing is saved: every run starts from these
/// defaults (the program may set some from its options). One per game, in its <see cref="GameContext"/>. Each is a
/// <see cref="Setting{T}"/>: what a switch drives binds to it and so starts from its current value, whenever it comes.
/// </summary>
public sealed class GameSettings
{
    /// <summary>What the music's volume was before the run lost its music, brought back if music comes back.</summary>
    private float _music_chosen = 1f;

    private SoundBinding? _sound;

    /// <param name="runtime">Whose sound the sound switches drive, bound as each sound service is attached; none for
    /// settings that drive nothing.</param>
    public GameSettings(EngineRuntime? runtime = null)
    {
        music_volume = new Setting<float>(1f, coerce: v => music_available!.Value ? Volume(v, music_volume!.Value) : 0f);
        effects_volume = new Setting<float>(1f, coerce: v => Volume(v, effects_volume!.Value));
        text_size = new Setting<int>(0, coerce: v => Math.Clamp(v, 0, TextScales.Count - 1));
        music_available.Changed += available =>
        {
            if (available)
            {
                music_volume.Value = _music_chosen;
            }
            else
            {
                _music_chosen = music_volume.Value;
                music_volume.Value = 0f;
            }
        };

        if (runtime is not null)
        {
            runtime.AudioChanged += AttachSound;
            AttachSound(runtime.Audio);
        }
    }

    /// <summary>Less shaking and flashing: effects that move the view keep still (off by default).</summary>
    public Setting<bool> reduce_motion { get; } = new(false);

    /// <summary>The frame-rate counter in the corner (off by default).</summary>
    public Setting<bool> show_frame_rate { get; } = new(false);

    /// <summary>Sound on (on by default); off mutes the runtime's sound at once (M does the same in the window).</summary>
    public Setting<bool> sound_on { get; } = new(true);

    /// <summary>
    /// The music's volume, 0 to 1 (1 by default), driving the runtime's sound. Without music
    /// (<see cref="music_available"/> false) it stays 0. A value that is not a number is ignored.
    /// </summary>
    public Setting<float> music_volume { get; }

    /// <summary>The effects' volume, 0 to 1 (1 by default), driving the runtime's sound.</summary>
    public Setting<float> effects_volume { get; }

    /// <summary>False when the run plays no music (the program's <c>--music off</c>): the music's volume shows 0 and cannot be changed.</summary>
    public Setting<bool> music_available { get; } = new(true);

    /// <summary>The text sizes a player can choose: 100, 125 and 150 %.</summary>
    public static IReadOnlyList<float> TextScales { get; } = [1f, 1.25f, 1.5f];

    /// <summary>
    /// The text size, an index into <see cref="TextScales"/> (0, 100 %, by default; out of range is clamped). Every
    /// panel and HUD text is drawn that much larger and the layout closes up; the canvases bind to it.
    /// </summary>
    public Setting<int> text_size { get; }

    /// <summary>The scale of <see cref="text_size"/>: 1, 1.25 or 1.5.</summary>
    public float text_scale => TextScales[text_size.Value];

    /// <summary>How much the game helps steering on the road (off by default).</summary>
    public Setting<SteeringHelp> steering_help { get; } = new(SteeringHelp.Off);

    /// <summary>Losing the window's focus (or minimising it) pauses the game; autoplay and replays turn it off.</summary>
    public Setting<bool> pause_on_focus_loss { get; } = new(true);

    /// <summary>The settings of the game running on this thread.</summary>
    public static GameSettings Current => GameContext.Current.settings;

    private static float Volume(float wanted, float held) => float.IsFinite(wanted) ? Math.Clamp(wanted, 0f, 1f) : held;

    /// <summary>Binds the sound switches to the runtime's new sound service (and off the one it replaced).</summary>
    private void AttachSound(IAudio? audio)
    {
        _sound?.Unbind();
        _sound = audio is null ? null : new SoundBinding(this, audio);
    }

    /// <summary>The three sound switches bound to one sound service, from the moment it is attached.</summary>
    private sealed class SoundBinding
    {
        private readonly GameSettings _settings;
        private readonly Action<bool> _muted;
        private readonly Action<float> _music;
        private readonly Action<float> _effects;

        public SoundBinding(GameSettings settings, IAudio audio)
        {
            _settings = settings;
            _muted = on => audio.Muted = !on;
            _music = v => audio.MusicVolume = v;
            _effects = v => audio.EffectsVolume = v;
            settings.sound_on.Bind(_muted);
            settings.music_volume.Bind(_music);
            settings.effects_volume.Bind(_effects);
        }

        public void Unbind()
        {
            _settings.sound_on.Unbind(_muted);
            _settings.music_volume.Unbind(_music);
            _settings.effects_volume.Unbind(_effects);
        }
    }
}
