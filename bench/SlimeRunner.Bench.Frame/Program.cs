using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SlimeRunner.Engine;

// Frame cost of the bare loop: 2,000 components with physics-step and frame callbacks, headless.
const int ComponentCount = 2000;
const int WarmupFrames = 300;
const int MeasuredFrames = 3000;

using var host = new HeadlessHost(seed: 1);
var root = new Node("Bench", host.Scene);
for (var i = 0; i < ComponentCount; i++)
{
    var node = new Node("n", root);
    node.AddComponent<Spinner>();
}

host.RunFrames(WarmupFrames);
GC.Collect();
GC.WaitForPendingFinalizers();

var times = new double[MeasuredFrames];
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < MeasuredFrames; i++)
{
    var t = Stopwatch.GetTimestamp();
    host.Step();
    times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
}

var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Array.Sort(times);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frame loop, {ComponentCount} components (update + physics step): median {times[MeasuredFrames / 2]:F4} ms, " +
    $"p99 {times[MeasuredFrames * 99 / 100]:F4} ms, allocated {allocated / (double)MeasuredFrames:F1} bytes/frame"));

/// <summary>Does a little work in both callbacks, like a typical game component.</summary>
internal sealed class Spinner : Component
{
    private float _angle;

    protected override void FixedUpdate() => _angle += 0.5f;

    protected override void Update() => Node.LocalPosition = new Vector3(MathF.Sin(_angle), 0f, 0f);
}
