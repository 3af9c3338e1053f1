using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Bench.Level;

/// <summary>What the game is doing in a frame, as seen from outside.</summary>
internal enum PlayPhase
{
    /// <summary>Panels, walking onto the stage, the ending: not a steady state.</summary>
    Other,

    /// <summary>On the road: the runner follows its path.</summary>
    Running,

    /// <summary>The duel: the fight stage is up and not yet decided.</summary>
    Fighting,
}

/// <summary>The real scene in a headless host, played by the autopilot, with its level reports.</summary>
internal sealed class LevelPlay : IDisposable
{
    public LevelPlay(ulong seed, float frameLength = 1f / 60f)
    {
        Host = new HeadlessHost(seed, frameLength: frameLength);
        GameScene.Load(Host.Runtime);
        Host.Runtime.InputSource = new AutoPilot();
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public LevelWatcher Watcher { get; } = new();

    public PhysicsWorld World => (PhysicsWorld)Runtime.Physics!;

    /// <summary>Runs one frame and lets the watcher see it.</summary>
    public void Step()
    {
        Host.Step();
        Watcher.AfterFrame(Runtime);
    }

    public static PlayPhase PhaseNow()
    {
        var panels = PanelController.instance;
        if (panels == null || panels.end_panel == null || panels.end_panel.ActiveInHierarchy)
        {
            return PlayPhase.Other;
        }

        if (PlayerManager.main_runner?.move_path is not null)
        {
            return PlayPhase.Running;
        }

        var stage = Value.project_main?.Find("FightStage")?.GetComponent<FightStage>();
        var gun = PlayerManager.main_runner?.slime_gun;
        var open = gun != null && (gun.AllowMove || BulletsFlying() > 0);
        return stage != null && !stage.fight_end && open ? PlayPhase.Fighting : PlayPhase.Other;
    }

    /// <summary>Bullets of the slime gun out in the level now.</summary>
    public static int BulletsFlying()
    {
        var gun = PlayerManager.main_runner?.slime_gun;
        if (gun == null)
        {
            return 0;
        }

        var n = 0;
        var bullets = gun.all_bullets;
        for (var i = 0; i < bullets.Count; i++)
        {
            if (bullets[i].Node.ActiveInHierarchy)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Dynamic bodies awake now: what the solver works on.</summary>
    public int AwakeBodies()
    {
        var n = 0;
        var bodies = World.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsKinematic && !bodies[i].IsSleeping)
            {
                n++;
            }
        }

        return n;
    }

    public void Dispose() => Host.Dispose();
}
