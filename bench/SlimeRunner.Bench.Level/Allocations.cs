using SlimeRunner.Game;

namespace SlimeRunner.Bench.Level;

/// <summary>
/// Bytes allocated on the game thread per frame while running and while fighting, over levels played by the
/// autopilot. Only frames inside a steady stretch count: the same phase before and after the frame, and at least
/// <see cref="SettleFrames"/> frames into the stretch (the first frames of a road or a fight make its things).
/// The first level played is the warm-up and is reported apart: the process meets every code path, pooled object and
/// contact table for the first time there.
/// </summary>
internal static class Allocations
{
    private const int SettleFrames = 30;
    private const int Levels = 24;
    private const int WarmUpLevels = 1;

    /// <summary>Frames listed one by one when they allocate after the warm-up.</summary>
    private const int ListedFrames = 12;

    public static void Run()
    {
        using var sampler = new AllocationSampler();
        using var play = new LevelPlay(seed: 1);
        var stages = new StageBytes();
        play.Runtime.Renderer = stages;
        play.Runtime.InputSource = stages.Input(play.Runtime.InputSource!);
        var warmUp = new Phases();
        var steady = new Phases();
        var listed = new List<string>(ListedFrames);
        var phase = LevelPlay.PhaseNow();
        var stretch = 0;
        var marked = PlayPhase.Other;
        sampler.Mark(marked);
        for (var i = 0; i < 60 * 60 * 30 && play.Watcher.reports.Count < Levels; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Step();
            stages.FrameEnded();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var after = LevelPlay.PhaseNow();
            if (after == phase)
            {
                stretch++;
            }
            else
            {
                stretch = 0;
                phase = after;
            }

            // Steady frames only, and the watcher (outside the game) kept out of the sums.
            var counted = stretch >= SettleFrames ? phase : PlayPhase.Other;
            if (counted != marked)
            {
                sampler.Mark(counted);
                marked = counted;
            }

            var level = play.Watcher.reports.Count + 1;
            if (counted != PlayPhase.Other)
            {
                var into = level <= WarmUpLevels ? warmUp : steady;
                into.Of(counted).Add(bytes, stages, play.Runtime.Timings.PhysicsSteps);
                if (bytes > 0 && into == steady && listed.Count < ListedFrames)
                {
                    listed.Add($"frame {i} (level {level}, {counted}): {bytes} B");
                }
            }

            play.Watcher.AfterFrame(play.Runtime);
        }

        var won = play.Watcher.reports.Count(r => r.won);
        Console.WriteLine($"alloc  {play.Watcher.reports.Count} levels played ({won} won), seed 1; steady frames from the {SettleFrames + 1}th of each stretch");
        Report($"running  (levels {WarmUpLevels + 1}-{Levels})", steady.Running);
        Report($"fighting (levels {WarmUpLevels + 1}-{Levels})", steady.Fighting);
        foreach (var line in listed)
        {
            Console.WriteLine($"alloc  after warm-up, {line}");
        }

        Report("running  (warm-up, level 1)", warmUp.Running);
        Report("fighting (warm-up, level 1)", warmUp.Fighting);

        // Let the last samples arrive.
        Thread.Sleep(500);
        Sources(sampler, PlayPhase.Running, "running ");
        Sources(sampler, PlayPhase.Fighting, "fighting");
    }

    private static void Report(string label, Split split)
    {
        var frames = split.Frames;
        if (frames.Count == 0)
        {
            Console.WriteLine($"alloc  {label}: no steady frames");
            return;
        }

        var total = frames.Sum();
        var allocating = frames.Count(b => b > 0);
        var sorted = frames.OrderBy(b => b).ToList();
        Console.WriteLine($"alloc  {label}: {frames.Count} frames, {total / (double)frames.Count:F1} bytes/frame (target 0), " +
                          $"{total} B in all, in {allocating} frames; p99 {sorted[sorted.Count * 99 / 100]} B, max {sorted[^1]} B");
        Console.WriteLine($"alloc  {label} by stage, bytes/frame: input to draw (starts, physics steps, pointer, updates) {split.Simulation / (double)frames.Count:F1}, " +
                          $"overlay pass {split.Overlay / (double)frames.Count:F1}, destruction {split.Destroy / (double)frames.Count:F1}; " +
                          $"frames with a physics step {Mean(split.WithStep):F1}, without {Mean(split.WithoutStep):F1}");
    }

    private static double Mean(List<long> values) => values.Count > 0 ? values.Average() : 0;

    /// <summary>Running and fighting frames of one part of the play.</summary>
    private sealed class Phases
    {
        public Split Running { get; } = new();

        public Split Fighting { get; } = new();

        public Split Of(PlayPhase phase) => phase == PlayPhase.Running ? Running : Fighting;
    }

    /// <summary>One phase's frames: bytes each, and the sums by stage and by whether a physics step ran.</summary>
    private sealed class Split
    {
        public List<long> Frames { get; } = new(120_000);

        public List<long> WithStep { get; } = new(120_000);

        public List<long> WithoutStep { get; } = new(40_000);

        public long Simulation { get; private set; }

        public long Overlay { get; private set; }

        public long Destroy { get; private set; }

        public void Add(long bytes, StageBytes stages, int steps)
        {
            Frames.Add(bytes);
            (steps > 0 ? WithStep : WithoutStep).Add(bytes);
            Simulation += stages.Simulation;
            Overlay += stages.Overlay;
            Destroy += stages.Destroy;
        }
    }

    private static void Sources(AllocationSampler sampler, PlayPhase phase, string label)
    {
        var top = sampler.Top(phase);
        if (top.Count == 0)
        {
            Console.WriteLine($"alloc  {label} sources: no allocation samples (under ~100 KB allocated in the phase)");
            return;
        }

        Console.WriteLine($"alloc  {label} sources, all levels (sampled about every 100 KB, by type):");
        foreach (var (type, bytes, samples) in top.Take(8))
        {
            Console.WriteLine($"         {type}: {samples} samples, ~{bytes / 1024.0:F0} KB");
        }
    }
}
