using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Beans: each block of lines is one bean map drawn at random, its rows laid along the road and its cells across it,
/// centred. Cell 1 takes a bean of the first template, cell 2 one of the second.
/// </summary>
public sealed class BeanRandom : RoadRandomAlgorithm
{
    private byte[][,] _goods_maps_data = [];
    private float half_road_x;
    private int set_count;

    public override void MoreRandomInit(Node root)
    {
        _interval_x = _set_size.X / _points_count * 0.8f;
        KeepClearOfEnd(5.0f);
        _goods_maps_data = BeanManager.instance!.GoodsMapsData;
        half_road_x = _interval_x * (_points_count - 1) * -0.5f;
    }

    public override Vector3 LineRandomInterval(int i) =>
        new(half_road_x, 0.5f, _interval_x * (i % _block_lines_count) * 2.4f + _interval_y * (i / _block_lines_count) * 1.2f);

    public override Vector3 PointRandomInterval(int j) => new(_interval_x * j, 0f, 0f);

    public override void RandomSetRoadGoods(List<RoadGoods> road_goods_list, Node road_goods_set_root) =>
        set_count = MapPlacement.Place(_goods_maps_data, road_goods_list, road_goods_set_root,
            _used_lines_count, _block_lines_count, _points_count, road_goods_list.Count / 2, set_count);
}
