/*
 * Drives whole headless games with simulated players and checks how their play comes out. Play is
 * the shared engine: it loads the game on a seeded host, lets a pilot supply the input, and
 * returns the level reports with a text fingerprint of the final state. One test holds the
 * expert's reports against the recorded lines, another compares runs that differ only in the pilot
 * or its generator seed. The last test plays nothing and checks the skills' own figures against
 * each other. Runs must follow one another, because the player is read from a static member.
 */
using SlimeRunner.Content;
using SlimeRunner.Engine;
using Xunit.Abstractions;

namespace SlimeRunner.Game.Tests.Autoplay;

/// <summary>
/// The simulated players: the expert is the plain autopilot and plays exactly as it always did; a lesser skill
/// repeats bit for bit from its own seed, plays otherwise than the expert, and leaves the expert's play alone.
/// </summary>
public sealed class PilotSkillTests(ITestOutputHelper output)
{
    /// <summary>
    /// Six levels of seeds 1–5 as the autopilot plays them on today's roads (the level lines of
    /// <c>--autoplay --headless --levels 6</c>), road hits counted as the card counts parts lost. They change only when
    /// the roads, the goods or the play change; renew them then from those lines.
    /// </summary>
    public static TheoryData<ulong, string[]> ExpertLines => new()
    {
        {
            1UL,
            [
                "level 1: won   merged 16  road hits  1  boss hits 8  shots 10  (35.5 s)",
                "level 2: won   merged 17  road hits  5  boss hits 9  shots 10  (40.0 s)",
                "level 3: won   merged 20  road hits  5  boss hits 7  shots  9  (46.6 s)",
                "level 4: won   merged 24  road hits  7  boss hits 8  shots  9  (49.7 s)",
                "level 5: won   merged 23  road hits  3  boss hits 9  shots 10  (55.7 s)",
                "level 6: won   merged 22  road hits  8  boss hits 9  shots  9  (61.5 s)",
            ]
        },
        {
            2UL,
            [
                "level 1: lost  merged 12  road hits  6  boss hits 4  shots  6  (36.9 s)",
                "level 1: won   merged 11  road hits  2  boss hits 6  shots  7  (35.4 s)",
                "level 2: won   merged 17  road hits  7  boss hits 7  shots  9  (40.7 s)",
                "level 3: won   merged 21  road hits  9  boss hits 6  shots  7  (45.9 s)",
                "level 4: won   merged 22  road hits  6  boss hits 8  shots 10  (50.5 s)",
                "level 5: won   merged 23  road hits  6  boss hits 8  shots  9  (55.9 s)",
            ]
        },
        {
            3UL,
            [
                "level 1: won   merged 13  road hits  3  boss hits 9  shots  9  (34.7 s)",
                "level 2: won   merged 17  road hits  7  boss hits 9  shots 10  (39.9 s)",
                "level 3: won   merged 20  road hits  4  boss hits 8  shots  9  (47.2 s)",
                "level 4: won   merged 20  road hits  6  boss hits 9  shots 10  (50.8 s)",
                "level 5: won   merged 21  road hits  8  boss hits 8  shots 10  (56.2 s)",
                "level 6: won   merged 27  road hits 12  boss hits 8  shots  9  (61.4 s)",
            ]
        },
        {
            4UL,
            [
                "level 1: won   merged 15  road hits  3  boss hits 9  shots  9  (34.7 s)",
                "level 2: won   merged 16  road hits  7  boss hits 8  shots  9  (39.7 s)",
                "level 3: won   merged 17  road hits  6  boss hits 8  shots  9  (46.0 s)",
                "level 4: won   merged 21  road hits  7  boss hits 8  shots  9  (51.0 s)",
                "level 5: won   merged 23  road hits  8  boss hits 9  shots 10  (55.7 s)",
                "level 6: won   merged 20  road hits  7  boss hits 6  shots  8  (62.1 s)",
            ]
        },
        {
            5UL,
            [
                "level 1: won   merged 13  road hits  3  boss hits 8  shots 10  (35.5 s)",
                "level 2: won   merged 16  road hits  5  boss hits 9  shots 10  (41.0 s)",
                "level 3: won   merged 16  road hits 10  boss hits 5  shots  6  (45.3 s)",
                "level 4: won   merged 21  road hits  6  boss hits 7  shots  9  (50.3 s)",
                "level 5: won   merged 22  road hits  8  boss hits 9  shots  9  (55.5 s)",
                "level 6: won   merged 27  road hits 12  boss hits 8  shots  9  (62.3 s)",
            ]
        },
    };

