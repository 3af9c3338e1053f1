/*
 * Starts the built program through ProgramRun and checks the three things a caller sees: exit
 * code, error lines and standard output. Code 2 goes with a command line that is refused, followed
 * by the usage; code 1 goes with a valid line whose run cannot start or falls short of what was
 * asked. Empty standard output shows that the program stopped before printing a run summary.
 */
namespace SlimeRunner.Desktop.Tests;

/// <summary>How the program ends on what it cannot do: one line on the error stream and an exit code, before any run.</summary>
public sealed class ProgramExitTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("slime-program-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("--soak -1", "--soak needs a whole number of rounds from 1 to 2147483647, not '-1'.")]
    [InlineData("--bogus --headless", "Unknown option '--bogus'.")]
    [InlineData("--headless --screenshot a.png", "--headless draws no frames to save; it cannot be combined with --screenshot.")]
    public void A_refused_line_exits_2_with_its_line_and_the_usage(string line, string first)
    {
        var run = ProgramRun.Start(OptionsTests.Split(line));

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(first, run.ErrorLines[0]);
        Assert.Contains("Usage:", run.Error, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void An_unwritable_recording_path_exits_1_before_the_run_starts()
    {
        // The folder "missing" is never created, so the recording has nowhere to go.
        var path = Path.Combine(_root, "missing", "run.txt");

        var run = ProgramRun.Start(["--headless", "--autoplay", "--frames", "5", "--record", path]);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"Cannot write the --record file '{path}': the folder '{Path.GetDirectoryName(path)}' does not exist.", Assert.Single(run.ErrorLines));
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void Levels_cut_short_by_the_frame_cap_say_so_and_exit_1()
    {
        // Sixty frames are too few to finish even the first level, so the count reached is 0 of 2.
        var run = ProgramRun.Start(["--headless", "--autoplay", "--seed", "1", "--levels", "2", "--frames", "60"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("Stopped at the frame cap of 60 frames after 0 of the 2 levels asked for.", Assert.Single(run.ErrorLines));
        // Unlike a refused line, a run that was cut short still prints its summary.
        Assert.StartsWith("frames=60 ", run.Output, StringComparison.Ordinal);
    }
}
