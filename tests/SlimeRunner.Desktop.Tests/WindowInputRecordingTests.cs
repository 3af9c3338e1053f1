/*
 * Checks that input a real window received can be reproduced from the recording alone. Each test
 * starts the program with a recording path, feeds it input while it runs, looks in the file for
 * traces of that input, and then replays the file in a second, headless process. The key and
 * resize tests go through RecordInWindow, which owns the display and passes their script a way to
 * send X events; the pad test hands the program a script file instead and needs no xdotool.
 * Scripts sleep in wall-clock time, so the checks look for entries, not for exact frame numbers.
 */
using System.Diagnostics;
using System.Globalization;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// Recordings made in a real window, by real X key events, across resizes and fullscreen, and by the fake pad at
/// the backend's seam, replay headless to their recorded end states.
/// </summary>
public abstract class WindowInputRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and recordings cannot
    /// collide.
    /// </summary>
    protected readonly string _dir = Directory.CreateTempSubdirectory("slime-window-input-").FullName;

    /// <summary>
    /// Runs after failed tests too, so a failed run's recording is not kept.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    protected static string Program => Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll");

    /// <summary>Records a window run of <paramref name="frames"/> frames while <paramref name="play"/> drives it through xdotool.</summary>
    protected string RecordInWindow(string name, int frames, Action<Action<string[]>, string> play, params string[] extra)
    {
        var path = Path.Combine(_dir, name);
        using var display = new VirtualDisplay();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        var run = ProgramRun.Start(Program, ["--seed", "3", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--record", path, .. extra],
            environment, _dir, process =>
            {
                void Xdo(string[] args) => Xdotool.Run(display.Name, args);
                // With --sync the search waits for a visible window of this process, so no event
                // is sent before there is one to receive it. The first id printed is used.
                var window = Xdotool.Run(display.Name, ["search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)])
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                // The display has no window manager, and under X's default focus keys go to the
                // window beneath the pointer, so the pointer is placed before any key is sent.
                Xdo(["mousemove", "40", "40"]);
                play(Xdo, window);
            });
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        // The full frame count shows that the run was not cut short.
        Assert.Contains("recorded " + frames.ToString(CultureInfo.InvariantCulture) + " frames", run.Output, StringComparison.Ordinal);
        return path;
    }

    protected static void AssertReplaysHeadless(string path)
    {
        var replay = ProgramRun.Start(["--headless", "--replay", path]);
        Assert.True(replay.ExitCode == 0, replay.Output + replay.Error);
        Assert.Contains("replay ended in the recorded state", replay.Output, StringComparison.Ordinal);
    }

    protected static void Hold(Action<string[]> xdo, string key, int ms)
    {
        xdo(["keydown", key]);
        Thread.Sleep(ms);
        xdo(["keyup", key]);
    }
}

/// <summary>Held arrow keys, as real X key events.</summary>
public sealed class HeldKeyRecordingTests : WindowInputRecordingTests
{
    [XdotoolFact]
    public void A_window_run_steered_only_by_held_arrow_keys_replays_headless_to_its_end()
    {
        // The script's sleeps and holds add up to 3.45 s and must fit within the 600 frames, which
        // last 10 s at 60 frames a second.
        var path = RecordInWindow("keys.replay", 600, (xdo, _) =>
        {
            Thread.Sleep(1500);
            xdo(["key", "Return"]);
            Thread.Sleep(400);
            Hold(xdo, "Right", 300);
            Thread.Sleep(300);
            Hold(xdo, "Left", 600);
            Thread.Sleep(200);
            Hold(xdo, "Right", 150);
        });

        var lines = File.ReadAllLines(path);
        Assert.Equal("slime-runner-replay 3", lines[0]);
        // Without these two checks, a run that never received the held keys would still pass by
        // replaying an idle game.
        Assert.Contains(lines, l => l.StartsWith("f ", StringComparison.Ordinal) && l.EndsWith(" h 262", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("f ", StringComparison.Ordinal) && l.EndsWith(" h 263", StringComparison.Ordinal));
        AssertReplaysHeadless(path);
    }
}

/// <summary>A resize, a drag at the new width and F11 there and back.</summary>
public sealed class ResizeRecordingTests : WindowInputRecordingTests
{
    [XdotoolFact]
    public void A_window_run_resized_and_toggled_to_fullscreen_replays_headless_to_its_end()
    {
        var path = RecordInWindow("resize.replay", 700, (xdo, window) =>
        {
            Thread.Sleep(1500);
            xdo(["key", "Return"]);
            Thread.Sleep(300);
            xdo(["windowsize", window, "640", "520"]);
            Thread.Sleep(300);
            // A drag after the resize: its steering depends on the view's new width.
            xdo(["mousemove", "300", "300", "mousedown", "1"]);
            // Six moves, from 300 to 400; 420 is not sent.
            for (var x = 300; x < 420; x += 20)
            {
                xdo(["mousemove", x.ToString(CultureInfo.InvariantCulture), "300"]);
                Thread.Sleep(30);
            }

            xdo(["mouseup", "1"]);
            xdo(["key", "F11"]);
            Thread.Sleep(800);
            Hold(xdo, "Left", 300);
            xdo(["key", "F11"]);
            Thread.Sleep(500);
        });

        // Duplicates are kept, so a return to an earlier size counts as a further entry.
        var sizes = File.ReadAllLines(path).Where(l => l.StartsWith("r ", StringComparison.Ordinal)).ToList();
        Assert.Contains("r 640 520", sizes);
        // This is the size of the virtual screen, which the window takes in fullscreen.
        Assert.Contains("r 1024 1024", sizes);
        Assert.True(sizes.Count >= 3, string.Join(", ", sizes));
        AssertReplaysHeadless(path);
    }
}

/// <summary>The fake pad at the backend's seam.</summary>
public sealed class FakePadRecordingTests : WindowInputRecordingTests
{
    [XvfbFact]
    public void A_window_run_played_by_the_fake_pad_replays_headless_to_its_end()
    {
        var script = Path.Combine(_dir, "pad.txt");
        // The closing quotes' indentation is stripped from each line, so the entries start at
        // column zero.
        File.WriteAllText(script, """
            # plugged in after start-up: start, steer, pause, resume, unplugged (a pause), another pad resumes
            10 0 plug
            60 0 tap South
            100 0 axis LeftX 1
            112 0 axis LeftX 0
            140 0 tap Start
            200 0 tap East
            230 0 down DPadLeft
            250 0 up DPadLeft
            300 0 axis LeftX -0.6
            330 0 axis LeftX 0
            400 0 unplug
            460 1 plug
            470 1 tap East
            """);
        var path = Path.Combine(_dir, "pad.replay");
        var run = ProgramRun.StartInWindow(Program, ["--seed", "6", "--frames", "600", "--fake-pad", script, "--record", path]);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);

        // As with the keys, the pad's traces are checked first, since a run that ignored the pad
        // could replay just as well.
        var lines = File.ReadAllLines(path);
        Assert.Contains(lines, l => l.Contains(" g 0 128 128 ", StringComparison.Ordinal)); // south went down
        Assert.Contains(lines, l => l.Contains(" g 1 ", StringComparison.Ordinal));
        AssertReplaysHeadless(path);
    }
}
