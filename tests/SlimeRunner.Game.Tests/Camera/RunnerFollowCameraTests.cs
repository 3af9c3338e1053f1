/*
 * Checks the camera that follows the runner through named views, switched by SelectFollow. The
 * nested Views registers four targets and runs one frame, so each test starts on "runner_main"
 * with a smoothing factor already fixed by that frame's length. The factor comes out as 50 times
 * the length, 5/6 at 1/60 s, and is the share of the gap to the target closed in each later frame.
 * In xyz_freeze, true lets an axis follow the target and false holds it at the value in
 * freeze_vec.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Cameras;

public sealed class RunnerFollowCameraTests
{
    /// <summary>The four views registered before the camera's first frame, then that frame run.</summary>
    private sealed class Views : CameraFixture
    {
        public Views(float frameLength)
            : base(frameLength)
        {
            Main = Target("MainFollowTarget", new Vector3(1f, 6f, -8f), new Vector3(25f, 0f, 0f));
            Stage = Target("StageFollowTarget", new Vector3(3f, 12f, 150f), new Vector3(40f, 10f, 0f));
            Boss = Target("BossFollowTarget", new Vector3(5f, 4f, 170f), new Vector3(15f, 180f, 0f));
            Camera = CameraNode.AddComponent<RunnerFollowCamera>();
            Camera.follow_target_map["runner_main"] = Main;
            Camera.follow_target_map["runner_main2"] = Target("MainFollowTarget2", new Vector3(0f, 3f, -4f));
            Camera.follow_target_map["stage"] = Stage;
            Camera.follow_target_map["boss"] = Boss;
            Host.Step();
        }

        public Node Main { get; }

        public Node Stage { get; }

        public Node Boss { get; }

        public RunnerFollowCamera Camera { get; }

        /// <summary>
        /// The fixture keeps its host and camera node protected; H and Cam open them to tests that
        /// create a Views, each with its own frame length, instead of deriving from the fixture.
        /// </summary>
        public HeadlessHost H => Host;

        public Node Cam => CameraNode;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void It_starts_on_the_running_view_with_a_factor_from_the_first_frame()
    {
        using var s = new Views(1f / 60f);

        Assert.Same(s.Main, s.Camera.follow_target);
        Assert.Equal(50f / 60f, s.Camera.camera_smooth, 4);
        Assert.Equal([true, true, true], s.Camera.xyz_freeze);

        // A later frame of another length does not change the factor.
        s.H.Step(1f / 20f);
        Assert.Equal(50f / 60f, s.Camera.camera_smooth, 4);
    }

    [Fact]
    public void A_first_frame_of_a_twentieth_of_a_second_puts_the_camera_on_the_target_every_frame()
    {
        using var s = new Views(1f / 20f);

        // The factor is above 1 but must act as 1: applied as it stands, a target that moves 3
        // units would draw the camera 7.5, which is 4.5 too far.
        Assert.Equal(2.5f, s.Camera.camera_smooth, 4);
        AssertNear(s.Main.Position, s.Cam.Position);

        s.Main.Position += new Vector3(0f, 0f, 3f);
        s.H.Step();
        AssertNear(s.Main.Position, s.Cam.Position);
        // A dot product near 1 means both unit quaternions stand for the same orientation.
        Assert.True(Quaternion.Dot(s.Main.Rotation, s.Cam.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_first_frame_that_measured_no_time_still_gives_a_moving_camera()
    {
        using var s = new Views(0f);

        // A factor of 50 times zero would leave the camera standing for good, so a first frame of
        // no length counts as 1/60 s.
        Assert.Equal(50f / 60f, s.Camera.camera_smooth, 4);
        s.Main.Position += new Vector3(0f, 0f, 5f);
        s.H.RunFrames(20);
        AssertNear(s.Main.Position, s.Cam.Position);
    }

    [Fact]
    public void Smoothing_closes_the_same_fraction_of_the_gap_each_frame()
    {
        using var s = new Views(1f / 60f);
        // Ten frames shrink the starting gap to (1/6)^10 of itself, so the 6 units added next are
        // practically the whole gap.
        s.H.RunFrames(10);
        var before = s.Cam.Position;
        s.Main.Position += new Vector3(0f, 0f, 6f);

        s.H.Step();

        var t = 50f / 60f;
        // Of the 6 units, 5 are covered in this frame and 1 is left.
        AssertNear(before + (s.Main.Position - before) * t, s.Cam.Position);
    }

    [Fact]
    public void A_smooth_change_turns_at_once_and_moves_over_the_following_frames()
    {
        using var s = new Views(1f / 60f);
        var before = s.Cam.Position;

        s.Camera.SelectFollow("stage");

        Assert.Same(s.Stage, s.Camera.follow_target);
        Assert.True(Quaternion.Dot(s.Stage.Rotation, s.Cam.Rotation) > 0.9999f);
        // SelectFollow itself sets the rotation, with no frame run in between; the position waits
        // for the frames that follow.
        Assert.Equal(before, s.Cam.Position);

        s.H.RunFrames(30);
        AssertNear(s.Stage.Position, s.Cam.Position);
    }

    [Fact]
    public void The_boss_view_pins_x_to_zero_and_keeps_only_the_targets_pitch()
    {
        using var s = new Views(1f / 60f);

        s.Camera.SelectFollow("boss");
        s.H.RunFrames(30);

        Assert.Equal([false, true, true], s.Camera.xyz_freeze);
        Assert.Equal(Vector3.Zero, s.Camera.freeze_vec);
        // The target stands at x = 5, so a camera x of exactly 0 shows that the axis is pinned and
        // not smoothed towards the target.
        Assert.Equal(0f, s.Cam.Position.X);
        Assert.Equal(s.Boss.Position.Y, s.Cam.Position.Y, 3);
        Assert.Equal(s.Boss.Position.Z, s.Cam.Position.Z, 3);
    }

    [Fact]
    public void Selecting_the_running_view_stores_its_target_position_as_the_frozen_values()
    {
        using var s = new Views(1f / 60f);
        // Going through the boss view first leaves freeze_vec at zero and x held, so the values
        // checked below must come from the second selection.
        s.Camera.SelectFollow("boss");

        s.Camera.SelectFollow("runner_main2");

        Assert.Equal(s.Camera.follow_target_map["runner_main2"].Position, s.Camera.freeze_vec);
        Assert.Equal([true, true, true], s.Camera.xyz_freeze);
    }

    [Fact]
    public void An_unknown_view_changes_nothing()
    {
        using var s = new Views(1f / 60f);
        s.H.RunFrames(5);
        var position = s.Cam.Position;
        var rotation = s.Cam.Rotation;

        // This name belongs to the fight camera's map and is not registered here, so it counts as
        // unknown just like the next one.
        s.Camera.SelectFollow("fighter_main");
        s.Camera.SelectFollow("nowhere");

        Assert.Same(s.Main, s.Camera.follow_target);
        Assert.Equal(position, s.Cam.Position);
        Assert.Equal(rotation, s.Cam.Rotation);
    }

    [Fact]
    public void A_destroyed_target_stops_the_following_without_error()
    {
        using var s = new Views(1f / 60f);
        s.Main.Destroy();
        // The resting position is read after the first frame without the target, and the five
        // frames that follow must not move it.
        s.H.Step();
        var position = s.Cam.Position;

        s.H.RunFrames(5);

        Assert.Equal(position, s.Cam.Position);
    }
}
