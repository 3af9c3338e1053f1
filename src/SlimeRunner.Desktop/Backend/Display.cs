using Raylib_cs;

namespace SlimeRunner.Desktop;

/// <summary>The window's display: whether there is one, its smallest size, and borderless fullscreen.</summary>
internal static class Display
{
    /// <summary>The window never shrinks below this, so the game view always has room for its panels.</summary>
    public const int MinWidth = 360;

    public const int MinHeight = 360;

    /// <summary>Opening a window without a display kills the process inside the native library; check first.</summary>
    public static bool Available()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Borderless fullscreen on the monitor the window is on, or back to the window as it was before.</summary>
    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
}
