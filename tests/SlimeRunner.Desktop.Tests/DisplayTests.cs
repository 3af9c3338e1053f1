using SlimeRunner.Desktop;

namespace SlimeRunner.Desktop.Tests;

/// <summary>The window is only made on a display that opens; otherwise one line and exit 1, never a crash.</summary>
public class DisplayTests
{
    private const string Advice = " Run it under a virtual display with: xvfb-run -a dotnet run --project src/SlimeRunner.Desktop, or use --headless.";

    [Theory]
    [InlineData(null, true, "none was found (DISPLAY is not set).")]
    [InlineData("", true, "none was found (DISPLAY is not set).")]
    [InlineData(":0", true, null)]
    [InlineData(":77", false, "the display ':77' named by DISPLAY could not be opened.")]
    [InlineData(":77", null, "libX11, needed to open the display ':77', could not be loaded.")]
    public void The_display_is_checked_before_the_window(string? display, bool? opens, string? why)
    {
        // The stub answers true for opened, false for refused and null for no libX11. The first
        // two rows answer true and still expect a problem, as there is no name to open.
        var problem = DisplayCheck.Problem(display, _ => opens);

        Assert.Equal(why is null ? null : "Slime Runner needs a display to open its window; " + why + Advice, problem);
    }

    [Fact]
    public void A_display_with_no_server_behind_it_does_not_open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Either answer but "opened" is right here: no server listens on that display (or libX11 is absent).
        using var check = new DisplayCheck();
        Assert.NotEqual(true, check.TryOpenX11(UnusedDisplay()));
    }

    [Theory]
    [InlineData("unused", "the display '{0}' named by DISPLAY could not be opened.")]
    [InlineData(null, "none was found (DISPLAY is not set).")]
    public void The_window_with_no_display_exits_1_with_one_line(string? display, string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (display == "unused")
        {
            display = UnusedDisplay();
            why = why.Replace("{0}", display, StringComparison.Ordinal);
        }

        var run = ProgramRun.Start(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("Slime Runner needs a display to open its window; " + why + Advice, Assert.Single(run.ErrorLines));
    }

    /// <summary>
    /// A display number no X server has taken on this machine (no socket, no lock file): virtual displays come and go
    /// here while tests run, so no fixed number can be counted on to be free.
    /// </summary>
    private static string UnusedDisplay()
    {
        for (var n = 77; n < 1000; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
            {
                return $":{n}";
            }
        }

        throw new InvalidOperationException("Every X display number from 77 to 999 is taken on this machine.");
    }
}
