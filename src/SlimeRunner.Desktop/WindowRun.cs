using Raylib_cs;
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>The game in a portrait window.</summary>
internal static class WindowRun
{
    public static int Run(Options options)
    {
        if (!Display.Available())
        {
            Console.Error.WriteLine("Slime Runner needs a display to open its window; none was found (DISPLAY is not set). " +
                                    "Run it under a virtual display with: xvfb-run -a dotnet run --project src/SlimeRunner.Desktop, or use --headless.");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(450, 800, "Slime Runner");
        Raylib.SetTargetFPS(60);
        try
        {
            using var runtime = new EngineRuntime(options.Seed ?? (ulong)Environment.TickCount64, 450, 800)
            {
                ExceptionPolicy = ExceptionPolicy.LogAndContinue,
            };
            using var renderer = new RaylibRenderer { ShowFps = options.ShowFps, PhysicsDebug = options.PhysicsDebug };
            runtime.Renderer = renderer;
            runtime.InputSource = ScriptedKeys.Wrap(new RaylibInput(), options.KeyPresses);
            DesktopPlatform.Install(runtime, renderer);
            if (options.Demo)
            {
                Demo.DemoScene.Load(runtime);
            }
            else
            {
                GameScene.Load(runtime);
            }

            long frame = 0;
            while (!Raylib.WindowShouldClose())
            {
                frame++;
                if (Raylib.IsKeyPressed(KeyboardKey.F3))
                {
                    renderer.PhysicsDebug = !renderer.PhysicsDebug;
                }

                var last = options.Frames is { } max && frame >= max;
                if (last && options.Screenshot is not null)
                {
                    renderer.CaptureNextFrame(options.Screenshot);
                }

                runtime.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                runtime.RunFrame(Raylib.GetFrameTime());
                if (last)
                {
                    break;
                }
            }

            if (renderer.CaptureError is not null)
            {
                Console.Error.WriteLine(renderer.CaptureError);
                return 1;
            }

            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
