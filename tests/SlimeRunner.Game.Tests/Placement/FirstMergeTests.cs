using SlimeRunner.Engine;
using Xunit.Abstractions;

namespace SlimeRunner.Game.Tests.Placement;

/// <summary>
/// The roads as real play deals them (seeds 1–20 × 6 levels, see <see cref="DealtLevels"/>): a runner that never
/// steers merges a wild slime before any hazard takes a part, and every hazard, alone or met with a neighbour,
/// leaves a way through as wide as the runner's collider.
/// </summary>
public sealed class FirstMergeTests(DealtLevels dealt, ITestOutputHelper output) : IClassFixture<DealtLevels>
{
    /// <summary>Runs the dealt level without steering until a part is lost.</summary>
    private static (int Merged, bool Hit) StillRun(HeadlessHost host)
    {
        host.Runtime.InputSource = new AutoPilot { steer = false };
        var tally = PanelController.instance!.tally;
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

    private string?[] EachLevel(Func<ulong, int, HeadlessHost, string> check)
    {
        var found = new string?[DealtLevels.Seeds * DealtLevels.Levels];
        Parallel.For(1, DealtLevels.Seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = 4 }, s =>
        {
            for (var level = 1; level <= DealtLevels.Levels; level++)
            {
                using var host = dealt.Deal((ulong)s, level);
                found[(s - 1) * DealtLevels.Levels + level - 1] = $"seed {s} level {level}: {check((ulong)s, level, host)}";
            }
        });

        foreach (var line in found)
        {
            output.WriteLine(line);
        }

        return found;
    }

    [Fact]
    public void A_runner_that_never_steers_merges_before_its_first_hazard_on_every_level_dealt()
    {
        var found = EachLevel((_, _, host) =>
        {
            var (merged, hit) = StillRun(host);
            return hit ? $"first part lost after {merged} merges" : "no part lost";
        });

        Assert.DoesNotContain(found, l => l!.EndsWith("after 0 merges", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_hazard_alone_or_with_a_neighbour_within_three_units_leaves_room_for_the_runner_on_every_level_dealt()
    {
        var found = EachLevel((_, _, host) =>
        {
            var report = RoadRoom.Survey(PlayerManager.main_runner!);
            var squeezes = report.squeezes.ToList();
            Assert.True(report.hazards.Count >= 3, $"only {report.hazards.Count} hazards met: the survey did not see the road");
            return squeezes.Count == 0
                ? $"{report.hazards.Count} hazards, narrowest room {report.narrowest:F2}"
                : $"SQUEEZED {string.Join("; ", squeezes)}";
        });

        Assert.DoesNotContain(found, l => l!.Contains("SQUEEZED", StringComparison.Ordinal));
    }
}
