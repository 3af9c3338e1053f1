namespace SlimeRunner.Game;

/// <summary>
/// The switches a player changes on the pause panel during a session. Nothing is saved: every run starts from these
/// defaults (the program may set some from its options). One per game, in its <see cref="GameContext"/>.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Less shaking and flashing: effects that move the view keep still (off by default).</summary>
    public bool reduce_motion;

    /// <summary>The frame-rate counter in the corner (off by default).</summary>
    public bool show_frame_rate;

    /// <summary>Sound on (on by default).</summary>
    public bool sound_on = true;

    /// <summary>Master volume, 0 to 1 (1 by default).</summary>
    public float volume = 1f;

    /// <summary>Losing the window's focus (or minimising it) pauses the game; autoplay and replays turn it off.</summary>
    public bool pause_on_focus_loss = true;

    /// <summary>The settings of the game running on this thread.</summary>
    public static GameSettings Current => GameContext.Current.settings;
}
