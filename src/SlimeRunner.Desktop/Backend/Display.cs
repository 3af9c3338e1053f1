using Raylib_cs;

namespace SlimeRunner.Desktop;

/// <summary>The window's display: its smallest size and borderless fullscreen (whether there is one: <see cref="DisplayCheck"/>).</summary>
internal static class Display
{
    /// <summary>The window never shrinks below this, so the game view always has room for its panels.</summary>
    public const int MinWidth = 360;

    public const int MinHeight = 360;

    /// <summary>
    /// Grows the window back to the smallest size if something made it smaller: the size limit is only a hint to the
    /// window manager, and with none (a virtual display) nothing else holds it.
    /// </summary>
    public static void KeepMinimumSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < MinWidth || h < MinHeight)
        {
            Raylib.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
        }
    }

    /// <summary>Borderless fullscreen on the monitor the window is on, or back to the window as it was before.</summary>
    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
}
