using System.Buffers.Binary;
using System.Diagnostics;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// A run stopped from outside (a signal, a closed output, a lost display) ends at a frame's end with every file whole:
/// the recording replays to the state it ended in, the WAV's header holds what the file holds, the cue log ends on a
/// whole line.
/// </summary>
public sealed class StopTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("slime-stop-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Recording => Path.Combine(_root, "run.txt");

    private string Wav => Path.Combine(_root, "run.wav");

    private string[] LongRun => ["--headless", "--autoplay", "--seed", "3", "--levels", "500", "--record", Recording, "--audio-out", Wav];

    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    public void A_signal_stops_at_the_end_of_a_frame_with_every_file_whole(string signal, int code)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var sent = Stopwatch.StartNew();
        var run = StartInterruptible(LongRun, null, process =>
        {
            WaitForSound();
            Send(process, signal);
            sent.Restart();
        });

        // A frame takes milliseconds; the bound only tells a stop at the frame's end from a run that played on.
        Assert.True(sent.Elapsed < TimeSpan.FromSeconds(20), $"it took {sent.Elapsed} to stop");
        Assert.Equal(code, run.ExitCode);
        Assert.Equal("", run.Error);
        Assert.Contains("recorded ", run.Output, StringComparison.Ordinal);
        AssertWholeOutputs();
    }

    [Fact]
    public void A_pipe_whose_reader_went_away_ends_the_run_quietly_with_its_files_whole()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // "true" reads nothing and ends at once: the program's output pipe has no reader from the start.
        var program = Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var line = $"'{dotnet}' '{program}' {string.Join(' ', LongRun.Select(a => $"'{a}'"))} | true; exit ${{PIPESTATUS[0]}}";

        var run = ProgramRun.Start("bash", ["-c", line], null, programIsDll: false);

        Assert.Equal(141, run.ExitCode);
        Assert.Equal("", run.Error);
        Assert.True(run.Took < TimeSpan.FromSeconds(45), $"it took {run.Took}");
        AssertWholeOutputs(leastSeconds: 0);
    }

    [XvfbFact]
    public void Ctrl_c_in_the_window_stops_at_the_end_of_a_frame_with_every_file_whole()
    {
        using var display = new VirtualDisplay();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        var sent = Stopwatch.StartNew();

        var run = StartInterruptible(["--autoplay", "--levels", "3", "--record", Recording, "--audio-out", Wav],
            environment, process =>
            {
                WaitForSound();
                Send(process, "INT");
                sent.Restart();
            });

        Assert.True(sent.Elapsed < TimeSpan.FromSeconds(20), $"it took {sent.Elapsed} to stop");
        Assert.Equal(130, run.ExitCode);
        Assert.Equal("", run.Error);
        Assert.Contains("recorded ", run.Output, StringComparison.Ordinal);
        AssertWholeOutputs();
    }

    [XvfbFact]
    public void A_lost_display_closes_the_files_and_exits_1()
    {
        var display = new VirtualDisplay();
        var args = new[] { "--autoplay", "--record", Recording, "--audio-out", Wav };
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        var lost = Stopwatch.StartNew();
        ProgramRun run;
        try
        {
            run = ProgramRun.Start(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"), args, environment, null, _ =>
            {
                WaitForSound();
                Thread.Sleep(2000);
                display.Dispose();
                lost.Restart();
            });
        }
        finally
        {
            display.Dispose();
        }

        Assert.True(lost.Elapsed < TimeSpan.FromSeconds(30), $"it took {lost.Elapsed} to stop");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Slime Runner lost its display (the connection to the X server closed); the run stopped and its files were closed.", run.ErrorLines);
        Assert.Contains("recorded ", run.Output, StringComparison.Ordinal);
        AssertWholeOutputs();
    }

    /// <summary>Waits until the run has written a second of sound, so it is well under way.</summary>
    /// <summary>
    /// Starts the program with SIGINT at its default, as a terminal's foreground job has it: a test host started in the
    /// background hands its children Ctrl+C ignored, and the program rightly leaves an ignored SIGINT ignored.
    /// </summary>
    private static ProgramRun StartInterruptible(string[] args, IReadOnlyDictionary<string, string?>? environment, Action<Process> during)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string[] line = ["--default-signal=INT", dotnet, Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"), .. args];
        return ProgramRun.Start("env", line, environment, null, during, programIsDll: false);
    }

    private void WaitForSound()
    {
        var clock = Stopwatch.StartNew();
        while ((!File.Exists(Wav) || new FileInfo(Wav).Length < 44 + 44100 * 4) && clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            Thread.Sleep(50);
        }
    }

    private void AssertWholeOutputs(int leastSeconds = 1)
    {
        // The recording ends with its frame count and checksum, and replays to the state the run stopped in.
        var replay = ProgramRun.Start(["--headless", "--replay", Recording]);
        Assert.Equal(0, replay.ExitCode);
        Assert.Contains("replay ended in the recorded state: ", replay.Output, StringComparison.Ordinal);

        var wav = File.ReadAllBytes(Wav);
        Assert.True(wav.Length >= 44 + 44100 * 4 * leastSeconds, $"{wav.Length} bytes of sound");
        Assert.Equal(wav.Length - 8, (long)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(wav.Length - 44, (long)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40)));

        var cues = File.ReadAllText(Path.ChangeExtension(Wav, ".cues.txt"));
        Assert.True(cues.Length == 0 || cues.EndsWith('\n'), "the cue log ends inside a line");
        Assert.All(cues.TrimEnd('\n').Split('\n').Skip(1), l => Assert.Equal(3, l.Split('\t').Length));
    }

    private static void Send(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
