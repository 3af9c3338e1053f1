using System.Diagnostics;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Bench.Level;

/// <summary>
/// Game seconds simulated per wall second over the six levels (seed 1), frames back to back: once played by the
/// autopilot, once replayed from a recording of that same play with no autopilot at all, so the second figure is the
/// game's own cost. Each pass prints where its frames went, by stage.
/// </summary>
internal static class SimulationSpeed
{
    private const int Levels = 6;
    private const int MaxFrames = 60 * 60 * 12;
    private const string Build = "bench";

    public static void Run()
    {
        // A first short play warms the code up, so the figure is the game's, not the JIT's.
        using (var warm = new LevelPlay(seed: 3))
        {
            for (var i = 0; i < 3000; i++)
            {
                warm.Step();
            }
        }

        // The autopilot's figure comes first, right after the warm-up, as it always did; the replay's after the
        // recording is made.
        var autopilot = Autopilot();
        var replay = Replay(Record());

        if (!autopilot.SameLevels(replay))
        {
            throw new InvalidOperationException("The replay did not end the levels as the autopilot's play did.");
        }

        var ratio = replay.GameSeconds / replay.WallSeconds / (autopilot.GameSeconds / autopilot.WallSeconds);
        Console.WriteLine($"speed  replayed / autopiloted: {ratio:F2}x");
    }

    /// <summary>The autopilot's six levels, written down frame by frame (not timed).</summary>
    private static ReplayLog Record()
    {
        using var host = new HeadlessHost(1);
        GameScene.Load(host.Runtime);
        var recorder = new InputRecorder(new AutoPilot(), new ReplayLog { Build = Build, Seed = 1 });
        host.Runtime.InputSource = recorder;
        var watcher = new LevelWatcher();
        while (host.Frames < MaxFrames && watcher.reports.Count < Levels)
        {
            host.Step();
            recorder.EndFrame(host.Runtime, host.FrameLength);
            watcher.AfterFrame(host.Runtime);
        }

        return recorder.Log;
    }

    private static Pass Autopilot()
    {
        using var play = new LevelPlay(seed: 1);
        var pass = new Pass("autopilot", play.Runtime);
        pass.Start();
        while (play.Host.Frames < MaxFrames && play.Watcher.reports.Count < Levels)
        {
            play.Step();
            pass.AfterFrame(play.Watcher);
        }

        pass.Finish(play.Host.Frames);
        return pass;
    }

    /// <summary>The recording played back: the recorded pointer, every checkpoint's fingerprint checked on the way.</summary>
    private static Pass Replay(ReplayLog log)
    {
        using var host = new HeadlessHost(log.Seed, log.ScreenWidth, log.ScreenHeight);
        GameScene.Load(host.Runtime);
        var input = new ReplayInput(log);
        host.Runtime.InputSource = input;
        var watcher = new LevelWatcher();
        var pass = new Pass("replay", host.Runtime);
        pass.Start();
        while (!input.Finished)
        {
            host.Step(input.NextFrameLength);
            input.CheckFrame(host.Runtime, Build);
            watcher.AfterFrame(host.Runtime);
            pass.AfterFrame(watcher);
        }

        pass.Finish(host.Frames);
        return pass;
    }

    /// <summary>One timed play: wall time per level and in all, and the frame's stages summed over every frame.</summary>
    private sealed class Pass(string name, EngineRuntime runtime)
    {
        private readonly double[] _stageMs = new double[FrameTimings.StageCount];
        private readonly List<LevelReport> _levels = [];
        private double _totalMs;
        private long _steps;
        private long _frames;
        private long _start;
        private long _lastWall;
        private float _lastGame;

        public double WallSeconds { get; private set; }

        public float GameSeconds { get; private set; }

        public void Start()
        {
            _start = Stopwatch.GetTimestamp();
            _lastWall = _start;
            _lastGame = runtime.Clock.Time;
        }

        public void AfterFrame(LevelWatcher watcher)
        {
            var t = runtime.Timings;
            for (var s = 0; s < _stageMs.Length; s++)
            {
                _stageMs[s] += t[(FrameStage)s];
            }

            _totalMs += t.Total;
            _steps += t.PhysicsSteps;
            _frames++;
            if (watcher.reports.Count > _levels.Count)
            {
                var r = watcher.reports[_levels.Count];
                _levels.Add(r);
                var now = Stopwatch.GetTimestamp();
                var wall = Stopwatch.GetElapsedTime(_lastWall, now).TotalSeconds;
                var game = runtime.Clock.Time - _lastGame;
                Console.WriteLine($"speed  {name,-9} {r}: {game:F1} game s in {wall:F3} wall s = {game / wall:F0}x real time");
                _lastWall = now;
                _lastGame = runtime.Clock.Time;
            }
        }

        public void Finish(long frames)
        {
            WallSeconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
            GameSeconds = runtime.Clock.Time;
            var won = _levels.Count(r => r.won);
            Console.WriteLine($"speed  {name,-9} {_levels.Count} levels ({won} won), {frames} frames: {GameSeconds:F1} game s in {WallSeconds:F2} wall s = " +
                              $"{GameSeconds / WallSeconds:F0} game seconds per wall second (real time is 1)");
            var perFrame = 1000.0 / _frames;
            var loop = WallSeconds * 1e6 / _frames;
            var stages = string.Join(", ", Enumerable.Range(0, _stageMs.Length)
                .Where(s => _stageMs[s] * perFrame >= 0.05)
                .Select(s => $"{((FrameStage)s).ToString().ToLowerInvariant()} {_stageMs[s] * perFrame:F1}"));
            Console.WriteLine($"speed  {name,-9} µs a frame: loop {loop:F1}, frame {_totalMs * perFrame:F1} = {stages}; " +
                              $"physics {_stageMs[(int)FrameStage.Physics] * 1000.0 / Math.Max(1, _steps):F1} a step ({_steps} steps)");
        }

        public bool SameLevels(Pass other) => _levels.SequenceEqual(other._levels);
    }
}
