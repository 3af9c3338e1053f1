using System.Numerics;
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// The real scene, loaded through <see cref="GameScene.Load"/> into a headless host and started. Frames are one physics
/// step long unless a test asks otherwise, so a frame count is a step count. With <c>clearRoad</c> the road goods are
/// taken off the road, for runs that are about the road itself.
/// </summary>
public class GameFixture : IDisposable
{
    public GameFixture(float frameLength = GameClock.FixedStep, int width = 750, int height = 1334, bool clearRoad = false, ulong seed = 11)
    {
        Host = new HeadlessHost(seed: seed, screenWidth: width, screenHeight: height, frameLength: frameLength);
        GameScene.Load(Host.Runtime);
        Host.Step();
        if (clearRoad)
        {
            ClearRoad();
        }
    }

    public HeadlessHost Host { get; }

    public Player Player => PlayerManager.main_runner!;

    public PanelController Panels => PanelController.instance!;

    public LevelController Levels => LevelController.instance!;

    public Node Carrier => Player.move_carrier!;

    public Node GameRoads => Host.Find("The-Resources/GameRoads");

    public Node RoadPaths => Host.Find("The-Resources/RoadPaths");

    /// <summary>
    /// Presses and releases the pointer on the centre of a button, as a finger would. An end card's button is waited
    /// for first, as a player must: the card takes no press until it opens.
    /// </summary>
    public void Tap(UiButton button)
    {
        if (!button.interactable && (button == Panels.next_button || button == Panels.resume_button))
        {
            Host.RunUntil("the end card opened", () => button.interactable || !button.Node.ActiveInHierarchy, 600);
        }

        var r = button.Node.GetComponent<UiRect>()!.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2f, Host.Runtime.ScreenSize.Y - (r.Y + r.Height / 2f));
        Host.Press(centre.X, centre.Y);
        Host.Step();
        Host.Release();
        Host.Step();
    }

    /// <summary>Hides the lines of road goods placed on the road (each family's "…SetRoot").</summary>
    public void ClearRoad()
    {
        foreach (var node in Host.Find("The-Resources").Children)
        {
            if (node.Name.EndsWith("SetRoot", StringComparison.Ordinal))
            {
                node.SetActive(false);
            }
        }
    }

    /// <summary>Runs until the runner stops moving forward (end line or end of the path); fails if it never does.</summary>
    public void RunUntilStopped(int maxFrames = 6000) => Host.RunUntil("the runner stopped", () => Player.move_path is null, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
