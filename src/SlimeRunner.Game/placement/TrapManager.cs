using System.Numerics;

namespace SlimeRunner.Game;

/// <summary>
/// Traps: the blocks cycle through the templates of <see cref="TrapCycle"/>. The side template (module 2) appears
/// twice, its first child turned to face the road from the left edge and from the right edge.
/// </summary>
public sealed class TrapManager : RoadGoodsManager<TrapManager>
{
    /// <summary>Length of the cycle of templates by block.</summary>
    public static int trap_count => TrapCycle.steps.Length;

    protected override RoadRandomAlgorithm CreateRandomAlgorithm() => new TrapRandom();

    public override void MoreInit()
    {
    }

    public override void CreateRoadGoods()
    {
        var per_block = block_lines_count * points_count;
        for (var b = 0; b < max_blocks_count; b++)
        {
            var step = TrapCycle.At(b);
            for (var i = 0; i < per_block; i++)
            {
                var goods = CreateOneClassRoadGoods(step.module);
                if (step.child_yaw is { } yaw)
                {
                    goods.Node.GetChild(0).LocalEulerAngles = new Vector3(0f, yaw, 0f);
                }
            }
        }
    }
}
