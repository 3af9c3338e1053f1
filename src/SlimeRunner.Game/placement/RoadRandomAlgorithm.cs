using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Lays one family's lines of points along the current road and puts goods from the manager's list on the points.
/// A new instance serves one placement: <see cref="RandomInit"/>, <see cref="RandomSetRoadGoodsLines"/>, then
/// <see cref="RandomSetRoadGoods"/>. Families give the offset of each line and point and the rule that picks the goods.
/// </summary>
public abstract class RoadRandomAlgorithm
{
    protected int _used_lines_count;
    protected int _prepared_blocks_count;
    protected int _block_lines_count;
    protected int _points_count;
    protected float _interval_x;
    protected float _interval_y;
    protected Vector2 _set_size;
    protected Vector3[] _road_pos_array = [];
    protected float[] _road_dis_array = [];

    /// <summary>Lines this placement actually laid on the road.</summary>
    public int used_lines_count => _used_lines_count;

    /// <param name="count_info">Blocks on this road, lines per block, points per line.</param>
    /// <param name="set_size">Road width, road length.</param>
    /// <param name="road_pos_array">World positions of the road path points, in path order.</param>
    /// <param name="road_dis_array">Distance along the path to each point (first 0); some families shorten the last.</param>
    public void RandomInit(PlacementCounts count_info, Vector2 set_size, Vector3[] road_pos_array, float[] road_dis_array)
    {
        _prepared_blocks_count = count_info.prepared_blocks_count;
        _block_lines_count = count_info.block_lines_count;
        _points_count = count_info.points_count;
        _set_size = set_size;
        _road_pos_array = road_pos_array;
        _road_dis_array = road_dis_array;
        _interval_x = set_size.X / _points_count;
        _interval_y = set_size.Y / _prepared_blocks_count;
    }

    /// <summary>
    /// Tries one line per block and line of block, in order; a line whose distance is off the road is skipped. Placed
    /// lines move from the front of the pool to the end of the set root, so the set root holds them in placement
    /// order. When the pool runs dry the placement stops: a road longer than the pool was sized for gets no more lines.
    /// </summary>
    public void RandomSetRoadGoodsLines(Node all_road_goods_lines, Node road_goods_set_root)
    {
        MoreRandomInit(road_goods_set_root);
        _used_lines_count = 0;
        var attempts = _prepared_blocks_count * _block_lines_count;
        for (var i = 0; i < attempts; i++)
        {
            var v = LineRandomInterval(i);
            var s = FindSegment(v.Z);
            if (s < 0)
            {
                continue;
            }

            if (all_road_goods_lines.ChildCount == 0)
            {
                break;
            }

            _used_lines_count += 1;
            var line = all_road_goods_lines.GetChild(0);
            line.SetParent(road_goods_set_root, worldPositionStays: true);
            var d = Vector3.Normalize(_road_pos_array[s + 1] - _road_pos_array[s]);
            var position = _road_pos_array[s] + d * (v.Z - _road_dis_array[s]);
            var side = Vector3.Normalize(new Vector3(d.Z, d.Y, -d.X));
            position += side * v.X;
            position += new Vector3(0f, v.Y, 0f);
            line.SetPositionAndRotation(position, Euler.LookRotation(d, Vector3.UnitY));
            for (var j = 0; j < _points_count; j++)
            {
                line.GetChild(j).LocalPosition = PointRandomInterval(j);
            }
        }
    }

    /// <summary>The segment s with dis[s] ≤ distance &lt; dis[s + 1], or −1 when the distance is off the road.</summary>
    private int FindSegment(float distance)
    {
        for (var s = 0; s < _road_dis_array.Length - 1; s++)
        {
            if (_road_dis_array[s] <= distance && distance < _road_dis_array[s + 1])
            {
                return s;
            }
        }

        return -1;
    }

    /// <summary>Family set-up before the lines are laid.</summary>
    public abstract void MoreRandomInit(Node root);

    /// <summary>Line <paramref name="i"/>'s offsets: x across the road, y up, z the distance along it.</summary>
    public abstract Vector3 LineRandomInterval(int i);

    /// <summary>Point <paramref name="j"/>'s local position in its line.</summary>
    public abstract Vector3 PointRandomInterval(int j);

    /// <summary>Puts goods from <paramref name="road_goods_list"/> on the points of the placed lines and shows them.</summary>
    public abstract void RandomSetRoadGoods(List<RoadGoods> road_goods_list, Node road_goods_set_root);

    /// <summary>Hangs <paramref name="goods"/> on <paramref name="point"/>, facing along its line, and shows it.</summary>
    internal static void PutOn(RoadGoods goods, Node point)
    {
        var node = goods.Node;
        node.SetParent(point, worldPositionStays: false);
        node.LocalPosition = Vector3.Zero;
        node.LocalEulerAngles = Vector3.Zero;
        node.SetActive(true);
    }

    /// <summary>Sequential families: every point of every placed line takes the next goods of the list.</summary>
    protected int SetInListOrder(List<RoadGoods> road_goods_list, Node road_goods_set_root, int set_count)
    {
        for (var k = 0; k < _used_lines_count; k++)
        {
            var line = road_goods_set_root.GetChild(k);
            for (var j = 0; j < _points_count; j++)
            {
                if (set_count >= road_goods_list.Count)
                {
                    return set_count;
                }

                PutOn(road_goods_list[set_count], line.GetChild(j));
                set_count += 1;
            }
        }

        return set_count;
    }

    /// <summary>Shortens the road's last distance, keeping this family's lines clear of the road's end.</summary>
    protected void KeepClearOfEnd(float distance) => _road_dis_array[^1] -= distance;
}
