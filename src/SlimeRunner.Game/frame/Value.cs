using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The shared anchors: set once by start-up and read by many parts of the game for the whole run. They live in the
/// current game's <see cref="GameContext"/>.
/// </summary>
public static class Value
{
    private static GameContext C => GameContext.Current;

    /// <summary>The active node "The-Game".</summary>
    public static Node project_main { get => C.project_main; set => C.project_main = value; }

    /// <summary>"The-UI"/"Canvas".</summary>
    public static Node project_canvas { get => C.project_canvas; set => C.project_canvas = value; }

    /// <summary>The active node "The-Resources".</summary>
    public static Node project_resources { get => C.project_resources; set => C.project_resources = value; }

    /// <summary>The runner follow camera start-up adds to "The-Game"/"MainCamera".</summary>
    public static RunnerFollowCamera follow_camera { get => C.follow_camera; set => C.follow_camera = value; }

    /// <summary>"Canvas"/"MovePanel".</summary>
    public static Node move_panel { get => C.move_panel; set => C.move_panel = value; }

    /// <summary>Steers the running player; added to "MovePanel", disabled until the player is handed to it.</summary>
    public static AutoMovePanel auto_move_panel { get => C.auto_move_panel; set => C.auto_move_panel = value; }

    /// <summary>Steers the slime gun during the fight; added to "MovePanel", disabled.</summary>
    public static PressMovePanel press_move_panel { get => C.press_move_panel; set => C.press_move_panel = value; }

    /// <summary>Owned timer event of the fight sequence.</summary>
    public static TimerEvent timer_event1 { get => C.timer_event1; set => C.timer_event1 = value; }

    /// <summary>Owned timer event of the breakable walls.</summary>
    public static TimerEvent timer_event2 { get => C.timer_event2; set => C.timer_event2 = value; }

    /// <summary>Fills the anchors; called once by start-up before anything reads them.</summary>
    public static void Init()
    {
        var c = C;
        c.project_canvas = SceneLookup.Child(SceneLookup.Active("The-UI"), "Canvas");
        c.project_main = SceneLookup.Active("The-Game");
        c.project_resources = SceneLookup.Active("The-Resources");
        c.follow_camera = SceneLookup.Child(c.project_main, "MainCamera").AddComponent<RunnerFollowCamera>();
        c.move_panel = SceneLookup.Child(c.project_canvas, "MovePanel");
        c.auto_move_panel = c.move_panel.AddComponent<AutoMovePanel>();
        c.auto_move_panel.Enabled = false;
        c.press_move_panel = c.move_panel.AddComponent<PressMovePanel>();
        c.press_move_panel.Enabled = false;
        c.timer_event1 = TimerEvent.GenerateTimerEvent();
        c.timer_event2 = TimerEvent.GenerateTimerEvent();
    }
}
