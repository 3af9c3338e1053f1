/*
 * Plays recorded input back through the real game and requires the same outcome. One test records
 * the autopilot for a level and replays the log straight from memory; the other replays a
 * recording kept on disk. Both replays step the host by each recorded frame length, then check the
 * frame against the recording, then let the watcher see it. The end state comes from static game
 * objects, so it has to be read before its host is disposed.
 */
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Autoplay;

public sealed class ReplayGameTests
{
    /// <summary>
    /// The result is taken from the last report only, and is "none" if no level has ended. The
    /// frame count makes a replay of a different length fail too.
    /// </summary>
    private static (string Level, string Result, string Body, int Frames) EndState(HeadlessHost host, LevelWatcher watcher) =>
        (LevelController.instance!.current_level.ToString(System.Globalization.CultureInfo.InvariantCulture),
         watcher.reports.Count == 0 ? "none" : watcher.reports[^1].won ? "won" : "lost",
         PlayerManager.main_runner!._fixed_body_index.ToString(System.Globalization.CultureInfo.InvariantCulture),
         (int)host.Frames);

    [Fact]
    public void A_recorded_level_replays_to_the_same_end_state()
    {
        ReplayLog log;
        (string, string, string, int) recorded;
        using (var host = new HeadlessHost(3))
        {
            GameScene.Load(host.Runtime);
            var recorder = new InputRecorder(new AutoPilot(), new ReplayLog { Build = "test", Seed = 3 });
            host.Runtime.InputSource = recorder;
            var watcher = new LevelWatcher();
            // The cap of 10,800 frames keeps a level that never ends from hanging the test; the
            // check for a single report then fails.
            while (watcher.reports.Count < 1 && host.Frames < 60 * 60 * 3)
            {
                host.Step();
                // The frame's length is logged with its input, because the replay must step by the
                // same length to arrive at the same state.
                recorder.EndFrame(host.Runtime, host.FrameLength);
                watcher.AfterFrame(host.Runtime);
            }

            Assert.Single(watcher.reports);
            recorded = EndState(host, watcher);
            log = recorder.Log;
        }

        // The recording host is already disposed here, so the two games never share the static
        // objects.
        using (var host = new HeadlessHost(log.Seed))
        {
            GameScene.Load(host.Runtime);
            var replay = new ReplayInput(log);
            host.Runtime.InputSource = replay;
            var watcher = new LevelWatcher();
            // Ends with the recording, not with a finished level, so both runs cover the same
            // frames. CheckFrame throws if the game has drifted from the recording.
            while (!replay.Finished)
            {
                host.Step(replay.NextFrameLength);
                replay.CheckFrame(host.Runtime, "test");
                watcher.AfterFrame(host.Runtime);
            }

            Assert.Equal(recorded, EndState(host, watcher));
        }
    }

    /// <summary>
    /// A recording kept with the tests (the autopilot on seed 1, two levels, from the program's <c>--record</c>):
    /// every fingerprint on the way and the end state must come out again, so a change that alters play by one bit
    /// fails here at the first checkpoint that differs.
    /// </summary>
    [Fact]
    public void The_kept_autoplay_recording_replays_to_its_recorded_end()
    {
        var log = ReplayLog.Load(Path.Combine(AppContext.BaseDirectory, "Autoplay", "Recordings", "autoplay-seed1-two-levels.txt"));
        using var host = new HeadlessHost(log.Seed, log.ScreenWidth, log.ScreenHeight);
        GameScene.Load(host.Runtime);
        // Applied after the scene is loaded and before the first step, so that every replayed
        // frame runs under the recorded setup.
        GameSetup.ForReplay(GameContext.Of(host.Runtime), log.Version, log.Setup, "kept");
        var replay = new ReplayInput(log);
        host.Runtime.InputSource = replay;
        var watcher = new LevelWatcher();
        while (!replay.Finished)
        {
            host.Step(replay.NextFrameLength);
            replay.CheckFrame(host.Runtime, log.Build);
            watcher.AfterFrame(host.Runtime);
        }

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var end = new Dictionary<string, string>
        {
            ["level"] = LevelController.instance!.current_level.ToString(inv),
            ["result"] = watcher.reports.Count == 0 ? "none" : watcher.reports[^1].won ? "won" : "lost",
            ["levels_played"] = watcher.reports.Count.ToString(inv),
            ["body_count"] = PlayerManager.main_runner!._fixed_body_index.ToString(inv),
        };
        // Keys are compared as well as values, so the recording must hold exactly these four
        // entries.
        Assert.Equal(log.EndState, end);
        // Both levels must be won, so a new recording containing a loss fails here even if it
        // replays perfectly.
        Assert.Equal(2, watcher.reports.Count(r => r.won));
    }
}
