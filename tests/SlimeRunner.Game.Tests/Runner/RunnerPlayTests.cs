/*
 * Drives the runner by pointer, keys and control calls, and checks the two nodes its motion is
 * split over: the Carrier, which follows the path points, and the Player node, whose local X is
 * the side offset. Tests tap the start button through Start before they steer, and game time
 * passes only while the host steps, so input set between steps is seen by the next one. The class
 * is its own fixture through its base, and xUnit builds a new instance, and so a new game, for
 * each test.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Runners;

/// <summary>The player on the real level 1 road, one physics step per frame.</summary>
public sealed class RunnerPlayTests() : GameFixture(clearRoad: true)
{
    private void Start()
    {
        Tap(Panels.start_button);
    }

    /// <summary>Holds the pointer and swipes it by <paramref name="pixelsPerFrame"/> for <paramref name="frames"/> frames.</summary>
    private void Swipe(float pixelsPerFrame, int frames)
    {
        var x = 375f;
        Host.Press(x, 500f);
        // The press gets a frame of its own, so the moves that follow are measured from the
        // pressed position.
        Host.Step();
        for (var i = 0; i < frames; i++)
        {
            // The pointer is not held to the screen: 20 frames at 120 take it from 375 to 2775.
            x += pixelsPerFrame;
            Host.MoveTo(x, 500f);
            Host.Step();
            // Checked after every step, so a brief overshoot fails even if a later step would pull
            // the runner back.
            var local = Player.Node.LocalPosition;
            Assert.InRange(local.X, -1.8f, 1.8f);
            Assert.Equal(0f, local.Y);
            Assert.Equal(0f, local.Z);
        }

        Host.Release();
        Host.Step();
    }

    [Fact]
    public void It_follows_the_points_turning_by_a_tenth_of_the_angle_each_step()
    {
        Start();
        var path = RoadPaths.GetChild(0);
        var reached = -1;
        while (Player.move_path is { } follower && Host.Frames < 5000)
        {
            // Heading and index are read before the step, because both are compared with what the
            // step leaves.
            var heading = Carrier.EulerAngles.Y;
            var index = follower.next_point_index;
            Host.Step();
            if (Player.move_path is null)
            {
                break;
            }

            if (follower.next_point_index > index)
            {
                // A point is left behind only once the carrier came within reach of it.
                Assert.True(Vector3.Distance(path.GetChild(index).Position, Carrier.Position) < 0.6f);
                reached = index;
            }
            else if (follower.allow_change_angle)
            {
                // Adding 180 before the wrap and taking it off afterwards gives a signed turn:
                // from 359° to 1°, -358 + 180 wraps to 182, which leaves 2.
                var turned = Euler.Wrap(Carrier.EulerAngles.Y - heading + 180f) - 180f;
                Assert.True(MathF.Abs(-0.1f * follower.angle_difference - turned) < 0.005f, $"turned {turned}° for an angle of {follower.angle_difference}°");
            }
        }

        // Every point well before the end line was reached; none beyond it.
        var line = Host.Find("The-Game/FightStage/EndLine").Position.Z;
        // Counts become indices by taking off one: with 12 points short of the margin and 13 short
        // of the line, the last point reached must be 11 or 12.
        var before = path.Children.Count(p => p.Position.Z < line - 1.6f);
        Assert.InRange(reached, before - 1, path.Children.Count(p => p.Position.Z < line) - 1);
    }

    [Fact]
    public void Dragging_hard_keeps_the_runner_within_its_limit_of_the_path_line()
    {
        Start();

        Swipe(120f, 20);
        Assert.Equal(1.8f, Player.Node.LocalPosition.X);

        // Thirty frames instead of twenty, since this swipe has to cross from one limit to the
        // other, 3.6 instead of 1.8.
        Swipe(-120f, 30);
        Assert.Equal(-1.8f, Player.Node.LocalPosition.X);
    }

    [Fact]
    public void Pressing_without_moving_steers_nothing()
    {
        Start();
        Swipe(40f, 3);
        var x = Player.Node.LocalPosition.X;

        // A new press far from where the last drag ended, held still.
        Host.Press(100f, 900f);
        // The last drag ended at 375 + 3 × 40 = 495, so a press measured from there would read as
        // a long drag to the left.
        Host.RunFrames(20);

        Assert.Equal(x, Player.Node.LocalPosition.X);
    }

    [Fact]
    public void A_steady_finger_steers_nothing()
    {
        Start();
        Host.Press(375f, 500f);
        Host.Step();
        Host.MoveTo(475f, 500f);
        // One jump of 100 pixels, then 40 frames for the steering it caused to die out before x is
        // sampled.
        Host.RunFrames(40);
        var x = Player.Node.LocalPosition.X;

        Host.RunFrames(20);

        Assert.True(x > 0.1f);
        Assert.Equal(x, Player.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void At_the_end_of_the_path_it_stops_but_can_still_be_steered()
    {
        // With its collider off, the end line cannot end the run before the last path point.
        Host.Find("The-Game/FightStage/EndLine").GetComponent<BoxCollider>()!.Enabled = false;
        Start();

        RunUntilStopped();
        var end = Carrier.Position;
        var last = RoadPaths.GetChild(0).GetChild(RoadPaths.GetChild(0).ChildCount - 1).Position;
        Assert.True(Vector3.Distance(last, end) < 0.5f);
        Assert.True(Player.AllowMove);

        Swipe(60f, 5);

        Assert.Equal(end, Carrier.Position);
        Assert.True(Player.Node.LocalPosition.X > 0.5f);
    }

    [Fact]
    public void Held_steering_keys_feed_the_same_steering_as_a_drag()
    {
        Start();

        Host.Input.HoldKey(Key.Left);
        Host.RunFrames(20);
        Host.Input.ReleaseKey(Key.Left);
        Host.Step();
        var left = Player.Node.LocalPosition.X;
        Host.RunFrames(10);

        Assert.True(left < -0.5f);
        Assert.Equal(left, Player.Node.LocalPosition.X);
        Assert.Equal(0f, Value.auto_move_panel.move_speed);
    }

    [Fact]
    public void Allowing_movement_again_starts_a_fresh_path_from_its_first_point()
    {
        Start();
        Host.RunFrames(400);
        var first = Player.move_path!;
        // Makes sure the old path was well under way, so that index 0 below can only come from a
        // new follower.
        Assert.True(first.next_point_index > 2);

        PlayerManager.instance!.ResumeControl();

        Assert.NotSame(first, Player.move_path);
        Assert.Equal(0, Player.move_path!.next_point_index);
    }

    [Fact]
    public void Ending_control_twice_leaves_it_stopped_with_the_run_animation_off()
    {
        Start();
        Host.RunFrames(20);

        PlayerManager.instance!.EndControl();
        PlayerManager.instance.EndControl();
        var at = Carrier.Position;
        Host.RunFrames(20);

        Assert.Null(Player.move_path);
        Assert.False(Player.anim!.GetBool(Animator.StringToHash("run")));
        Assert.Equal(at, Carrier.Position);
    }
}
