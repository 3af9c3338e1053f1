using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>The level line after Restart level: it reports the attempt that ended, not the restarted one with it.</summary>
public sealed class RestartReportTests
{
    [Fact]
    public void The_level_line_after_a_restart_counts_only_the_attempt_that_ended()
    {
        var fresh = PlayToFailure(restartFirst: false);
        var restarted = PlayToFailure(restartFirst: true);

        // The same line but for the seconds, which may differ by a frame's phase.
        Assert.Equal(fresh with { game_seconds = 0f }, restarted with { game_seconds = 0f });
        Assert.False(restarted.won);
        Assert.InRange(restarted.game_seconds, fresh.game_seconds - 0.1f, fresh.game_seconds + 0.1f);
    }

    /// <summary>
    /// Level 1 to its failure panel: a trap touched with no part left. First, when asked, an attempt with two merges
    /// and a cut is ended by Restart level from the pause panel.
    /// </summary>
    private static LevelReport PlayToFailure(bool restartFirst)
    {
        using var game = new GameFixture();
        var host = game.Host;
        var watcher = new LevelWatcher();
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                watcher.AfterFrame(host.Runtime);
            }
        }

        void RunUntil(string what, Func<bool> done)
        {
            for (var i = 0; !done(); i++)
            {
                Assert.True(i < 1200, what);
                Run(1);
            }
        }

        var player = game.Player;
        if (restartFirst)
        {
            game.Panels.StartGame();
            var slimes = SlimeManager.instance!.road_goods_list.OfType<Slime>().Where(s => s.Node.ActiveInHierarchy).Take(2).ToList();
            foreach (var slime in slimes)
            {
                player.HitTrigger(slime.Node);
            }

            RunUntil("the merges never finished", () => player._fixed_body_index == 2);
            var trap = PlacedTrap();
            trap.Node.Position = player.Node.Position;
            player.HitTrigger(Collider(trap));
            Run(3);
            Assert.True(trap.is_trigger);

            var menu = PauseMenu.instance!;
            menu.Pause();
            menu.RestartLevel();
            Run(2);
            Assert.Empty(watcher.reports);
        }

        Assert.True(game.Panels.wait_panel.ActiveSelf);
        game.Panels.StartGame();

        // A few frames only: a wild slime may stand on the road's first line, and one touched would leave a part.
        Run(5);
        Assert.DoesNotContain(SlimeManager.instance!.road_goods_list, s => s.is_trigger);
        player.HitTrigger(Collider(PlacedTrap()));
        RunUntil("the failure panel never showed", () => game.Panels.end_panel.ActiveSelf);
        Run(1);
        return Assert.Single(watcher.reports);
    }

    private static Trap PlacedTrap() =>
        TrapManager.instance!.road_goods_list.OfType<Trap>().First(t => t.Node.ActiveInHierarchy);

    private static Node Collider(RoadGoods goods) =>
        goods.Node.GetComponent<BoxCollider>() is { IsTrigger: true } ? goods.Node : goods.Node.Children.First(c => c.Tag == "RoadGoods");
}
