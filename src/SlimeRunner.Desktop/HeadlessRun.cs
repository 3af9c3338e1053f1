using System.Diagnostics;
using System.Globalization;
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>The game with no window: fixed 1/60 s frames as fast as the machine goes.</summary>
internal static class HeadlessRun
{
    public static int Run(Options options)
    {
        using var host = new HeadlessHost(options.Seed ?? (ulong)Environment.TickCount64);
        GameScene.Load(host.Runtime);
        var frames = options.Frames ?? 600;
        var wall = Stopwatch.StartNew();
        host.RunFrames((int)Math.Min(frames, int.MaxValue));
        wall.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames={host.Frames} game_time={host.Runtime.Clock.Time:F2}s wall_time={wall.Elapsed.TotalSeconds:F3}s"));
        return 0;
    }
}
