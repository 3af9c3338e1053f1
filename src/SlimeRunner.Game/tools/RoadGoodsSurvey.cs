using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>What the autopilot and the level watcher need to know about the road goods in a scene.</summary>
internal static class RoadGoodsSurvey
{
    /// <summary>Kinds that cost the runner a body part when touched: the ones the goods table marks as avoided.</summary>
    public static bool IsHazard(RoadGoods goods) => goods.kind?.avoided == true;

    /// <summary>Fills <paramref name="goods"/> (cleared first) with every road goods component in <paramref name="scene"/>.</summary>
    public static void Collect(Scene? scene, List<RoadGoods> goods)
    {
        goods.Clear();
        scene?.ForEachNode(n =>
        {
            var g = n.GetComponent<RoadGoods>();
            if (g != null)
            {
                goods.Add(g);
            }
        });
    }
}
