using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Placement from maps (beans and wild slimes, which differ only in spacing): each block of lines is one map drawn
/// at random, its rows laid along the road and its cells across it, centred. Cell 0 leaves the point empty; cell 1
/// takes the next goods of the first template; cell 2 the next of the second (only where a second template exists,
/// whose goods fill the second half of the list). One count serves both halves.
/// </summary>
public abstract class MapRandom : RoadRandomAlgorithm
{
    private readonly byte[][,] _goods_maps_data;
    private readonly float _spacing;
    private readonly float _line_height;
    private readonly float _line_gap;
    private readonly float _block_gap;
    private readonly bool _two_templates;
    private float half_road_x;
    private int set_count;

    /// <param name="goods_maps_data">The family's maps.</param>
    /// <param name="spacing">Share of the road's width per point that a point gets.</param>
    /// <param name="line_height">Height of the lines above the road.</param>
    /// <param name="line_gap">Distance between the rows of a block, in point spacings.</param>
    /// <param name="block_gap">Distance between blocks, in the road's block lengths.</param>
    /// <param name="two_templates">Cell 2 takes goods of the second template.</param>
    protected MapRandom(byte[][,] goods_maps_data, float spacing, float line_height, float line_gap, float block_gap, bool two_templates)
    {
        _goods_maps_data = goods_maps_data;
        _spacing = spacing;
        _line_height = line_height;
        _line_gap = line_gap;
        _block_gap = block_gap;
        _two_templates = two_templates;
    }

    public override void MoreRandomInit(Node root)
    {
        _interval_x = _set_size.X / _points_count * _spacing;
        KeepClearOfEnd(5.0f);
        half_road_x = _interval_x * (_points_count - 1) * -0.5f;
    }

    public override Vector3 LineRandomInterval(int i) =>
        new(half_road_x, _line_height, _interval_x * (i % _block_lines_count) * _line_gap + _interval_y * (i / _block_lines_count) * _block_gap);

    public override Vector3 PointRandomInterval(int j) => new(_interval_x * j, 0f, 0f);

    /// <summary>
    /// For each placed line: its row is its placement index mod the lines per block, and every first row draws a new
    /// map. Stops at the end of the list.
    /// </summary>
    public override void RandomSetRoadGoods(List<RoadGoods> road_goods_list, Node road_goods_set_root)
    {
        var half = _two_templates ? road_goods_list.Count / 2 : (int?)null;
        var m = 0;
        for (var k = 0; k < _used_lines_count; k++)
        {
            var row = k % _block_lines_count;
            if (row == 0)
            {
                m = RandomRange.Range(0, _goods_maps_data.Length);
            }

            var line = road_goods_set_root.GetChild(k);
            var map = _goods_maps_data[m];
            for (var j = 0; j < _points_count; j++)
            {
                var index = map[row, j] switch
                {
                    1 => set_count,
                    2 when half is { } h => set_count + h,
                    _ => -1,
                };
                if (index < 0)
                {
                    continue;
                }

                if (index >= road_goods_list.Count)
                {
                    return;
                }

                PutOn(road_goods_list[index], line.GetChild(j));
                set_count += 1;
            }
        }
    }
}
