using System.Diagnostics;
using SlimeRunner.Game;

namespace SlimeRunner.Bench.Level;

/// <summary>Game seconds simulated per wall second: the six levels played by the autopilot, frames back to back.</summary>
internal static class SimulationSpeed
{
    public static void Run()
    {
        const int Levels = 6;
        const int MaxFrames = 60 * 60 * 12;

        // A first short play warms the code up, so the figure is the game's, not the JIT's.
        using (var warm = new LevelPlay(seed: 3))
        {
            for (var i = 0; i < 3000; i++)
            {
                warm.Step();
            }
        }

        using var play = new LevelPlay(seed: 1);
        var wallStart = Stopwatch.GetTimestamp();
        var lastWall = wallStart;
        var lastGame = play.Runtime.Clock.Time;
        var reported = 0;
        for (var i = 0; i < MaxFrames && play.Watcher.reports.Count < Levels; i++)
        {
            play.Step();
            if (play.Watcher.reports.Count > reported)
            {
                var r = play.Watcher.reports[reported++];
                var now = Stopwatch.GetTimestamp();
                var wall = Stopwatch.GetElapsedTime(lastWall, now).TotalSeconds;
                var game = play.Runtime.Clock.Time - lastGame;
                Console.WriteLine($"speed  {r}: {game:F1} game s in {wall:F3} wall s = {game / wall:F0}x real time");
                lastWall = now;
                lastGame = play.Runtime.Clock.Time;
            }
        }

        var totalWall = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        var totalGame = play.Runtime.Clock.Time;
        var won = play.Watcher.reports.Count(r => r.won);
        Console.WriteLine($"speed  {play.Watcher.reports.Count} levels ({won} won), {play.Host.Frames} frames: {totalGame:F1} game s in {totalWall:F2} wall s = " +
                          $"{totalGame / totalWall:F0} game seconds per wall second (real time is 1)");
    }
}
