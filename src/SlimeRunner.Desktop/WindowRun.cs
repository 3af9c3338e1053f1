using Raylib_cs;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>The game in a portrait window.</summary>
internal static class WindowRun
{
    public static int Run(Options options)
    {
        AudioDevice.PrepareEnvironment();
        if (NativeLibraryCheck.Problem() is { } noLibrary)
        {
            Console.Error.WriteLine(noLibrary);
            return 1;
        }

        if (DisplayCheck.Problem(out var display) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        var replay = PlaySession.ReadReplay(options);
        var fakePad = FakePadInput.Read(options);
        var (width, height) = replay is null ? options.WindowSize ?? (450, 800) : (replay.ScreenWidth, replay.ScreenHeight);
        var seed = PlaySession.ChooseSeed(options, replay);
        var deviceInput = new PendingInput();
        // The game's scene needs no GL: it is built on a worker while this thread opens the window and loads the
        // shaders and fonts, the two longest parts of start-up side by side.
        // A thread of its own (not the pool's) so the runtime it makes current there goes away with it.
        var loading = options.Demo ? null : Task.Factory.StartNew(
            () => LoadGame(options, replay, seed, width, height, deviceInput), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibHooks.Install();
        // A replay plays at its recorded window size, so its window is not offered for resizing.
        Raylib.SetConfigFlags((replay is null ? ConfigFlags.ResizableWindow : 0) | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        StartupTimes.Mark("options and display check");
        UiFonts.PrepareInBackground();
        Raylib.InitWindow(width, height, "Slime Runner");
        StartupTimes.Mark("window");
        display?.Dispose();
        Raylib.SetWindowMinSize(Display.MinWidth, Display.MinHeight);
        // Esc is the game's pause key, not the window's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame pacer waits for the next frame itself, polling input as it waits.
        Raylib.SetTargetFPS(0);
        EngineRuntime? runtime = null;
        try
        {
            using var renderer = new RaylibRenderer
            {
                ShowFps = options.ShowFps,
                DrawOverlay = !options.NoOverlay,
                PhysicsDebug = options.PhysicsDebug,
                Culling = !options.DrawAll,
                Batching = !options.DrawAll && !options.NoBatching,
            };
            using var audio = DesktopAudio.Start(options, window: true, Console.Out);
            RaylibGamepads.LoadMappings(PackagedFiles.DefaultFolder, Console.Out);
            using var input = new RaylibInput(gamepads: fakePad);
            var pacer = new FramePacer(input);
            var screenshot = new PlayerScreenshot(renderer, Console.Out);
            // The game view says it too: the file's name, or the line saying why it was not saved.
            screenshot.Reported += (line, saved) =>
            {
                if (runtime?.GameState is GameContext)
                {
                    GameToast.instance?.Show(saved ? "Screenshot saved:\n" + Path.GetFileName(line) : line);
                }
            };
            var device = ScriptedKeys.Wrap(input, options.KeyPresses);
            StartupTimes.Mark("audio and input");
            PlaySession? session = null;
            if (loading is null)
            {
                runtime = NewRuntime(seed, width, height);
                DesktopPlatform.Install(runtime, renderer);
                runtime.InputSource = device;
                Demo.DemoScene.Load(runtime);
            }
            else
            {
                (runtime, var platform, session) = loading.GetAwaiter().GetResult();
                loading = null;
                platform.Renderer = renderer;
                deviceInput.Device = device;
                var settings = GameContext.Of(runtime).settings;
                settings.show_frame_rate.Value = options.ShowFps;
                settings.music_available.Value = options.Music;
                // The autopilot and a replay play on whatever the window does; a recording would not replay a pause
                // that came from the window rather than from its keys.
                settings.pause_on_focus_loss.Value = !options.Autoplay && replay is null && options.Record is null;
                // The counter follows the pause panel's switch from here on.
                settings.show_frame_rate.Bind(on => renderer.ShowFps = on);
            }

            var monitor = Raylib.GetCurrentMonitor();
            // A monitor of unknown size (0) limits nothing.
            var shownWidth = Math.Min(Raylib.GetScreenWidth(), Raylib.GetMonitorWidth(monitor) is > 0 and var mw ? mw : int.MaxValue);
            var shownHeight = Math.Min(Raylib.GetScreenHeight(), Raylib.GetMonitorHeight(monitor) is > 0 and var mh ? mh : int.MaxValue);
            if (replay is not null && (shownWidth != width || shownHeight != height))
            {
                // The display cannot show the recorded size: pointer positions would land elsewhere from frame 1.
                Console.Error.WriteLine(
                    $"Replay '{options.Replay}' was recorded in a {width} × {height} window, larger than this display shows " +
                    $"({Raylib.GetMonitorWidth(monitor)} × {Raylib.GetMonitorHeight(monitor)}); replay it with --headless.");
                return 1;
            }

            // The runtime was made on the loading thread; this thread's helpers must find it too.
            using var current = runtime.Enter();
            runtime.Renderer = renderer;
            runtime.Audio = audio.Audio;
            StartupTimes.Mark("scene load (the rest of it)");
            // The start panel's sound plays from the first frame: the device (opening since the window did) is
            // waited for, a moment at most.
            audio.WaitForDevice(TimeSpan.FromSeconds(0.5));
            StartupTimes.Mark("sound device");

            long frame = 0;
            var finished = false;
            // A lost display ends the process from inside Xlib: the outputs are closed there, as at the end of a run.
            DisplayLoss.Install(() =>
            {
                if (finished)
                {
                    return;
                }

                finished = true;
                if (session is not null)
                {
                    session.PrintLevels(Console.Out);
                    HeadlessRun.Finish(session, options);
                }

                audio.CloseFiles();
            });
            var lastCapture = options.Captures.Count == 0 ? 0 : options.Captures.Max(c => c.Frame);
            var failed = false;
            while (!Raylib.WindowShouldClose())
            {
                frame++;
                if (fakePad is not null)
                {
                    fakePad.Advance(frame);
                    input.CollectPads();
                }

                input.BeginFrame();
                WindowKeys(input, renderer, screenshot, runtime, game: session is not null);

                var last = (options.Frames is { } max && frame >= max) ||
                           (session is not null && session.ReplayFinished) ||
                           (session is not null && options.Levels is { } levels && session.Watcher.reports.Count >= levels);
                if (last && options.Screenshot is not null)
                {
                    renderer.CaptureNextFrame(options.Screenshot);
                }

                if (replay is null)
                {
                    Display.KeepMinimumSize();
                }

                if (session?.ReplayInput is { } replaying)
                {
                    // A recording made across resizes and fullscreen toggles plays each size at its frame.
                    FollowRecordedSize(replaying);
                    replaying.CheckScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                }
                var capture = Capture(options, frame);
                if (options.Captures.Count > 0)
                {
                    // Only the captured frames are drawn: the moments come quickly and exactly as they play.
                    runtime.Renderer = capture is null ? null : renderer;
                    if (capture is not null)
                    {
                        renderer.CaptureNextFrame(capture);
                    }

                    // The captures end the run unless levels or a replay decide its end; then those past it are named.
                    if (options.Levels is null && replay is null)
                    {
                        last |= frame >= lastCapture;
                    }
                }

                runtime.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                runtime.WindowFocused = Raylib.IsWindowFocused();
                runtime.WindowMinimized = Raylib.IsWindowMinimized();
                // A replay brings its own frame lengths, so the run plays out as it was recorded.
                // A stall over a second (a loaded machine, start-up) counts as a second: physics clips it long
                // before that, and a recording may hold no longer frame.
                var live = options.FixedStep ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), ReplayLog.MaxFrameLength);
                var length = session?.NextFrameLength(live) ?? live;
                runtime.RunFrame(length);
                if (frame == 1)
                {
                    StartupTimes.Mark("first frame");
                    if (options.StartupTimes)
                    {
                        Console.WriteLine(StartupTimes.Report());
                    }
                }

                screenshot.AfterFrame();
                if (session is not null)
                {
                    GameActions(GameContext.Of(runtime).controls, screenshot, resizable: replay is null);
                }

                session?.AfterFrame(length);
                if (capture is not null && renderer.CaptureError is { } notSaved)
                {
                    Console.Error.WriteLine($"Frame {frame} was not captured to {capture}: {notSaved}.");
                    failed = true;
                }
                else if (capture is not null)
                {
                    var d = renderer.LastDrawList;
                    Console.WriteLine($"captured frame {frame} to {capture}: {runtime.RenderWorld.Renderers.Count} renderers, {d.Alone.Count} drawn alone, " +
                                      $"{d.Renderers.Count - d.Alone.Count} in {d.Instanced.Count} instanced draws ({d.CoarserRenderers} coarser), " +
                                      $"{d.CulledRenderers} culled, {d.BakedRenderers} merged into {runtime.RenderWorld.StaticBatches.Count} meshes " +
                                      $"({d.Batches.Count} in view); {renderer.DrawCalls} draw calls, {renderer.Triangles} triangles");
                }

                // Quit on the pause panel ends the run like the window's close button; Ctrl+C and the other stops too.
                if (last || RunStop.Requested || (session is not null && PauseMenu.instance is { quit_requested: true }))
                {
                    break;
                }

                if (options.Captures.Count == 0)
                {
                    pacer.WaitForNextFrame();
                }
                else
                {
                    // Capture runs go as fast as they can: nothing is shown between the captured frames.
                    Raylib.PollInputEvents();
                    input.Collect();
                }
            }

            foreach (var (at, file) in options.Captures)
            {
                if (at > frame)
                {
                    Console.Error.WriteLine($"Frame {at} was not captured to {file}: the run ended at frame {frame}.");
                    failed = true;
                }
            }

            if (options.Screenshot is not null && renderer.CaptureError is not null)
            {
                Console.Error.WriteLine(PlayerScreenshot.NotSaved(renderer.CaptureError));
                failed = true;
            }

            failed |= audio.Failed;
            finished = true;
            // The sound files close with the audio, after the device: what it mixed last still reaches them.
            if (session is null)
            {
                return RunStop.ExitCode ?? (failed ? 1 : 0);
            }

            session.PrintLevels(Console.Out);
            var code = HeadlessRun.Finish(session, options);
            code = options.Frames is { } cap && frame >= cap && !RunStop.Requested ? HeadlessRun.ShortOfLevels(options, session, cap, code) : code;
            return RunStop.ExitCode ?? (code == 0 && failed ? 1 : code);
        }
        finally
        {
            // A load still running (the window failed first) is waited for, so its runtime is not left behind.
            if (loading is not null)
            {
                ((IAsyncResult)loading).AsyncWaitHandle.WaitOne();
                runtime = loading.IsCompletedSuccessfully ? loading.Result.Runtime : null;
            }

            runtime?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Sets the window to the size the replay's next frame was recorded at, when that changed; the check after says if it could not be.</summary>
    private static void FollowRecordedSize(ReplayInput replay)
    {
        var (w, h) = replay.NextScreenSize;
        if (replay.Finished || (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight()))
        {
            return;
        }

        Raylib.SetWindowSize(w, h);
        // The new size arrives with the window's events.
        for (var i = 0; i < 50 && (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()); i++)
        {
            Raylib.PollInputEvents();
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
            {
                Thread.Sleep(2);
            }
        }
    }

    private static EngineRuntime NewRuntime(ulong seed, int width, int height) => new(seed, width, height)
    {
        ExceptionPolicy = ExceptionPolicy.LogAndContinue,
    };

    /// <summary>Builds the runtime and loads the game into it; runs on a worker, touching nothing of the window.</summary>
    private static (EngineRuntime Runtime, DesktopPlatform Platform, PlaySession Session) LoadGame(
        Options options, ReplayFile? replay, ulong seed, int width, int height, PendingInput device)
    {
        var runtime = NewRuntime(seed, width, height);
        try
        {
            var platform = DesktopPlatform.Install(runtime);
            var session = PlaySession.Start(runtime, options, replay, device, seed);
            return (runtime, platform, session);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    private static string? Capture(Options options, long frame)
    {
        foreach (var (at, file) in options.Captures)
        {
            if (at == frame)
            {
                return file;
            }
        }

        return null;
    }

    /// <summary>
    /// The window's own keys, whoever plays: F3 wireframes; with no game (the demo) also F11 or Alt+Enter fullscreen,
    /// F12 a screenshot and M mute, which a game takes from its bindings instead.
    /// </summary>
    private static void WindowKeys(RaylibInput input, RaylibRenderer renderer, PlayerScreenshot screenshot, EngineRuntime runtime, bool game)
    {
        foreach (var key in input.FrameKeys)
        {
            switch (key)
            {
                case Key.F3:
                    renderer.PhysicsDebug = !renderer.PhysicsDebug;
                    break;
                case Key.F11 when !game:
                case Key.Enter or Key.KeypadEnter when !game && (input.FrameModifiers & KeyModifiers.Alt) != 0:
                    Display.ToggleFullscreen();
                    break;
                case Key.M when !game && runtime.Audio is { } audio:
                    audio.Muted = !audio.Muted;
                    break;
                case Key.F12 when !game:
                    screenshot.Request(DateTime.Now);
                    break;
            }
        }
    }

    /// <summary>
    /// What the game's actions ask of the window after a frame: fullscreen (not while a replay plays at its recorded
    /// size) and a screenshot of the next frame. The game mutes itself.
    /// </summary>
    private static void GameActions(GameControls controls, PlayerScreenshot screenshot, bool resizable)
    {
        if (controls.RawDown(GameAction.Fullscreen) && resizable)
        {
            Display.ToggleFullscreen();
        }

        if (controls.RawDown(GameAction.Screenshot))
        {
            screenshot.Request(DateTime.Now);
        }
    }
}
