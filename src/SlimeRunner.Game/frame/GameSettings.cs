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
    private float _volume = 1f;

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

    /// <summary>Master volume, 0 to 1 (1 by default); set, it goes to the runtime's sound at once.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            if (runtime?.Audio is { } audio)
            {
                audio.Volume = _volume;
            }
        }
    }

    /// <summary>Text size of every panel and HUD text, percent: 100, 125 or 150 (100 by default).</summary>
    public int text_size = 100;

    /// <summary>Steering help on the road (off by default).</summary>
    public SteeringHelp steering_help;

    /// <summary>Losing the window's focus (or minimising it) pauses the game; autoplay and replays turn it off.</summary>
    public bool pause_on_focus_loss = true;

    /// <summary>The settings of the game running on this thread.</summary>
    public static GameSettings Current => GameContext.Current.settings;
}
