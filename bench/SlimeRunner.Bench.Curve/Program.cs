using System.Diagnostics;
using System.Globalization;
using SlimeRunner.Bench.Curve;
using SlimeRunner.Game;

// The difficulty curve: every level of seeds FIRST..LAST played by simulated players of each skill, each level's
// first attempt from where a real expert run of that seed reached it.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (!CurveOptions.TryParse(args, out var options, out var problem))
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine("Usage: SlimeRunner.Bench.Curve [--seeds FIRST-LAST] [--threads N] [--skills expert,casual,novice] [--levels N] [--gaps]");
    return 2;
}

var wall = Stopwatch.StartNew();
var attempts = CurveTable.Gather(options);
var played = options.Gaps ? "a runner that never steers" : $"skills {string.Join(",", options.Skills.Select(s => s.name))}";
Console.WriteLine($"seeds {options.First}-{options.Last}, {options.Levels} levels, {played}, {options.Threads} threads, {wall.Elapsed.TotalSeconds:F0} s");
if (options.Gaps)
{
    CurveTable.PrintGaps(attempts, options, Console.Out);
}
else
{
    CurveTable.Print(attempts, options, Console.Out);
}
return 0;