    /// <summary>
    /// Stops at the wanted number of reports or after maxFrames, 28,800 by default, whichever comes
    /// first. Running out of frames throws nothing and just returns fewer reports, so callers have
    /// to check the count themselves.
    /// </summary>
    internal static (List<LevelReport> Reports, string End) Play(AutoPilot pilot, ulong seed, int levels, int maxFrames = 60 * 60 * 8)
    {
        using var host = new HeadlessHost(seed);
        GameScene.Load(host.Runtime);
        host.Runtime.InputSource = pilot;
        var watcher = new LevelWatcher();
        for (var i = 0; i < maxFrames && watcher.reports.Count < levels; i++)
        {
            // The watcher looks at the game only after the step, so a report made in this frame is
            // counted before the loop condition is tested again.
            host.Step();
            watcher.AfterFrame(host.Runtime);
        }

        var player = PlayerManager.main_runner!;
        var p = player.Node.Position;
        // Built while the host is still alive. The R format writes each float so that it reads
        // back exactly, so a position off by one bit gives a different text. The shared
        // generator's state also shows a run that drew a different amount of randomness yet ended
        // in the same place.
        var end = $"frame {host.Frames} player {p.X:R},{p.Y:R},{p.Z:R} parts {player._fixed_body_index} shared generator {host.Runtime.Random.State:x}";
        return (watcher.reports, end);
    }

    /// <summary>
    /// Six reports are six attempts, not six levels passed: seed 2 loses level 1 and plays it
    /// again, so its lines end at level 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExpertLines))]
    public void The_expert_plays_every_level_as_the_autopilot_always_did(ulong seed, string[] expected)
    {
        var (reports, _) = Play(new AutoPilot(PilotSkill.expert, PilotSkill.expert.GeneratorSeed(seed)), seed, 6);

        // Compares the formatted lines, so a change to the report's wording, padding or rounding
        // fails here just as a change in play does.
        Assert.Equal(expected, reports.Select(r => r.ToString()).ToArray());
    }

    [Theory]
    [InlineData("casual", 3UL)]
    [InlineData("novice", 5UL)]
    public void A_skill_repeats_bit_for_bit_from_its_seed_and_plays_otherwise_than_the_expert(string name, ulong seed)
    {
        var skill = PilotSkill.Named(name)!;

        // Each run gets a new pilot, so nothing carries over from the one before. The game seed
        // stays the same in all four; otherDraws changes only the pilot's generator, for example
        // from 3 to 1003, so any difference in its end comes from the pilot's draws.
        var first = Play(new AutoPilot(skill, skill.GeneratorSeed(seed)), seed, 2);
        var again = Play(new AutoPilot(skill, skill.GeneratorSeed(seed)), seed, 2);
        var otherDraws = Play(new AutoPilot(skill, skill.GeneratorSeed(seed + 1000)), seed, 2);
        var expert = Play(new AutoPilot(), seed, 2);
        // Written before the assertions so that the runs can be read when one fails; again is left
        // out because it has to equal first.
        foreach (var run in new[] { first, otherDraws, expert })
        {
            output.WriteLine(string.Join(" | ", run.Reports) + " -> " + run.End);
        }

        // Without this, two runs that both ran out of frames with no report would still compare as
        // equal.
        Assert.Equal(2, first.Reports.Count);
        Assert.Equal(first.Reports, again.Reports);
        Assert.Equal(first.End, again.End);
        // Difference is asked of the fingerprint only, since two different runs may still produce
        // equal level reports.
        Assert.NotEqual(first.End, otherDraws.End);
        Assert.NotEqual(first.End, expert.End);
    }

    [Fact]
    public void The_skills_are_ordered_and_only_the_expert_draws_nothing()
    {
        // The order matters to the loop below, which takes each skill as worse than the one before
        // it.
        Assert.Equal(["expert", "casual", "novice"], PilotSkill.all.Select(s => s.name));
        Assert.True(PilotSkill.expert.exact);
        // Lookup by name is case-sensitive, and an unknown name gives null.
        Assert.Null(PilotSkill.Named("Expert"));
        // Starts at 1 to compare neighbours: casual with expert, then novice with casual.
        for (var i = 1; i < PilotSkill.all.Length; i++)
        {
            var better = PilotSkill.all[i - 1];
            var worse = PilotSkill.all[i];
            Assert.False(worse.exact);
            Assert.True(worse.look_ahead < better.look_ahead, $"{worse.name} sees as far as {better.name}");
            // Reaction ranges may touch but not overlap: the worse skill's shortest time must
            // reach the better one's longest, with 1e-6 allowed for float rounding. The exact
            // skill is exempt, which leaves only casual and novice to compare.
            Assert.True(worse.reaction_min >= better.reaction_max - 1e-6f || better.exact, $"{worse.name} reacts as fast as {better.name}");
            Assert.True(worse.steer_error > better.steer_error && worse.aim_cone_degrees > better.aim_cone_degrees);
        }
    }
}
