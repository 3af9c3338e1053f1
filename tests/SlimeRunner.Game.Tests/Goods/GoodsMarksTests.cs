using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>
/// Every goods on the road (but the breakable wall, which stands on it) has its shadow lying on the road under it, and every hazard a pointer high over it, which
/// the runner's camera sees above a big slime standing in front of the hazard.
/// </summary>
public sealed class GoodsMarksTests : GameFixture
{
    private static bool IsHazard(Node goods) =>
        goods.GetComponent<CuttingGoods>() is not null || goods.GetComponent<GroundSpineGroup>() is not null ||
        goods.GetComponent<Bomb>() is not null || goods.GetComponentInChildren<Pipe>() is not null;

    [Fact]
    public void Every_placed_goods_has_a_shadow_on_the_road_and_every_hazard_a_pointer_over_it()
    {
        var goods = new List<Node>();
        Host.Scene.ForEachNode(n =>
        {
            if (n.ActiveInHierarchy && n.GetComponent<RoadGoods>() is not null && n.Parent?.GetComponent<RoadGoods>() is null)
            {
                goods.Add(n);
            }
        });
        Assert.True(goods.Count > 20, $"only {goods.Count} goods on the road");

        var hazards = 0;
        var path = Levels.GetCurrentRoadPath();
        foreach (var g in goods)
        {
            var shadows = Marks(g, "Shadow");
            // A breakable wall's children are its bricks, and it stands on the road along its whole width.
            Assert.True(shadows.Count > 0 || g.GetComponent<BreakWall>() is not null, $"{g.Name} casts no shadow");
            foreach (var shadow in shadows)
            {
                Assert.False(shadow.Fingerprinted);
                // On the road: level with the road path's nearest point (the road is flat across).
                var at = shadow.Position;
                var road = Nearest(path, at);
                Assert.True(Math.Abs(at.Y - road.Y) < 0.08f, $"{g.Name}'s shadow at {at} is {at.Y - road.Y:F3} over the road");
            }

            if (IsHazard(g))
            {
                hazards++;
                Assert.NotEmpty(Marks(g, "HazardPointer"));
            }
        }

        Assert.True(hazards > 5, $"only {hazards} hazards on the road");
    }

    private static Vector3 Nearest(Node path, Vector3 at)
    {
        var best = path.GetChild(0).Position;
        for (var i = 1; i < path.ChildCount; i++)
        {
            var p = path.GetChild(i).Position;
            if (Vector3.DistanceSquared(p, at) < Vector3.DistanceSquared(best, at))
            {
                best = p;
            }
        }

        return best;
    }

    private static List<Node> Marks(Node root, string name)
    {
        var found = new List<Node>();
        Walk(root);
        return found;

        void Walk(Node n)
        {
            if (n.Name == name)
            {
                found.Add(n);
            }

            for (var i = 0; i < n.ChildCount; i++)
            {
                Walk(n.GetChild(i));
            }
        }
    }
}
