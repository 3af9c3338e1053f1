using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// The physics layers of the fight: the boss's limbs and the brick walls, which the slime bullets stick to and the
/// gun's sight looks for by name. Named in each runtime as its scene is built.
/// </summary>
public static class FightLayers
{
    public const int BossBody = 8;
    public const int BrickWall = 9;

    /// <summary>Names the fight's layers in <paramref name="layers"/>; called first by the scene build.</summary>
    public static void Name(LayerNames layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        layers.Register(BossBody, "BossBody");
        layers.Register(BrickWall, "BrickWall");
    }
}
