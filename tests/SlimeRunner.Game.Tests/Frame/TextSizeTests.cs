using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// The text size: every panel and HUD text larger by the chosen factor, the layout closing up as on a small window,
/// and at any window the game allows no text cut by its box or the view, none under 12 pixels, no two overlapping.
/// </summary>
public sealed class TextSizeTests
{
    public static TheoryData<int, int, int> Windows => new()
    {
        { 360, 360, 2 },
        { 1280, 720, 2 },
        { 360, 360, 1 },
        { 360, 1400, 2 },
        { 2000, 360, 2 },
        { 750, 1334, 2 },
        { 360, 360, 0 },
        { 1280, 720, 0 },
    };

    private static readonly string[] Overlays = ["QuitConfirm", "ControlsPage"];

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_text_is_cut_off_or_overlaps_another_on_any_screen(int width, int height, int textSize)
    {
        using var game = new GameFixture(width: width, height: height, clearRoad: true);
        GameSettings.Current.text_size.Value = textSize;
        game.Host.Step();
        TextBoxes.AssertClear(game.Host, "waiting", Overlays);

        game.Tap(game.Panels.start_button);
        game.Host.RunFrames(3);
        TextBoxes.AssertClear(game.Host, "playing", Overlays);

        // Every row of the pause panel, scrolled to each in turn, then the quit question.
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        var menu = PauseMenu.instance!;
        for (var i = 0; i < menu.rows.Count; i++)
        {
            TextBoxes.AssertClear(game.Host, "paused on " + PauseRows.All[menu.focus].name, Overlays);
            Assert.True(menu.rows[menu.focus].ActiveSelf, "the focused row is in view");
            game.Host.PressKey(Key.Down);
            game.Host.Step();
        }

        // The Controls page, every row in turn, and a cell waiting for its key.
        menu.OpenControls();
        game.Host.Step();
        for (var i = 0; i < ControlRows.All.Count + 2; i++)
        {
            TextBoxes.AssertClear(game.Host, "controls on row " + menu.control_row, Overlays);
            game.Host.PressKey(Key.Down);
            game.Host.Step();
        }

        game.Host.PressKey(Key.Enter);
        game.Host.Step();
        TextBoxes.AssertClear(game.Host, "controls waiting for a key", Overlays);
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        menu.CloseControls();

        menu.AskQuit();
        game.Host.Step();
        TextBoxes.AssertClear(game.Host, "asking to quit", Overlays);
        menu.CloseConfirm();
        game.Host.PressKey(Key.Escape);
        game.Host.Step();

        // The fight's readout, its first hint and the warning of too few shots, all at once.
        game.Panels.ShowFightReadout(2, 5);
        game.Panels.ShowFightHint();
        game.Host.Step();
        TextBoxes.AssertClear(game.Host, "the fight", Overlays);

        // The hints name the device used last: the keys', then the mouse's words.
        game.Host.PressKey(Key.Left);
        game.Host.Step();
        TextBoxes.AssertClear(game.Host, "the fight after a key", Overlays);
        game.Host.Input.Tap(width / 2f, height / 2f);
        game.Host.Step();
        TextBoxes.AssertClear(game.Host, "the fight after a click", Overlays);

        PlayerManager.instance!.EndControl();
        game.Panels.ShowEnd(true);
        game.Host.Step();
        TextBoxes.AssertClear(game.Host, "won", Overlays);

        game.Panels.ShowEnd(false);
        game.Host.Step();
        TextBoxes.AssertClear(game.Host, "lost", Overlays);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(360, 360)]
    public void Text_grows_by_the_chosen_size_where_the_window_has_room_and_never_shrinks(int width, int height)
    {
        using var game = new GameFixture(width: width, height: height, clearRoad: true);
        var title = game.Host.Find("The-UI/Canvas/WaitPanel/Title");
        var pause = game.Host.Find("The-UI/PauseCanvas");
        var sizes = new List<float>();
        foreach (var size in new[] { 0, 1, 2, 0 })
        {
            GameSettings.Current.text_size.Value = size;
            sizes.Add(UiLayout.ScaleOf(title));
            Assert.Equal(UiLayout.ScaleOf(title), UiLayout.ScaleOf(pause), 4);
        }

        Assert.Equal(sizes[0], sizes[3]);
        Assert.True(sizes[1] > sizes[0] && sizes[2] > sizes[1], string.Join(", ", sizes));
        Assert.InRange(sizes[2] / sizes[0], 1.45f, 1.5001f);
    }
}
