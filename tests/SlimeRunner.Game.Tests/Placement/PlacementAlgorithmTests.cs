/*
 * Checks where the random placement algorithms put lines of goods on the fixture's bent, climbing
 * road, with no manager involved. PlaceLines runs RandomInit with the counts, the road size and
 * the path arrays, then RandomSetRoadGoodsLines, which moves lines from the pool node to the set
 * root; the tests read the root's children in placement order. The road's segments start at 0, 10
 * and 20 and the last ends at 25, and the expected positions are worked out from those distances.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Placement;

public sealed class PlacementAlgorithmTests : PlacementFixture
{
    /// <summary>
    /// Unit headings of the second and third road segments: (0.6, 0, 0.8) and (0, 0.6, 0.8). They
    /// must match the fixture's PathPoints.
    /// </summary>
    private static readonly Vector3 Turn = Vector3.Normalize(new Vector3(6f, 0f, 8f));
    private static readonly Vector3 Climb = Vector3.Normalize(new Vector3(0f, 3f, 4f));

    [Fact]
    public void Lines_stand_on_their_segment_facing_along_it_sunk_by_the_line_height()
    {
        // Barrier lines at 2, 7, 12, 17 and 22 along the road.
        var (pool, root) = PlaceLines(new BarrierRandom(), 5, 1, 2, 5);

        Assert.Equal(5, root.ChildCount);
        Assert.Equal(0, pool.ChildCount);
        AssertNear(new Vector3(0f, -0.37f, 2f), root.GetChild(0).Position);
        // The line at 12 is 2 past the bend at 10, so it stands at (1.2, −0.37, 11.6). The sinking
        // is straight down in the world, on the climb too.
        AssertNear(new Vector3(0f, 0f, 10f) + Turn * 2f + new Vector3(0f, -0.37f, 0f), root.GetChild(2).Position);
        AssertNear(new Vector3(6f, 0f, 18f) + Climb * 2f + new Vector3(0f, -0.37f, 0f), root.GetChild(4).Position);
        AssertNear(Vector3.UnitZ, root.GetChild(0).Forward);
        AssertNear(Turn, root.GetChild(2).Forward);
        AssertNear(Climb, root.GetChild(4).Forward);

        // A line on a climb keeps its up as near world up as facing along the climb allows.
        Assert.True(MathF.Abs(Vector3.Dot(root.GetChild(4).Right, Vector3.UnitY)) < 1e-4f);
    }

    [Fact]
    public void Every_barrier_point_draws_its_own_place_across_the_road()
    {
        var (_, root) = PlaceLines(new BarrierRandom(), 5, 1, 2, 5);
        var xs = new List<float>();
        foreach (var line in root.Children)
        {
            foreach (var point in line.Children)
            {
                Assert.InRange(point.LocalPosition.X, -1.5f, 1.5f);
                Assert.Equal(0f, point.LocalPosition.Y);
                Assert.Equal(0f, point.LocalPosition.Z);
                xs.Add(point.LocalPosition.X);
            }
        }

        // Five lines of two points make ten draws. One draw shared by a line's points would give
        // at most 5 different values, so more than 5 shows that points draw separately.
        Assert.True(xs.Distinct().Count() > 5);
    }

    [Fact]
    public void The_side_is_the_heading_turned_right_and_keeps_the_climb()
    {
        // Other goods: lines every 5 along the road, stepped 0, 2, 4 across.
        var (_, root) = PlaceLines(new OtherGoodsRandom(), 5, 1, 3, 5);

        AssertNear(new Vector3(2f, 0f, 5f), root.GetChild(1).Position);
        var side = Vector3.Normalize(new Vector3(Turn.Z, Turn.Y, -Turn.X));
        // This line lies at exactly 10, where two segments meet, and must take the heading of the
        // one starting there: side is (0.8, 0, −0.6), so a step of 4 gives (3.2, 0, 7.6).
        AssertNear(new Vector3(0f, 0f, 10f) + side * 4f, root.GetChild(2).Position);
        AssertNear(new Vector3(0f, 0f, 10f) + Turn * 5f, root.GetChild(3).Position);
        var climbSide = Vector3.Normalize(new Vector3(Climb.Z, Climb.Y, -Climb.X));
        // Here climbSide is (0.8, 0.6, 0), so a step of 2 across also lifts the line by 1.2.
        Assert.True(climbSide.Y > 0.5f);
        AssertNear(new Vector3(6f, 0f, 18f) + climbSide * 2f, root.GetChild(4).Position);
        AssertNear(new Vector3(0f, 0f, 2f), root.GetChild(0).GetChild(1).LocalPosition);
    }

    [Fact]
    public void Traps_keep_5_clear_of_the_end_and_cycle_through_six_places()
    {
        var algorithm = new TrapRandom();
        var (pool, root) = PlaceLines(algorithm, 6, 1, 1, 6);
        var iy = 25f / 6f;

        // The sixth line (at 23.8) lies past the shortened end (20) and takes no line.
        Assert.Equal(5, algorithm.used_lines_count);
        Assert.Equal(5, root.ChildCount);
        Assert.Equal(1, pool.ChildCount);
        AssertNear(new Vector3(0f, -0.2f, 3f), root.GetChild(0).Position);
        AssertNear(new Vector3(-3f, -1f, 3f + iy), root.GetChild(1).Position);
        var side = Vector3.Normalize(new Vector3(Turn.Z, Turn.Y, -Turn.X));
        var onTurn = new Vector3(0f, 0f, 10f) + Turn * (3f + iy * 3f - 10f);
        AssertNear(onTurn + side * 3f + new Vector3(0f, -1f, 0f), root.GetChild(3).Position);

        // Lines 2 and 4 draw their place across the road from −1 to 1, at their own height.
        var line2 = root.GetChild(2).Position;
        var centre2 = new Vector3(0f, 0f, 10f) + Turn * (3f + iy * 2f - 10f);
        // Projecting on side leaves only the offset across the road, since side has no height.
        Assert.InRange(Vector3.Dot(line2 - centre2, side), -1f, 1f);
        Assert.Equal(-1f, line2.Y, 4);
        var line4 = root.GetChild(4).Position;
        var centre4 = new Vector3(0f, 0f, 10f) + Turn * (3f + iy * 4f - 10f);
        Assert.InRange(Vector3.Dot(line4 - centre4, side), -1f, 1f);
        Assert.Equal(0.02f, line4.Y, 4);
    }

    [Fact]
    public void No_blocks_place_nothing_and_a_dry_pool_stops_the_placement()
    {
        var none = new BarrierRandom();
        var (pool, root) = PlaceLines(none, 0, 1, 2, 3);
        Assert.Equal(0, none.used_lines_count);
        Assert.Equal(3, pool.ChildCount);

        var dry = new BarrierRandom();
        (pool, root) = PlaceLines(dry, 5, 1, 2, 3);
        // The count is of lines laid, not of blocks asked for: five blocks with three pooled lines
        // give 3.
        Assert.Equal(3, dry.used_lines_count);
        Assert.Equal(3, root.ChildCount);
        Assert.Equal(0, pool.ChildCount);
    }

    [Fact]
    public void Placed_lines_take_from_the_front_of_the_pool_in_placement_order()
    {
        var (pos, dis) = RoadArrays();
        var algorithm = new BarrierRandom();
        algorithm.RandomInit(new PlacementCounts(3, 1, 1), new Vector2(6f, 25f), pos, dis);
        // Built by hand instead of through PlaceLines, because the nodes must be noted before the
        // placement moves them.
        var (pool, root) = Lines(4, 1);
        var first = pool.GetChild(0);
        var second = pool.GetChild(1);
        var last = pool.GetChild(3);

        algorithm.RandomSetRoadGoodsLines(pool, root);

        Assert.Same(first, root.GetChild(0));
        Assert.Same(second, root.GetChild(1));
        Assert.Same(last, pool.GetChild(0));
    }
}
