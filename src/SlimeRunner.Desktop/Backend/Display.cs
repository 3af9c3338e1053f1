namespace SlimeRunner.Desktop;

/// <summary>Opening a window without a display kills the process inside the native library; check first.</summary>
internal static class Display
{
    public static bool Available()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
