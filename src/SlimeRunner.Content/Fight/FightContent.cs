using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>The fight's share of the scene, called by the scene's builders where each part goes.</summary>
internal static class FightContent
{
    /// <summary>The fight's serve modes: the end building manager fills "ResultGround" at start-up.</summary>
    public static void AddManagers(Node single) =>
        single.AddComponent<EndBuildingManager>().building_modules = BuildingContent.Templates();

    /// <summary>The fight's part of "The-Game": the boss on its mark, the walls and the ground of the stage.</summary>
    public static void AddToStage(Node fightStage)
    {
        BossContent.Build(fightStage.Find("Boss")!);
        StageWalls.Build(fightStage);
    }

    /// <summary>
    /// The gun on "Holster/SlimeGun": the <see cref="SlimeGun"/> component with its fire point at the barrel's mouth,
    /// its bullet template and its sight. The model is the player's.
    /// </summary>
    public static void AddGun(Node slimeGun)
    {
        _ = new Node("FirePoint", slimeGun) { LocalPosition = new Vector3(0f, 0.02f, 0.95f) };
        var gun = slimeGun.GetComponent<SlimeGun>() ?? slimeGun.AddComponent<SlimeGun>();
        gun.bullet_module = BulletContent.Template();
        gun.sight_tex = Pictures.Sight();
    }
}
