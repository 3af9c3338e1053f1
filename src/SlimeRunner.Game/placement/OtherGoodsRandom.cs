using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Other goods: lines stepped across and along the road; only the first block's lines take goods, if any exist.</summary>
public sealed class OtherGoodsRandom : RoadRandomAlgorithm
{
    public override void MoreRandomInit(Node root)
    {
    }

    public override Vector3 LineRandomInterval(int i) => new(_interval_x * (i % _points_count), 0f, _interval_y * i);

    public override Vector3 PointRandomInterval(int j) => new(0f, 0f, 2f * j);

    /// <summary>Hangs goods on the first block's lines; stops at the first line or goods that does not exist.</summary>
    public override void RandomSetRoadGoods(List<RoadGoods> road_goods_list, Node road_goods_set_root)
    {
        for (var l = 0; l < _block_lines_count; l++)
        {
            if (l >= road_goods_set_root.ChildCount)
            {
                return;
            }

            var line = road_goods_set_root.GetChild(l);
            for (var j = 0; j < _points_count; j++)
            {
                var index = l * _points_count + j;
                if (index >= road_goods_list.Count || j >= line.ChildCount)
                {
                    return;
                }

                var node = road_goods_list[index].Node;
                node.SetParent(line.GetChild(j), worldPositionStays: true);
                node.LocalPosition = Vector3.Zero;
            }
        }
    }
}
