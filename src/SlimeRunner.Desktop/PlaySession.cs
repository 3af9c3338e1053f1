using System.Globalization;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>
/// What the autoplay, record and replay modes share: the input source they set up, the level watcher, and the end
/// state a replay must reach again (level, last result, body count).
/// </summary>
internal sealed class PlaySession
{
    private PlaySession(EngineRuntime runtime, ReplayFile? replay, InputRecorder? recorder, ReplayInput? replayInput)
    {
        Runtime = runtime;
        Replay = replay;
        Recorder = recorder;
        ReplayInput = replayInput;
    }

    public EngineRuntime Runtime { get; }

    public ReplayFile? Replay { get; }

    public InputRecorder? Recorder { get; }

    public ReplayInput? ReplayInput { get; }

    public LevelWatcher Watcher { get; } = new();

    /// <summary>The build id a replay is checked against.</summary>
    public static string Build => ReplayLog.CurrentBuild(typeof(GameScene).Assembly, typeof(Player).Assembly, typeof(EngineRuntime).Assembly);

    /// <summary>
    /// Loads the game into <paramref name="runtime"/> and installs the input: a replay's, the autopilot, or
    /// <paramref name="device"/>; with <c>--record</c> the chosen input is written down as it plays.
    /// </summary>
    public static PlaySession Start(EngineRuntime runtime, Options options, ReplayFile? replay, IInputSource device, ulong seed)
    {
        GameScene.Load(runtime);
        if (options.Dev)
        {
            ToolsContent.AddDevelopmentTools(runtime.Scene);
        }
        var game = GameContext.Of(runtime);
        ReplayInput? replayInput = replay is null ? null : new ReplayInput(replay);
        if (replay is not null)
        {
            GameSetup.ForReplay(game, replay.Version, replay.Setup, replay.Name);
        }

        IInputSource input = replayInput ?? (options.Autoplay ? new AutoPilot(options.Skill, options.Skill.GeneratorSeed(seed)) : device);
        InputRecorder? recorder = null;
        if (options.Record is not null)
        {
            var log = new ReplayLog { Build = Build, Seed = seed, ScreenWidth = (int)runtime.ScreenSize.X, ScreenHeight = (int)runtime.ScreenSize.Y };
            log.Setup.AddRange(GameSetup.Describe(game));
            recorder = new InputRecorder(input, log);
            input = recorder;
        }

        runtime.InputSource = input;
        return new PlaySession(runtime, replay, recorder, replayInput);
    }

    /// <summary>
    /// Checks the replay file an option names, before anything starts: a damaged, cut or out-of-range file is a
    /// <see cref="ReplayException"/> naming its line; one too old to be checked for truncation is said in one line.
    /// </summary>
    public static ReplayFile? ReadReplay(Options options)
    {
        if (options.Replay is null)
        {
            return null;
        }

        var replay = ReplayFile.Read(options.Replay);
        if (replay.Notice is { } notice)
        {
            Console.Error.WriteLine(notice);
        }

        return replay;
    }

    /// <summary>Seed for a run: the replay's, the option's, or the clock's (printed so a run can be repeated).</summary>
    public static ulong ChooseSeed(Options options, ReplayFile? replay) => replay?.Seed ?? options.Seed ?? (ulong)Environment.TickCount64;

    /// <summary>Length of the next frame: the recorded one while a replay plays, else <paramref name="live"/>.</summary>
    public float NextFrameLength(float live) => ReplayInput is { Finished: false } r ? r.NextFrameLength : live;

    /// <summary>After each frame: records it, checks a replay, watches for level ends.</summary>
    public void AfterFrame(float length)
    {
        Recorder?.EndFrame(Runtime, length);
        ReplayInput?.CheckFrame(Runtime, Build);
        Watcher.AfterFrame(Runtime);
    }

    public bool ReplayFinished => ReplayInput is { Finished: true };

    public Dictionary<string, string> EndState()
    {
        var inv = CultureInfo.InvariantCulture;
        var last = Watcher.reports.Count > 0 ? Watcher.reports[^1] : (LevelReport?)null;
        return new Dictionary<string, string>
        {
            ["level"] = (LevelController.instance?.current_level ?? 0).ToString(inv),
            ["result"] = last is null ? "none" : last.Value.won ? "won" : "lost",
            ["levels_played"] = Watcher.reports.Count.ToString(inv),
            ["body_count"] = (PlayerManager.main_runner?._fixed_body_index ?? -1).ToString(inv),
        };
    }

    /// <summary>Writes the recording with its end state; a failure to write is one clear line.</summary>
    public string? SaveRecording(string path)
    {
        if (Recorder is null)
        {
            return null;
        }

        foreach (var (k, v) in EndState())
        {
            Recorder.Log.EndState[k] = v;
        }

        // Written beside the name and moved over it, so a full disk leaves no half recording (nor a damaged old one);
        // /dev/null, the one other output allowed, is written directly.
        var full = Path.GetFullPath(path);
        var direct = FileKind.IsNullDevice(full);
        var partial = direct ? full : Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".part");
        try
        {
            Recorder.Log.Save(partial);
            if (!direct)
            {
                File.Move(partial, full, overwrite: true);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!direct)
            {
                try
                {
                    File.Delete(partial);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    // Nothing more can be done about it.
                }
            }

            return $"Could not write the recording to '{path}': {SavedFile.Why(e, Path.GetDirectoryName(full) ?? ".")}.";
        }
    }

    /// <summary>After a replay: null when it ended where the recording did, else what differs.</summary>
    public string? CompareWithRecording()
    {
        if (Replay is null)
        {
            return null;
        }

        var now = EndState();
        var diffs = new List<string>();
        foreach (var (k, v) in Replay.EndState)
        {
            if (!now.TryGetValue(k, out var mine) || mine != v)
            {
                diffs.Add($"{k} recorded {v}, replayed {mine ?? "nothing"}");
            }
        }

        return diffs.Count == 0 ? null : "The replay ended elsewhere than the recording: " + string.Join("; ", diffs) + ".";
    }

    public void PrintLevels(TextWriter output)
    {
        foreach (var r in Watcher.reports)
        {
            output.WriteLine(r.ToString());
        }

        if (Watcher.reports.Count > 0)
        {
            var won = Watcher.reports.Count(r => r.won);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"win rate {won}/{Watcher.reports.Count} ({100.0 * won / Watcher.reports.Count:F0} %)"));
        }
    }
}
