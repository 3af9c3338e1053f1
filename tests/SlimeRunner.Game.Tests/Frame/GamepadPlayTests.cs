using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>A pad plays the whole game: start, steer, aim, fire, pause and resume, the card; plugging it in and out.</summary>
public sealed class GamepadPlayTests() : GameFixture(frameLength: 1f / 60f)
{
    private GameControls Controls => GameContext.Of(Host.Runtime).controls;

    private void Press(int pad, GamepadButton button)
    {
        Host.Input.PadPress(pad, button);
        Host.RunFrames(2);
    }

    private void Stick(int pad, float x, float y, float seconds)
    {
        // Pads report y down.
        Host.Input.PadAxis(pad, GamepadAxis.LeftX, x);
        Host.Input.PadAxis(pad, GamepadAxis.LeftY, -y);
        Host.RunSeconds(seconds);
        Host.Input.PadAxis(pad, GamepadAxis.LeftX, 0f);
        Host.Input.PadAxis(pad, GamepadAxis.LeftY, 0f);
        Host.Step();
    }

    [Fact]
    public void A_pad_plays_a_level_from_start_to_the_card()
    {
        Host.Input.PlugPad(0);
        Host.RunSeconds(0.4f);
        Press(0, GamepadButton.South);
        Assert.True(Panels.game_panel.ActiveSelf, "south pressed Start");
        Assert.Equal(InputDevice.Pad, Controls.last_device);
        Assert.Contains("STICK", Panels.wait_panel.Find("Hint/Text")!.GetComponent<UiText>()!.text, StringComparison.Ordinal);

        // The stick steers, past its dead zone only; back the same way so the middle slime is still met.
        var x0 = Player.Node.LocalPosition.X;
        Stick(0, 0.2f, 0f, 0.3f);
        Assert.Equal(x0, Player.Node.LocalPosition.X);
        Stick(0, 1f, 0f, 0.2f);
        var right = Player.Node.LocalPosition.X;
        Assert.True(right > x0 + 0.5f, $"the stick steered right to {right}");
        Host.Input.PadHold(0, GamepadButton.DPadLeft);
        Host.RunSeconds(0.35f);
        Host.Input.PadRelease(0, GamepadButton.DPadLeft);
        Host.Step();
        Assert.True(Player.Node.LocalPosition.X < right, "the d-pad steered left");

        // Start pauses, east resumes.
        Press(0, GamepadButton.Start);
        Assert.True(PauseMenu.instance!.is_paused);
        var frozen = Carrier.Position;
        Host.RunSeconds(0.5f);
        Assert.Equal(frozen, Carrier.Position);
        Press(0, GamepadButton.East);
        Assert.False(PauseMenu.instance.is_paused);

        RunUntilStopped();
        // Shots enough to win, as the end line counts them: short of them, the warning takes the hint's place.
        Player.slime_gun!.allow_bullet_count = Math.Max(Player.slime_gun.allow_bullet_count, 5);
        Panels.ShowFightReadout(Player.slime_gun.allow_bullet_count, 5);
        Host.RunUntil("the fight opened the gun", () => Value.press_move_panel.Enabled, 600);
        Assert.True(Panels.fight_hint!.ActiveSelf);
        Assert.Contains("A / Cross fires", Panels.fight_hint.Find("Text")!.GetComponent<UiText>()!.text, StringComparison.Ordinal);

        var gun = Player.slime_gun!;
        var aim = gun.Node.LocalEulerAngles;
        Stick(0, 0f, 1f, 0.3f);
        Assert.NotEqual(aim.X, gun.Node.LocalEulerAngles.X);
        var shots = Panels.tally.shots_fired;
        Press(0, GamepadButton.South);
        Assert.Equal(shots + 1, Panels.tally.shots_fired);

        Host.RunUntil("the fight ended with its card", () => Panels.end_panel.ActiveSelf, 60 * 60);
        var button = Panels.win_end.ActiveSelf ? Panels.next_button : Panels.resume_button;
        Host.RunUntil("the card opened", () => button.interactable, 120);
        Press(0, GamepadButton.South);
        Assert.True(Panels.wait_panel.ActiveSelf, "south pressed the card's button");
    }

    [Fact]
    public void Unplugging_the_pad_that_plays_pauses_and_a_pad_plugged_in_later_takes_over()
    {
        Host.Input.PlugPad(0);
        Host.Input.PlugPad(2);
        Host.RunSeconds(0.4f);
        Press(2, GamepadButton.South);
        Assert.Equal(2, Controls.playing_pad);
        Host.RunSeconds(0.5f);

        // The other pad's unplugging changes nothing; the playing pad's pauses, as a focus loss does.
        Host.Input.UnplugPad(0);
        Host.RunFrames(2);
        Assert.False(PauseMenu.instance!.is_paused);
        Host.Input.UnplugPad(2);
        Host.RunFrames(2);
        Assert.True(PauseMenu.instance.is_paused);
        Assert.Equal(-1, Controls.playing_pad);

        // A pad plugged in now is picked up by its first press and drives the pause panel.
        Host.Input.PlugPad(1);
        Host.RunFrames(2);
        Press(1, GamepadButton.East);
        Assert.Equal(1, Controls.playing_pad);
        Assert.False(PauseMenu.instance.is_paused);
    }

    [Fact]
    public void With_two_pads_the_one_pressed_last_steers()
    {
        Host.Input.PlugPad(0);
        Host.Input.PlugPad(1);
        Host.RunSeconds(0.4f);
        Press(0, GamepadButton.South);
        Host.RunSeconds(0.2f);

        // Pushing pad 1's stick hands play to it; pushing pad 0's hands it back.
        Host.Input.PadAxis(1, GamepadAxis.LeftX, 1f);
        Host.RunFrames(2);
        Assert.Equal(1, Controls.playing_pad);
        Host.Input.PadAxis(1, GamepadAxis.LeftX, 0f);
        Host.Input.PadAxis(0, GamepadAxis.LeftX, -1f);
        Host.RunFrames(2);
        Assert.Equal(0, Controls.playing_pad);
        Assert.True(Controls.stick.X < -0.9f);
        Host.Input.PadAxis(0, GamepadAxis.LeftX, 0f);
        Press(1, GamepadButton.West);
        Assert.Equal(1, Controls.playing_pad);
    }

    [Fact]
    public void The_pad_drives_the_pause_panel_as_the_keys_do()
    {
        Host.Input.PlugPad(0);
        Host.RunSeconds(0.4f);
        Press(0, GamepadButton.Start);
        var menu = PauseMenu.instance!;
        Assert.True(menu.is_paused);
        var first = menu.focus;
        Press(0, GamepadButton.DPadDown);
        Assert.NotEqual(first, menu.focus);
        Host.Input.PadAxis(0, GamepadAxis.LeftY, -1f);
        Host.RunFrames(3);
        Host.Input.PadAxis(0, GamepadAxis.LeftY, 0f);
        Host.RunFrames(2);
        Assert.Equal(first, menu.focus);
        // South presses the focused item: Resume.
        Host.RunSeconds(0.3f);
        Press(0, GamepadButton.South);
        Assert.False(menu.is_paused);
    }
}
