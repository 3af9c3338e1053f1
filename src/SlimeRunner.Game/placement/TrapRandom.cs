using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Traps: one line per block, each at the place of its step of <see cref="TrapCycle"/>, the cycle the trap manager
/// takes its templates from.
/// </summary>
public sealed class TrapRandom : RoadRandomAlgorithm
{
    /// <summary>Length of the cycle of places and templates.</summary>
    public static int trap_count => TrapCycle.steps.Length;

    private float _x_random;
    // Always 0: kept as the place where a shift along the road would go.
    private const float _y_random = 0f;
    private float _z_offset;
    private int set_count;

    public override void MoreRandomInit(Node root) => KeepClearOfEnd(5.0f);

    public override Vector3 LineRandomInterval(int i)
    {
        _z_offset = 3f + _interval_y * i + _y_random;
        var step = TrapCycle.At(i);
        if (step.x is { } x)
        {
            return new Vector3(x, step.y, _z_offset);
        }

        _x_random = RandomRange.Range(-1f, 1f);
        return new Vector3(_x_random, step.y, _z_offset);
    }

    public override Vector3 PointRandomInterval(int j) => new(0f, 0f, _y_random);

    public override void RandomSetRoadGoods(List<RoadGoods> road_goods_list, Node road_goods_set_root) =>
        set_count = SetInListOrder(road_goods_list, road_goods_set_root, set_count);
}
