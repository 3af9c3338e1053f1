using SlimeRunner.Desktop;

StartupTimes.MainStarted = DateTime.UtcNow;
NativeHeap.Tune();
// Every run makes a physics world soon; compiling the physics library's code meanwhile takes it off that path.
_ = Task.Run(SlimeRunner.Engine.PhysicsWorld.PrepareCode);
ConsoleLines.Install();
var options = Options.ParseOrExplain(args, Console.Out, Console.Error, out var exit);
if (options is null)
{
    return exit;
}

// A file the run cannot write is found now, not after the run.
foreach (var output in options.Outputs)
{
    if (output.Check() is { } problem)
    {
        Console.Error.WriteLine(problem);
        return 1;
    }
}

if (options.ListMembers is not null)
{
    SelfCheck.Write(options.ListMembers);
}

if (options.SelfCheck || options.ListMembers is not null)
{
    return options.SelfCheck ? SelfCheck.Run(Console.Out, Console.Error) : 0;
}

RunStop.Install();
try
{
    if (options.Soak is not null)
    {
        return SoakRun.Run(options);
    }

    return options.Headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
}
catch (SlimeRunner.Engine.ReplayException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (GameStartException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (SlimeRunner.Engine.StartupFailedException e)
{
    // A packaged file the game cannot start without is missing or broken: the message says which and why.
    Console.Error.WriteLine(e.Message);
    return 1;
}
