namespace SlimeRunner.Engine;

// The window the runtime plays in, and standing still while paused.
public sealed partial class EngineRuntime
{
    /// <summary>
    /// While true the frame runs input, pointer notices, drawing and the frame updates of components that
    /// <see cref="Component.RunsWhilePaused"/> only: no physics step, and everything else stands exactly still, even
    /// what counts frames rather than game time. Whoever pauses also sets the time scale to 0 (the game's pause menu
    /// does both). The sound holds too, all but cues that play while paused (<see cref="SoundCue.PlaysWhilePaused"/>:
    /// the pause panel's own button sound). False by default.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Whether the window has the keyboard focus, set by the host before each frame; null where nobody can tell
    /// (headless). A window under a virtual display with no window manager may never get it.
    /// </summary>
    public bool? WindowFocused { get; set; }

    /// <summary>True while the window is minimised. Set by the host before each frame.</summary>
    public bool WindowMinimized { get; set; }
}
