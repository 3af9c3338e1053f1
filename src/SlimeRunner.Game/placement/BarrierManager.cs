/*
 * Makes one barrier per pooled point, using counts that must be set before Init, because MoreInit
 * derives none here.
 */
namespace SlimeRunner.Game;

/// <summary>Barriers: on every line the points alternate between template 0 and template 1.</summary>
public sealed class BarrierManager : RoadGoodsManager<BarrierManager>
{
    protected override RoadRandomAlgorithm CreateRandomAlgorithm() => new BarrierRandom();

    public override void MoreInit()
    {
    }

    public override void CreateRoadGoods()
    {
        for (var b = 0; b < max_blocks_count; b++)
        {
            for (var l = 0; l < block_lines_count; l++)
            {
                for (var k = 0; k < points_count; k++)
                {
                    // k restarts on each line, so 3 points give templates 0, 1, 0; two or more
                    // points need two entries in road_goods_modules.
                    CreateOneClassRoadGoods(k % 2);
                }
            }
        }
    }
}
