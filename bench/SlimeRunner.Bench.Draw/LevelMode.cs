using System.Diagnostics;
using Raylib_cs;
using SlimeRunner.Content;
using SlimeRunner.Desktop;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Bench.Draw;

/// <summary>
/// The real game in the window: start-up to the first drawn frame, level 1 played by the autopilot with every frame
/// timed, and at two moments (on the road, in the fight) the frozen scene drawn through the engine and straight with
/// Raylib, alternating. Ends with the process's peak working set.
/// </summary>
internal static class LevelMode
{
    private const int Width = 450;
    private const int Height = 800;
    private const int ComparePairs = 150;
    private const int CompareWarmup = 20;

    public static int Run(bool sound)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var atMain = DateTime.UtcNow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "level bench");
        Raylib.SetTargetFPS(0);
        var windowOpen = DateTime.UtcNow;
        try
        {
            using var runtime = new EngineRuntime(seed: 1, Width, Height) { ExceptionPolicy = ExceptionPolicy.LogAndContinue };
            using var renderer = new RaylibRenderer();
            runtime.Renderer = renderer;
            DesktopPlatform.Install(runtime, renderer);
            // The sound as the window sets it up: the device (when there is one) and the mixer; the sounds render on
            // a worker thread after the first frame.
            var options = Options.Parse([], out _)!;
            var soundStart = DateTime.UtcNow;
            using var audio = sound ? DesktopAudio.Start(options, window: true, Console.Out) : null;
            runtime.Audio = audio?.Audio;
            var soundReady = DateTime.UtcNow;
            GameScene.Load(runtime);
            var loaded = DateTime.UtcNow;
            var input = new HeldInput(new AutoPilot());
            runtime.InputSource = input;
            runtime.RunFrame(1f / 60f);
            var firstFrame = DateTime.UtcNow;
            Console.WriteLine($"startup  process start to first drawn frame {(firstFrame - processStart).TotalMilliseconds:F0} ms " +
                              $"(runtime to Main {(atMain - processStart).TotalMilliseconds:F0}, window {(windowOpen - atMain).TotalMilliseconds:F0}, " +
                              $"sound {(soundReady - soundStart).TotalMilliseconds:F0}, scene load {(loaded - soundReady).TotalMilliseconds:F0}, first frame {(firstFrame - loaded).TotalMilliseconds:F0}); " +
                              $"lit shader: {renderer.Lit}; sound: {audio?.Audio.GetType().Name ?? "none"}");

            PlayLevel(runtime, input);
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            Console.WriteLine($"memory   peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB, managed heap now {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MB " +
                              $"(start-up and level 1 in the window)");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void PlayLevel(EngineRuntime runtime, HeldInput input)
    {
        var watcher = new LevelWatcher();
        var all = new List<double>(4000);
        var running = new List<double>(3000);
        var fighting = new List<double>(1000);
        var roadCompared = false;
        var fightCompared = false;
        var fightFrames = 0;
        var frame = 0;
        for (; frame < 60 * 60 * 3 && watcher.reports.Count == 0; frame++)
        {
            var t = Stopwatch.GetTimestamp();
            runtime.RunFrame(1f / 60f);
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            watcher.AfterFrame(runtime);
            if (frame < 60)
            {
                continue;
            }

            all.Add(ms);
            var onRoad = PlayerManager.main_runner?.move_path is not null;
            var stage = Value.project_main?.Find("FightStage")?.GetComponent<FightStage>();
            var inFight = stage != null && !stage.fight_end && PlayerManager.main_runner?.slime_gun?.AllowMove == true;
            (onRoad ? running : inFight ? fighting : null)?.Add(ms);
            if (inFight)
            {
                fightFrames++;
            }

            // Mid-road, and a second into the duel (bullets on their way), the moment is frozen and compared.
            if (onRoad && !roadCompared && frame >= 900)
            {
                Compare("road ", runtime, input);
                roadCompared = true;
            }

            if (inFight && !fightCompared && fightFrames >= 90)
            {
                Compare("fight", runtime, input);
                fightCompared = true;
            }
        }

        var report = watcher.reports.Count > 0 ? watcher.reports[0].ToString() : "level 1 did not end";
        Console.WriteLine($"level    {report}; {frame} frames of 1/60 s game time, each timed (first 60 left out)");
        Line("whole level", all);
        Line("running    ", running);
        Line("fighting   ", fighting);
    }

    private static void Compare(string label, EngineRuntime runtime, HeldInput input)
    {
        var scale = runtime.Clock.TimeScale;
        runtime.Clock.TimeScale = 0f;
        input.Hold = true;
        using var bare = new BareLevelScene(runtime.RenderWorld);
        using var ui = new UiDrawer();
        var engine = new List<double>(ComparePairs);
        var straight = new List<double>(ComparePairs);
        using var self = Process.GetCurrentProcess();
        var engineCpu = TimeSpan.Zero;
        var bareCpu = TimeSpan.Zero;
        for (var i = 0; i < CompareWarmup + ComparePairs; i++)
        {
            self.Refresh();
            var c0 = self.TotalProcessorTime;
            var t = Stopwatch.GetTimestamp();
            runtime.RunFrame(1f / 60f);
            var e = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            self.Refresh();
            var c1 = self.TotalProcessorTime;
            t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            bare.Frame();
            ui.Draw(runtime.RenderWorld, runtime.Clock.FrameCount);
            Raylib.EndDrawing();
            var b = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            self.Refresh();
            var c2 = self.TotalProcessorTime;
            if (i >= CompareWarmup)
            {
                engine.Add(e);
                straight.Add(b);
                engineCpu += c1 - c0;
                bareCpu += c2 - c1;
            }
        }

        input.Hold = false;
        runtime.Clock.TimeScale = scale;
        var renderer = (RaylibRenderer)runtime.Renderer!;
        var drawn = renderer.LastDrawList;
        Console.WriteLine($"draws    {label}: engine {renderer.DrawCalls} draw calls, {renderer.Triangles:N0} triangles ({drawn.Renderers.Count} renderers alone, " +
                          $"{drawn.CulledRenderers} culled, {drawn.BakedRenderers} merged into {runtime.RenderWorld.StaticBatches.Count} meshes, {drawn.Batches.Count} in view); " +
                          $"old way {bare.DrawCount} draw calls, {bare.Triangles:N0} triangles");
        Console.WriteLine($"cpu      {label}: processor time per frame, all threads (the GL driver's too): engine {engineCpu.TotalMilliseconds / ComparePairs:F2} ms, " +
                          $"old way {bareCpu.TotalMilliseconds / ComparePairs:F2} ms, ratio {engineCpu / bareCpu:F2}");
        var em = Median(engine);
        var bm = Median(straight);
        Console.WriteLine($"moment   {label}: {runtime.RenderWorld.Renderers.Count} renderers, {bare.DrawCount} mesh draws; engine frame median {em:F2} ms, p99 {P99(engine):F2} ms; " +
                          $"bare Raylib median {bm:F2} ms, p99 {P99(straight):F2} ms; ratio {em / bm:F2} ({ComparePairs} alternating pairs, game paused; bare = every renderer, one DrawMesh each)");
    }

    private static void Line(string label, List<double> ms)
    {
        if (ms.Count == 0)
        {
            Console.WriteLine($"frame    {label}: no frames");
            return;
        }

        Console.WriteLine($"frame    {label}: {ms.Count} frames, median {Median(ms):F2} ms, p99 {P99(ms):F2} ms");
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

    /// <summary>Passes the autopilot's input through; while <see cref="Hold"/> is set, keeps the pointer where it was, with no presses.</summary>
    private sealed class HeldInput(IInputSource inner) : IInputSource
    {
        private InputFrame _last;

        public bool Hold { get; set; }

        public void Poll(ref InputFrame frame)
        {
            if (Hold)
            {
                frame.PointerPosition = _last.PointerPosition;
                frame.PointerHeld = _last.PointerHeld;
                frame.PointerPressed = false;
                frame.PointerReleased = false;
                return;
            }

            inner.Poll(ref frame);
            _last = frame;
        }
    }
}
