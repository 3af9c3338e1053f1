using System.Diagnostics;
using System.Globalization;
using SlimeRunner.Bench.Physics;

// Physics step for a level's worth of colliders, engine against a bare Jitter2 world with the same bodies.
const int WarmupSteps = 5000; // ten laps: Jitter's own sets have grown to size by then
const int Rounds = 10;
const int StepsPerRound = 500;

using var engine = new EngineLevel();
using var bare = new BareLevel();
for (var i = 0; i < WarmupSteps; i++)
{
    engine.Step();
    bare.Step();
}

GC.Collect();
GC.WaitForPendingFinalizers();

// Sized up front so the measurement itself allocates nothing.
var engineMs = new List<double>(Rounds * StepsPerRound);
var bareMs = new List<double>(Rounds * StepsPerRound);
long engineBytes = 0, bareBytes = 0;
for (var r = 0; r < Rounds; r++)
{
    // Rounds alternate so machine noise falls on both alike.
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < StepsPerRound; i++)
    {
        engine.Step();
        engineMs.Add(engine.LastPhysicsMs);
    }

    engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;

    before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < StepsPerRound; i++)
    {
        var t = Stopwatch.GetTimestamp();
        bare.Step();
        bareMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }

    bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
}

// Ray casts as the slime gun's sight makes them: 400 units against two layers, through the whole level.
const int Rays = 20000;
var rayMask = SlimeRunner.Engine.LayerMask.GetMask("BossBody", "BrickWall");
var rayHits = 0;
var rayBefore = GC.GetAllocatedBytesForCurrentThread();
var rayStart = Stopwatch.GetTimestamp();
for (var i = 0; i < Rays; i++)
{
    var origin = new System.Numerics.Vector3(0f, 1f + (i % 7) * 0.3f, -5f);
    if (SlimeRunner.Engine.Physics.Raycast(origin, System.Numerics.Vector3.UnitZ, out _, 400f, rayMask))
    {
        rayHits++;
    }
}

var rayUs = Stopwatch.GetElapsedTime(rayStart).TotalMilliseconds * 1000.0 / Rays;
var rayBytes = (GC.GetAllocatedBytesForCurrentThread() - rayBefore) / (double)Rays;

double Median(List<double> xs)
{
    xs.Sort();
    return xs[xs.Count / 2];
}

double Mean(List<double> xs) => xs.Sum() / xs.Count;

var steps = (double)(Rounds * StepsPerRound);
var world = engine.World;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"level: {world.Colliders.Count} colliders, {world.Bodies.Count} bodies, {world.Joints.Count} springs; {engine.Contacts} trigger notices to the runner"));
var em = Mean(engineMs);
var bm = Mean(bareMs);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"engine physics step: mean {em:F4} ms, median {Median(engineMs):F4} ms, {engineBytes / steps:F1} bytes/step (whole frame)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"bare Jitter2 step:   mean {bm:F4} ms, median {Median(bareMs):F4} ms, {bareBytes / steps:F1} bytes/step"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ray cast, 400 units, two layers: {rayUs:F2} us, {rayBytes:F1} bytes ({rayHits} hits)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio (mean): {em / bm:F2}  (median): {Median(engineMs) / Median(bareMs):F2}"));
