/*
 * Records full game runs steered by keys, pointer or pad, replays them from the saved file and
 * compares where the runner ends. Record runs a per-frame script with an input recorder attached
 * and stores the runner's side offset in the file; Replay loads the game afresh, applies the
 * file's setup, plays the input and returns the offset it reaches. Both must load the scene before
 * touching the game context, and apply settings before the first step. The remaining checks cover
 * what the file holds and which settings are refused.
 */
using System.Numerics;
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Autoplay;

/// <summary>
/// Recordings made by keys, by a pad and across window resizes replay headless bit for bit: every host runs the same
/// action layer on the same recorded device input, and the file carries the bindings and switches it depends on.
/// </summary>
public sealed class KeyboardReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("keyreplay").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Plays <paramref name="script"/> (called before each frame with its number) and saves the recording.</summary>
    private string Record(Action<HeadlessHost, int> script, int frames, Action<GameContext>? setup = null)
    {
        using var host = new HeadlessHost(5);
        GameScene.Load(host.Runtime);
        var game = GameContext.Of(host.Runtime);
        // The setup callback runs before Describe, so the bindings and settings it changes are
        // written into the recording.
        setup?.Invoke(game);
        // The log's seed must match the host's, because Replay builds its host from the seed in
        // the file.
        var log = new ReplayLog { Build = "test", Seed = 5 };
        log.Setup.AddRange(GameSetup.Describe(game));
        var recorder = new InputRecorder(host.Input, log);
        host.Runtime.InputSource = recorder;
        for (var f = 0; f < frames; f++)
        {
            script(host, f);
            host.Step();
            recorder.EndFrame(host.Runtime, host.FrameLength);
        }

        // The round-trip format in the invariant culture makes equal text mean an equal float, so
        // tests can compare the strings without a tolerance.
        log.EndState["x"] = PlayerManager.main_runner!.Node.LocalPosition.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(_dir, "run.replay");
        log.Save(path);
        return path;
    }

    /// <summary>Replays the file in a fresh game with the screen it started at; returns the side offset it ends at.</summary>
    private static string Replay(string path)
    {
        var file = ReplayFile.Read(path);
        using var host = new HeadlessHost(file.Seed, file.ScreenWidth, file.ScreenHeight);
        GameScene.Load(host.Runtime);
        // Setup goes in after the scene has created the game and before the first step, so that
        // the first recorded input already meets the recorded bindings.
        GameSetup.ForReplay(GameContext.Of(host.Runtime), file.Version, file.Setup, path);
        using var replay = new ReplayInput(file);
        host.Runtime.InputSource = replay;
        while (!replay.Finished)
        {
            // Each step uses the recorded frame length, and the check comes after it because it
            // compares the state that the frame produced.
            host.Step(replay.NextFrameLength);
            replay.CheckFrame(host.Runtime, "test");
        }

        return PlayerManager.main_runner!.Node.LocalPosition.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Holds the key from frame "from" up to but not including "to": 60 and 80 give 20 frames. The
    /// two must differ, since with equal values the first branch wins and the key is not released.
    /// </summary>
    private static void HoldBetween(HeadlessHost host, int frame, Key key, int from, int to)
    {
        if (frame == from)
        {
            host.Input.HoldKey(key);
        }
        else if (frame == to)
        {
            host.Input.ReleaseKey(key);
        }
    }

    [Fact]
    public void Held_arrow_keys_and_window_resizes_replay_headless_to_the_recorded_end()
    {
        var path = Record((host, f) =>
        {
            if (f == 30)
            {
                host.PressKey(Key.Enter);
            }

            // Short enough that the runner stays clear of the spines at the road's left edge: a run ended by them
            // would steer no more, and the sizes could not show.
            HoldBetween(host, f, Key.Left, 60, 80);
            HoldBetween(host, f, Key.Right, 150, 160);
            // This hold spans the change to 1920 by 1080 at frame 240, so a key stays down across
            // a resize.
            HoldBetween(host, f, Key.D, 200, 290);
            // A resize, then fullscreen and back, while steering.
            if (f == 120)
            {
                host.Runtime.ScreenSize = new Vector2(900, 700);
            }
            else if (f is >= 130 and < 140)
            {
                // A drag at the new width: how far it steers depends on the view's size.
                if (f == 130)
                {
                    host.Press(300f, 300f);
                }

                // Moves 12 pixels a frame, from 300 at frame 130 to 408 at frame 139, before the
                // release at frame 140.
                host.Input.MoveTo(300f + 12f * (f - 130), 300f);
            }
            else if (f == 140)
            {
                host.Release();
            }
            else if (f == 240)
            {
                host.Runtime.ScreenSize = new Vector2(1920, 1080);
            }
            else if (f == 300)
            {
                host.Runtime.ScreenSize = new Vector2(900, 700);
            }
        }, frames: 420);

        var text = File.ReadAllText(path);
        Assert.StartsWith("slime-runner-replay 3\n", text, StringComparison.Ordinal);
        // Size changes are stored as lines of their own between the frames, which is how a
        // headless host can follow them.
        Assert.Contains("\nr 900 700\n", text, StringComparison.Ordinal);
        Assert.Contains("\nr 1920 1080\n", text, StringComparison.Ordinal);
        Assert.Equal(ReplayFile.Read(path).EndState["x"], Replay(path));

        // Played at the first size throughout, the same input steers elsewhere: the sizes are what made it match.
        var log = ReplayLog.Load(path);
        var unsized = new ReplayLog { Build = log.Build, Seed = log.Seed, ScreenWidth = log.ScreenWidth, ScreenHeight = log.ScreenHeight };
        // Clearing the size in each frame removes the resizes and leaves the input as recorded.
        unsized.Frames.AddRange(log.Frames.Select(f => f with { ScreenWidth = 0, ScreenHeight = 0 }));
        // The checkpoints must come along: they hold what CheckFrame compares against, and the
        // expected exception depends on them.
        unsized.Checkpoints.AddRange(log.Checkpoints);
        using var host = new HeadlessHost(log.Seed, log.ScreenWidth, log.ScreenHeight);
        GameScene.Load(host.Runtime);
        var replay = new ReplayInput(unsized);
        host.Runtime.InputSource = replay;
        Assert.Throws<ReplayException>(() =>
        {
            while (!replay.Finished)
            {
                host.Step(replay.NextFrameLength);
                replay.CheckFrame(host.Runtime, "test");
            }
        });
    }

    [Fact]
    public void The_recording_carries_rebound_keys_and_the_switches_the_mapping_reads()
    {
        var path = Record((host, f) =>
        {
            if (f == 30)
            {
                host.PressKey(Key.Enter);
            }

            HoldBetween(host, f, Key.J, 60, 100);
        }, frames: 240, setup: game =>
        {
            // Index 1 is the second key of the action, so J joins the Left arrow instead of
            // replacing it; the saved binding below lists Left, J and the pad button in that
            // order.
            game.controls.bindings.BindKey(GameAction.SteerLeft, 1, Key.J);
            game.settings.text_size.Value = 1;
            game.settings.steering_help.Value = SteeringHelp.Light;
        });

        var file = ReplayFile.Read(path);
        Assert.Contains(file.Setup, kv => kv.Key == "bind.SteerLeft" && kv.Value == $"{(int)Key.Left},{(int)Key.J},{(int)GamepadButton.DPadLeft}");
        Assert.Contains(new KeyValuePair<string, string>("text_size", "1"), file.Setup);
        Assert.Contains(new KeyValuePair<string, string>("steering_help", "light"), file.Setup);
        // Shows that J really steered. If the binding had done nothing, recording and replay could
        // still agree on the same offset.
        Assert.True(float.Parse(file.EndState["x"], System.Globalization.CultureInfo.InvariantCulture) < -0.5f, "J steered left");
        Assert.Equal(file.EndState["x"], Replay(path));

        // Applies the setup to a second game without playing anything, to show that ForReplay
        // alone restores the settings and the binding.
        using var host = new HeadlessHost();
        GameScene.Load(host.Runtime);
        var game = GameContext.Of(host.Runtime);
        GameSetup.ForReplay(game, file.Version, file.Setup, path);
        Assert.Equal(1, game.settings.text_size.Value);
        Assert.Equal(SteeringHelp.Light, game.settings.steering_help.Value);
        Assert.True(game.controls.bindings.Has(GameAction.SteerLeft, Key.J));
        Assert.False(game.controls.legacy_input);
    }

    [Fact]
    public void A_pad_recording_replays_headless_to_the_recorded_end()
    {
        var path = Record((host, f) =>
        {
            switch (f)
            {
                case 5:
                    host.Input.PlugPad(1);
                    break;
                case 30:
                    host.Input.PadPress(1, GamepadButton.South);
                    break;
                case 60:
                    // The stick is set once and keeps its value until frame 100 sets it to 0,
                    // where the pad's right button takes over until frame 130.
                    host.Input.PadAxis(1, GamepadAxis.LeftX, -0.8f);
                    break;
                case 100:
                    host.Input.PadAxis(1, GamepadAxis.LeftX, 0f);
                    host.Input.PadHold(1, GamepadButton.DPadRight);
                    break;
                case 130:
                    host.Input.PadRelease(1, GamepadButton.DPadRight);
                    break;
            }
        }, frames: 240);

        // Confirms that input from pad 1 reached the file, so the comparison that follows covers
        // pad data.
        Assert.Contains(" g 1 ", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(ReplayFile.Read(path).EndState["x"], Replay(path));
    }

    /// <summary>
    /// Covers values as well as names: steering_help is saved as a word such as "light", so the
    /// number 1 is refused.
    /// </summary>
    [Theory]
    [InlineData("set text_size 3", "sets 'text_size' to '3'")]
    [InlineData("set bind.Jump 1,2,3", "sets 'bind.Jump'")]
    [InlineData("set bind.Fire 32,9999,7", "sets 'bind.Fire' to '32,9999,7'")]
    [InlineData("set steering_help 1", "sets 'steering_help' to '1'")]
    public void A_setting_this_build_does_not_know_is_refused_before_anything_plays(string line, string message)
    {
        using var host = new HeadlessHost();
        GameScene.Load(host.Runtime);
        // Splits the line into the word "set", the name and the value; the last two are passed on,
        // so neither may contain a space.
        var parts = line.Split(' ');
        // No input source is attached and no frame is stepped here, so the refusal has to come
        // from ForReplay itself.
        var e = Assert.Throws<ReplayException>(() =>
            GameSetup.ForReplay(GameContext.Of(host.Runtime), ReplayLog.FormatVersion, [new(parts[1], parts[2])], "r.replay"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
