using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using SlimeRunner.Bench.Files;
using SlimeRunner.Engine;
using SlimeRunner.Game;

// Packaged files: idle frame cost of the loader and the screenshot key, loads on the thread pool ("loader");
// picture decoding on BenchmarkDotNet ("decode", further arguments go to it). Both when no argument is given.
var what = args.Length > 0 ? args[0] : "all";
if (what is "loader" or "all")
{
    Loader();
}

if (what is "decode" or "all")
{
    // In process: the machine has no package feed for the separate build BenchmarkDotNet would otherwise make.
    var config = DefaultConfig.Instance
        .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
        .WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
    BenchmarkRunner.Run<PictureDecoding>(config, args.Length > 1 ? args[1..] : []);
}

static void Loader()
{
    var pictures = Path.Combine(AppContext.BaseDirectory, "Pictures");

    // Idle: a loader waiting on a read that never finishes, plus the screenshot key, 3,000 frames.
    using (var host = new HeadlessHost(seed: 1))
    {
        var work = new ManualWork();
        host.Runtime.Services.Set<IPackagedFiles>(new FolderPackagedFiles(pictures, work.Schedule));
        var node = new Node("Tools", host.Scene);
        var loader = node.AddComponent<StreamLoader>();
        node.AddComponent<ScreenCut>();
        host.RunFrames(10);
        loader.LoadOneTexture(_ => { }, "picture-512.png");
        host.RunFrames(300);
        GC.Collect();
        var times = new double[3000];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Report("idle frame with loader waiting + screenshot key", times[times.Length / 2], "ms median");
        Report("idle frame allocations", bytes / (double)times.Length, "bytes/frame");
    }

    // 200 JPG loads through the loader on the thread pool, frames back to back.
    using (var host = new HeadlessHost(seed: 1))
    {
        host.Runtime.Services.Set<IPackagedFiles>(new FolderPackagedFiles(pictures));
        host.Runtime.Services.Set<IAppInfo>(new AppInfoValues("/bench", "Bench"));
        var loader = new Node("Loader", host.Scene).AddComponent<StreamLoader>();
        host.Step();
        const int loads = 200;
        var received = 0;
        Action<Texture?> onLoaded = _ => received++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < loads; i++)
        {
            loader.LoadOneTexture(onLoaded, "picture-512.jpg");
        }

        var frames = 0;
        while (received < loads && wall.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step();
            frames++;
            Thread.Sleep(1);
        }

        var mainBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Report($"{loads} JPG loads on the thread pool ({received} delivered over {frames} frames)", wall.Elapsed.TotalMilliseconds, "ms wall");
        Report("main-thread allocations per load (request, routine; pixels are made off the main thread)", mainBytes / (double)loads, "bytes");
    }

}

static void Report(string what, double value, string unit) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {value:F3} {unit}"));
