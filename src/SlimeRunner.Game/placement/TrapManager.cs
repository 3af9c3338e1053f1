using System.Numerics;

namespace SlimeRunner.Game;

/// <summary>
/// Traps: the blocks cycle through six templates. The side template (module 2) appears twice, its first child turned
/// to face the road from the left edge and from the right edge.
/// </summary>
public sealed class TrapManager : RoadGoodsManager<TrapManager>
{
    /// <summary>Length of the cycle of templates by block.</summary>
    public const int trap_count = 6;

    private static readonly int[] ModuleByBlock = [0, 2, 1, 2, 3, 4];

    protected override RoadRandomAlgorithm CreateRandomAlgorithm() => new TrapRandom();

    public override void MoreInit()
    {
    }

    public override void CreateRoadGoods()
    {
        var per_block = block_lines_count * points_count;
        for (var b = 0; b < max_blocks_count; b++)
        {
            var cycle = b % trap_count;
            for (var i = 0; i < per_block; i++)
            {
                var goods = CreateOneClassRoadGoods(ModuleByBlock[cycle]);
                if (cycle == 1)
                {
                    goods.Node.GetChild(0).LocalEulerAngles = new Vector3(0f, 90f, 0f);
                }
                else if (cycle == 3)
                {
                    goods.Node.GetChild(0).LocalEulerAngles = new Vector3(0f, -90f, 0f);
                }
            }
        }
    }
}
