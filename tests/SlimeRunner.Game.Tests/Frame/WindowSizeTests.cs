/*
 * Runs a headless game at windows from a small square to long strips and checks where the panels
 * and the runner land on the screen. The panel tests take one game through waiting, playing, won
 * and lost, and AssertPanelsFit walks the canvas in each state. The runner tests project a point
 * on the body through the main camera. The steering test compares the same relative drag made in
 * separate games, with and without a resize before it.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// Any window the game allows (360 × 360 and up, any shape): the panels stay inside the view with readable text, and
/// the runner stays in view, low in the picture.
/// </summary>
public sealed class WindowSizeTests
{
    /// <summary>
    /// Both theories run on each row, so a size added here must hold for the panels and for the
    /// runner.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 360, 360 },
        { 360, 1400 },
        { 2000, 360 },
        { 1280, 720 },
        { 450, 800 },
        { 900, 1600 },
        { 750, 1334 },
    };

    /// <summary>Every drawn rectangle and text under the canvas, as the player sees it now.</summary>
    private static void AssertPanelsFit(GameFixture game, string state)
    {
        var screen = game.Host.Runtime.ScreenSize;
        var canvas = game.Host.Find("The-UI/Canvas");
        // Counts the texts that were measured, so that a canvas showing none fails instead of
        // passing unchecked.
        var checkedTexts = 0;
        Walk(canvas);
        Assert.True(checkedTexts > 0, state + ": no text drawn");

        void Walk(Node node)
        {
            if (!node.ActiveSelf)
            {
                return;
            }

            var drawn = node.GetComponent<UiImage>() is { Enabled: true } || node.GetComponent<UiText>() is { Enabled: true };
            // MovePanel is excused from the view check alone; its text, if any, and its children
            // are still examined.
            if (drawn && node.Name != "MovePanel")
            {
                var r = UiLayout.ScreenRectOf(node);
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.X + 0.5f && r.YMax <= screen.Y + 0.5f,
                    $"{state} at {screen.X}x{screen.Y}: {node.Name} at {r} leaves the view");
            }

            if (node.GetComponent<UiText>() is { Enabled: true } text && text.text.Length > 0)
            {
                // Font sizes are in canvas units, so the node's scale decides how many pixels the
                // player sees.
                var pixels = text.font_size * UiLayout.ScaleOf(node);
                Assert.True(pixels >= 12f - 1e-3f, $"{state} at {screen.X}x{screen.Y}: \"{text.text}\" is {pixels:F1} px high");
                checkedTexts++;
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                Walk(node.GetChild(i));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_panel_stays_inside_the_view_with_text_of_at_least_12_pixels(int width, int height)
    {
        // The two text sizes each get a fresh game, so no panel state carries over from one to the
        // other.
        foreach (var textSize in new[] { 0, 2 })
        {
            PanelsFitAt(width, height, textSize);
        }
    }

    private static void PanelsFitAt(int width, int height, int textSize)
    {
        using var game = new GameFixture(width: width, height: height, clearRoad: true);
        // No frame is stepped before the first check, so that check also needs a changed text size
        // to reach the layout at once.
        GameSettings.Current.text_size.Value = textSize;
        AssertPanelsFit(game, "waiting");

        game.Tap(game.Panels.start_button);
        game.Host.RunFrames(3);
        // Proves the tap started the game; otherwise the "playing" check could pass on the waiting
        // panel.
        Assert.True(game.Panels.game_panel.ActiveSelf);
        AssertPanelsFit(game, "playing");

        PlayerManager.instance!.EndControl();
        game.Panels.ShowEnd(true);
        game.Host.Step();
        AssertPanelsFit(game, "won");

        // The same game now shows the other ending, so anything left visible from the win is
        // checked here as well.
        game.Panels.ShowEnd(false);
        game.Host.Step();
        AssertPanelsFit(game, "lost");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_runner_stays_in_the_lower_third_and_in_view_when_steered_to_either_side(int width, int height)
    {
        using var game = new GameFixture(width: width, height: height, clearRoad: true);
        game.Tap(game.Panels.start_button);
        var camera = game.Host.Find("The-Game/MainCamera").GetComponent<Camera>()!;
        // The last move crosses the road from one side to the other, 3.6 units in one jump, and
        // the view gets 90 frames after each move before it is measured.
        foreach (var side in new[] { 0f, 1f, -1f })
        {
            var body = game.Player.Node;
            body.LocalPosition = new Vector3(side * 1.8f, body.LocalPosition.Y, body.LocalPosition.Z);
            game.Host.RunFrames(90);
            // The body's middle, a little above its feet.
            var s = camera.WorldToScreenPoint(body.Position + new Vector3(0f, 0.5f, 0f));
            // Z must be positive first: a point behind the camera can still project to an x inside
            // the window.
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width, $"side {side} at {width}x{height}: runner at x {s.X:F0} is out of view");
            // Screen points from the camera count y upwards from the bottom, unlike the UI
            // rectangles, so the lower third of a 720-pixel window is 0 to 240.
            Assert.True(s.Y >= 0f && s.Y <= height / 3f, $"side {side} at {width}x{height}: runner {s.Y / height:P0} up the view");
        }
    }

    [Fact]
    public void After_a_resize_the_view_follows_the_new_shape()
    {
        using var game = new GameFixture(width: 450, height: 800, clearRoad: true);
        game.Tap(game.Panels.start_button);
        game.Host.RunFrames(30);
        // The window changes in the middle of a run, from 450 x 800 to a narrower and much taller
        // one, so the limit below uses the new height: about 467 pixels instead of 267.
        game.Host.Runtime.ScreenSize = new Vector2(360f, 1400f);
        game.Host.RunFrames(90);

        var camera = game.Host.Find("The-Game/MainCamera").GetComponent<Camera>()!;
        var s = camera.WorldToScreenPoint(game.Player.Node.Position + new Vector3(0f, 0.5f, 0f));
        Assert.InRange(s.Y, 0f, 1400f / 3f);
        AssertPanelsFit(game, "playing after a resize");
    }

    /// <summary>Sideways distance the runner makes for a drag across a tenth of the view's width, on the road.</summary>
    private static float SteerTenthOfTheView(GameFixture game)
    {
        var size = game.Host.Runtime.ScreenSize;
        var x0 = game.Player.Node.LocalPosition.X;
        // The drag is centred on the view's width, from 45 % to 55 %. At 450 x 800 it runs from x
        // 202.5 to 247.5 at y 240.
        var from = new Vector2(size.X * 0.45f, size.Y * 0.3f);
        game.Host.Drag(from, from + new Vector2(size.X * 0.1f, 0f), 10);
        // The frames after the drag let movement that is still under way count towards the
        // distance.
        game.Host.RunFrames(10);
        return game.Player.Node.LocalPosition.X - x0;
    }

    /// <summary>
    /// Each call plays its own game, so an earlier drag cannot shift the start of the next. With no
    /// resizeTo the window keeps its first size.
    /// </summary>
    private static float SteeringAt(int width, int height, Vector2? resizeTo = null)
    {
        using var game = new GameFixture(width: width, height: height, clearRoad: true);
        game.Tap(game.Panels.start_button);
        game.Host.RunFrames(30);
        if (resizeTo is { } size)
        {
            game.Host.Runtime.ScreenSize = size;
            game.Host.RunFrames(5);
        }

        return SteerTenthOfTheView(game);
    }

    [Fact]
    public void A_drag_across_the_same_share_of_the_view_steers_the_same_on_any_window_and_after_a_resize()
    {
        var portrait = SteeringAt(450, 800);
        // Equal results prove nothing if the runner never moved, so the reference distance must
        // first be clearly above zero and to the right.
        Assert.True(portrait > 0.2f, $"a tenth of the view steered {portrait}");
        Assert.Equal(portrait, SteeringAt(900, 1600), 3);
        Assert.Equal(portrait, SteeringAt(1280, 720), 3);
        // Resizing is tried from portrait to landscape and back the other way; scaling the drag by
        // the starting window's width would make these two differ from the reference.
        Assert.Equal(portrait, SteeringAt(450, 800, resizeTo: new Vector2(1280f, 720f)), 3);
        Assert.Equal(portrait, SteeringAt(1280, 720, resizeTo: new Vector2(900f, 1600f)), 3);
    }
}
