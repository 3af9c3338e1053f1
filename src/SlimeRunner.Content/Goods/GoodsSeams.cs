using SlimeRunner.Engine;

namespace SlimeRunner.Content;

// The goods' share of the scene: their managers on "ServeModes/Single" and the shared blast under "PublicFX".
public static partial class GameScene
{
    static partial void AddRoadGoodsManagers(Node single) => GoodsContent.AddManagers(single);
}

internal static partial class ResourcesContent
{
    static partial void AddPublicEffects(Node publicFx) => GoodsEffects.AddBombFX(publicFx);
}
