using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Creates the player once, puts it in its carrier, hands it to the auto move panel and registers the camera views;
/// afterwards gives and takes its permission to move and resets it at every game reset.
/// </summary>
public sealed class PlayerManager : ObjectsManager<PlayerManager>, IServeMode
{
    /// <summary>The players created, in creation order; one after start-up.</summary>
    public List<Player> runners_list = [];

    /// <summary>The player template, set by the designers.</summary>
    public Node? runner_module;

    /// <summary>The player created at start-up, in the current game.</summary>
    public static Player? main_runner { get => GameContext.Current.main_runner; set => GameContext.Current.main_runner = value; }

    public void Init() => CreateObjects();

    public void InitRunners() => CreateObjects();

    public override void CreateObjects()
    {
        var template = runner_module ?? throw new InvalidOperationException("The player manager has no player template.");
        var player = SceneLookup.Component<Player>(Node.Scene!.Instantiate(template));
        player.InitCarrier(SceneLookup.Child(Value.project_main, "StandPos"));
        main_runner = player;
        runners_list.Add(player);
        Value.auto_move_panel.StartAutoMove(player);

        var targets = Value.follow_camera.follow_target_map;
        targets["runner_main"] = SceneLookup.Child(player.Node, "MainFollowTarget");
        targets["runner_main2"] = SceneLookup.Child(player.Node, "MainFollowTarget2");
        targets["stage"] = SceneLookup.Child(Value.project_main, "FightStage/StageFollowTarget");
        targets["boss"] = SceneLookup.Child(Value.project_main, "FightStage/Boss/BossFollowTarget");
    }

    public void ResumeControl() => runners_list[0].AllowMove = true;

    public void EndControl() => runners_list[0].AllowMove = false;

    /// <summary>Every player back at the road's start, alive; movement waits for the start button.</summary>
    public override void ResetObjects()
    {
        foreach (var runner in runners_list)
        {
            runner.GameReset();
        }
    }
}
