using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>The shared anchors: set once by start-up and read by many parts of the game for the whole run.</summary>
public static class Value
{
    /// <summary>The active node "The-Game".</summary>
    public static Node project_main = null!;

    /// <summary>"The-UI"/"Canvas".</summary>
    public static Node project_canvas = null!;

    /// <summary>The active node "The-Resources".</summary>
    public static Node project_resources = null!;

    /// <summary>The runner follow camera start-up adds to "The-Game"/"MainCamera".</summary>
    public static RunnerFollowCamera follow_camera = null!;

    /// <summary>"Canvas"/"MovePanel".</summary>
    public static Node move_panel = null!;

    /// <summary>Steers the running player; added to "MovePanel", disabled until the player is handed to it.</summary>
    public static AutoMovePanel auto_move_panel = null!;

    /// <summary>Steers the slime gun during the fight; added to "MovePanel", disabled.</summary>
    public static PressMovePanel press_move_panel = null!;

    /// <summary>Owned timer event of the fight sequence.</summary>
    public static TimerEvent timer_event1 = null!;

    /// <summary>Owned timer event of the breakable walls.</summary>
    public static TimerEvent timer_event2 = null!;

    /// <summary>Fills the anchors; called once by start-up before anything reads them.</summary>
    public static void Init()
    {
        project_canvas = SceneLookup.Child(SceneLookup.Active("The-UI"), "Canvas");
        project_main = SceneLookup.Active("The-Game");
        project_resources = SceneLookup.Active("The-Resources");
        follow_camera = SceneLookup.Child(project_main, "MainCamera").AddComponent<RunnerFollowCamera>();
        move_panel = SceneLookup.Child(project_canvas, "MovePanel");
        auto_move_panel = move_panel.AddComponent<AutoMovePanel>();
        auto_move_panel.Enabled = false;
        press_move_panel = move_panel.AddComponent<PressMovePanel>();
        press_move_panel.Enabled = false;
        timer_event1 = TimerEvent.GenerateTimerEvent();
        timer_event2 = TimerEvent.GenerateTimerEvent();
    }

    internal static void ResetStatics()
    {
        project_main = null!;
        project_canvas = null!;
        project_resources = null!;
        follow_camera = null!;
        move_panel = null!;
        auto_move_panel = null!;
        press_move_panel = null!;
        timer_event1 = null!;
        timer_event2 = null!;
    }
}
