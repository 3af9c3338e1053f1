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
        var rules = new RunRules(options, session, options.Frames ?? (options.Levels is not null ? LevelFrameBudget : replay is not null ? long.MaxValue : 600));
        // Every stop is taken between frames, so every output closes whole.
        while (!rules.Done)
        {
            rules.BeginFrame();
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

        return rules.ExitCode(audio.Failed);
    }
}
