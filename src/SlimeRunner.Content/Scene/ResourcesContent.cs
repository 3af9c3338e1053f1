using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>"The-Resources": the six game roads (road 1 shown, the rest hidden) and the shared effects.</summary>
internal static class ResourcesContent
{
    public static Node Build()
    {
        var resources = new Node("The-Resources");
        var roads = new Node("GameRoads", resources);
        for (var i = 0; i < RoadShapes.Levels.Length; i++)
        {
            var road = RoadBuilder.Build("GameRoad" + (i + 1), RoadShapes.Levels[i]);
            road.SetParent(roads, worldPositionStays: false);
            StaticGeometry.Mark(road);
            road.SetActive(i == 0);
        }

        var effects = new Node("PublicFX", resources);
        // The shared effects ("BombFX" and friends) come with the goods that use them.
        GoodsEffects.AddBombFX(effects);
        return resources;
    }
}
