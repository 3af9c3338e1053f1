using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Map-driven placement shared by beans and wild slimes.</summary>
internal static class MapPlacement
{
    /// <summary>
    /// For each placed line: its row is its placement index mod the lines per block, and every first row draws a new
    /// map. Cell 0 leaves the point empty; cell 1 takes list[set_count]; cell 2 takes list[set_count + half] (only where a second template exists). One
    /// count serves both halves. Returns the count after the last goods placed.
    /// </summary>
    public static int Place(byte[][,] maps, List<RoadGoods> road_goods_list, Node road_goods_set_root,
        int used_lines_count, int block_lines_count, int points_count, int? half, int set_count)
    {
        var m = 0;
        for (var k = 0; k < used_lines_count; k++)
        {
            var row = k % block_lines_count;
            if (row == 0)
            {
                m = RandomRange.Range(0, maps.Length);
            }

            var line = road_goods_set_root.GetChild(k);
            var map = maps[m];
            for (var j = 0; j < points_count; j++)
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
                    return set_count;
                }

                RoadRandomAlgorithm.PutOn(road_goods_list[index], line.GetChild(j));
                set_count += 1;
            }
        }

        return set_count;
    }
}
