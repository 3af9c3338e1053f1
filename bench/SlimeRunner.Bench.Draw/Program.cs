using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SlimeRunner.Bench.Draw;

// Frame cost of drawing 400 lit meshes plus a UI through the engine, against the same draw calls made straight
// with Raylib, alternating in one window. Run under a display (xvfb-run -a ... on a server).
const int Rounds = 5;
const int WarmupFrames = 60;
const int FramesPerRound = 200;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("This benchmark opens a window: run it under a display, e.g. xvfb-run -a dotnet run -c Release --project bench/SlimeRunner.Bench.Draw");
    return 1;
}

// "level": the real game in the window (start-up, level 1 frame by frame, two moments against bare Raylib, memory);
// "level silent" leaves the sound out, to see what it adds.
if (args.Length > 0 && args[0] == "level")
{
    return LevelMode.Run(sound: !(args.Length > 1 && args[1] == "silent"));
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(450, 800, "draw bench");
Raylib.SetTargetFPS(0);
try
{
    using var engine = new EnginePath();
    using var bare = new BarePath(engine.Scene);
    var engineTimes = new List<double>(Rounds * FramesPerRound);
    var bareTimes = new List<double>(Rounds * FramesPerRound);
    long engineBytes = 0;
    long engineFrames = 0;
    for (var round = 0; round < Rounds; round++)
    {
        for (var i = 0; i < WarmupFrames; i++)
        {
            engine.Frame();
            bare.Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < FramesPerRound; i++)
        {
            var t = Stopwatch.GetTimestamp();
            engine.Frame();
            engineTimes.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        engineFrames += FramesPerRound;
        for (var i = 0; i < FramesPerRound; i++)
        {
            var t = Stopwatch.GetTimestamp();
            bare.Frame();
            bareTimes.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    }

    var e = Median(engineTimes);
    var b = Median(bareTimes);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"400 lit meshes + UI: engine median {e:F2} ms, bare Raylib median {b:F2} ms, ratio {e / b:F2}, " +
        $"engine allocated {engineBytes / (double)engineFrames:F1} bytes/frame (lit shader: {engine.Lit})"));
    return 0;
}
finally
{
    Raylib.CloseWindow();
}

static double Median(List<double> values)
{
    values.Sort();
    return values[values.Count / 2];
}
