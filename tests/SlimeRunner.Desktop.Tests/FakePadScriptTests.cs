/*
 * Checks scripted gamepad input at two levels. In process, a parsed script drives a GamepadReader
 * frame by frame; as a whole program run with --fake-pad, an unusable script must end in exit code
 * 1 and a single error line. xUnit builds a new instance for each case, so each gets its own
 * temporary folder, deleted afterwards.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Tests;

/// <summary>The fake pad's script: what each line does at the seam, and the one line a bad script gets.</summary>
public sealed class FakePadScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("slime-pad-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_reader_sees_the_scripted_pad_as_raylib_reports_one_poll_by_poll()
    {
        var fake = FakeGamepads.Parse("2 1 plug\n3 1 tap South  # a quick press\n3 1 axis LeftX -0.5\n5 1 down Start\n7 1 unplug\n", "s");
        var reader = new GamepadReader(fake);
        // Frames count from 1, so seen[i] holds frame i + 1: the plug at frame 2 shows in seen[1].
        var seen = new List<GamepadState>();
        for (var frame = 1; frame <= 8; frame++)
        {
            // The script moves to the frame first, so that the poll after it sees that frame's
            // lines.
            fake.Advance(frame);
            reader.Collect();
            var f = new InputFrame();
            reader.Fill(ref f);
            seen.Add(f.Gamepads[1]);
        }

        Assert.False(seen[0].Connected);
        Assert.True(seen[1].Connected);
        Assert.True(seen[2].WentDown(GamepadButton.South) && seen[2].IsHeld(GamepadButton.South));
        Assert.False(seen[3].IsHeld(GamepadButton.South) || seen[3].WentDown(GamepadButton.South));
        // An axis keeps its value until changed: set at frame 3, still -0.5 at frame 4.
        Assert.Equal(-0.5f, seen[3].Axis(GamepadAxis.LeftX));
        Assert.True(seen[4].WentDown(GamepadButton.Start));
        Assert.True(seen[5].IsHeld(GamepadButton.Start) && !seen[5].WentDown(GamepadButton.Start));
        Assert.False(seen[6].Connected);
        // The script never releases Start, so unplugging alone must clear the held button.
        Assert.Equal(0u, seen[7].Buttons);
    }

    [Theory]
    [InlineData("10 0 press South", "line 1: 'press South' is not plug, unplug")]
    [InlineData("10 4 plug", "line 1: '10 4 plug' is not FRAME PAD WHAT with a pad from 0 to 3")]
    [InlineData("# pad\n20 0 plug\n10 0 unplug", "line 3: frames must not go back")]
    [InlineData("10 0 axis LeftX 2", "line 1: 'axis LeftX 2' is not")]
    [InlineData("10 0 tap 7", "line 1: 'tap 7' is not")]
    public void A_bad_script_line_stops_the_run_with_one_line_naming_it(string script, string message)
    {
        var path = Path.Combine(_dir, "pad.txt");
        File.WriteAllText(path, script);

        var run = ProgramRun.Start(["--headless", "--frames", "5", "--fake-pad", path]);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains($"Pad script '{path}' {message}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_script_is_one_line_and_exit_1()
    {
        var run = ProgramRun.Start(["--headless", "--frames", "5", "--fake-pad", Path.Combine(_dir, "none.txt")]);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("Cannot read the pad script", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }
}
