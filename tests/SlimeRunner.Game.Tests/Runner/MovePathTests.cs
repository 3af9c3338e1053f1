/*
 * Steps a carrier node along a path and checks its heading, position and arrival after each step.
 * PathOf turns a list of positions into a root with child nodes, whose order is the order of the
 * path. A MovePath made from that root turns and moves the carrier in KeepMove, which returns true
 * once the current point is within reach; the caller then asks NextPoint to go on, and false means
 * that no point is left. No host is needed, since each test calls KeepMove itself.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Runners;

/// <summary>Path following on detached nodes: a path root with point children and a carrier.</summary>
public sealed class MovePathTests
{
    /// <summary>
    /// The carrier's local forward step, 0.06 units per call; the step counts in the tests below
    /// follow from it.
    /// </summary>
    private static readonly Vector3 Step = new(0f, 0f, 0.06f);
    private readonly Node _carrier = new("Carrier");

    private static Node PathOf(params Vector3[] points)
    {
        var root = new Node("path");
        foreach (var p in points)
        {
            new Node("point", root).Position = p;
        }

        return root;
    }

    [Theory]
    [InlineData(10f, 10f)]   // ahead and to the right
    [InlineData(-10f, 10f)]  // ahead and to the left
    [InlineData(6f, -2f)]    // behind, to the right
    public void Each_step_turns_by_a_tenth_of_the_angle_left(float x, float z)
    {
        var path = new MovePath(PathOf(new Vector3(x, 0f, z)), _carrier);
        var heading = 0f;
        for (var i = 0; i < 20; i++)
        {
            path.KeepMove(Step);
            // angle_difference is negative for a target on the right, so subtracting a tenth of it
            // turns right. About -45° for the first case adds about 4.5° of heading.
            heading -= 0.1f * path.angle_difference;
            // The node reports angles without a sign, so a heading of -4.5° is read back as 355.5°
            // and the expected value has to be wrapped too.
            Assert.Equal(Euler.Wrap(heading), _carrier.EulerAngles.Y, 2);
        }

        // A target to the right gives a negative angle, so the heading grows toward it.
        Assert.Equal(MathF.Sign(x), MathF.Sign(heading));
        // Yaw is measured from +Z toward +X, hence the order X, Z in Atan2. The target at (6, -2)
        // lies at about 108°.
        var toTarget = MathF.Atan2(x - _carrier.Position.X, z - _carrier.Position.Z) * 180f / MathF.PI;
        Assert.True(MathF.Abs(toTarget - heading) < MathF.Abs(toTarget), "the heading closes on the target");
    }

    [Fact]
    public void Turning_stops_once_the_heading_is_within_a_fifth_of_a_degree()
    {
        // The point is about 0.03° off straight ahead, well under the 0.2° limit, so the first
        // step already ends the turning.
        var path = new MovePath(PathOf(new Vector3(0.01f, 0f, 20f)), _carrier);

        path.KeepMove(Step);

        Assert.False(path.allow_change_angle);
        Assert.Equal(0f, _carrier.EulerAngles.Y);

        // Later drift is not corrected until the next point is taken.
        _carrier.EulerAngles = new Vector3(0f, 30f, 0f);
        path.KeepMove(Step);
        Assert.Equal(30f, _carrier.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_point_counts_as_reached_only_within_half_a_unit_after_the_step()
    {
        var path = new MovePath(PathOf(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f)), _carrier);
        var reachedAt = 0;
        for (var i = 1; i <= 20 && reachedAt == 0; i++)
        {
            if (path.KeepMove(Step))
            {
                reachedAt = i;
            }
        }

        // After eight steps the carrier is at 0.48 and still 0.52 away, so the ninth is the first
        // to come within 0.5.
        Assert.Equal(9, reachedAt); // 0.54 from the start: 0.46 from the point
        Assert.True(path.NextPoint());
        Assert.Equal(1, path.next_point_index);
        Assert.False(path.NextPoint());
        Assert.Equal(2, path.next_point_index);
        Assert.False(path.NextPoint());
        // The index keeps growing after NextPoint has returned false, so it must not be used to
        // look up a point from then on.
        Assert.Equal(3, path.next_point_index);
    }

    [Fact]
    public void The_step_is_taken_along_the_carriers_own_heading()
    {
        _carrier.EulerAngles = new Vector3(0f, 90f, 0f);
        var path = new MovePath(PathOf(new Vector3(100f, 0f, 0f)), _carrier);

        path.KeepMove(Step);

        // A yaw of 90° turns local forward into world +X. The target lies straight ahead, so no
        // turning disturbs the result.
        Assert.Equal(0.06f, _carrier.Position.X, 5);
        Assert.Equal(0f, _carrier.Position.Z, 5);
    }

    [Fact]
    public void An_empty_path_heads_for_the_world_origin_until_it_arrives()
    {
        var path = new MovePath(new Node("path"), _carrier);
        _carrier.Position = new Vector3(3f, 0f, 5f);

        Assert.Equal(0, path.next_point_index);
        // Without points the target is zero and the index 0, and KeepMove still works; NextPoint
        // gives false on arrival.
        Assert.Equal(Vector3.Zero, path.next_point);
        Assert.True(path.allow_change_angle);

        var arrived = false;
        for (var i = 0; i < 2000 && !arrived; i++)
        {
            arrived = path.KeepMove(Step);
        }

        Assert.True(arrived);
        Assert.True(_carrier.Position.Length() < 0.5f);
        Assert.False(path.NextPoint());
    }

    [Fact]
    public void Points_are_read_once_when_the_follower_is_made()
    {
        var root = PathOf(new Vector3(0f, 0f, 10f));
        var path = new MovePath(root, _carrier);

        root.GetChild(0).Position = new Vector3(50f, 0f, 0f);
        path.KeepMove(Step);

        Assert.Equal(new Vector3(0f, 0f, 10f), path.next_point);
        // Had the moved child been read, the target would be 90° to the side and turning would
        // still be allowed.
        Assert.False(path.allow_change_angle);
    }

    [Fact]
    public void A_point_above_keeps_the_carrier_swinging_until_it_is_reached()
    {
        // The pitch can't be removed by yawing, so the angle never drops under 0.2°.
        var path = new MovePath(PathOf(new Vector3(0f, 1f, 5f)), _carrier);
        var headings = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            path.KeepMove(Step);
            headings.Add(_carrier.EulerAngles.Y);
        }

        Assert.True(path.allow_change_angle);
        Assert.Contains(headings, h => h > 180f); // to the left of straight ahead
        Assert.Contains(headings, h => h is > 0.5f and < 180f); // and to the right
    }

    [Fact]
    public void A_climbing_path_is_finished_with_the_carrier_at_the_last_points_height()
    {
        // The carrier never pitches, so without following the height it could never come within reach of a raised point.
        var path = new MovePath(PathOf(new Vector3(0f, 0.6f, 3f), new Vector3(0f, 1.6f, 6f), new Vector3(0f, 2.6f, 9f)), _carrier);
        var steps = 0;
        var left = 3;
        while (left > 0 && steps < 1000)
        {
            steps++;
            if (path.KeepMove(Step) && !path.NextPoint())
            {
                // This works as a stop flag: it goes from 3 straight to 0 when NextPoint reports
                // the end.
                left = 0;
            }
        }

        Assert.True(steps < 1000, "the path was finished");
        // Arrival counts from half a unit away, so the carrier may end a little below the last
        // height of 2.6.
        Assert.InRange(_carrier.Position.Y, 2.2f, 2.6f);
        Assert.Equal(0f, _carrier.EulerAngles.X, 3);
    }

    [Fact]
    public void A_level_path_keeps_the_carriers_height_exactly()
    {
        _carrier.Position = new Vector3(0f, 1.25f, 0f);
        var path = new MovePath(PathOf(new Vector3(4f, 1.25f, 6f), new Vector3(-2f, 1.25f, 12f)), _carrier);
        for (var i = 0; i < 300; i++)
        {
            if (path.KeepMove(Step))
            {
                path.NextPoint();
            }

            // Compared without a tolerance: on a level path following the height must not add even
            // a rounding error, however often the carrier turns.
            Assert.Equal(1.25f, _carrier.Position.Y);
        }
    }
}
