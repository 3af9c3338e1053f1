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
    /// <summary>Frames of each way measured at a frozen moment.</summary>
    private const int CompareFrames = 150;

    /// <summary>The ways take turns in runs of this many frames; the first <see cref="CompareSettle"/> of each run are not counted.</summary>
    private const int CompareRun = 16;

    /// <summary>
    /// Frames a way needs after another way's before its frames cost what they cost alone: a frame after the engine's
    /// paid up to 2 ms more for several frames (on the road the old way's median came out 25 % high with only the
    /// first frame of a run left out); from the eighth on it matches the old way drawn with no other way between.
    /// </summary>
    private const int CompareSettle = 8;

    private const int CompareWarmupRuns = 2;

    public static int Run(bool sound)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var atMain = DateTime.UtcNow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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
        // The floor: the old way with the old shader. And the same draws through today's shader, so what the plan
        // gains (culling, merging, instancing, detail) shows apart from what the shader gains.
        using var bare = new BareLevelScene(runtime.RenderWorld, oldShader: true);
        using var bareToday = new BareLevelScene(runtime.RenderWorld, oldShader: false);
        using var ui = new UiDrawer();
        // The old way's frame is smoothed as the game's is, so the two differ only in how the scene is drawn.
        using var smoothing = new EdgeSmoothing();
        var engine = new List<double>(CompareFrames);
        var straight = new List<double>(CompareFrames);
        var straightToday = new List<double>(CompareFrames);
        using var self = Process.GetCurrentProcess();
        var engineCpu = TimeSpan.Zero;
        var bareCpu = TimeSpan.Zero;
        // The three ways take turns in short runs, so load that comes and goes falls on all of them; only frames well
        // into a run count, as in the game, where every frame follows one drawn the same way.
        for (var run = 0; engine.Count < CompareFrames; run++)
        {
            var counted = run >= CompareWarmupRuns;
            for (var i = 0; i < CompareRun; i++)
            {
                self.Refresh();
                var c0 = self.TotalProcessorTime;
                var t = Stopwatch.GetTimestamp();
                runtime.RunFrame(1f / 60f);
                var e = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                self.Refresh();
                if (counted && i >= CompareSettle && engine.Count < CompareFrames)
                {
                    engine.Add(e);
                    engineCpu += self.TotalProcessorTime - c0;
                }
            }

            for (var i = 0; i < CompareRun; i++)
            {
                self.Refresh();
                var c0 = self.TotalProcessorTime;
                var b = BareFrame(bare, smoothing, ui, runtime);
                self.Refresh();
                if (counted && i >= CompareSettle && straight.Count < CompareFrames)
                {
                    straight.Add(b);
                    bareCpu += self.TotalProcessorTime - c0;
                }
            }

            for (var i = 0; i < CompareRun; i++)
            {
                var b = BareFrame(bareToday, smoothing, ui, runtime);
                if (counted && i >= CompareSettle && straightToday.Count < CompareFrames)
                {
                    straightToday.Add(b);
                }
            }
        }

        input.Hold = false;
        runtime.Clock.TimeScale = scale;
        var renderer = (RaylibRenderer)runtime.Renderer!;
        var drawn = renderer.LastDrawList;
        var instanced = drawn.Instanced.Sum(g => g.Renderers.Count);
        Console.WriteLine($"draws    {label}: engine {renderer.DrawCalls} draw calls, {renderer.Triangles:N0} triangles ({instanced} renderers in {drawn.Instanced.Count} instanced draws, " +
                          $"{drawn.CoarserRenderers} of them coarser, {drawn.Alone.Count} alone, {drawn.CulledRenderers} culled, {drawn.BakedRenderers} merged into " +
                          $"{runtime.RenderWorld.StaticBatches.Count} meshes, {drawn.Batches.Count} in view); old way {bare.DrawCount} draw calls, {bare.Triangles:N0} triangles");
        Console.WriteLine($"cpu      {label}: processor time per frame, all threads (the GL driver's too): engine {engineCpu.TotalMilliseconds / CompareFrames:F2} ms, " +
                          $"old way {bareCpu.TotalMilliseconds / CompareFrames:F2} ms, ratio {engineCpu / bareCpu:F2}");
        var em = Median(engine);
        var bm = Median(straight);
        var tm = Median(straightToday);
        Console.WriteLine($"moment   {label}: {runtime.RenderWorld.Renderers.Count} renderers, {bare.DrawCount} mesh draws; engine frame median {em:F2} ms, p99 {P99(engine):F2} ms; " +
                          $"old way median {bm:F2} ms, p99 {P99(straight):F2} ms; ratio {em / bm:F2}; old way with today's shader median {tm:F2} ms, ratio {em / tm:F2} " +
                          $"({CompareFrames} frames each, the ways taking turns in runs of {CompareRun} counted from the {CompareSettle + 1}th, game paused; old way = every renderer, one DrawMesh each, old shader)");
    }

    /// <summary>One frame of a bare scene plus the UI, timed from BeginDrawing to the end of the present.</summary>
    private static double BareFrame(BareLevelScene scene, EdgeSmoothing smoothing, UiDrawer ui, EngineRuntime runtime)
    {
        var t = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        scene.Frame();
        smoothing.Apply();
        ui.Draw(runtime.RenderWorld, runtime.Clock.FrameCount);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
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
