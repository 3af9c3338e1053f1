using System.Diagnostics;
using System.Globalization;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

// Frame cost of running level 1 headless: the real scene, the start button, a weaving drag held all the way to the
// end line. Once on a cleared road (running and steering alone: the steady state) and once with the road goods.
Measure("level 1, road cleared (run + steer)", clearRoad: true);
Measure("level 1, with road goods (run + steer + reactions)", clearRoad: false);

static void Measure(string label, bool clearRoad)
{
    const int WarmupFrames = 60;
    using var host = new HeadlessHost(seed: 5);
    GameScene.Load(host.Runtime);
    host.Step();
    if (clearRoad)
    {
        foreach (var node in host.Find("The-Resources").Children)
        {
            if (node.Name.EndsWith("SetRoot", StringComparison.Ordinal))
            {
                node.SetActive(false);
            }
        }
    }

    var start = PanelController.instance!.start_button.Node.GetComponent<UiRect>()!.ScreenRect;
    host.Press(start.X + start.Width / 2f, host.Runtime.ScreenSize.Y - (start.Y + start.Height / 2f));
    host.Step();
    host.Release();
    host.Step();
    host.Press(375f, 500f);
    host.Step();

    var player = PlayerManager.main_runner!;
    var times = new List<double>(4000);
    long allocated = 0;
    var frame = 0;
    while (player.move_path is not null && frame < 4000)
    {
        // A slow weave: the finger sweeps left and right across a third of the screen.
        host.MoveTo(375f + 120f * MathF.Sin(frame * 0.05f), 500f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        host.Step();
        var elapsed = Stopwatch.GetElapsedTime(t).TotalMilliseconds;

        // The frame that reaches the end line starts the fight, which is made anew each time: not the road's cost.
        if (frame >= WarmupFrames && player.move_path is not null)
        {
            times.Add(elapsed);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        frame++;
    }

    times.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{label}: {times.Count} frames, median {times[times.Count / 2]:F4} ms, p99 {times[times.Count * 99 / 100]:F4} ms, " +
        $"allocated {allocated / (double)times.Count:F1} bytes/frame"));
}
