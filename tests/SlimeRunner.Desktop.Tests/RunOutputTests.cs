/*
 * Runs the built program against awkward files and checks its exit code, its messages and what it
 * leaves on disk. Each test has its own temporary folder, deleted in Dispose. The replay tests
 * first make a real recording with Record, may edit it through ReplayLog, then play it back in a
 * second process. Tests that spoil an asset work on a copy of the build from CopyBuild, and
 * MakeFifo puts a named pipe where a regular file is expected.
 */
using System.Buffers.Binary;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// The files a run reads and writes, as a command-line user meets them: full disks, pipes, names taken by folders,
/// and replays that cannot make the check they are run for.
/// </summary>
public sealed class RunOutputTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("slime-outputs-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [SmallDiskFact]
    public void A_full_disk_mid_run_stops_the_sound_file_whole_play_goes_on_and_the_run_exits_1()
    {
        // 2 MB hold about 11 s of sound; a level is over 30 s.
        var (run, _) = SmallDisk.Run(_root, 2048, 0, ["--headless", "--autoplay", "--seed", "1", "--levels", "1", "--audio-out", "{disk}/mix.wav"]);

        // The same path that SmallDisk.Run puts in place of {disk}, so the messages can be
        // compared in full.
        var disk = Path.Combine(_root, "disk");
        Assert.Equal(1, run.ExitCode);
        Assert.NotEmpty(run.ErrorLines);
        Assert.StartsWith($"Stopped writing the --audio-out file '{disk}/mix.wav' after ", run.ErrorLines[0], StringComparison.Ordinal);
        Assert.EndsWith($"s of sound: no space left on the disk holding '{disk}'; the run goes on without it.", run.ErrorLines[0], StringComparison.Ordinal);
        // More than one line is allowed because the cue log shares the full disk and may have to
        // stop too.
        Assert.All(run.ErrorLines, l => Assert.StartsWith("Stopped writing the ", l, StringComparison.Ordinal));
        // Play went on to the level's end.
        Assert.Contains("level 1: ", run.Output, StringComparison.Ordinal);
        Assert.Contains("win rate 1/1", run.Output, StringComparison.Ordinal);

        // The mount is visible only inside the run's own namespace, so the files are read from the
        // copy the script made in "after".
        var wav = File.ReadAllBytes(Path.Combine(_root, "after", "mix.wav"));
        Assert.True(wav.Length > 1024 * 1024, $"{wav.Length} bytes kept");
        // A 44-byte header is followed by sample frames of 4 bytes, so a remainder would mean the
        // sound was cut inside a frame.
        Assert.Equal(0, (wav.Length - 44) % 4);
        // The RIFF size at offset 4 counts what follows its own 8 bytes, and the data size at
        // offset 40 counts what follows the 44-byte header. Both must match the shortened file, or
        // players would look for sound that is not there.
        Assert.Equal(wav.Length - 8, (long)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(wav.Length - 44, (long)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40)));
        var cues = File.ReadAllText(Path.Combine(_root, "after", "mix.cues.txt"));
        // An empty log is accepted; otherwise the last line must be complete.
        Assert.True(cues.Length == 0 || cues.EndsWith('\n'), "the cue log ends inside a line");
    }

    [Fact]
    public void A_cue_log_name_taken_by_a_folder_is_refused_before_the_run_and_nothing_is_left()
    {
        // The cue log takes its name from the sound file, so mix.wav leads to mix.cues.txt, where
        // a folder now stands.
        Directory.CreateDirectory(Path.Combine(_root, "mix.cues.txt"));
        var wav = Path.Combine(_root, "mix.wav");

        var run = ProgramRun.Start(["--headless", "--autoplay", "--frames", "30", "--audio-out", wav]);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"Cannot write the --audio-out file '{Path.Combine(_root, "mix.cues.txt")}': it is a folder.", Assert.Single(run.ErrorLines));
        Assert.Equal("", run.Output);
        // The sound file's own name was free, yet it must not be left behind when its cue log is
        // refused.
        Assert.False(File.Exists(wav));
    }

    [Theory]
    [InlineData("--replay")]
    [InlineData("--record")]
    public void A_named_pipe_as_a_replay_or_a_recording_is_refused_at_once(string option)
    {
        // Opening a pipe that has nothing at its other end blocks, so the program must check the
        // kind of file before it opens it.
        var pipe = MakeFifo(Path.Combine(_root, "run.txt"));
        string[] args = option == "--replay" ? ["--headless", "--replay", pipe] : ["--headless", "--autoplay", "--frames", "30", "--record", pipe];

        var run = ProgramRun.Start(args);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(option == "--replay"
                ? $"Cannot read replay '{pipe}': it is not a regular file (a pipe or device); copy it to a file first."
                : $"Cannot write the --record file '{pipe}': it is not a regular file (only /dev/null may stand for one).",
            Assert.Single(run.ErrorLines));
        // A blocked program would be killed only at ProgramRun's 60 s limit; 20 s leaves room for
        // a slow start but still shows an immediate refusal.
        Assert.True(run.Took < TimeSpan.FromSeconds(20), $"it took {run.Took}");
    }

    [Fact]
    public void A_named_pipe_in_place_of_a_maps_file_stops_start_up_with_one_line()
    {
        // The test deletes an asset, and the build folder is shared with the other tests, so it
        // works on a copy.
        var program = CopyBuild();
        var maps = Path.Combine(_root, "copy", "Assets", "RoadGoodsMaps", "BeanMaps.txt");
        File.Delete(maps);
        MakeFifo(maps);

        var run = ProgramRun.Start(program, ["--headless", "--frames", "5"], null);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"Goods maps file \"RoadGoodsMaps/BeanMaps.txt\" cannot be read ({maps}): it is not a regular file.", Assert.Single(run.ErrorLines));
    }

    [XvfbFact]
    public void A_named_pipe_in_place_of_a_font_is_one_line_and_the_built_in_font()
    {
        var program = CopyBuild();
        var font = Path.Combine(_root, "copy", "Assets", "Fonts", "DejaVuSans.ttf");
        File.Delete(font);
        MakeFifo(font);

        var run = ProgramRun.StartInWindow(program, ["--frames", "5"]);

        // A missing font is not fatal, unlike a maps file: the run carries on and exits 0.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.Contains("DejaVuSans.ttf", StringComparison.Ordinal) && l.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_without_end_lines_says_there_is_nothing_to_compare()
    {
        var path = Record(120);
        var log = ReplayLog.Load(path);
        // Dropping the end state through ReplayLog and saving again keeps the file a readable
        // recording that lacks only the lines to compare with.
        log.EndState.Clear();
        log.Save(path);

        var run = ProgramRun.Start(["--headless", "--replay", path]);

        // Having nothing to compare is not a failure, so the exit code stays 0.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("replay played all 120 frames; nothing to compare: the recording holds no end state", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("recorded state", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_cut_short_by_frames_is_a_stop_not_a_mismatch()
    {
        var path = Record(120);

        // 50 frames is less than the 120 recorded, so the replay never reaches the frame its end
        // state belongs to.
        var run = ProgramRun.Start(["--headless", "--replay", path, "--frames", "50"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
        Assert.Contains("replay stopped after 50 of its 120 frames; its end state was not compared", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_edited_and_summed_again_recording_blames_the_file_or_the_build_never_determinism()
    {
        var path = Record(180);
        var log = ReplayLog.Load(path);
        // Nobody taps Start any more: the game stays on its start panel.
        for (var i = 0; i < log.Frames.Count; i++)
        {
            // The new InputFrame sets only the pointer position and leaves the rest at its
            // defaults, which drops the taps. The number of frames and the recorded end state stay
            // as they were, so the replay must part from the recording.
            log.Frames[i] = log.Frames[i] with { Input = new InputFrame { PointerPosition = log.Frames[i].Input.PointerPosition } };
        }

        log.Save(path);

        var run = ProgramRun.Start(["--headless", "--replay", path]);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        // The frame number is left open, as it depends on how the game plays out.
        Assert.StartsWith("The recording and the game differ from frame ", line, StringComparison.Ordinal);
        Assert.Contains("(the file was changed, or another build made it)", line, StringComparison.Ordinal);
        Assert.DoesNotContain("deterministic", run.Error, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void A_window_replay_larger_than_the_display_is_refused_before_its_first_frame()
    {
        // Headless runs record a 750 × 1334 screen; the virtual display is 1024 × 1024.
        var path = Record(60);

        // Only the height is too large: 1334 is over 1024, while 750 would fit.
        var run = ProgramRun.StartInWindow(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"), ["--replay", path]);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"Replay '{path}' was recorded in a 750 × 1334 window, larger than this display shows (1024 × 1024); replay it with --headless.",
            Assert.Single(run.ErrorLines));
        Assert.DoesNotContain("recorded state", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes a recording with a fixed seed and returns its path. The exit code is checked here so
    /// that a failed recording is not mistaken for a replay fault in the calling test.
    /// </summary>
    private string Record(int frames)
    {
        var path = Path.Combine(_root, $"run-{frames}.txt");
        var run = ProgramRun.Start(["--headless", "--autoplay", "--seed", "2", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", path]);
        Assert.Equal(0, run.ExitCode);
        return path;
    }

    /// <summary>
    /// Copies the whole output folder, subfolders included, and returns the path of the copied
    /// program. File.Copy throws when the target exists, so a test can call this only once.
    /// </summary>
    private string CopyBuild()
    {
        var from = AppContext.BaseDirectory;
        var to = Path.Combine(_root, "copy");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return Path.Combine(to, "SlimeRunner.dll");
    }

    /// <summary>
    /// .NET has no call that makes a named pipe, so the mkfifo tool does it. It fails if the path
    /// is taken, which is why callers delete the asset first.
    /// </summary>
    private static string MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }
}
