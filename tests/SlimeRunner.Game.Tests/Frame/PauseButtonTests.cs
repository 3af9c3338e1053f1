/*
 * Measures the pause button's rectangle on screen against the rest of the HUD, in windows from
 * small squares to very tall and very wide ones, and checks that a click on it pauses. Each test
 * builds its own game, starts the level and steps a few frames before it measures or clicks.
 * AssertClear does the measuring for whatever state the HUD is in and puts that state's name in
 * its failure messages.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>The on-screen pause button: big enough for a pointer, clear of everything else on the HUD (whose top row keeps apart), and it pauses.</summary>
public sealed class PauseButtonTests
{
    /// <summary>
    /// Width and height in pixels, then the value for text_size.
    /// </summary>
    public static TheoryData<int, int, int> Windows => new()
    {
        { 360, 360, 0 },
        { 360, 360, 2 },
        { 1280, 720, 0 },
        { 1280, 720, 2 },
        { 750, 1334, 0 },
        { 750, 1334, 2 },
        { 360, 1400, 1 },
        { 360, 1400, 0 },
        { 2000, 360, 2 },
    };


    private static void AssertClear(GameFixture game, string state)
    {
        var button = game.Host.Find("The-UI/Canvas/GamePanel/PauseButton");
        Assert.True(button.ActiveInHierarchy, state + ": the pause button shows");
        var r = UiLayout.ScreenRectOf(button);
        var screen = game.Host.Runtime.ScreenSize;
        // The 0.01 absorbs float rounding in the layout.
        Assert.True(r.Width >= PauseButton.MinPixels - 0.01f && r.Height >= PauseButton.MinPixels - 0.01f, $"{state}: {r.Width}x{r.Height} px");
        Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= screen.X && r.YMax <= screen.Y, $"{state}: {r} leaves the view");
        Assert.True(r.Y < screen.Y / 2f && r.X > screen.X / 2f, $"{state}: {r} is not in the top right corner");
        // The window's frame-rate text: centred along the top edge, 14 px high, up to "1000 FPS" wide.
        var frameRate = new Rect(screen.X / 2f - 45f, 1f, 90f, 15f);
        // Lying in the right half is not enough: in a window 360 wide the text runs from x 135 to
        // 225, past the middle at 180.
        Assert.False(TextBoxes.Overlap(r, frameRate), state + ": under the frame rate");

        // A toast (F12, M) as it shows.
        var toast = game.Host.Find("The-UI/ToastCanvas/Toast");
        toast.SetActive(true);
        var toastRect = UiLayout.ScreenRectOf(toast);
        // Hidden again once measured, so the toast does not stay up for the frames and checks that
        // follow.
        toast.SetActive(false);
        Assert.False(TextBoxes.Overlap(r, toastRect), $"{state} at {screen.X}x{screen.Y}: the pause button {r} overlaps the toast {toastRect}");
        Walk(game.Host.Find("The-UI/Canvas/GamePanel"));

        // The top row's pills stay apart too: the road bar and its flag between the two badges.
        var top = new[] { "LevelInfo", "RoadProgress", "RoadProgress/Flag", "BulletInfo" };
        for (var i = 0; i < top.Length; i++)
        {
            for (var j = i + 1; j < top.Length; j++)
            {
                // The flag sits on its own bar, so a child is not compared with its parent. The
                // parent must come first in the list for this test to catch the pair.
                if (top[j].StartsWith(top[i], StringComparison.Ordinal))
                {
                    continue;
                }

                var a = UiLayout.ScreenRectOf(game.Host.Find("The-UI/Canvas/GamePanel/" + top[i]));
                var b = UiLayout.ScreenRectOf(game.Host.Find("The-UI/Canvas/GamePanel/" + top[j]));
                Assert.False(TextBoxes.Overlap(a, b), $"{state} at {screen.X}x{screen.Y}: {top[i]} {a} overlaps {top[j]} {b}");
            }
        }

        void Walk(Node node)
        {
            // Returning here drops the whole branch, so neither hidden parts nor the button's own
            // children are compared with it.
            if (!node.ActiveSelf || node == button)
            {
                return;
            }

            // Nodes that draw no image or text are not compared, but their children are still
            // visited.
            if (node.GetComponent<UiImage>() is { Enabled: true } || node.GetComponent<UiText>() is { Enabled: true, text.Length: > 0 })
            {
                var other = UiLayout.ScreenRectOf(node);
                Assert.False(TextBoxes.Overlap(r, other), $"{state} at {screen.X}x{screen.Y}: the pause button {r} overlaps {node.Name} {other}");
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                Walk(node.GetChild(i));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void It_is_at_least_44_pixels_and_clear_of_the_hud_on_the_road_and_in_the_fight(int width, int height, int textSize)
    {
        using var game = new GameFixture(width: width, height: height, clearRoad: true);
        GameSettings.Current.text_size.Value = textSize;
        game.Tap(game.Panels.start_button);
        game.Host.RunFrames(3);
        AssertClear(game, "playing");

        // The fight's readout and hint are put up directly, without playing to the fight, and get
        // one frame before they are measured.
        game.Panels.ShowFightReadout(2, 5);
        game.Panels.ShowFightHint();
        game.Host.Step();
        AssertClear(game, "the fight");
    }

    [Fact]
    public void A_click_pauses_and_only_shows_while_a_level_is_played()
    {
        using var game = new GameFixture(clearRoad: true);
        var button = game.Host.Find("The-UI/Canvas/GamePanel/PauseButton");
        Assert.False(button.ActiveInHierarchy, "not on the start panel");
        game.Tap(game.Panels.start_button);
        game.Host.RunFrames(3);
        var side = game.Player.Node.LocalPosition.X;
        game.Tap(button.GetComponent<UiButton>()!);
        Assert.True(PauseMenu.instance!.is_paused);
        // The tap that pauses must not steer the runner as well.
        Assert.Equal(side, game.Player.Node.LocalPosition.X);
    }
}
