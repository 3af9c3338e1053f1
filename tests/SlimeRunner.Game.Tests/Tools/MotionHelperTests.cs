/*
 * Checks a ballistic jump and a circular orbit by stepping a headless game frame by frame. A test
 * prepares the motion first, because the per-frame call continues from the state that the
 * preparation stored. A Driver component then makes that call in each update, and the test
 * compares stored numbers and node positions with values worked out by hand. xUnit builds the test
 * class anew for each case, so helper and nodes start fresh.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Tools;

/// <summary>
/// The peak lies max_point_offset above the higher of start and target. The speed up is sqrt(2 *
/// gravity * (peak - start)), the speed down sqrt(2 * gravity * (peak - target)), and the flight
/// time their sum divided by gravity.
/// </summary>
public sealed class ObjectJumpTests : ToolsFixture
{
    private readonly Node _node;
    private readonly ObjectJump _jump = new();

    public ObjectJumpTests()
    {
        _node = new Node("Jumper", Host.Scene);
        // Moves the clock on before the jump, so a jump_timer left at its default zero cannot pass
        // for the start time.
        Host.RunFrames(10);
    }

    /// <summary>Flies until the jump ends; returns the frames flown and the highest point reached.</summary>
    private (int Frames, float Peak) Fly()
    {
        var frames = 0;
        var peak = _node.Position.Y;
        var done = false;
        _node.AddComponent<Driver>().Each = () =>
        {
            // The driver stays on the node after landing, so this guard keeps later updates out of
            // the frame count and the peak.
            if (!done)
            {
                done = _jump.CheckJumpEnd(_node);
                frames++;
                peak = MathF.Max(peak, _node.Position.Y);
            }
        };
        Host.RunUntil("the motion finished", () => done, 600);
        return (frames, peak);
    }

    [Fact]
    public void A_jump_two_up_with_offset_one_peaks_three_above_the_start()
    {
        var startTime = GameTime.Now;
        _jump.ObjectJumpInit(_node, new Vector3(3f, 2f, 4f), max_point_offset: 1f, gravity: 10f);

        // Peak 2 + 1 = 3 from start 0: the rise of 3 gives sqrt(2 * 10 * 3), and the fall of 1 to
        // the target gives sqrt(2 * 10 * 1).
        var u = MathF.Sqrt(60f);
        var w = MathF.Sqrt(20f);
        Assert.Equal(u, _jump.up_velocity.Y, 5);
        Assert.Equal((u + w) / 10f, _jump.jump_time, 5);
        Assert.Equal(1.2218f, _jump.jump_time, 3);
        Assert.Equal(_jump.jump_time, _jump.jump_interval);
        Assert.Equal(new Vector3(0f, 10f, 0f), _jump.gravity_accelerate);
        Assert.Equal(startTime, _jump.jump_timer);
        // Five units of ground covered in the flight time, toward the target.
        Assert.Equal(5f / _jump.jump_time, _jump.jump_velocity.Length(), 4);
        // The ground offset is (3, 4) with length 5, so the X share of the direction is 3 / 5.
        Assert.Equal(0.6f, _jump.jump_velocity.X / _jump.jump_velocity.Length(), 5);

        var (frames, peak) = Fly();
        // 1.2218 s at 60 frames a second is 73.3 frames, so 74, give or take one for rounding in
        // the summed frame times.
        Assert.Equal((int)MathF.Ceiling(_jump.jump_time * 60f), frames, tolerance: 1);
        // The peak is only sampled once a frame, and the first frame alone rises about 7.75 / 60 =
        // 0.13, hence the loose tolerance.
        Assert.Equal(3f, peak, 0.15f);
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 4f), _node.Position) < 0.3f, _node.Position.ToString());
    }

    /// <summary>
    /// The start at 5 is the higher end here, so the peak is 6: a rise of 1 gives sqrt(20) and a
    /// fall of 6 gives sqrt(120).
    /// </summary>
    [Fact]
    public void A_jump_down_peaks_above_the_start()
    {
        _node.Position = new Vector3(0f, 5f, 0f);
        _jump.ObjectJumpInit(_node, new Vector3(4f, 0f, 0f), max_point_offset: 1f, gravity: 10f);
        Assert.Equal(MathF.Sqrt(20f), _jump.up_velocity.Y, 5);
        Assert.Equal((MathF.Sqrt(20f) + MathF.Sqrt(120f)) / 10f, _jump.jump_time, 5);
    }

    /// <summary>
    /// With no ground distance there is no direction to normalise; dividing by that zero length
    /// would put NaN into the velocity and then into the position.
    /// </summary>
    [Fact]
    public void A_target_straight_above_gives_no_horizontal_motion()
    {
        _node.Position = new Vector3(1f, 0f, 2f);
        _jump.ObjectJumpInit(_node, new Vector3(1f, 5f, 2f), max_point_offset: 1f, gravity: 10f);
        Assert.Equal(Vector3.Zero, _jump.jump_velocity);

        Fly();
        Assert.Equal((1f, 2f), (_node.Position.X, _node.Position.Z));
        Assert.Equal(5f, _node.Position.Y, 0.3f);
    }

    /// <summary>
    /// The peak may equal the start as long as it is above the target: the rise takes no time, and
    /// the fall of 5 takes sqrt(100) / 10 = 1 s.
    /// </summary>
    [Fact]
    public void A_jump_with_no_rise_toward_a_lower_target_is_a_plain_fall()
    {
        _node.Position = new Vector3(0f, 5f, 0f);
        _jump.ObjectJumpInit(_node, new Vector3(3f, 0f, 0f), max_point_offset: 0f, gravity: 10f);

        var w = MathF.Sqrt(2f * 10f * 5f);
        Assert.Equal(0f, _jump.up_velocity.Y);
        Assert.Equal(w / 10f, _jump.jump_time, 5);
        Assert.Equal(3f / _jump.jump_time, _jump.jump_velocity.X, 4);
        var (_, peak) = Fly();
        Assert.Equal(5f, peak); // never rises
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), _node.Position) < 0.3f, _node.Position.ToString());
    }

    /// <summary>Jumps with no peak above both ends, or no gravity to come down: refused by doing nothing at all.</summary>
    [Theory]
    [InlineData(0f, 2f, 0f, 10f)] // offset 0 toward a higher target: the peak is the target itself
    [InlineData(0f, 0f, 0f, 10f)] // level target, no rise
    [InlineData(-1f, 2f, 0f, 10f)] // the peak below the target
    [InlineData(-1f, 0f, 5f, 10f)] // toward a lower target the peak would lie below the start
    [InlineData(-10f, 0f, 5f, 10f)]
    [InlineData(float.NaN, 2f, 0f, 10f)]
    [InlineData(1f, float.NaN, 0f, 10f)]
    [InlineData(1f, 2f, float.NaN, 10f)]
    [InlineData(1f, float.PositiveInfinity, 0f, 10f)]
    [InlineData(1f, 2f, 0f, 0f)]
    [InlineData(1f, 2f, 0f, -10f)]
    [InlineData(1f, 2f, 0f, float.NaN)]
    [InlineData(float.PositiveInfinity, 2f, 0f, 10f)]
    public void A_jump_without_a_peak_above_both_ends_or_without_gravity_changes_nothing(float offset, float targetY, float startY, float gravity)
    {
        _node.Position = new Vector3(0f, startY, 0f);
        // Vectors and floats are copied by value, so this snapshot does not follow later writes to
        // the jump.
        var before = (_jump.jump_velocity, _jump.gravity_accelerate, _jump.jump_interval, _jump.jump_timer, _jump.up_velocity, _jump.jump_time);

        _jump.ObjectJumpInit(_node, new Vector3(3f, targetY, 4f), offset, gravity);

        Assert.Equal(before, (_jump.jump_velocity, _jump.gravity_accelerate, _jump.jump_interval, _jump.jump_timer, _jump.up_velocity, _jump.jump_time));
        Assert.Equal(new Vector3(0f, startY, 0f), _node.Position);
    }

    /// <summary>
    /// Refusal must come before any field is written, or a bad request would corrupt the jump
    /// already under way.
    /// </summary>
    [Fact]
    public void A_refused_jump_leaves_an_earlier_jump_flying()
    {
        _jump.ObjectJumpInit(_node, new Vector3(3f, 2f, 4f), max_point_offset: 1f, gravity: 10f);
        var prepared = (_jump.jump_velocity, _jump.up_velocity, _jump.jump_time, _jump.jump_timer);
        _jump.ObjectJumpInit(_node, new Vector3(3f, 2f, 4f), max_point_offset: -1f, gravity: 10f);
        Assert.Equal(prepared, (_jump.jump_velocity, _jump.up_velocity, _jump.jump_time, _jump.jump_timer));
    }

    /// <summary>
    /// In the first case the rise is 4 - 5 = -1, which would put 2 * 10 * -1 = -20 under the root.
    /// </summary>
    [Theory]
    [InlineData(5f, 4f, 0f, 10f)] // the peak below the start: the root of a negative number
    [InlineData(0f, 2f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, -10f)]
    [InlineData(0f, float.NaN, 0f, 10f)]
    [InlineData(0f, 2f, 0f, float.PositiveInfinity)]
    public void GetJumpInfo_changes_nothing_without_a_peak_above_both_ends_or_gravity(float start, float peak, float target, float gravity)
    {
        _jump.GetJumpInfo(start, peak, target, gravity);
        Assert.Equal((Vector3.Zero, 0f), (_jump.up_velocity, _jump.jump_time));
    }

    /// <summary>
    /// Equality with the target is refused, unlike equality with the start, which is a plain fall.
    /// </summary>
    [Fact]
    public void GetJumpInfo_changes_nothing_when_the_peak_is_not_above_the_target()
    {
        _jump.GetJumpInfo(start_h: 0f, max_h: 2f, target_h: 2f, gravity: 10f);
        Assert.Equal((Vector3.Zero, 0f), (_jump.up_velocity, _jump.jump_time));
    }
}

public sealed class ObjectAroundMoveTests : ToolsFixture
{
    private readonly Node _centre;
    private readonly Node _orbiter;
    private readonly ObjectAroundMove _orbit = new();

    // Frames of half a second, as long as the clock allows.
    public ObjectAroundMoveTests() : base(frameLength: 0.5f)
    {
        // A lower cap on the frame time would shorten the half-second frames, and the expected
        // angles all count on 0.5 s per call.
        Host.Runtime.Clock.MaxDeltaTime = 1f;
        // Placed off the origin so that an orbit which forgot to add the centre would miss the
        // expected positions.
        _centre = new Node("Centre", Host.Scene) { Position = new Vector3(1f, 2f, 3f) };
        _orbiter = new Node("Orbiter", Host.Scene);
    }

    /// <summary>
    /// Calls StayAround exactly the given number of times, running the optional action just before
    /// it in the same frame.
    /// </summary>
    private void Orbit(int calls, Action? between = null)
    {
        var driver = _orbiter.AddComponent<Driver>();
        // Each is still unset in this frame, so starting the driver does not add an orbit call.
        Host.Step(); // the driver starts
        driver.Each = () =>
        {
            between?.Invoke();
            _orbit.StayAround();
        };
        Host.RunFrames(calls);
        driver.Each = null;
    }

    /// <summary>
    /// At 1000 degrees a second one call adds 500, which wraps to 140; a negative speed keeps its
    /// sign and gives -45. Angle zero points along +Z, so X takes the sine and Z the cosine.
    /// </summary>
    [Theory]
    [InlineData(90f, 1, 45f)]
    [InlineData(90f, 4, 180f)]
    [InlineData(-90f, 1, -45f)]
    [InlineData(1000f, 1, 140f)]
    public void The_orbit_angle_grows_by_speed_times_frame_time_modulo_a_turn(float speed, int calls, float angle)
    {
        _orbit.PrepareAround(2f, speed, _orbiter, _centre, is_local: false);
        Orbit(calls);
        Assert.Equal(angle, _orbit._angled, 3);
        var a = angle * MathF.PI / 180f;
        AssertNear(new Vector3(1f + 2f * MathF.Sin(a), 2f, 3f + 2f * MathF.Cos(a)), _orbiter.Position);
    }

    [Fact]
    public void After_four_half_second_calls_at_90_degrees_the_node_is_behind_the_centre()
    {
        _orbit.PrepareAround(2f, 90f, _orbiter, _centre, is_local: false);
        Orbit(4);
        Assert.Equal(180f, _orbit._angled, 3);
        AssertNear(new Vector3(1f, 2f, 1f), _orbiter.Position);
    }

    /// <summary>
    /// StayAround sets only X and Z from the circle and keeps the node's current height: three
    /// lifts of 1.5 take it from 2 to 6.5.
    /// </summary>
    [Fact]
    public void A_node_moved_up_while_orbiting_keeps_its_height()
    {
        _orbit.PrepareAround(2f, 90f, _orbiter, _centre, is_local: false);
        var lift = 0f;
        Orbit(3, () =>
        {
            lift += 1.5f;
            _orbiter.Position += new Vector3(0f, 1.5f, 0f);
        });
        Assert.Equal(2f + lift, _orbiter.Position.Y, 4);
        var flat = new Vector2(_orbiter.Position.X - 1f, _orbiter.Position.Z - 3f);
        Assert.Equal(2f, flat.Length(), 4);
    }

    [Fact]
    public void In_local_mode_the_orbit_is_the_local_position_and_keeps_the_local_height()
    {
        // Keeps the local position rather than the world one, so the node enters the centre's
        // space without an offset.
        _orbiter.SetParent(_centre, worldPositionStays: false);
        _orbit.PrepareAround(2f, 90f, _orbiter, _centre, is_local: true);
        AssertNear(new Vector3(0f, 0f, 2f), _orbiter.LocalPosition);
        _orbiter.LocalPosition += new Vector3(0f, 0.7f, 0f);
        Orbit(1);
        AssertNear(new Vector3(2f * MathF.Sin(MathF.PI / 4f), 0.7f, 2f * MathF.Cos(MathF.PI / 4f)), _orbiter.LocalPosition);
    }

    /// <summary>
    /// The horizontal part is not stretched back to full length: at a tilt of 60 degrees it is 2 *
    /// cos 60 = 1, so Z is 3 + 1 = 4. Local mode leaves out the centre's position, and the height
    /// is then 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 1f, 2f, 5f)]
    [InlineData(0f, 90f, false, 3f, 2f, 3f)]
    // A tilted centre: only the horizontal part of its forward axis counts.
    [InlineData(60f, 0f, false, 1f, 2f, 4f)]
    [InlineData(0f, 90f, true, 2f, 0f, 0f)]
    public void Preparing_puts_the_node_along_the_centre_forward_axis(float tilt, float turn, bool local, float x, float y, float z)
    {
        _centre.EulerAngles = new Vector3(tilt, turn, 0f);
        _orbit.PrepareAround(2f, 90f, _orbiter, _centre, local);
        AssertNear(new Vector3(x, y, z), local ? _orbiter.LocalPosition : _orbiter.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
