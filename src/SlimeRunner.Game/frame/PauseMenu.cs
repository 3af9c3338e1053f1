using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The pause: the pause action (Esc, P, the pad's Start) on any screen, the window losing the focus it had, or the
/// playing pad unplugged. The game stands still under a panel
/// (time scale 0, restored exactly on resume; the runtime paused, so nothing counts frames either) and no input
/// reaches it; a press held when the pause came is taken away. The panel shows the rows of <see cref="PauseRows"/>:
/// Resume, Restart level (dimmed unless a level is in play), Quit (which asks first) and the in-session settings.
/// On "The-UI"/"PauseCanvas".
/// </summary>
public sealed partial class PauseMenu : SingletonBehaviour<PauseMenu>
{
    /// <summary>A key counts for a panel only this long after the panel appeared (unscaled seconds), so keys mashed
    /// for something else do not press the panel that just came up.</summary>
    public const float KeyDelay = 0.3f;

    private float _saved_time_scale = 1f;
    private bool _is_paused;
    private bool _had_focus;
    private bool _quit_requested;

    /// <summary>True while the pause panel is up.</summary>
    public bool is_paused => _is_paused;

    /// <summary>True once Quit was chosen; the program ends its run (exit code 0) when it sees it.</summary>
    public bool quit_requested => _quit_requested;

    protected override bool RunsWhilePaused => true;

    protected override void Start() => InitPanel();

    protected override void Update()
    {
        WatchFocus();
        var controls = GameContext.Of(Runtime).controls;
        if (_is_paused && _capturing)
        {
            // The next key is the one being bound, whatever it would do otherwise.
            CaptureKeys();
            LayOut();
            return;
        }

        if (controls.RawDown(GameAction.Mute))
        {
            var sound = GameSettings.Current.sound_on;
            sound.Value = !sound.Value;
            GameToast.instance?.Show(sound.Value ? "Sound on" : "Sound off");
        }

        // Pausing, and backing out of the panel (Esc, the pad's east button), toggle it.
        if (controls.RawDown(GameAction.Pause) || (_is_paused && controls.RawDown(GameAction.Back)))
        {
            if (_confirming)
            {
                CloseConfirm();
            }
            else if (_controls_open)
            {
                CloseControls();
            }
            else if (_is_paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }

            return;
        }

        if (_is_paused)
        {
            _shown_for += Runtime.Clock.UnscaledDeltaTime;
            PanelKeys(controls);
            LayOut();
        }
    }

    /// <summary>
    /// A window that had the focus and loses it, or is minimised, pauses; getting it back does not resume. Unplugging
    /// the pad that plays pauses the same way.
    /// </summary>
    private void WatchFocus()
    {
        var focused = Runtime.WindowFocused;
        var lost = (_had_focus && focused == false) || Runtime.WindowMinimized;
        _had_focus = focused == true;
        // The pad comes from the recorded input, so its loss pauses in a replay too; the window's focus does not.
        var pad_lost = GameContext.Of(Runtime).controls.pad_lost;
        if (((lost && GameSettings.Current.pause_on_focus_loss.Value) || pad_lost) && !_is_paused)
        {
            Pause();
        }
    }

    /// <summary>Stops the game under the panel; nothing when already paused.</summary>
    public void Pause()
    {
        if (_is_paused)
        {
            return;
        }

        _is_paused = true;
        _saved_time_scale = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        Runtime.Paused = true;
        Runtime.Input.Blocked = true;
        Runtime.PointerRouter?.CancelPress();
        ShowPanel();
    }

    /// <summary>The game goes on exactly as it was; nothing when not paused.</summary>
    public void Resume()
    {
        if (!_is_paused)
        {
            return;
        }

        _is_paused = false;
        HidePanel();
        Runtime.PointerRouter?.CancelPress();
        Runtime.Input.ConsumeKeys();
        GameContext.Of(Runtime).controls.Consume();
        Runtime.Input.Blocked = false;
        Runtime.Paused = false;
        GameTime.TimeScale = _saved_time_scale;
    }

    /// <summary>Ends the game (the question's Yes); Quit's row asks first (<see cref="AskQuit"/>).</summary>
    public void Quit() => _quit_requested = true;

    /// <summary>
    /// True while a level is being played and undecided: the game panel up, the player alive, and no fight decided.
    /// Restart level acts only then.
    /// </summary>
    public static bool LevelInPlay()
    {
        var panels = PanelController.instance;
        var player = GameContext.Current.main_runner;
        if (panels == null || player == null || !panels.game_panel.ActiveSelf || panels.end_panel.ActiveSelf)
        {
            return false;
        }

        if (player.Node.GetComponent<BoxCollider>() is { Enabled: false })
        {
            return false;
        }

        var stage = Value.project_main.Find("FightStage")?.GetComponent<FightStage>();
        return stage == null || !stage.fight_end;
    }

    /// <summary>
    /// Stops everything the level has pending, then runs the retry's reset: the same level waits at its start panel.
    /// Nothing while no level is in play.
    /// </summary>
    public void RestartLevel()
    {
        if (!LevelInPlay())
        {
            return;
        }

        LevelRestart.StopPending();
        var panels = PanelController.instance!;
        panels.game_panel.SetActive(false);
        panels.ResetHandle();
        Resume();
    }
}
