using System.Diagnostics;

namespace SlimeRunner.Desktop.Tests;

/// <summary>The built program run as a user runs it, in its own process, with what it printed and how it ended.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Error)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>How long the run took, start to exit.</summary>
    public TimeSpan Took { get; init; }

    /// <summary>Lines the program wrote to its error stream.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Runs the program with <paramref name="args"/>.</summary>
    public static ProgramRun Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        Start(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"), args, environment);

    /// <summary>Runs <paramref name="program"/> (a .dll) with a window on its own <see cref="VirtualDisplay"/>.</summary>
    public static ProgramRun StartInWindow(string program, IEnumerable<string> args)
    {
        using var display = new VirtualDisplay();
        return Start(program, args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
    }

    /// <summary>Runs <paramref name="program"/> (a .dll); <paramref name="environment"/> entries with a null value are removed.</summary>
    public static ProgramRun Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, bool programIsDll = true) =>
        Start(program, args, environment, null, null, programIsDll);

    /// <summary>
    /// Runs <paramref name="program"/> (a .dll) in <paramref name="workingFolder"/> (this process's when null);
    /// <paramref name="during"/> runs while it does (to send it keys or signals), before its end is waited for.
    /// </summary>
    public static ProgramRun Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment,
        string? workingFolder, Action<Process>? during, bool programIsDll = true)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(programIsDll ? dotnet : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder ?? "",
        };
        if (programIsDll)
        {
            info.ArgumentList.Add(program);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            during?.Invoke(process);
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            throw;
        }

        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"SlimeRunner {string.Join(' ', args)} did not end within {Limit.TotalSeconds} s.");
        }

        process.WaitForExit();
        return new ProgramRun(process.ExitCode, output.Result, error.Result) { Took = clock.Elapsed };
    }
}
