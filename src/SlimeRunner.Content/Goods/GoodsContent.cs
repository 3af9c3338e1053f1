using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// The five road goods managers and their designer values. Roads run from about 83 to 166 units of path; each pool but
/// the wild slimes' (see there) is sized for the longest road, and a placement that runs out of lines stops there.
/// Path distance 0 lies 1.5 ahead of the runner's start, so the first lines of a road stand just ahead of it.
/// </summary>
internal static class GoodsContent
{
    /// <summary>Road length per block of traps, and of walls and bombs: one of each a block.</summary>
    public const float HazardSpacing = 16f;

    public static void AddManagers(Node single)
    {
        // Walls and bombs: one line a block, two goods a line (a wall, a bomb). The same spacing as the traps, so every bomb
        // stands midway between two traps (see BarrierTemplates.Lead) and never beside one.
        Add<BarrierManager>(single, "Barrier", max_blocks: 11, interval: HazardSpacing, lines: 1, points: 2, BarrierTemplates.Modules());

        // Beans: a map every 14 units; lines and points come from the bean maps.
        Add<BeanManager>(single, "Bean", max_blocks: 12, interval: 14f, lines: 1, points: 1, [BeanTemplates.Green(), BeanTemplates.Red()]);

        // Nothing of its own to place.
        Add<OtherGoodsManager>(single, "OtherGoods", max_blocks: 0, interval: 40f, lines: 1, points: 1, []);

        // Wild slimes: a map every 13 units; the first road offers a dozen or so, enough bullets for the fight. The pool
        // holds eleven maps, one short of the longest road: its last stretch before the stage has hazards and no slimes,
        // so the last level asks more of the steering than the ones before it.
        Add<SlimeManager>(single, "Slime", max_blocks: 11, interval: 13f, lines: 1, points: 1, [SlimeTemplate.Build()]);

        // Traps: one every 16 units, cycling gate, side pipe, saw, side pipe, spine field, spiked ball.
        Add<TrapManager>(single, "Trap", max_blocks: 11, interval: HazardSpacing, lines: 1, points: 1, TrapTemplates.Modules());
    }

    private static void Add<T>(Node single, string type, int max_blocks, float interval, int lines, int points, Node[] modules)
        where T : RoadGoodsManager<T>, new()
    {
        var manager = single.AddComponent<T>();
        manager.road_goods_type = type;
        manager.max_blocks_count = max_blocks;
        manager.blocks_interval = interval;
        manager.block_lines_count = lines;
        manager.points_count = points;
        manager.road_goods_modules = modules;
    }
}
