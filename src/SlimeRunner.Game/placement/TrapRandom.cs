using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Traps: one line per block in a cycle of six places (centre, left edge, random, right edge, random on the road,
/// random above it), matching the trap manager's cycle of templates by block.
/// </summary>
public sealed class TrapRandom : RoadRandomAlgorithm
{
    /// <summary>Length of the cycle of places and templates.</summary>
    public const int trap_count = 6;

    private float _x_random;
    // Always 0: kept as the place where a shift along the road would go.
    private const float _y_random = 0f;
    private float _z_offset;
    private int set_count;

    public override void MoreRandomInit(Node root) => KeepClearOfEnd(5.0f);

    public override Vector3 LineRandomInterval(int i)
    {
        _z_offset = 3f + _interval_y * i + _y_random;
        switch (i % trap_count)
        {
            case 0:
                return new Vector3(0f, -0.2f, _z_offset);
            case 1:
                return new Vector3(-3f, -1f, _z_offset);
            case 2:
                _x_random = RandomRange.Range(-1f, 1f);
                return new Vector3(_x_random, -1f, _z_offset);
            case 3:
                return new Vector3(3f, -1f, _z_offset);
            case 4:
                _x_random = RandomRange.Range(-1f, 1f);
                return new Vector3(_x_random, 0.02f, _z_offset);
            default:
                _x_random = RandomRange.Range(-1f, 1f);
                return new Vector3(_x_random, 0.4f, _z_offset);
        }
    }

    public override Vector3 PointRandomInterval(int j) => new(0f, 0f, _y_random);

    public override void RandomSetRoadGoods(List<RoadGoods> road_goods_list, Node road_goods_set_root) =>
        set_count = SetInListOrder(road_goods_list, road_goods_set_root, set_count);
}
