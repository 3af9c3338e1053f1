/*
 * Runs the program in a real window on a virtual display and checks the pictures it saves, or the
 * messages it gives when it cannot. Key tests pass a callback that runs while the program does: it
 * waits for the window, presses keys with xdotool and then ends the process, since the frame count
 * given is too high to be reached. Full-disk tests go through SmallDisk, whose listing shows what
 * was on the disk at the end. AssertWholePng is the shared check that a saved picture is complete.
 */
using System.Diagnostics;

namespace SlimeRunner.Desktop.Tests;

/// <summary>What the window writes when a frame is saved: only the game's own file, whole, or a line saying why not.</summary>
public sealed class ScreenshotFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("slime-shots-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string Program => Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll");

    [XdotoolFact]
    public void Raylibs_own_f12_and_ctrl_f12_captures_never_touch_the_working_folder()
    {
        // This becomes the program's working folder, where raylib would write its own captures.
        // The two files carry names raylib uses and hold plain text, so an overwrite shows up as
        // changed text.
        var work = Directory.CreateDirectory(Path.Combine(_root, "work")).FullName;
        var pictures = Path.Combine(_root, "pictures");
        File.WriteAllText(Path.Combine(work, "screenshot000.png"), "the user's own file");
        File.WriteAllText(Path.Combine(work, "screenrec000.gif"), "the user's own recording");
        var before = Directory.GetFiles(work).ToDictionary(f => f, File.ReadAllText);

        using var display = new VirtualDisplay();
        // The null entry removes WAYLAND_DISPLAY, so the window opens on the virtual X display.
        // XDG_PICTURES_DIR keeps the pictures inside the test's folder.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_PICTURES_DIR"] = pictures };
        var run = ProgramRun.Start(Program, ["--frames", "100000"], environment, work, process =>
        {
            // With --sync the search waits until the window is visible; keys sent earlier would be
            // lost.
            Xdotool.Run(display.Name, "search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Xdotool.Run(display.Name, "mousemove", "512", "512");
            Thread.Sleep(1500);
            // Seven presses, three plain and four with Ctrl. Raylib's Ctrl+F12 switches its
            // recording on and off, so four presses would start and finish two recordings.
            foreach (var keys in new[] { "F12", "ctrl+F12", "F12", "ctrl+F12", "ctrl+F12", "F12", "ctrl+F12" })
            {
                Xdotool.Run(display.Name, "key", keys);
                Thread.Sleep(400);
            }

            Thread.Sleep(500);
            // The process is killed rather than closed, so the exit code says nothing and is not
            // checked.
            process.Kill();
        });

        // No file was added or removed; the loop then shows that none was rewritten.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(work).Order());
        foreach (var (file, text) in before)
        {
            Assert.Equal(text, File.ReadAllText(file));
        }

        Assert.DoesNotContain("WARNING", run.Error, StringComparison.Ordinal);
        // The game's own F12 (Ctrl or not) saved each press, whole, in the pictures folder.
        // (A machine under heavy load may fold a press and its release into one frame, so not every press need count.)
        var saved = Directory.GetFiles(Path.Combine(pictures, "Slime Runner"));
        // Seven is the number of presses, so a higher count would mean one press saved twice.
        Assert.InRange(saved.Length, 1, 7);
        Assert.All(saved, AssertWholePng);
        // Each saved file has its own message, so the two counts must agree.
        Assert.Equal(saved.Length, run.Output.Split('\n').Count(l => l.StartsWith("Screenshot saved to ", StringComparison.Ordinal)));
    }

    [SmallDiskFact(window: true)]
    public void A_screenshot_on_a_full_disk_says_so_exits_1_and_leaves_no_file()
    {
        using var display = new VirtualDisplay();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

        // 60 of the 64 KB are filled first, leaving at most 4 KB, too little for the picture.
        var (run, listing) = SmallDisk.Run(_root, 64, 60, ["--frames", "3", "--screenshot", "{disk}/last.png"], environment);

        var disk = Path.Combine(_root, "disk");
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"Screenshot not saved: no space left on the disk holding '{disk}'.", Assert.Single(run.ErrorLines));
        // The listing is taken before the script deletes its filler, so .fill is expected and a
        // partial picture would show beside it.
        Assert.Equal([".fill"], SmallDisk.Files(listing).Keys);
    }

    [SmallDiskFact(window: true)]
    public void F12_on_a_full_disk_says_so_and_leaves_no_file()
    {
        if (Xdotool.Program is null)
        {
            return; // needs xdotool to press the key; the attribute above cannot say both
        }

        using var display = new VirtualDisplay();
        var disk = Path.Combine(_root, "disk");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_PICTURES_DIR"] = disk };

        var (run, listing) = SmallDisk.Run(_root, 64, 56, ["--frames", "100000"], environment, process =>
        {
            // The window is found by its title because the process passed to the callback is the
            // wrapper, not the game.
            Xdotool.Run(display.Name, "search", "--sync", "--onlyvisible", "--name", "Slime Runner");
            Xdotool.Run(display.Name, "mousemove", "512", "512");
            Thread.Sleep(1500);
            Xdotool.Run(display.Name, "key", "F12");
            Thread.Sleep(1500);
            // The program runs under unshare and sh: its window names its process, which is ended as Ctrl+C would.
            var pid = Xdotool.Run(display.Name, "search", "--onlyvisible", "--name", "Slime Runner", "getwindowpid").Trim();
            // Only the game is ended. The shell around it must live on to write the listing and
            // copy the files the test reads below.
            using var kill = Process.Start("kill", ["-s", "TERM", pid]);
            kill.WaitForExit();
        });

        // 143 is 128 + 15, the shell's code for a child ended by SIGTERM, which the script passes
        // on.
        Assert.True(run.ExitCode == 143, run.Output + run.Error);
        // The F12 message goes to standard output, while a failed --screenshot is reported on the
        // error stream.
        Assert.Contains($"Screenshot not saved: no space left on the disk holding '{disk}/Slime Runner'.", run.Output.Split('\n'));
        Assert.DoesNotContain("WARNING", run.Error, StringComparison.Ordinal);
        // Files keeps only regular files, so the Slime Runner folder on the disk does not appear
        // among the names.
        Assert.Equal([".fill"], SmallDisk.Files(listing).Keys);
        // GetFiles throws if the folder is absent, so this also shows that the folder was made
        // although the picture was not.
        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "after", "Slime Runner")));
    }

    [SmallDiskFact(window: true)]
    public void A_capture_on_a_full_disk_is_named_and_the_run_exits_1()
    {
        using var display = new VirtualDisplay();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

        var (run, listing) = SmallDisk.Run(_root, 64, 60, ["--capture-at", "2:{disk}/two.png", "--capture-at", "4:{disk}/four.png"], environment);

        var disk = Path.Combine(_root, "disk");
        Assert.Equal(1, run.ExitCode);
        // Both frames are reported, in order: the first failure does not stop the second capture
        // from being tried.
        Assert.Equal(
        [
            $"Frame 2 was not captured to {disk}/two.png: no space left on the disk holding '{disk}'.",
            $"Frame 4 was not captured to {disk}/four.png: no space left on the disk holding '{disk}'.",
        ], run.ErrorLines);
        Assert.Equal([".fill"], SmallDisk.Files(listing).Keys);
    }

    [XvfbFact]
    public void A_sound_server_that_does_not_answer_is_the_games_one_line_with_no_raylib_warning()
    {
        using var display = new VirtualDisplay();
        // Nothing listens on the discard port here.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["PULSE_SERVER"] = "tcp:127.0.0.1:9" };

        var run = ProgramRun.Start(Program, ["--frames", "30"], environment);

        // Missing sound does not fail the run, and the note about it is on standard output.
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("WARNING", run.Error, StringComparison.Ordinal);
        Assert.Contains("no audio device; playing silently", run.Output, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void Captures_past_the_runs_end_are_named_and_levels_still_end_the_run()
    {
        var early = Path.Combine(_root, "early.png");
        var late = Path.Combine(_root, "late.png");

        // Frame 30 falls within the level and frame 999999 far beyond it, so one capture succeeds
        // and the other is never due.
        var run = ProgramRun.StartInWindow(Program, ["--autoplay", "--seed", "1", "--levels", "1", "--fixed-step",
            "--capture-at", $"30:{early}", "--capture-at", $"999999:{late}"]);

        // The level was finished, but a capture that was asked for and not made still gives exit
        // code 1.
        Assert.Equal(1, run.ExitCode);
        // The level was played to its end, past the last capture the run could make.
        Assert.Contains("level 1: ", run.Output, StringComparison.Ordinal);
        Assert.Contains($"captured frame 30 to {early}", run.Output, StringComparison.Ordinal);
        AssertWholePng(early);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"Frame 999999 was not captured to {late}: the run ended at frame ", line, StringComparison.Ordinal);
        Assert.False(File.Exists(late));
    }

    /// <summary>A PNG from its signature to its closing chunk, nothing cut.</summary>
    internal static void AssertWholePng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The length check also guarantees that the slices below stay in range.
        Assert.True(bytes.Length > 100, $"{path} holds {bytes.Length} bytes");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, bytes[..8]);
        // The closing chunk takes the last 12 bytes: 4 of length, 4 of type and 4 of checksum. Its
        // type therefore sits from 8 to 4 bytes before the end.
        Assert.Equal("IEND"u8.ToArray(), bytes[^8..^4]);
        // Decoding finds damage between the two ends, which the checks above do not look at.
        var image = StbImageSharp.ImageResult.FromMemory(bytes);
        Assert.True(image.Width > 0 && image.Height > 0);
    }
}
