using System.Diagnostics;

namespace SlimeRunner.Desktop.Tests;

/// <summary>Runs xdotool on a virtual display, for the tests that drive a real window with X events.</summary>
internal static class Xdotool
{
    /// <summary>The xdotool program, or null where it is missing.</summary>
    public static string? Program => XdotoolFactAttribute.Program;

    /// <summary>Runs xdotool with <paramref name="args"/> on <paramref name="display"/> and returns what it printed; at most 30 s.</summary>
    public static string Run(string display, params string[] args)
    {
        var info = new ProcessStartInfo(Program ?? "xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args));
        }

        return output.Result;
    }
}
