using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Wild slimes: like beans, one slime map per block, a wild slime on every cell 1.</summary>
public sealed class SlimeRandom : RoadRandomAlgorithm
{
    private byte[][,] _goods_maps_data = [];
    private float half_road_x;
    private int set_count;

    public override void MoreRandomInit(Node root)
    {
        _interval_x = _set_size.X / _points_count * 0.6f;
        KeepClearOfEnd(5.0f);
        _goods_maps_data = SlimeManager.instance!.GoodsMapsData;
        half_road_x = _interval_x * (_points_count - 1) * -0.5f;
    }

    public override Vector3 LineRandomInterval(int i) =>
        new(half_road_x, 0f, _interval_x * (i % _block_lines_count) * 1.8f + _interval_y * (i / _block_lines_count));

    public override Vector3 PointRandomInterval(int j) => new(_interval_x * j, 0f, 0f);

    public override void RandomSetRoadGoods(List<RoadGoods> road_goods_list, Node road_goods_set_root) =>
        set_count = MapPlacement.Place(_goods_maps_data, road_goods_list, road_goods_set_root,
            _used_lines_count, _block_lines_count, _points_count, null, set_count);
}
