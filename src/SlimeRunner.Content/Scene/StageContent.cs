using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// "The-Game": the camera, the runner's carrier "StandPos", the fight stage at the end of every road (its end line at
/// the world origin, facing +z) and "ResultGround" with the end buildings' slots.
/// </summary>
internal static class StageContent
{
    /// <summary>Where the follow camera sits behind the runner, in the runner's own axes.</summary>
    public static readonly Vector3 RunnerView = new(0f, 5.6f, -7.2f);

    public const float RunnerViewPitch = 26f;

    public static Node Build()
    {
        var game = new Node("The-Game");
        var start = RoadStart();

        var camera = new Node("MainCamera", game)
        {
            Position = start + RunnerView,
            EulerAngles = new Vector3(RunnerViewPitch, 0f, 0f),
        };
        Looks.Camera(camera);
        Looks.Sun(new Node("Sun", game));

        _ = new Node("StandPos", game) { Position = start };
        BuildFightStage(new Node("FightStage", game));
        BuildResultGround(new Node("ResultGround", game));
        BuildWorld(new Node("World", game));
        return game;
    }

    /// <summary>Road 1's start position, where the carrier waits before the first run.</summary>
    private static Vector3 RoadStart()
    {
        var line = CentreLine.Sample(RoadShapes.Levels[0], 0.5f);
        return line.At(1.5f).Surface;
    }

    private static void BuildFightStage(Node stage)
    {
        var endLine = new Node("EndLine", stage) { Tag = "EndLine" };
        var trigger = endLine.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.Size = new Vector3(RoadBuilder.Width + 2f, 3f, 0.6f);

        var boss = new Node("Boss", stage) { Position = new Vector3(0f, 0f, 16f), EulerAngles = new Vector3(0f, 180f, 0f) };
        _ = new Node("BossFollowTarget", boss) { Position = new Vector3(0f, 4f, 6f), EulerAngles = new Vector3(14f, 0f, 0f) };
        _ = new Node("BossPos", stage) { Position = new Vector3(0f, 0f, 16f) };
        _ = new Node("StageFollowTarget", stage) { Position = new Vector3(0f, 9.5f, -8.5f), EulerAngles = new Vector3(30f, 0f, 0f) };

        Looks.Stage(stage);
        FightContent.AddToStage(stage);
    }

    /// <summary>Four slots for end buildings, two on each side of the stage.</summary>
    private static void BuildResultGround(Node ground)
    {
        float[] xs = [-11f, 11f, -11f, 11f];
        float[] zs = [8f, 8f, 20f, 20f];
        for (var i = 0; i < xs.Length; i++)
        {
            _ = new Node("Slot" + (i + 1), ground) { Position = new Vector3(xs[i], 0f, zs[i]) };
        }
    }

    /// <summary>The sea the roads float over.</summary>
    private static void BuildWorld(Node world) => Looks.Sea(world);
}
