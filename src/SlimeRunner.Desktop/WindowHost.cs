using Raylib_cs;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>
/// The game's window and nothing of the game's rules: checks that one can open, opens it, hands the runtime its size,
/// focus and frame length before each frame, waits for the next frame, and closes it. All on the window's thread.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    private readonly bool _resizable;
    private DisplayCheck? _display;
    private FramePacer? _pacer;
    private RaylibInput? _input;
    private bool _open;

    private WindowHost(DisplayCheck? display, bool resizable)
    {
        _display = display;
        _resizable = resizable;
    }

    /// <summary>
    /// First of a window run: a host when a window can open here, else null with the reason said on the error stream
    /// (no Raylib library, no display). <paramref name="resizable"/> false keeps the size given (a replay's).
    /// </summary>
    public static WindowHost? Check(bool resizable)
    {
        if (NativeLibraryCheck.Problem() is { } noLibrary)
        {
            Console.Error.WriteLine(noLibrary);
            return null;
        }

        if (DisplayCheck.Problem(out var display) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return null;
        }

        return new WindowHost(display, resizable);
    }

    /// <summary>Opens the window, <paramref name="width"/> × <paramref name="height"/> pixels; the fonts start loading meanwhile.</summary>
    public void Open(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibHooks.Install();
        Raylib.SetConfigFlags((_resizable ? ConfigFlags.ResizableWindow : 0) | ConfigFlags.VSyncHint);
        StartupTimes.Mark("options and display check");
        UiFonts.PrepareInBackground();
        // The GPU context is this thread's from here on.
        Gpu.Thread.TakeOver();
        Raylib.InitWindow(width, height, "Slime Runner");
        _open = true;
        StartupTimes.Mark("window");
        _display?.Dispose();
        _display = null;
        Raylib.SetWindowMinSize(Display.MinWidth, Display.MinHeight);
        // Esc is the game's pause key, not the window's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame pacer waits for the next frame itself, polling input as it waits.
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Takes the input the window polls while it waits for the next frame; once, after <see cref="Open"/>.</summary>
    public void Attach(RaylibInput input)
    {
        _input = input;
        _pacer = new FramePacer(input);
    }

    /// <summary>True once the player closed the window (its close button, or the system's close).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Null when the display shows the window at <paramref name="width"/> × <paramref name="height"/>, else the line
    /// saying why a replay recorded at that size cannot play here (its pointer positions would land elsewhere).
    /// </summary>
    public static string? ReplaySizeProblem(string replayName, int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        // A monitor of unknown size (0) limits nothing.
        var shownWidth = Math.Min(Raylib.GetScreenWidth(), Raylib.GetMonitorWidth(monitor) is > 0 and var mw ? mw : int.MaxValue);
        var shownHeight = Math.Min(Raylib.GetScreenHeight(), Raylib.GetMonitorHeight(monitor) is > 0 and var mh ? mh : int.MaxValue);
        return shownWidth == width && shownHeight == height ? null :
            $"Replay '{replayName}' was recorded in a {width} × {height} window, larger than this display shows " +
            $"({Raylib.GetMonitorWidth(monitor)} × {Raylib.GetMonitorHeight(monitor)}); replay it with --headless.";
    }

    /// <summary>
    /// Before each frame: keeps a resizable window at its minimum size, sets a replay's window to the size its next
    /// frame was recorded at, and tells <paramref name="runtime"/> the window's size, focus and minimised state.
    /// </summary>
    public void FitFrame(EngineRuntime runtime, ReplayInput? replaying)
    {
        if (_resizable)
        {
            Display.KeepMinimumSize();
        }

        if (replaying is not null)
        {
            // A recording made across resizes and fullscreen toggles plays each size at its frame.
            FollowRecordedSize(replaying);
            replaying.CheckScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        runtime.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.WindowFocused = Raylib.IsWindowFocused();
        runtime.WindowMinimized = Raylib.IsWindowMinimized();
    }

    /// <summary>
    /// The length of the frame about to run: exactly 1/60 s with <paramref name="fixedStep"/>, else the time since the
    /// last frame. A stall over a second (a loaded machine, start-up) counts as a second: physics clips it long before
    /// that, and a recording may hold no longer frame.
    /// </summary>
    public static float FrameLength(bool fixedStep) => fixedStep ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), ReplayLog.MaxFrameLength);

    /// <summary>
    /// After a frame was presented: waits for the next one, polling input as it waits; without <paramref name="paced"/>
    /// (a run capturing frames, which goes as fast as it can) only collects the input that came.
    /// </summary>
    public void WaitForNextFrame(bool paced)
    {
        if (paced)
        {
            _pacer!.WaitForNextFrame();
        }
        else
        {
            Raylib.PollInputEvents();
            _input!.Collect();
        }
    }

    /// <summary>Closes the window (when it was opened); last thing of a window run, after the runtime is gone.</summary>
    public void Dispose()
    {
        _display?.Dispose();
        _display = null;
        if (_open)
        {
            _open = false;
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
}
