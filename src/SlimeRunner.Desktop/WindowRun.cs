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
        // A replay plays at its recorded window size, so its window is not offered for resizing.
        using var window = WindowHost.Check(resizable: options.Replay is null);
        if (window is null)
        {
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
        window.Open(width, height);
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
            window.Attach(input);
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
                (runtime, var platform, session) = TakeLoadedGame(loading);
                loading = null;
                platform.Renderer = renderer;
                deviceInput.Device = device;
                ApplyOptions(GameContext.Of(runtime).settings, options, renderer);
            }

            if (replay is not null && WindowHost.ReplaySizeProblem(options.Replay!, width, height) is { } tooLarge)
            {
                Console.Error.WriteLine(tooLarge);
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

            var rules = new RunRules(options, session, options.Frames ?? long.MaxValue);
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
                    rules.Finish();
                }

                audio.CloseFiles();
            });
            var failed = false;
            while (!window.CloseRequested)
            {
                rules.BeginFrame();
                var frame = rules.Frame;
                if (fakePad is not null)
                {
                    fakePad.Advance(frame);
                    input.CollectPads();
                }

                input.BeginFrame();
                WindowKeys(input, renderer, screenshot, runtime, game: session is not null);
                var last = rules.IsLastFrame;
                if (last && options.Screenshot is not null)
                {
                    renderer.CaptureNextFrame(options.Screenshot);
                }

                window.FitFrame(runtime, session?.ReplayInput);
                var capture = rules.Capture;
                if (options.Captures.Count > 0)
                {
                    // Only the captured frames are drawn: the moments come quickly and exactly as they play.
                    runtime.Renderer = capture is null ? null : renderer;
                    if (capture is not null)
                    {
                        renderer.CaptureNextFrame(capture);
                    }
                }

                // A replay brings its own frame lengths, so the run plays out as it was recorded.
                var live = WindowHost.FrameLength(options.FixedStep);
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
                failed |= !ReportCapture(runtime, renderer, capture, frame);

                // Quit on the pause panel ends the run like the window's close button; Ctrl+C and the other stops too.
                if (last || rules.CapturesDone || rules.StopRequested)
                {
                    break;
                }

                // Capture runs go as fast as they can: nothing is shown between the captured frames.
                window.WaitForNextFrame(paced: options.Captures.Count == 0);
            }

            failed |= !ReportPictures(options, rules, renderer);
            failed |= audio.Failed;
            finished = true;
            // The sound files close with the audio, after the device: what it mixed last still reaches them.
            session?.PrintLevels(Console.Out);
            return rules.ExitCode(failed);
        }
        finally
        {
            // A load still running (the window failed first) is waited for, so its runtime is not left behind.
            runtime = loading is not null ? WaitOutLoad(loading) : runtime;
            runtime?.Dispose();
        }
    }

    /// <summary>The window's own switches from the options, set once the game is loaded.</summary>
    private static void ApplyOptions(GameSettings settings, Options options, RaylibRenderer renderer)
    {
        settings.show_frame_rate.Value = options.ShowFps;
        settings.music_available.Value = options.Music;
        // The autopilot and a replay play on whatever the window does; a recording would not replay a pause that
        // came from the window rather than from its keys.
        settings.pause_on_focus_loss.Value = !options.Autoplay && options.Replay is null && options.Record is null;
        // The counter follows the pause panel's switch from here on.
        settings.show_frame_rate.Bind(on => renderer.ShowFps = on);
    }

    /// <summary>After the run: says each frame to capture it never reached and a screenshot not saved; false if any.</summary>
    private static bool ReportPictures(Options options, RunRules rules, RaylibRenderer renderer)
    {
        var saved = true;
        foreach (var missed in rules.MissedCaptures())
        {
            Console.Error.WriteLine(missed);
            saved = false;
        }

        if (options.Screenshot is not null && renderer.CaptureError is not null)
        {
            Console.Error.WriteLine(PlayerScreenshot.NotSaved(renderer.CaptureError));
            saved = false;
        }

        return saved;
    }

    /// <summary>
    /// Takes the loaded game from the loading thread: the first frame needs it, so this waits for it (a failure on
    /// that thread comes out here, as it was thrown).
    /// </summary>
#pragma warning disable RS0030 // The hand-over point of the scene load: the window has nothing to draw until it is done.
    private static (EngineRuntime Runtime, DesktopPlatform Platform, PlaySession Session) TakeLoadedGame(
        Task<(EngineRuntime Runtime, DesktopPlatform Platform, PlaySession Session)> loading) => loading.GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>
    /// After a failed start: waits a moment for a load still running so its runtime can be disposed; one that takes
    /// longer is left to the ending process rather than hold the program open.
    /// </summary>
    private static EngineRuntime? WaitOutLoad(Task<(EngineRuntime Runtime, DesktopPlatform Platform, PlaySession Session)> loading)
    {
        ((IAsyncResult)loading).AsyncWaitHandle.WaitOne(LoadWaitAtExit);
#pragma warning disable RS0030 // Read only once the load ran to completion.
        return loading.IsCompletedSuccessfully ? loading.Result.Runtime : null;
#pragma warning restore RS0030
    }

    /// <summary>After a captured frame: says what it drew, or why it was not saved (false).</summary>
    private static bool ReportCapture(EngineRuntime runtime, RaylibRenderer renderer, string? capture, long frame)
    {
        if (capture is null)
        {
            return true;
        }

        if (renderer.CaptureError is { } notSaved)
        {
            Console.Error.WriteLine($"Frame {frame} was not captured to {capture}: {notSaved}.");
            return false;
        }

        var d = renderer.LastDrawList;
        Console.WriteLine($"captured frame {frame} to {capture}: {runtime.RenderWorld.Renderers.Count} renderers, {d.Alone.Count} drawn alone, " +
                          $"{d.Renderers.Count - d.Alone.Count} in {d.Instanced.Count} instanced draws ({d.CoarserRenderers} coarser), " +
                          $"{d.CulledRenderers} culled, {d.BakedRenderers} merged into {runtime.RenderWorld.StaticBatches.Count} meshes " +
                          $"({d.Batches.Count} in view); {renderer.DrawCalls} draw calls, {renderer.Triangles} triangles");
        return true;
    }

    /// <summary>How long a failed start waits for the scene load to end.</summary>
    private static readonly TimeSpan LoadWaitAtExit = TimeSpan.FromSeconds(5);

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
