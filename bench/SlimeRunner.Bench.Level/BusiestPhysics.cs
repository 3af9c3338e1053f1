using System.Diagnostics;
using SlimeRunner.Engine;

namespace SlimeRunner.Bench.Level;

/// <summary>
/// The physics step at the busiest moment of level 1 (most dynamic bodies awake while the fight's bullets fly), against
/// a bare Jitter2 world built from the engine's bodies at that moment. A scouting play finds the moment; each round
/// then plays the level again to it (the play is deterministic), copies the world into a bare one, and times
/// <see cref="Window"/> frames of the engine's physics stage, then the same number of bare steps.
/// </summary>
internal static class BusiestPhysics
{
    private const ulong Seed = 1;
    private const int Window = 120;
    private const int Rounds = 6;

    public static void Run()
    {
        var (frame, awake, bullets) = Scout();
        Console.WriteLine($"physics busiest moment of level 1 (seed {Seed}): frame {frame}, {awake} dynamic bodies awake, {bullets} bullets out");

        var engineMs = new List<double>(Rounds * Window * 2);
        var bareMs = new List<double>(Rounds * Window * 2);
        long engineBytes = 0, bareBytes = 0;
        var engineAwake = 0.0;
        var bareAwake = 0.0;
        var shapes = 0;
        var bodies = 0;
        var springs = 0;
        for (var round = 0; round < Rounds; round++)
        {
            using var play = new LevelPlay(Seed);
            for (var i = 0; i < frame; i++)
            {
                play.Step();
            }

            using var bare = new BareWorld(play.World, play.Runtime.Scene);
            (shapes, bodies, springs) = (bare.ShapeCount, bare.BodyCount, bare.SpringCount);
            var steps = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Window; i++)
            {
                play.Host.Step();
                var timings = play.Runtime.Timings;
                if (timings.PhysicsSteps > 0)
                {
                    // The stage: physics-step callbacks, the step, the trigger pass and its notices.
                    var per = timings[FrameStage.Physics] / timings.PhysicsSteps;
                    for (var s = 0; s < timings.PhysicsSteps; s++)
                    {
                        engineMs.Add(per);
                    }

                    steps += timings.PhysicsSteps;
                    engineAwake += play.AwakeBodies() * timings.PhysicsSteps;
                }
            }

            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steps; i++)
            {
                var t = Stopwatch.GetTimestamp();
                bare.Step();
                bareMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                bareAwake += bare.AwakeBodies();
            }

            bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first round warms both paths; it is left out.
        var skip = engineMs.Count / Rounds;
        var e = engineMs.Skip(skip).ToList();
        var b = bareMs.Skip(skip).ToList();
        Console.WriteLine($"physics world: {shapes} colliders, {bodies} rigid bodies, {springs} springs; awake dynamic bodies on average: " +
                          $"engine {engineAwake / engineMs.Count:F0}, bare {bareAwake / bareMs.Count:F0}");
        Console.WriteLine($"physics engine stage per step: mean {e.Average():F3} ms, median {Median(e):F3} ms, p99 {P99(e):F3} ms; " +
                          $"{engineBytes / (double)engineMs.Count:F0} bytes/step (whole frames)");
        Console.WriteLine($"physics bare Jitter2 step:     mean {b.Average():F3} ms, median {Median(b):F3} ms, p99 {P99(b):F3} ms; " +
                          $"{bareBytes / (double)bareMs.Count:F0} bytes/step");
        Console.WriteLine($"physics ratio engine/bare: mean {e.Average() / b.Average():F2}, median {Median(e) / Median(b):F2} ({Rounds - 1} rounds of {Window} frames)");
    }

    /// <summary>Plays level 1 once and returns the fighting frame with the most dynamic bodies awake.</summary>
    private static (int Frame, int Awake, int Bullets) Scout()
    {
        using var play = new LevelPlay(Seed);
        var best = (Frame: 0, Awake: -1, Bullets: 0);
        for (var i = 0; i < 60 * 60 * 3 && play.Watcher.reports.Count == 0; i++)
        {
            play.Step();
            if (LevelPlay.PhaseNow() != PlayPhase.Fighting)
            {
                continue;
            }

            var bullets = LevelPlay.BulletsFlying();
            var awake = play.AwakeBodies();
            if (bullets > 0 && awake > best.Awake)
            {
                best = (i + 1, awake, bullets);
            }
        }

        // Start the window a little before the peak so it spans it.
        return (Math.Max(0, best.Frame - Window / 2), best.Awake, best.Bullets);
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s[s.Count / 2];
    }

    private static double P99(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s[s.Count * 99 / 100];
    }
}
