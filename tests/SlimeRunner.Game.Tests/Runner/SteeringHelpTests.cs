/*
 * Measures the steering help by comparing how far the runner really moved in a step with the move
 * the drag alone would give. Drive plays one fixed drag script on a road made by SlimesOnly and
 * returns those pairs, which the tests for off, light and strong help then judge. Another test
 * leaves the pointer alone and lets strong help steer. The last one builds its own hosts instead:
 * it records a run in which the help is chosen by keys, closes that host, and replays the log in a
 * second one, expecting an identical end state.
 */
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Runners;

/// <summary>
/// The steering help: off by default, a push toward the autopilot's lane that never goes against the player's drag
/// and stays within its share of the full rate, strong help steering alone, and a recording that plays it back.
/// </summary>
public sealed class SteeringHelpTests
{
    /// <summary>
    /// The unit for the limits below: the help may add up to a third of this to a drag, and strong
    /// help may move up to two thirds of it when there is no drag.
    /// </summary>
    private static readonly float Full = SteeringAssist.FullStep;

    /// <summary>A game whose road keeps only its wild slimes, so a run lasts and the help has somewhere to push.</summary>
    private static GameFixture SlimesOnly(SteeringHelp help)
    {
        var game = new GameFixture(seed: 5);
        // Switches off each goods root whose name ends in SetRoot unless it starts with Slime.
        // This happens before the start tap, so the run never begins with the other goods active.
        foreach (var node in game.Host.Find("The-Resources").Children)
        {
            if (node.Name.EndsWith("SetRoot", StringComparison.Ordinal) && !node.Name.StartsWith("Slime", StringComparison.Ordinal))
            {
                node.SetActive(false);
            }
        }

        GameSettings.Current.steering_help.Value = help;
        game.Tap(game.Panels.start_button);
        // The caller owns the game and has to dispose it.
        return game;
    }

    /// <summary>
    /// 600 frames (one physics step each) of drags on a road full of goods: right, held still, left, let go, in turns.
    /// Returns each step's sideways move with the move the player's drag alone asked for.
    /// </summary>
    private static List<(float Player, float Moved)> Drive(SteeringHelp help)
    {
        using var game = SlimesOnly(help);
        game.Host.RunFrames(5);
        var steps = new List<(float, float)>();
        var pointer = 375f;
        var panel = Value.auto_move_panel;
        for (var f = 0; f < 600; f++)
        {
            // Blocks of 40 frames cycle through four phases: frame 85 is in block 2, the drag to
            // the left, and frame 160 starts over with a new press.
            var phase = f / 40 % 4;
            if (phase == 0 && f % 40 == 0)
            {
                // Each press starts again from 375, so the pointer does not wander from cycle to
                // cycle.
                pointer = 375f;
                game.Host.Press(pointer, 500f);
            }
            else if (phase == 3 && f % 40 == 0)
            {
                game.Host.Release();
            }
            else if (phase != 3)
            {
                pointer += phase == 0 ? 6f : phase == 2 ? -6f : 0f;
                game.Host.MoveTo(pointer, 500f);
            }

            var before = game.Player.Node.LocalPosition.X;
            game.Host.Step();
            var after = game.Player.Node.LocalPosition.X;
            if (game.Player.move_path is null)
            {
                // A stopped runner would only add steps without motion, which would say nothing
                // about the help, so the script fails at once.
                Assert.Fail($"frame {f}: the run stopped: end panel {game.Panels.end_panel.ActiveSelf}, x {after}, body {game.Player._fixed_body_index}");
            }

            // Only where neither end is at a side limit, which clips any move, and not in the frame of a release
            // (its step still steered by the drag the release then clears).
            var released = phase == 3 && f % 40 == 0;
            if (!released && MathF.Abs(before) < RunnerSteering.MoveLimit - 0.01f && MathF.Abs(after) < RunnerSteering.MoveLimit - 0.01f)
            {
                // The panel is read after the step, when it holds the speed and direction that
                // step steered by. Whatever the real move has beyond this is the help's push.
                steps.Add((RunnerSteering.SideStep(panel.move_speed, panel.move_direction.X), after - before));
            }
        }

        return steps;
    }

    [Fact]
    public void It_is_off_by_default_and_off_moves_the_runner_by_the_drag_alone()
    {
        // This game is disposed before Drive builds its own.
        using (var game = new GameFixture())
        {
            Assert.Equal(SteeringHelp.Off, GameSettings.Current.steering_help.Value);
        }

        var steps = Drive(SteeringHelp.Off);
        // The filter in Drive drops steps, so this makes sure that more than half of the 600 are
        // left to judge.
        Assert.True(steps.Count > 300, $"{steps.Count} steps");
        Assert.All(steps, s => Assert.Equal(s.Player, s.Moved, 4));
    }

