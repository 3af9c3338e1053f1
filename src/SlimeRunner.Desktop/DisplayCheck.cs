using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// Opening a window without a display kills the process inside the native library: GLFW fails to start, Raylib
/// goes on into its GL set-up and calls a GL function that was never loaded (a jump to address 0). So the display
/// is opened once, and closed again, before the window is made.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>How to start the game where there is no display, said after why there is none.</summary>
    public const string Advice = "Run it under a virtual display with: xvfb-run -a dotnet run --project src/SlimeRunner.Desktop, or use --headless.";

    /// <summary>Null when the window can open; else the one line the program prints before it exits 1.</summary>
    public static string? Problem() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : Problem(Environment.GetEnvironmentVariable("DISPLAY"), TryOpenX11);

    /// <param name="display">The DISPLAY variable.</param>
    /// <param name="tryOpen">Opens and closes <paramref name="display"/>: true or false, or null when the X library is missing.</param>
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

    private static string Line(string why) => $"Slime Runner needs a display to open its window; {why}. {Advice}";

    private delegate nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private delegate int XCloseDisplay(nint display);

    /// <summary>XOpenDisplay, looked up at run time so a missing libX11 is an answer, not a crash.</summary>
    internal static bool? TryOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return null;
            }

            var handle = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(display);
            if (handle == 0)
            {
                return false;
            }

            Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(close)(handle);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
