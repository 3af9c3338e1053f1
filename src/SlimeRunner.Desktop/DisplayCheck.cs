using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// Opening a window without a display kills the process inside the native library: GLFW fails to start, Raylib
/// goes on into its GL set-up and calls a GL function that was never loaded (a jump to address 0). So the display
/// is opened first, and that connection is held until the window is open: an X server whose last client leaves
/// resets, and refuses the window's own connection while it does.
/// </summary>
internal sealed class DisplayCheck : IDisposable
{
    /// <summary>How a developer starts the game where there is no display, said after why there is none.</summary>
    public const string Advice = "Run it under a virtual display with: xvfb-run -a dotnet run --project src/SlimeRunner.Desktop, or use --headless.";

    /// <summary>What a player can do, for a build that is not in a checkout (<paramref name="program"/> starts it).</summary>
    public static string PlayerAdvice(string program) =>
        $"Start it from a desktop session (or over ssh -X), or on a machine with no screen under a virtual display: xvfb-run -a {program}";

    /// <summary>
    /// True for a program built in a checkout (its folder is a project's bin/CONFIG/FRAMEWORK), where the developer's
    /// advice applies; a published or copied build gets the player's.
    /// </summary>
    internal static bool InCheckout(string folder)
    {
        var project = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder))));
        return project is not null && Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder)))) == "bin" &&
               Directory.Exists(project) && Directory.EnumerateFiles(project, "*.csproj").Any();
    }

    /// <summary>How this program was started, for the advice: the program itself, or "dotnet" and its file.</summary>
    private static string StartedAs()
    {
        var process = Environment.ProcessPath ?? "SlimeRunner";
        var name = Path.GetFileNameWithoutExtension(process);
        return name == "dotnet" ? $"dotnet {Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll")}" : process;
    }

    private nint _connection;
    private XCloseDisplay? _close;

    private delegate int XInitThreads();

    private delegate nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private delegate int XCloseDisplay(nint display);

    /// <summary>
    /// Null when the window can open, with <paramref name="held"/> the connection to dispose once the window is
    /// open; else the one line the program prints before it exits 1.
    /// </summary>
    public static string? Problem(out DisplayCheck? held)
    {
        held = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        var check = new DisplayCheck();
        var problem = Problem(Environment.GetEnvironmentVariable("DISPLAY"), check.TryOpenX11);
        if (problem is null)
        {
            held = check;
        }

        return problem;
    }

    /// <param name="display">The DISPLAY variable.</param>
    /// <param name="tryOpen">Opens <paramref name="display"/>: true or false, or null when the X library is missing.</param>
    internal static string? Problem(string? display, Func<string, bool?> tryOpen)
    {
        // The shipped Raylib is built for X11 only; under Wayland it runs through XWayland's DISPLAY.
        if (string.IsNullOrEmpty(display))
        {
            return Line("none was found (DISPLAY is not set)");
        }

        return tryOpen(display) switch
        {
            true => null,
            false => Line($"the display '{display}' named by DISPLAY could not be opened"),
            null => Line($"libX11, needed to open the display '{display}', could not be loaded"),
        };
    }

    private static string Line(string why) =>
        $"Slime Runner needs a display to open its window; {why}. {(InCheckout(AppContext.BaseDirectory) ? Advice : PlayerAdvice(StartedAs()) + ".")}";

    /// <summary>XOpenDisplay, looked up at run time so a missing libX11 is an answer, not a crash; held until disposed.</summary>
    internal bool? TryOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            return null;
        }

        // The library stays loaded: the window's own X code uses the same one.
        if (!NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return null;
        }

        // GLFW makes Xlib thread-safe before its first call, which Xlib wants before any other call: so it comes now
        // (GLFW's own call then does nothing).
        Marshal.GetDelegateForFunctionPointer<XInitThreads>(initThreads)();
        _connection = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(display);
        _close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(close);
        return _connection != 0;
    }

    public void Dispose()
    {
        if (_connection != 0)
        {
            _close!(_connection);
            _connection = 0;
        }
    }
}
