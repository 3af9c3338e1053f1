using SlimeRunner.Content;
using SlimeRunner.Engine;
using Xunit.Abstractions;

namespace SlimeRunner.Game.Tests.Placement;

/// <summary>
/// A runner that never steers merges a wild slime before any hazard takes a part, on every level as real play
/// deals it: the roads of seeds 1–20 as an expert run reaches each level (the shared generator's state at the reset
/// into the level, which is all the placement draws from).
/// </summary>
public sealed class FirstMergeTests(ITestOutputHelper output)
{
    private const int Levels = 6;

    /// <summary>The generator's state at the reset into each level of an expert run (index 0: the seeded start).</summary>
    private static ulong?[] LevelStarts(ulong seed)
    {
        var starts = new ulong?[Levels];
        using var host = new HeadlessHost(seed);
        starts[0] = host.Runtime.Random.State;
        GameScene.Load(host.Runtime);
        var playing = 1;
        GameObserver.ManagersResetHandle = (() =>
        {
            var level = LevelController.instance!.current_level;
            if (level != playing && starts[level - 1] is null)
            {
                starts[level - 1] = host.Runtime.Random.State;
            }

            playing = level;
        }) + GameObserver.ManagersResetHandle;
        host.Runtime.InputSource = new AutoPilot();
        for (var i = 0; i < 60 * 60 * 20 && starts[Levels - 1] is null; i++)
        {
            host.Step();
        }

        return starts;
    }

    /// <summary>Deals <paramref name="level"/> from <paramref name="start"/> and runs it without steering until a part is lost.</summary>
    private static (int Merged, bool Hit) StillRun(ulong seed, int level, ulong start)
    {
        using var host = new HeadlessHost(seed);
        GameScene.Load(host.Runtime);
        host.Step();
        var levels = LevelController.instance!;
        while (levels.current_level != level)
        {
            levels.GameLevelUp();
        }

        host.Runtime.Random.State = start;
        PanelController.instance!.ResetHandle();
        var roads = levels.GetCurrentGameRoad().Parent!;
        for (var i = 0; i < roads.ChildCount; i++)
        {
            roads.GetChild(i).SetActive(i == level - 1);
        }

        host.Runtime.InputSource = new AutoPilot { steer = false };
        var tally = PanelController.instance.tally;
        var merged = 0;
        for (var i = 0; i < 60 * 90; i++)
        {
            merged = tally.slimes_merged;
            host.Step();
            if (tally.parts_lost > 0 || tally.loss_reason != LossReason.None)
            {
                return (merged, true);
            }

            if (PanelController.instance.end_panel.ActiveSelf)
            {
                break;
            }
        }

        return (merged, false);
    }

    [Fact]
    public void A_runner_that_never_steers_merges_before_its_first_hazard_on_every_level_dealt()
    {
        var found = new string?[20 * Levels];
        Parallel.For(1, 21, new ParallelOptions { MaxDegreeOfParallelism = 4 }, s =>
        {
            var seed = (ulong)s;
            var starts = LevelStarts(seed);
            for (var level = 1; level <= Levels; level++)
            {
                Assert.True(starts[level - 1] is not null, $"seed {seed}: the expert run never reached level {level}");
                var (merged, hit) = StillRun(seed, level, starts[level - 1]!.Value);
                found[(s - 1) * Levels + level - 1] = $"seed {seed} level {level}: {(hit ? $"first part lost after {merged} merges" : "no part lost")}";
            }
        });

        foreach (var line in found)
        {
            output.WriteLine(line);
        }

        Assert.DoesNotContain(found, l => l!.EndsWith("after 0 merges", StringComparison.Ordinal));
    }
}
