/*
 * Collects the attempts for the seeds asked for and turns them into text tables. Gather plays
 * seeds in parallel, but the levels and skills of one seed run one after another on the same
 * thread, since they depend on the generator states its expert run recorded. The results come back
 * in no fixed order, so the two printers pick their rows by level and skill instead of by
 * position. Both printers loop over the levels in the options, so they need the same options
 * Gather was given.
 */
using System.Collections.Concurrent;
using SlimeRunner.Game;

namespace SlimeRunner.Bench.Curve;

/// <summary>Plays the attempts on a few threads (one game per thread at a time) and prints the table.</summary>
internal static class CurveTable
{
    public static List<Attempt> Gather(CurveOptions options)
    {
        var results = new ConcurrentBag<Attempt>();
        // Both ends count: 1-50 gives 50 − 1 + 1 = 50 offsets, 0 to 49, added to the first seed.
        var seeds = Enumerable.Range(0, (int)(options.Last - options.First + 1)).Select(i => options.First + (ulong)i);
        var verbose = Environment.GetEnvironmentVariable("CURVE_VERBOSE") is not null;
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = options.Threads }, seed =>
        {
            var (expert, starts) = CurvePlay.ExpertRun(seed, options.Levels);
            for (var level = 1; level <= options.Levels; level++)
            {
                // The expert never reached this level on this seed, so there is no state to start
                // from and no skill gets a row. Higher levels can therefore show fewer plays.
                if (starts[level - 1] is not { } start)
                {
                    continue;
                }

                if (options.Gaps)
                {
                    // Renamed because Play labels the attempt with the skill it was given, here
                    // the expert's, though nobody steered.
                    results.Add(CurvePlay.Play(seed, level, start, PilotSkill.expert, steer: false) with { Skill = "still" });
                    continue;
                }

                foreach (var skill in options.Skills)
                {
                    // The expert's attempt was already played in ExpertRun; another skill costs a
                    // full replay up to the level.
                    var attempt = skill.name == PilotSkill.expert.name ? expert[level - 1] : CurvePlay.Play(seed, level, start, skill);
                    // Only the expert can be missing: its run may enter a level and use up its
                    // frames before that attempt ends.
                    if (attempt is null)
                    {
                        continue;
                    }

                    results.Add(attempt.Value);
                    if (verbose)
                    {
                        // Goes to the error stream, which keeps the table on standard output free
                        // of it.
                        Console.Error.WriteLine($"seed {seed} {skill.name}: {attempt.Value.Line} gap {attempt.Value.NarrowestGap:F2} fight shots {attempt.Value.Shots} {attempt.Value.Reason}");
                    }
                }
            }
        });
        return [.. results];
    }

    /// <summary>The road check: per level, the room the hazards leave and whether a runner that never steers merged first.</summary>
    public static void PrintGaps(List<Attempt> attempts, CurveOptions options, TextWriter output)
    {
        output.WriteLine("level  seeds  narrowest room  seeds with room under the runner's width  seeds hit before a merge");
        for (var level = 1; level <= options.Levels; level++)
        {
            var rows = attempts.Where(a => a.Level == level).ToList();
            if (rows.Count > 0)
            {
                output.WriteLine($"{level,5}  {rows.Count,5}  {rows.Min(a => a.NarrowestGap),14:F2}  {rows.Count(a => a.Squeezes > 0),41}  {rows.Count(a => a.HitBeforeMerge),24}");
            }
        }
    }

    public static void Print(List<Attempt> attempts, CurveOptions options, TextWriter output)
    {
        output.WriteLine("level  skill    plays  win %  parts lost  shots at fight  narrowest gap  losses: no slime / boss reached / out of shots / unfinished");
        for (var level = 1; level <= options.Levels; level++)
        {
            foreach (var skill in options.Skills)
            {
                var rows = attempts.Where(a => a.Level == level && a.Skill == skill.name).ToList();
                if (rows.Count == 0)
                {
                    continue;
                }

                var wins = rows.Count(a => a.Won);
                var losses = rows.Count - wins;
                // Shots is −1 when the gun never opened, which would pull the mean down: −1, 10
                // and 20 average 15 over two fights.
                var fights = rows.Where(a => a.Shots >= 0).ToList();
                // A share of the losses, not of the plays: 3 of 4 losses give 75. Wins carry
                // LossReason.None as well, so without the Won test they would be counted as
                // unfinished.
                string Share(LossReason r) => losses == 0 ? "  -" : $"{100.0 * rows.Count(a => !a.Won && a.Reason == r) / losses,3:F0}";
                output.WriteLine(
                    $"{level,5}  {skill.name,-7}  {rows.Count,5}  {100.0 * wins / rows.Count,5:F1}  {rows.Average(a => a.PartsLost),10:F2}  " +
                    $"{(fights.Count == 0 ? double.NaN : fights.Average(a => a.Shots)),14:F2}  {rows.Min(a => a.NarrowestGap),13:F2}  " +
                    $"{Share(LossReason.NoSlimeLeft)} % / {Share(LossReason.BossReachedYou)} % / {Share(LossReason.OutOfShots)} % / {Share(LossReason.None)} %");
            }
        }
    }
}
