using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

// The fight's serve modes: the end building manager fills "ResultGround" at start-up.
public static partial class GameScene
{
    static partial void AddFightManagers(Node single) =>
        single.AddComponent<EndBuildingManager>().building_modules = BuildingContent.Templates();
}
