using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The switches a player changes on the pause panel during a session. Nothing is saved: every run starts from these
/// defaults (the program may set some from its options). One per game, in its <see cref="GameContext"/>.
/// </summary>
/// <param name="runtime">Whose sound the sound switches drive; none for settings that drive nothing.</param>
public sealed class GameSettings(EngineRuntime? runtime = null)
{
    private bool _sound_on = true;
    private float _music_volume = 1f;
    private float _effects_volume = 1f;
    private bool _music_available = true;
    private int _text_size;

    /// <summary>Less shaking and flashing: effects that move the view keep still (off by default).</summary>
    public bool reduce_motion;

    /// <summary>The frame-rate counter in the corner (off by default).</summary>
    public bool show_frame_rate;

    /// <summary>Sound on (on by default); off mutes the runtime's sound at once (M does the same in the window).</summary>
    public bool sound_on
    {
        get => _sound_on;
        set
        {
            _sound_on = value;
            if (runtime?.Audio is { } audio)
            {
                audio.Muted = !value;
            }
        }
    }

    /// <summary>
    /// The music's volume, 0 to 1 (1 by default); set, it goes to the runtime's sound at once. Without music
    /// (<see cref="music_available"/> false) it stays 0.
    /// </summary>
    public float music_volume
    {
        get => _music_available ? _music_volume : 0f;
        set
        {
            _music_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _music_volume;
            if (runtime?.Audio is { } audio)
            {
                audio.MusicVolume = music_volume;
            }
        }
    }

    /// <summary>The effects' volume, 0 to 1 (1 by default); set, it goes to the runtime's sound at once.</summary>
    public float effects_volume
    {
        get => _effects_volume;
        set
        {
            _effects_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _effects_volume;
            if (runtime?.Audio is { } audio)
            {
                audio.EffectsVolume = _effects_volume;
            }
        }
    }

    /// <summary>False when the run plays no music (the program's <c>--music off</c>): the music's volume shows 0 and cannot be changed.</summary>
    public bool music_available
    {
        get => _music_available;
        set
        {
            _music_available = value;
            music_volume = _music_volume;
        }
    }

    /// <summary>The text sizes a player can choose: 100, 125 and 150 %.</summary>
    public static IReadOnlyList<float> TextScales { get; } = [1f, 1.25f, 1.5f];

    /// <summary>
    /// The text size, an index into <see cref="TextScales"/> (0, 100 %, by default). Every panel and HUD text is drawn
    /// that much larger and the layout closes up; the canvases follow at once (<see cref="TextSizeChanged"/>).
    /// </summary>
    public int text_size
    {
        get => _text_size;
        set
        {
            var size = Math.Clamp(value, 0, TextScales.Count - 1);
            if (size != _text_size)
            {
                _text_size = size;
                TextSizeChanged?.Invoke();
            }
        }
    }

    /// <summary>The scale of <see cref="text_size"/>: 1, 1.25 or 1.5.</summary>
    public float text_scale => TextScales[_text_size];

    /// <summary>Told each time <see cref="text_size"/> changes.</summary>
    public event Action? TextSizeChanged;

    /// <summary>How much the game helps steering on the road (off by default).</summary>
    public SteeringHelp steering_help;

    /// <summary>Losing the window's focus (or minimising it) pauses the game; autoplay and replays turn it off.</summary>
    public bool pause_on_focus_loss = true;

    /// <summary>The settings of the game running on this thread.</summary>
    public static GameSettings Current => GameContext.Current.settings;
}
