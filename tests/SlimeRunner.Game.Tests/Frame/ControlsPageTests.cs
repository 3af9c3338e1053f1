using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// The Controls page of the pause panel: choosing a cell and pressing a key binds it; a key of another action of the
/// same context swaps, a key shared across contexts stays shared; Reset brings the defaults back; the bindings are
/// the game's own and say how long they last.
/// </summary>
public sealed class ControlsPageTests() : GameFixture(frameLength: 1f / 60f)
{
    private PauseMenu Menu => PauseMenu.instance!;

    private InputBindings Bindings => GameContext.Current.controls.bindings;

    private void Key(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>Pauses, opens the page by the keys and waits out the key delay.</summary>
    private void OpenPage()
    {
        Key(SlimeRunner.Engine.Key.Escape);
        Host.RunSeconds(0.4f);
        while (Menu.focus != PauseRows.IndexOf("Controls"))
        {
            Key(SlimeRunner.Engine.Key.Down);
        }

        Key(SlimeRunner.Engine.Key.Enter);
        Assert.True(Menu.controls_open && Menu.controls_page.ActiveSelf);
        Host.RunSeconds(0.4f);
    }

    /// <summary>Moves the page's focus to the cell of <paramref name="action"/>, chooses it and presses <paramref name="key"/>.</summary>
    private void Bind(GameAction action, int cell, Key key)
    {
        var row = ControlRows.All.ToList().FindIndex(r => r.action == action);
        while (Menu.control_row != row)
        {
            Key(SlimeRunner.Engine.Key.Down);
        }

        while (Menu.control_cell != cell)
        {
            Key(Menu.control_cell < cell ? SlimeRunner.Engine.Key.Right : SlimeRunner.Engine.Key.Left);
        }

        Key(SlimeRunner.Engine.Key.Enter);
        Assert.True(Menu.capturing);
        Key(key);
        Assert.False(Menu.capturing);
    }

    private string CellText(GameAction action, int cell) =>
        Menu.controls_page.Find("Card/" + action + "/" + ControlRows.Cells[cell] + "/Text")!.GetComponent<UiText>()!.text;

    [Fact]
    public void The_page_lists_every_rebindable_action_and_says_the_bindings_last_until_the_game_quits()
    {
        OpenPage();
        foreach (var action in InputBindings.AllActions)
        {
            Assert.Equal(InputBindings.Rebindable(action), ControlRows.All.Any(r => r.action == action));
        }

        Assert.Contains("last until the game quits", Menu.controls_page.Find("Card/Note")!.GetComponent<UiText>()!.text);
        Assert.Equal("\u2190", CellText(GameAction.SteerLeft, 0));
        Assert.Equal("A", CellText(GameAction.SteerLeft, 1));
        Assert.Equal("A", CellText(GameAction.Fire, 2));

        // Esc leaves the page for the panel, with the focus on Controls; a second Esc resumes.
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.False(Menu.controls_open);
        Assert.True(Menu.is_paused);
        Assert.Equal(PauseRows.IndexOf("Controls"), Menu.focus);
    }

    [Fact]
    public void A_key_of_another_action_of_the_same_context_swaps_and_a_shared_key_stays_shared()
    {
        OpenPage();

        // Fire's first key becomes Left, which aims left in the same fight: aim left takes Space instead.
        Bind(GameAction.Fire, 0, SlimeRunner.Engine.Key.Left);
        Assert.Equal(SlimeRunner.Engine.Key.Left, Bindings[GameAction.Fire].Key1);
        Assert.Equal(SlimeRunner.Engine.Key.Space, Bindings[GameAction.AimLeft].Key1);
        Assert.Equal("\u2190", CellText(GameAction.Fire, 0));
        Assert.Equal("Space", CellText(GameAction.AimLeft, 0));
        // Steering left on the road keeps Left: another context shares it.
        Assert.Equal(SlimeRunner.Engine.Key.Left, Bindings[GameAction.SteerLeft].Key1);

        // Steer right's second key becomes Enter, which confirms on panels and fires: both keep it.
        Bind(GameAction.SteerRight, 1, SlimeRunner.Engine.Key.Enter);
        Assert.Equal(SlimeRunner.Engine.Key.Enter, Bindings[GameAction.SteerRight].Key2);
        Assert.True(Bindings.Has(GameAction.Confirm, SlimeRunner.Engine.Key.Enter));
        Assert.True(Bindings.Has(GameAction.Fire, SlimeRunner.Engine.Key.Enter));

        // Mute counts everywhere: taking Steer left's A swaps with it, whatever the context.
        Bind(GameAction.Mute, 0, SlimeRunner.Engine.Key.A);
        Assert.Equal(SlimeRunner.Engine.Key.A, Bindings[GameAction.Mute].Key1);
        Assert.False(Bindings.Has(GameAction.SteerLeft, SlimeRunner.Engine.Key.A));

        // Esc while a cell waits keeps it as it was.
        var pause = Bindings[GameAction.Pause];
        var row = ControlRows.All.ToList().FindIndex(r => r.action == GameAction.Pause);
        while (Menu.control_row != row)
        {
            Key(SlimeRunner.Engine.Key.Down);
        }

        Key(SlimeRunner.Engine.Key.Enter);
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.False(Menu.capturing);
        Assert.True(Menu.controls_open && Menu.is_paused, "Esc only ended the wait");
        Assert.Equal(pause, Bindings[GameAction.Pause]);
    }

    [Fact]
    public void Reset_brings_every_default_back_and_a_rebound_key_plays()
    {
        OpenPage();
        Bind(GameAction.Fire, 0, SlimeRunner.Engine.Key.F);
        Bind(GameAction.Confirm, 0, SlimeRunner.Engine.Key.G);
        Assert.False(Bindings.IsDefault);

        while (Menu.control_row != ControlRows.All.Count)
        {
            Key(SlimeRunner.Engine.Key.Down);
        }

        // Confirm's first key is G now; its second, Space, still confirms.
        Key(SlimeRunner.Engine.Key.Space);
        Assert.True(Bindings.IsDefault);
        Assert.Equal("Space", CellText(GameAction.Fire, 0));

        // A key bound here starts the level from the wait panel.
        Bind(GameAction.Confirm, 0, SlimeRunner.Engine.Key.G);
        Key(SlimeRunner.Engine.Key.Escape);
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.False(Menu.is_paused);
        Host.RunSeconds(0.5f);
        Key(SlimeRunner.Engine.Key.G);
        Host.RunFrames(3);
        Assert.True(Panels.game_panel.ActiveSelf, "G started the level");
    }

    [Fact]
    public void The_bindings_belong_to_one_game_and_a_new_game_starts_from_the_defaults()
    {
        OpenPage();
        Bind(GameAction.Fire, 0, SlimeRunner.Engine.Key.F);
        using (var other = new GameFixture())
        {
            Assert.True(GameContext.Of(other.Host.Runtime).controls.bindings.IsDefault);
        }

        _ = Host.Runtime.Enter();
        Assert.Equal(SlimeRunner.Engine.Key.F, Bindings[GameAction.Fire].Key1);
    }

    [Fact]
    public void A_pad_button_binds_the_pad_cell_and_swaps_within_its_context()
    {
        Host.Input.PlugPad(0);
        Host.Step();
        OpenPage();
        var row = ControlRows.All.ToList().FindIndex(r => r.action == GameAction.AimUp);
        while (Menu.control_row != row)
        {
            Key(SlimeRunner.Engine.Key.Down);
        }

        Key(SlimeRunner.Engine.Key.Right);
        Key(SlimeRunner.Engine.Key.Right);
        Assert.Equal(2, Menu.control_cell);
        Key(SlimeRunner.Engine.Key.Enter);
        Assert.True(Menu.capturing);

        // South fires in the fight: aim up takes it and fire gets aim up's d-pad up; confirm (panels) keeps south.
        Host.Input.PadPress(0, GamepadButton.South);
        Host.Step();
        Assert.False(Menu.capturing);
        Assert.Equal(GamepadButton.South, Bindings[GameAction.AimUp].Pad);
        Assert.Equal(GamepadButton.DPadUp, Bindings[GameAction.Fire].Pad);
        Assert.Equal(GamepadButton.South, Bindings[GameAction.Confirm].Pad);
        Assert.Equal("A", CellText(GameAction.AimUp, 2));
    }

    [Fact]
    public void The_wheel_moves_the_focus_through_a_scrolled_card()
    {
        using var small = new GameFixture(width: 360, height: 360, clearRoad: true);
        GameSettings.Current.text_size.Value = 2;
        small.Host.PressKey(SlimeRunner.Engine.Key.Escape);
        small.Host.Step();
        var menu = PauseMenu.instance!;
        var last = PauseRows.All.Count - 1;
        Assert.False(menu.rows[last].ActiveSelf, "the last row is scrolled out of view at first");
        // Toward the user, a notch a row (Restart level, which cannot act here, skipped).
        for (var i = 0; i < last - 1; i++)
        {
            small.Host.Input.Scroll(-1f);
            small.Host.Step();
        }

        Assert.Equal(last, menu.focus);
        Assert.True(menu.rows[last].ActiveSelf);
        small.Host.Input.Scroll(1f);
        small.Host.Step();
        Assert.Equal(last - 1, menu.focus);
        _ = Host.Runtime.Enter();
    }
}