    [Theory]
    [InlineData(SteeringHelp.Light)]
    [InlineData(SteeringHelp.Strong)]
    public void It_never_pushes_against_the_players_drag_and_stays_within_its_share(SteeringHelp help)
    {
        var steps = Drive(help);
        var pushes = 0;
        var alone = 0;
        foreach (var (player, moved) in steps)
        {
            // What remains after the drag's own move is the help's part. The 1e-4 in the checks
            // below only absorbs float rounding.
            var push = moved - player;
            if (MathF.Abs(push) > 1e-4f)
            {
                pushes++;
            }

            if (player > 0f)
            {
                // For a drag to the right the push may be zero or to the right, never to the left;
                // the next branch mirrors this.
                Assert.InRange(push, -1e-4f, Full / 3f + 1e-4f);
            }
            else if (player < 0f)
            {
                Assert.InRange(push, -Full / 3f - 1e-4f, 1e-4f);
            }
            else if (help == SteeringHelp.Light)
            {
                // Light help only adds to a drag, so without one the runner must stay where it is.
                Assert.Equal(0f, moved, 4);
            }
            else
            {
                Assert.InRange(moved, -Full * 2f / 3f - 1e-4f, Full * 2f / 3f + 1e-4f);
                alone += MathF.Abs(moved) > 1e-4f ? 1 : 0;
            }
        }

        // Without these counts, a help that never pushed at all would pass every range check
        // above.
        Assert.True(pushes > 20, $"the help pushed in {pushes} steps");
        Assert.True(help == SteeringHelp.Light || alone > 10, $"strong help steered alone in {alone} steps");
    }

    [Fact]
    public void Strong_help_alone_steers_the_runner_where_the_autopilot_would_go()
    {
        using var game = SlimesOnly(SteeringHelp.Strong);
        var merges = game.Player._fixed_body_index;
        var widest = 0f;
        for (var f = 0; f < 900 && game.Player.move_path is not null; f++)
        {
            game.Host.Step();
            // The widest offset is kept over the whole run, because the runner may be back in the
            // middle when it ends.
            widest = MathF.Max(widest, MathF.Abs(game.Player.Node.LocalPosition.X));
        }

        Assert.True(widest > 0.5f, $"the runner left the middle by {widest} at most");
        Assert.True(game.Player._fixed_body_index > merges, "it took the runner to wild slimes");
    }

    [Fact]
    public void A_recording_with_help_chosen_on_the_pause_panel_replays_to_the_same_place()
    {
        // Declared out here because the recording host is disposed before the replay starts, and
        // these values must outlive it.
        ReplayLog log;
        ulong recorded;
        float side;
        var widest = 0f;
        using (var host = new HeadlessHost(seed: 5))
        {
            GameScene.Load(host.Runtime);
            var recorder = new InputRecorder(host.Input, new ReplayLog { Build = "test", Seed = 5 });
            host.Runtime.InputSource = recorder;
            void Frame()
            {
                host.Step();
                // Every step of the recording has to go through Frame: a bare host.Step would
                // advance the game without closing a frame in the log.
                recorder.EndFrame(host.Runtime, host.FrameLength);
            }

            void Press(Key key)
            {
                host.PressKey(key);
                Frame();
            }

            Frame();
            Press(Key.Escape);
            for (var i = 0; i < 20; i++)
            {
                Frame();
            }

            while (PauseMenu.instance!.focus != PauseRows.IndexOf("SteeringHelp"))
            {
                Press(Key.Down);
            }

            // Two presses to the right take the help from its default, off, to strong.
            Press(Key.Right);
            Press(Key.Right);
            Assert.Equal(SteeringHelp.Strong, GameSettings.Current.steering_help.Value);
            Press(Key.Escape);
            for (var i = 0; i < 30; i++)
            {
                Frame();
            }

            Press(Key.Enter);
            for (var i = 0; i < 900; i++)
            {
                Frame();
                widest = MathF.Max(widest, MathF.Abs(PlayerManager.main_runner!.Node.LocalPosition.X));
            }

            // Taken while the recording host is still alive, right after its last frame.
            recorded = SceneFingerprint.Of(host.Scene);
            side = PlayerManager.main_runner!.Node.LocalPosition.X;
            log = recorder.Log;
        }

        Assert.True(widest > 0.5f, $"the help steered the runner {widest} from the middle at most");
        using (var host = new HeadlessHost(log.Seed))
        {
            GameScene.Load(host.Runtime);
            var replay = new ReplayInput(log);
            host.Runtime.InputSource = replay;
            while (!replay.Finished)
            {
                // The log supplies each frame's length as well as its input, and the check after
                // the step compares the game with the recording frame by frame.
                host.Step(replay.NextFrameLength);
                replay.CheckFrame(host.Runtime, "test");
            }

            Assert.Equal(SteeringHelp.Strong, GameSettings.Current.steering_help.Value);
            // Compared without a tolerance: a replay has to give exactly the same number, not a
            // close one.
            Assert.Equal(side, PlayerManager.main_runner!.Node.LocalPosition.X);
            Assert.Equal(recorded, SceneFingerprint.Of(host.Scene));
        }
    }
}
