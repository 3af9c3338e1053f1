using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>
/// The smallest scene the fight runs in: the anchors start-up fills, a level controller and the panels on
/// "ServeModes/Single", and "The-Game"/"FightStage" with "EndLine" at (0, 0, 10), "BossPos", "StageFollowTarget" and a
/// "Boss" node. One physics step per frame, so a frame is 0.02 s of game time. Start-up has run when a test begins.
/// </summary>
public abstract class FightFixture : IDisposable
{
    protected static readonly Vector3 EndLinePos = new(0f, 0f, 10f);
    protected static readonly Vector3 BossStart = new(0f, 0f, 30f);

    protected FightFixture()
    {
        Host = new HeadlessHost(frameLength: GameClock.FixedStep);
        SlimeRunner.Content.FightLayers.Name(Host.Runtime.Layers);
        var modes = new Node("ServeModes", Host.Scene);
        _ = new Node("Public", modes);
        var single = new Node("Single", modes);
        single.AddComponent<LevelController>();
        single.AddComponent<PanelController>().runner_mode_images = [new Sprite(new Texture(1, 1)), new Sprite(new Texture(1, 1))];
        single.AddComponent<ViewTargets>();

        Game = new Node("The-Game", Host.Scene);
        new Node("MainCamera", Game).AddComponent<SlimeRunner.Engine.Camera>();
        Stage = new Node("FightStage", Game);
        new Node("EndLine", Stage) { LocalPosition = EndLinePos, Tag = "EndLine" }.AddComponent<BoxCollider>().IsTrigger = true;
        _ = new Node("BossPos", Stage) { LocalPosition = BossStart };
        _ = new Node("StageFollowTarget", Stage) { LocalPosition = new Vector3(0f, 8f, 0f) };
        BossNode = new Node("Boss", Stage) { LocalPosition = BossStart };
        _ = new Node("BossFollowTarget", BossNode);
        _ = new Node("ResultGround", Game);
        Fighter = new Node("Fighter", Game);
        _ = new Node("MainFollowTarget", Fighter);
        _ = new Node("MainFollowTarget2", Fighter);

        BuildCanvas(new Node("The-UI", Host.Scene));
        var resources = new Node("The-Resources", Host.Scene);
        var roads = new Node("GameRoads", resources);
        for (var i = 0; i < 6; i++)
        {
            new Node("Road" + (i + 1), roads).SetActive(i == 0);
        }

        new Node("Boot", Host.Scene).AddComponent<GameRoot>();
    }

    protected HeadlessHost Host { get; }

    protected Node Game { get; }

    protected Node Stage { get; }

    protected Node BossNode { get; }

    /// <summary>Where the player stands in: a node at the origin that a test puts a fighter on.</summary>
    protected Node Fighter { get; }

    protected static PanelController Panels => PanelController.instance!;

    /// <summary>Runs start-up (the first frame) after a test has put its fighters in place.</summary>
    protected void StartUp() => Host.Step();

    /// <summary>Runs <paramref name="seconds"/> of game time, one 0.02 s step per frame.</summary>
    protected void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / GameClock.FixedStep));

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void BuildCanvas(Node ui)
    {
        var canvas = new Node("Canvas", ui);
        _ = new Node("MovePanel", canvas);
        var wait = new Node("WaitPanel", canvas);
        new Node("StartButton", wait).AddComponent<UiButton>();
        var game = new Node("GamePanel", canvas);
        game.SetActive(false);
        new Node("Text", new Node("LevelInfo", game)).AddComponent<UiText>();
        var forms = new Node("PlayerFormInfo", game);
        new Node("PlayerFormProgress", forms).AddComponent<UiImage>();
        new Node("PrePlayerImage", forms).AddComponent<UiImage>();
        new Node("NextPlayerImage", forms).AddComponent<UiImage>();
        new Node("BulletCount", new Node("BulletInfo", game)).AddComponent<UiText>();
        var end = new Node("EndPanel", canvas);
        end.SetActive(false);
        new Node("NextButton", new Node("WinEnd", end)).AddComponent<UiButton>();
        new Node("ResumeButton", new Node("FailEnd", end)).AddComponent<UiButton>();
    }

    /// <summary>Registers the camera's views, as the player manager does when it makes the player.</summary>
    private sealed class ViewTargets : Component, IServeMode
    {
        public void Init()
        {
            var game = Value.project_main;
            var targets = Value.follow_camera.follow_target_map;
            targets["runner_main"] = game.Find("Fighter/MainFollowTarget")!;
            targets["runner_main2"] = game.Find("Fighter/MainFollowTarget2")!;
            targets["stage"] = game.Find("FightStage/StageFollowTarget")!;
            targets["boss"] = game.Find("FightStage/Boss/BossFollowTarget")!;
        }
    }
}
