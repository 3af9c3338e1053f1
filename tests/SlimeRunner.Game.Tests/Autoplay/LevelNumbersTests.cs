using System.Globalization;
using System.Text.RegularExpressions;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using Xunit.Abstractions;

namespace SlimeRunner.Game.Tests.Autoplay;

/// <summary>
/// The level line and the end card tell one story: the same four numbers on every level played, and the road's
/// losses count every part a cut or bomb took, the cut that took the last slime included.
/// </summary>
public sealed partial class LevelNumbersTests(ITestOutputHelper output)
{
    [GeneratedRegex(@"^Slimes merged (\d+)   Parts lost (\d+)\nShots fired (\d+)   Hits (\d+)$")]
    private static partial Regex CardNumbers();

    public static TheoryData<ulong> Seeds => [.. Enumerable.Range(1, 20).Select(s => (ulong)s)];

    /// <summary>Plays two levels of <paramref name="seed"/> and gives each report with the card text shown with it.</summary>
    private static List<(LevelReport Report, string Card, LossReason Reason)> Play(ulong seed, AutoPilot pilot, int levels)
    {
        using var host = new HeadlessHost(seed);
        GameScene.Load(host.Runtime);
        host.Runtime.InputSource = pilot;
        var watcher = new LevelWatcher();
        var seen = new List<(LevelReport, string, LossReason)>();
        for (var i = 0; i < 60 * 60 * 8 && seen.Count < levels; i++)
        {
            host.Step();
            watcher.AfterFrame(host.Runtime);
            if (watcher.reports.Count > seen.Count)
            {
                var panels = PanelController.instance!;
                var card = panels.win_end.ActiveSelf ? panels.win_numbers! : panels.fail_numbers!;
                seen.Add((watcher.reports[^1], card.text, panels.tally.loss_reason));
            }
        }

        return seen;
    }

    private static void SameNumbers(LevelReport report, string card)
    {
        var m = CardNumbers().Match(card);
        Assert.True(m.Success, $"the card reads '{card}'");
        int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        Assert.Equal((N(1), N(2), N(3), N(4)), (report.merged_slimes, report.road_hits, report.shots, report.boss_hits));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_level_line_and_the_card_agree_on_every_number(ulong seed)
    {
        var skill = seed % 2 == 0 ? PilotSkill.novice : PilotSkill.expert;
        var levels = Play(seed, new AutoPilot(skill, skill.GeneratorSeed(seed)), 2);

        Assert.Equal(2, levels.Count);
        foreach (var (report, card, _) in levels)
        {
            output.WriteLine($"{skill.name}: {report} | {card.Replace('\n', ' ')}");
            SameNumbers(report, card);
        }
    }

    [Fact]
    public void A_road_lost_counts_every_part_it_took_and_the_last_cut()
    {
        // Seed 21's novice runs into the first hazards with one slime merged and loses the road in two seconds.
        var levels = Play(21, new AutoPilot(PilotSkill.novice, PilotSkill.novice.GeneratorSeed(21)), 1);

        var (report, card, reason) = Assert.Single(levels);
        output.WriteLine($"{report} | {card.Replace('\n', ' ')}");
        Assert.Equal(LossReason.NoSlimeLeft, reason);
        SameNumbers(report, card);
        Assert.Equal(report.merged_slimes + 1, report.road_hits);
    }
}
