using System.Globalization;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>
/// A run's rules, the same in the window and headless: which frame it ends on (a frame cap, a replay played out, the
/// levels asked for, the frames to capture), a stop from outside or the player's Quit, and the exit code once it ended.
/// The host counts frames through <see cref="BeginFrame"/>; everything else is asked of it.
/// </summary>
internal sealed class RunRules
{
    private readonly Options _options;
    private readonly long _lastCapture;

    /// <param name="session">The game's session; none for a run with no game (the demo scene).</param>
    /// <param name="frameCap">The most frames the run may play.</param>
    public RunRules(Options options, PlaySession? session, long frameCap)
    {
        _options = options;
        Session = session;
        FrameCap = frameCap;
        _lastCapture = options.Captures.Count == 0 ? 0 : options.Captures.Max(c => c.Frame);
    }

    public PlaySession? Session { get; }

    /// <summary>The most frames the run may play.</summary>
    public long FrameCap { get; }

    /// <summary>Frames begun so far; the frame being played is number <see cref="Frame"/>, from 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Called by the host as it begins each frame.</summary>
    public void BeginFrame() => Frame++;

    /// <summary>True once <see cref="Frame"/> reached the cap.</summary>
    public bool CapReached => Frame >= FrameCap;

    /// <summary>True once the run did what it was asked: its replay played out, or the levels asked for ended.</summary>
    public bool GoalReached => Session is { } session &&
                               (session.ReplayFinished || (_options.Levels is { } levels && session.Watcher.reports.Count >= levels));

    /// <summary>True once a stop came from outside (Ctrl+C, a signal, a closed output) or the player chose Quit.</summary>
    public bool StopRequested => RunStop.Requested || (Session is not null && PauseMenu.instance is { quit_requested: true });

    /// <summary>Before a headless frame: true when no more may be played.</summary>
    public bool Done => CapReached || GoalReached || StopRequested;

    /// <summary>
    /// At the start of a window frame: true when this frame is the run's last. The window plays one frame past the
    /// goal, so the screenshot asked for shows where the run ended.
    /// </summary>
    public bool IsLastFrame => CapReached || GoalReached;

    /// <summary>
    /// After a window frame: true when frames were to be captured, none is left, and no level or replay decides the
    /// run's end.
    /// </summary>
    public bool CapturesDone => _options.Captures.Count > 0 && _options.Levels is null && _options.Replay is null && Frame >= _lastCapture;

    /// <summary>The file frame <see cref="Frame"/> is to be captured to, or null.</summary>
    public string? Capture
    {
        get
        {
            foreach (var (at, file) in _options.Captures)
            {
                if (at == Frame)
                {
                    return file;
                }
            }

            return null;
        }
    }

    /// <summary>After the run: one line for each frame to capture that the run never reached.</summary>
    public IEnumerable<string> MissedCaptures()
    {
        foreach (var (at, file) in _options.Captures)
        {
            if (at > Frame)
            {
                yield return $"Frame {at} was not captured to {file}: the run ended at frame {Frame}.";
            }
        }
    }

    /// <summary>
    /// After the run: saves the recording and checks the replay (see <see cref="Finish"/>), says a run short of its
    /// levels, and gives the exit code: a stop's own code first, then the game's, then 1 if <paramref name="failed"/>
    /// (an output that could not be written).
    /// </summary>
    public int ExitCode(bool failed)
    {
        if (Session is null)
        {
            return RunStop.ExitCode ?? (failed ? 1 : 0);
        }

        var code = Finish();
        code = CapReached && !RunStop.Requested ? ShortOfLevels(code) : code;
        return RunStop.ExitCode ?? (code == 0 && failed ? 1 : code);
    }

    /// <summary>
    /// A run that hit its frame cap before the levels it was asked for says so and fails, so a script asking for
    /// six levels is not told it got them; <paramref name="code"/> is the exit code otherwise.
    /// </summary>
    private int ShortOfLevels(int code)
    {
        if (_options.Levels is not { } wanted || Session!.Watcher.reports.Count >= wanted)
        {
            return code;
        }

        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Stopped at the frame cap of {FrameCap} frames after {Session.Watcher.reports.Count} of the {wanted} levels asked for."));
        return code == 0 ? 1 : code;
    }

    /// <summary>Saves a recording and checks a replay; the exit code says whether both went well. Also when the display is lost.</summary>
    public int Finish()
    {
        var session = Session!;
        if (_options.Record is { } path)
        {
            var error = session.SaveRecording(path);
            if (error is not null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }

            Console.WriteLine($"recorded {session.Recorder!.Log.Frames.Count} frames to {path}");
        }

        if (session.Replay is { } replay)
        {
            var inv = CultureInfo.InvariantCulture;
            if (!session.ReplayFinished)
            {
                // Stopped by --frames, a signal or the window: a stop, not a verdict on the game.
                Console.WriteLine(string.Create(inv,
                    $"replay stopped after {session.ReplayInput!.Played} of its {replay.FrameCount} frames; its end state was not compared"));
                return 0;
            }

            if (replay.EndState.Count == 0)
            {
                Console.WriteLine(string.Create(inv,
                    $"replay played all {replay.FrameCount} frames; nothing to compare: the recording holds no end state"));
                return 0;
            }

            var mismatch = session.CompareWithRecording();
            if (mismatch is not null)
            {
                Console.Error.WriteLine(mismatch);
                return 1;
            }

            Console.WriteLine("replay ended in the recorded state: " + string.Join(", ", session.EndState().Select(kv => $"{kv.Key}={kv.Value}")));
        }

        return 0;
    }
}
