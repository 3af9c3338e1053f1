using SlimeRunner.Engine;

namespace SlimeRunner.Content;

// The fight's part of "The-Game": the boss on its mark, the walls and the ground of the stage.
internal static partial class StageContent
{
    static partial void AddFightContent(Node fightStage)
    {
        BossContent.Build(fightStage.Find("Boss")!);
        StageWalls.Build(fightStage);
    }
}
