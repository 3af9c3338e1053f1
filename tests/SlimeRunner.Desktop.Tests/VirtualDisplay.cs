using System.Diagnostics;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// A private Xvfb server for one program run. The server picks a free display number itself (-displayfd), so
/// runs side by side never meet on one number, as two "xvfb-run -a" started at once can (the second then runs
/// against the first's server, which may be gone by the time the window opens).
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>The Xvfb program, or null where there is none (the window tests are skipped there).</summary>
    public static readonly string? Server = Find("Xvfb");

    public const string Missing = "needs Xvfb to open a window under a virtual display";

    private readonly Process _server;

    public VirtualDisplay()
    {
        var info = new ProcessStartInfo(Server ?? throw new InvalidOperationException(Missing))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }

        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start.");
        }

        Name = ":" + number.Result.Trim();
    }

    /// <summary>The display name to put in DISPLAY.</summary>
    public string Name { get; }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    internal static string? Find(string program)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, program);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}

/// <summary>A fact that opens a window under Xvfb; skipped where there is no Xvfb.</summary>
internal sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualDisplay.Server is null)
        {
            Skip = VirtualDisplay.Missing;
        }
    }
}

/// <summary>A theory whose cases open a window under Xvfb; skipped where there is no Xvfb.</summary>
internal sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (VirtualDisplay.Server is null)
        {
            Skip = VirtualDisplay.Missing;
        }
    }
}

/// <summary>A fact that presses real keys in a window under Xvfb with xdotool; skipped where either is missing.</summary>
internal sealed class XdotoolFactAttribute : FactAttribute
{
    /// <summary>The xdotool program, or null.</summary>
    public static readonly string? Program = VirtualDisplay.Find("xdotool");

    public XdotoolFactAttribute()
    {
        if (VirtualDisplay.Server is null)
        {
            Skip = VirtualDisplay.Missing;
        }
        else if (Program is null)
        {
            Skip = "needs xdotool to press real keys in the window";
        }
    }
}
