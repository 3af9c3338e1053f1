using System.Globalization;
using SlimeRunner.Bench.Level;

// A real level played by the autopilot, headless: simulation speed, bytes per frame while running and while
// fighting (with what allocates), the physics step at the busiest moment against a bare Jitter2 world, and the
// mixer's cost per frame.
var what = args.Length > 0 ? args[0] : "all";
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (what is "all" or "speed")
{
    SimulationSpeed.Run();
}

if (what is "all" or "alloc")
{
    Allocations.Run();
}

if (what is "all" or "physics")
{
    BusiestPhysics.Run();
}

if (what is "all" or "sound")
{
    SoundMixing.Run();
}

if (what is not ("all" or "speed" or "alloc" or "physics" or "sound"))
{
    Console.Error.WriteLine("Usage: SlimeRunner.Bench.Level [all|speed|alloc|physics|sound]");
    return 1;
}

return 0;
