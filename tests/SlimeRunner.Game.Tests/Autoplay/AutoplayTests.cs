/*
 * Plays several levels headless with the autopilot and judges the reports that LevelWatcher
 * gathers. Play is the shared driver: it loads the game into a seeded host, installs the pilot,
 * then steps the host and lets the watcher look after each frame. Each test picks a seed, a level
 * count and whether to steer, prints the reports, and asserts on them.
 */
using SlimeRunner.Content;
using SlimeRunner.Engine;
using Xunit.Abstractions;

namespace SlimeRunner.Game.Tests.Autoplay;

public sealed class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>Plays with the autopilot until <paramref name="levels"/> levels have ended or the frames run out.</summary>
    internal static List<LevelReport> Play(ulong seed, int levels, bool steer = true, int maxFrames = 60 * 60 * 3)
    {
        using var host = new HeadlessHost(seed);
        GameScene.Load(host.Runtime);
        host.Runtime.InputSource = new AutoPilot { steer = steer };
        var watcher = new LevelWatcher();
        // The frame limit, three minutes at 60 frames a second by default, can end the run first,
        // so the list may hold fewer reports than asked for.
        for (var i = 0; i < maxFrames && watcher.reports.Count < levels; i++)
        {
            host.Step();
            watcher.AfterFrame(host.Runtime);
        }

        return watcher.reports;
    }

    private void Show(IEnumerable<LevelReport> reports)
    {
        foreach (var r in reports)
        {
            output.WriteLine(r.ToString());
        }
    }

    [Fact]
    public void The_autopilot_merges_slimes_reaches_the_boss_and_wins()
    {
        var reports = Play(1, 2);
        // Printed before the asserts, so a failing run still shows how each level went.
        Show(reports);

        Assert.Equal(2, reports.Count);
        Assert.Contains(reports, r => r.won);
        // Merging is required in every level, but a win and five boss hits in only one of them.
        Assert.All(reports, r => Assert.True(r.merged_slimes >= 5, $"level {r.level} merged only {r.merged_slimes}"));
        Assert.Contains(reports, r => r.boss_hits >= 5);
    }

    [Fact]
    public void A_bot_that_never_steers_loses_some_levels()
    {
        // Lost levels run long (a lost fight waits out the boss): three take about three minutes of play.
        var reports = Play(1, 3, steer: false, maxFrames: 60 * 60 * 4);
        Show(reports);

        Assert.Equal(3, reports.Count);
        Assert.Contains(reports, r => !r.won);
    }

    [Fact]
    public void Levels_are_reported_in_order_and_a_won_level_moves_on()
    {
        var reports = Play(2, 3);
        Show(reports);

        for (var i = 1; i < reports.Count; i++)
        {
            // A win moves on and wraps after six: level 2 leads to 3, and level 6 gives 6 % 6 + 1
            // = 1. A loss repeats the same level.
            var expected = reports[i - 1].won ? reports[i - 1].level % 6 + 1 : reports[i - 1].level;
            Assert.Equal(expected, reports[i].level);
        }
    }
}
