namespace SlimeRunner.Engine;

/// <summary>The physics layers the game names, at fixed indices.</summary>
public static class PhysicsLayers
{
    public const int BossBody = 8;
    public const int BrickWall = 9;

    /// <summary>Registers "BossBody" and "BrickWall" unless they are already named.</summary>
    public static void EnsureRegistered()
    {
        if (Layers.NameToLayer("BossBody") < 0 && Layers.LayerToName(BossBody) is null)
        {
            Layers.Register(BossBody, "BossBody");
        }

        if (Layers.NameToLayer("BrickWall") < 0 && Layers.LayerToName(BrickWall) is null)
        {
            Layers.Register(BrickWall, "BrickWall");
        }
    }
}
