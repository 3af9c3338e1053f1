using System.Diagnostics;
using System.Globalization;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// The game with no window: fixed 1/60 s frames as fast as the machine goes. Plays a replay, the autopilot, or
/// nothing at all (no input), for a number of frames or levels.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>Frames a headless run may take when it waits for levels: an hour of game time.</summary>
    private const long LevelFrameBudget = 60L * 60 * 60;

    public static int Run(Options options)
    {
        var replay = PlaySession.ReadReplay(options);
        var seed = PlaySession.ChooseSeed(options, replay);
        using var host = replay is null ? new HeadlessHost(seed) : new HeadlessHost(seed, replay.ScreenWidth, replay.ScreenHeight);
        using var audio = DesktopAudio.Start(options, window: false, Console.Out);
        host.Runtime.Audio = audio.Audio;
        var fakePad = FakePadInput.Read(options);
        IInputSource device = fakePad is null ? host.Input : new FakePadInput(host.Input, fakePad);
        var session = PlaySession.Start(host.Runtime, options, replay, device, seed);
        var wall = Stopwatch.StartNew();
        var limit = options.Frames ?? (options.Levels is not null ? LevelFrameBudget : replay is not null ? long.MaxValue : 600);
        while (host.Frames < limit)
        {
            // Ctrl+C and the other stops end the run here, between frames, so every output closes whole.
            if (RunStop.Requested)
            {
                break;
            }

            if (replay is not null && session.ReplayFinished)
            {
                break;
            }

            if (options.Levels is { } levels && session.Watcher.reports.Count >= levels)
            {
                break;
            }

            var length = session.NextFrameLength(host.FrameLength);
            host.Step(length);
            session.AfterFrame(length);
        }

        wall.Stop();
        session.PrintLevels(Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames={host.Frames} game_time={host.Runtime.Clock.Time:F2}s wall_time={wall.Elapsed.TotalSeconds:F3}s seed={seed}"));
        if (audio.Summary(options.AudioOut) is { } summary)
        {
            Console.WriteLine(summary);
        }

        var code = Finish(session, options);
        code = host.Frames >= limit && !RunStop.Requested ? ShortOfLevels(options, session, limit, code) : code;
        return RunStop.ExitCode ?? (code == 0 && audio.Failed ? 1 : code);
    }

    /// <summary>
    /// A run that hit its frame cap before the levels it was asked for says so and fails, so a script asking for
    /// six levels is not told it got them; <paramref name="code"/> is the exit code otherwise.
    /// </summary>
    internal static int ShortOfLevels(Options options, PlaySession session, long cap, int code)
    {
        if (options.Levels is not { } wanted || session.Watcher.reports.Count >= wanted)
        {
            return code;
        }

        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Stopped at the frame cap of {cap} frames after {session.Watcher.reports.Count} of the {wanted} levels asked for."));
        return code == 0 ? 1 : code;
    }

    /// <summary>Saves a recording and checks a replay; the exit code says whether both went well.</summary>
    internal static int Finish(PlaySession session, Options options)
    {
        if (options.Record is { } path)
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
            var inv = System.Globalization.CultureInfo.InvariantCulture;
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
