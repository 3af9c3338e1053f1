using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Barriers: one line per block, slightly sunk; every point draws its own place across the road.</summary>
public sealed class BarrierRandom : RoadRandomAlgorithm
{
    private float _x_random;
    // Always 0: kept as the place where a shift along the road would go.
    private const float _y_random = 0f;
    private int set_count;

    public override void MoreRandomInit(Node root)
    {
    }

    public override Vector3 LineRandomInterval(int i) => new(0f, -0.37f, 2f + _interval_y * i + _y_random);

    public override Vector3 PointRandomInterval(int j)
    {
        _x_random = RandomRange.Range(-1.5f, 1.5f);
        return new Vector3(_x_random, 0f, _y_random);
    }

    public override void RandomSetRoadGoods(List<RoadGoods> road_goods_list, Node road_goods_set_root) =>
        set_count = SetInListOrder(road_goods_list, road_goods_set_root, set_count);
}
