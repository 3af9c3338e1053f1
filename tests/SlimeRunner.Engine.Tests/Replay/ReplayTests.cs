/*
 * Checks that a recorded run can be saved, loaded and replayed to the same state, and that files
 * or conditions that do not fit are refused with exact messages. Record drives a scripted run on a
 * headless host and returns its log; Play feeds a log back into a new world, checking after each
 * frame. World builds the host and the small steered component that both use. The fuzz tests share
 * Record and World, so a change to the script or the world changes their input too.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Replay;

/// <summary>
/// The test framework makes a new instance for each test case, so each gets its own temporary
/// directory, which Dispose deletes with its contents.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("replay-tests").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Steers a node with the pointer and jitters it with the shared generator, like a tiny game.</summary>
    internal sealed class Steered : Component
    {
        /// <summary>
        /// Counts frames with a press, not presses: pointer and Space going down in the same frame
        /// add one.
        /// </summary>
        public int Presses;

        protected override void FixedUpdate()
        {
            var p = Node.Position;
            p.Z += 0.05f;
            // The shared generator makes the path depend on the seed, which is what lets another
            // seed stand in for a different game.
            p.X += RandomRange.Range(-0.01f, 0.01f);
            if (GameInput.PointerHeld)
            {
                // 375 is half the default width of 750, so the offset is signed: a pointer at 600
                // adds 0.0225 per fixed step, and one left of the middle subtracts.
                p.X += (GameInput.PointerPosition.X - 375f) * 0.0001f;
            }

            Node.Position = p;
        }

        protected override void Update()
        {
            if (GameInput.PointerPressed || GameInput.GetKeyDown(Key.Space))
            {
                Presses++;
            }

            if (GameInput.GetKey(Key.Right))
            {
                Node.Position += new Vector3(0.01f, 0, 0);
            }
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    internal static (HeadlessHost Host, Steered Steered) World(ulong seed, int width = 750, int height = 1334)
    {
        var host = new HeadlessHost(seed, width, height);
        var steered = new Node("Runner", host.Scene).AddComponent<Steered>();
        return (host, steered);
    }

    /// <summary>
    /// Plays 300 scripted frames: a pointer drag from frame 10 to 100, then Space at 150 with Right
    /// held until 200. The end values are copied out before the host is disposed on return.
    /// </summary>
    internal static ReplayLog Record(ulong seed, out Vector3 end, out int presses)
    {
        var (host, steered) = World(seed);
        using var _ = host;
        var log = new ReplayLog { Build = "b1", Seed = seed };
        var recorder = new InputRecorder(host.Input, log);
        // The recorder must be in place before the first step, or the first frames would be
        // missing from the log.
        host.Runtime.InputSource = recorder;
        for (var i = 0; i < 300; i++)
        {
            if (i == 10)
            {
                host.Press(600, 300);
            }

            if (i > 10 && i < 100)
            {
                host.MoveTo(600 - i, 300 + i);
            }

            if (i == 100)
            {
                host.Release();
            }

            if (i == 150)
            {
                host.PressKey(Key.Space);
                host.Input.HoldKey(Key.Right);
            }

            if (i == 200)
            {
                host.Input.ReleaseKey(Key.Right);
            }

            // Input is set before the step so that this frame sees it, and EndFrame follows the
            // step so that it records the state the frame led to.
            host.Step();
            recorder.EndFrame(host.Runtime, host.FrameLength);
        }

        end = steered.Node.Position;
        presses = steered.Presses;
        log.EndState["presses"] = presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return log;
    }

    /// <summary>
    /// The seed is passed apart from the log so that a recording can be played in a world it was
    /// not made in.
    /// </summary>
    private static (Vector3 End, int Presses) Play(ReplayLog log, ulong seed, string build)
    {
        var (host, steered) = World(seed);
        using var _ = host;
        var replay = new ReplayInput(log);
        host.Runtime.InputSource = replay;
        while (!replay.Finished)
        {
            host.Step(replay.NextFrameLength);
            replay.CheckFrame(host.Runtime, build);
        }

        return (steered.Node.Position, steered.Presses);
    }

    [Fact]
    public void A_saved_recording_replays_to_the_same_end_state()
    {
        var log = Record(5, out var end, out var presses);
        var path = Path.Combine(_dir, "run.replay");
        log.Save(path);
        var loaded = ReplayLog.Load(path);

        Assert.Equal(5ul, loaded.Seed);
        Assert.Equal(300, loaded.Frames.Count);
        // Five checkpoints in 300 frames fit one per 60 frames, which is why the mismatch tests
        // below expect frame 60 and not the first frame that differs.
        Assert.Equal(5, loaded.Checkpoints.Count);
        Assert.Equal("2", loaded.EndState["presses"]); // the pointer and space
        Assert.Contains(loaded.Frames, f => f.Held.Contains(Key.Right));
        var (replayEnd, replayPresses) = Play(loaded, loaded.Seed, "b1");
        // The comparison has no tolerance: the replayed position must equal the recorded one
        // exactly.
        Assert.Equal(end, replayEnd);
        Assert.Equal(presses, replayPresses);
    }

    [Fact]
    public void A_replay_that_no_longer_matches_says_so_and_names_the_builds()
    {
        var log = Record(5, out _, out _);
        // Another seed stands in for a build whose game plays differently.
        var e = Assert.Throws<ReplayException>(() => Play(log, 6, "b2"));
        Assert.Contains("frame 60", e.Message, StringComparison.Ordinal);
        Assert.Contains("build b1", e.Message, StringComparison.Ordinal);
        Assert.Contains("build b2", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("hello\nworld\nagain\n", "is not a Slime Runner replay")]
    [InlineData("slime-runner-replay 99\nbuild x\nseed 1\n", "this build reads format 3")]
    [InlineData("slime-runner-replay 1\nbuild x\nseed 1\nf 0.016 1 2\n", "damaged at line 4")]
    [InlineData("slime-runner-replay 1\nbuild x\nseed one\n", "damaged at line 3")]
    public void Damaged_or_foreign_files_are_refused_with_a_clear_message(string text, string message)
    {
        var path = Path.Combine(_dir, "bad.replay");
        File.WriteAllText(path, text);
        var e = Assert.Throws<ReplayException>(() => ReplayLog.Load(path));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2, "the file was changed, or another build made it")]
    [InlineData(1, "the file was changed, or another build made it")]
    public void A_mismatch_by_this_build_blames_the_file_or_the_build_never_the_games_determinism(int format, string blame)
    {
        var path = Path.Combine(_dir, "edited.replay");
        Record(5, out _, out _).Save(path);
        var lines = File.ReadAllLines(path).ToList();
        // Format 1 is made by rewriting the header and dropping the last line; the other case
        // keeps the lines as Save wrote them.
        if (format == 1)
        {
            lines[0] = ReplayLog.Magic + " 1";
            lines.RemoveAt(lines.Count - 1);
        }

        File.WriteAllLines(path, lines);
        var file = ReplayFile.Read(path);
        // Another seed stands in for a game that plays differently.
        using var host = World(6).Host;
        using var replay = new ReplayInput(file);
        host.Runtime.InputSource = replay;
        // The build passed here is the one that recorded the file, so the message cannot name two
        // builds and must carry the blame text instead.
        var e = Assert.Throws<ReplayException>(() =>
        {
            while (!replay.Finished)
            {
                host.Step(replay.NextFrameLength);
                replay.CheckFrame(host.Runtime, "b1");
            }
        });
        Assert.Equal($"The recording and the game differ from frame 60 ({blame}); stopping instead of playing on.", e.Message);
        Assert.DoesNotContain("deterministic", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(451, 800)]
    [InlineData(450, 600)]
    [InlineData(800, 450)]
    public void A_window_of_another_size_stops_the_replay_naming_the_sizes_not_the_game(int width, int height)
    {
        var log = Record(5, out _, out _);
        // The frames are reused under a new screen size without their checkpoints, so nothing but
        // the size can stop this replay.
        var sized = new ReplayLog { Build = log.Build, Seed = log.Seed, ScreenWidth = 450, ScreenHeight = 800 };
        sized.Frames.AddRange(log.Frames);
        var replay = new ReplayInput(sized);
        var frame = new InputFrame();
        // Ten polled frames at the recorded size pass, so the failing check falls on frame 11. The
        // cases are one pixel too wide, a wrong height alone, and width and height swapped.
        for (var i = 0; i < 10; i++)
        {
            replay.CheckScreenSize(450, 800);
            replay.Poll(ref frame);
        }

        var e = Assert.Throws<ReplayException>(() => replay.CheckScreenSize(width, height));
        Assert.Equal($"The window size changed during the replay: it is {width} × {height} pixels at frame 11, but the replay was recorded at " +
                     "450 × 800; keep the window at that size, or replay with --headless.", e.Message);
        Assert.DoesNotContain("deterministic", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        var e = Assert.Throws<ReplayException>(() => ReplayLog.Load(Path.Combine(_dir, "none.replay")));
        Assert.Contains("Cannot read replay", e.Message, StringComparison.Ordinal);
    }
}
