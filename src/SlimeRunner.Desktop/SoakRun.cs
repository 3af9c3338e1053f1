/*
 * Plays the game without a window, one fixed seed throughout, and turns the outcome into a process
 * exit code. A single host and session last the whole run, so whatever a round leaves behind shows
 * up in the next round's figures. Each round steps the host and then the session until six more
 * level reports exist, collects garbage and prints one line.
 */
using System.Diagnostics;
using System.Globalization;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>
/// A long headless autoplay run: rounds of six levels, reporting after each round what must not grow round after
/// round (timer pool, nodes, components, managed memory) and every fault.
/// </summary>
internal static class SoakRun
{
    public static int Run(Options options)
    {
        var rounds = options.Soak ?? 10;
        var seed = options.Seed ?? 1;
        using var host = new HeadlessHost(seed);
        var lines = new List<string>();
        // Faults are counted and logged rather than ending the run; the count decides the exit
        // code at the end.
        host.Runtime.ExceptionPolicy = ExceptionPolicy.LogAndContinue;
        host.Runtime.Log = lines.Add;
        var session = PlaySession.Start(host.Runtime, WithAutoplay(options), null, host.Input, seed);
        var wall = Stopwatch.StartNew();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"soak: {rounds} rounds of 6 levels, seed {seed}");
        for (var round = 1; round <= rounds; round++)
        {
            // Reports accumulate over the run, so the goal is cumulative: round 2 waits for 12 and
            // then skips the first 6.
            var target = round * 6;
            var frames = 0L;
            // The cap is 108,000 frames per round, 30 minutes at 60 frames a second, so a stuck
            // level cannot hang the run.
            while (session.Watcher.reports.Count < target && frames < 60L * 60 * 30 && !RunStop.Requested)
            {
                host.Step();
                session.AfterFrame(host.FrameLength);
                frames++;
            }

            var reports = session.Watcher.reports.Skip(target - 6).ToList();
            // The second collection frees objects whose finalizers have just run, leaving memory
            // figures comparable between rounds.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Console.WriteLine(string.Create(inv,
                $"round {round,2}: won {reports.Count(r => r.won)} lost {reports.Count(r => !r.won)}  exceptions {host.Runtime.ExceptionCount}  " +
                $"timer pool {TimerEvent.timer_event_list.Count}  nodes {host.Scene.CountNodes()}  components {host.Scene.ComponentCount}  " +
                $"managed {GC.GetTotalMemory(false) / 1024.0 / 1024.0:F1} MiB  game {host.Runtime.Clock.Time:F0} s"));
            // Tested before the report count, since a stopped round is usually short too and would
            // be reported as a timeout.
            if (RunStop.Requested)
            {
                Console.WriteLine($"soak stopped in round {round}");
                return RunStop.ExitCode ?? 1;
            }

            if (reports.Count < 6)
            {
                Console.Error.WriteLine($"round {round} did not finish its levels in 30 minutes of game time");
                return 1;
            }
        }

        var all = session.Watcher.reports;
        Console.WriteLine(string.Create(inv,
            $"soak done: {all.Count} levels, won {all.Count(r => r.won)}, lost {all.Count(r => !r.won)}, exceptions {host.Runtime.ExceptionCount}, wall {wall.Elapsed.TotalSeconds:F1} s"));
        foreach (var line in lines.Take(5))
        {
            Console.Error.WriteLine(line);
        }

        return host.Runtime.ExceptionCount == 0 ? 0 : 1;
    }

    private static Options WithAutoplay(Options options) => options.AsAutoplay();
}
